using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Cameras;
using TruckDelivery.Game.RoadRules;

namespace TruckDelivery.Game.Content;

/// <summary>
/// What the camera views need inside and around a drivable truck's cab: the hollow cab shell
/// with open windows and glass, seats and dashboard, the seated driver, the rear-view mirror, the
/// interior eye pose and the cockpit and wheel camera markers. +Z is the truck's front.
/// </summary>
public static class TruckCab
{
    /// <summary>The render layer of the player's truck and trailer: the mirror leaves them out to show the road.</summary>
    public const int VehicleLayer = 8;

    public const float DriverX = -0.55f;
    private const float Wall = 0.06f;

    private static readonly Color GlassTint = Color.FromHex("#2a3a4e5c");
    private static readonly Color Dash = Color.FromHex("#2b2e35");
    private static readonly Color DashTop = Color.FromHex("#1c1e23");
    private static readonly Color Seat = Color.FromHex("#3b414d");
    private static readonly Color Floor = Color.FromHex("#24262b");
    private static readonly Color Skin = Color.FromHex("#e0b38a");
    private static readonly Color Shirt = Color.FromHex("#d9822b");
    private static readonly Color Jeans = Color.FromHex("#2c3e66");
    private static readonly Color Cap = Color.FromHex("#2f6fd6");
    private static readonly Color Boots = Color.FromHex("#3a2a1e");
    private static readonly Color Frame = Color.FromHex("#15161a");

    /// <summary>The cab as panels round a window in the front and one in each door, so the cab can be seen into and out of.</summary>
    public static void AddShell(MeshBuilder mb, float cabFront, Color paint)
    {
        var zc = cabFront - 1.2f;
        var zf = cabFront - 0.05f - Wall / 2f;
        // Front: below the windscreen, above it, and the two pillars.
        mb.AddBox(new Vector3(0, 1.475f, zf), new Vector3(2.4f, 1.05f, Wall), paint);
        mb.AddBox(new Vector3(0, 2.975f, zf), new Vector3(2.4f, 0.15f, Wall), paint);
        foreach (var side in new[] { -1f, 1f })
            mb.AddBox(new Vector3(side * 1.125f, 2.45f, zf), new Vector3(0.15f, 0.9f, Wall), paint);
        // Back wall, roof.
        mb.AddBox(new Vector3(0, 2.0f, cabFront - 2.35f + Wall / 2f), new Vector3(2.4f, 2.1f, Wall), paint);
        mb.AddBox(new Vector3(0, 3.05f - Wall / 2f, zc), new Vector3(2.4f, Wall, 2.3f), paint);
        // Doors: below the window, above it, in front of it and behind it.
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (1.2f - Wall / 2f);
            mb.AddBox(new Vector3(x, 1.5f, zc), new Vector3(Wall, 1.1f, 2.3f), paint);
            mb.AddBox(new Vector3(x, 2.95f, zc), new Vector3(Wall, 0.2f, 2.3f), paint);
            mb.AddBox(new Vector3(x, 2.45f, cabFront - 0.225f), new Vector3(Wall, 0.8f, 0.35f), paint);
            mb.AddBox(new Vector3(x, 2.45f, cabFront - 1.875f), new Vector3(Wall, 0.8f, 0.95f), paint);
        }
    }

    /// <summary>Adds the cab's parts, the mirror, the eye pose and the markers, and puts the whole rig on the vehicle layer.</summary>
    public static void Build(GameScene scene, SceneObject truck, SceneObject chassis, TruckTemplate template)
    {
        var cabFront = template.CabFront;
        var matte = new Material("cab interior", Color.White) { Gloss = 0.1f };

        var interior = scene.CreateObject("CabInterior", chassis);
        interior.AddComponent(new MeshRenderer { Mesh = InteriorMesh(cabFront), Material = matte });

        var glass = scene.CreateObject("CabGlass", chassis);
        glass.AddComponent(new MeshRenderer { Mesh = GlassMesh(cabFront), Material = new Material("cab glass", Color.White) { Transparent = true, Gloss = 0.9f } });

        var driver = scene.CreateObject("Driver", chassis);
        driver.AddComponent(new MeshRenderer { Mesh = DriverMesh(cabFront), Material = matte });

        // The driver's eyes: the interior view.
        var eye = new Vector3(DriverX, 2.66f, cabFront - 1.5f);
        var inView = scene.CreateObject("InView", truck);
        inView.Transform.LocalPosition = eye;
        inView.Transform.LocalRotation = Rotation.Euler(4f, 0f, 0f);

        // Above the windscreen looking over the nose, and low beside the front wheel looking back.
        var cockpit = scene.CreateObject("CockpitCamera", truck);
        cockpit.Transform.LocalPosition = new Vector3(0f, 3.7f, cabFront + 0.15f);
        cockpit.Transform.LocalRotation = Rotation.Euler(8f, 0f, 0f);
        cockpit.AddComponent<TorvCockpitCamera>();
        var wheel = scene.CreateObject("WheelCamera", truck);
        wheel.Transform.LocalPosition = new Vector3(-1.85f, 0.85f, cabFront + 0.7f);
        wheel.Transform.LocalRotation = Rotation.Euler(4f, 172f, 0f);
        wheel.AddComponent<TorvWheelCamera>();

        var mirror = BuildMirror(scene, chassis, cabFront, eye);

        var manager = truck.GetComponent<ManagerOnTruck>()!;
        manager.InView = inView.Transform;
        manager.Driver = driver;
        manager.MirrorObject = mirror;

        foreach (var renderer in truck.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            renderer.RenderLayer = VehicleLayer;
    }

    /// <summary>The rear-view mirror at the top of the windscreen, right of the driver, turned so he sees the road behind.</summary>
    private static SceneObject BuildMirror(GameScene scene, SceneObject chassis, float cabFront, Vector3 eye)
    {
        var mirror = scene.CreateObject("MirrorObject", chassis);
        var at = new Vector3(0.2f, 2.74f, cabFront - 0.3f);
        mirror.Transform.LocalPosition = at;
        var toEye = Vector3.Normalize(eye - at);
        // Halfway between the eye and straight back, tipped down a little toward the road.
        mirror.Transform.LocalRotation = Rotation.LookRotation(Vector3.Normalize(toEye + new Vector3(0f, -0.12f, -1f)), Vector3.UnitY);
        mirror.AddComponent(new MirrorScript { ReflectLayers = ~(1 << VehicleLayer) });

        var size = new Vector2(0.72f, 0.24f);
        var surface = scene.CreateObject("MirrorSurface", mirror);
        var renderer = surface.AddComponent(new MeshRenderer
        {
            Mesh = MirrorSurface.BuildQuad(size),
            Material = new Material("mirror", Color.White) { Unlit = true },
        });
        surface.AddComponent(new MirrorSurface { Size = size, Renderer = renderer });

        var frame = scene.CreateObject("MirrorFrame", mirror);
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0, 0, -0.03f), new Vector3(size.X + 0.06f, size.Y + 0.06f, 0.05f), Frame);
        mb.AddBox(new Vector3(0, size.Y / 2f + 0.08f, -0.04f), new Vector3(0.04f, 0.14f, 0.04f), Frame);
        frame.AddComponent(new MeshRenderer { Mesh = mb.ToMesh("mirror frame"), Material = new Material("mirror frame", Color.White) { Gloss = 0.4f } });

        var camera = scene.CreateObject("MirrorCamera", mirror);
        camera.AddComponent(new Camera { Enabled = false, NearClip = 0.05f, FarClip = 1000f });
        camera.AddComponent<MirrorCameraScript>();

        mirror.SetActive(false);
        return mirror;
    }

    private static Mesh InteriorMesh(float cabFront)
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0, 1.125f, cabFront - 1.2f), new Vector3(2.28f, 0.35f, 2.18f), Floor);
        mb.AddBox(new Vector3(0, 1.9f, cabFront - 0.36f), new Vector3(2.28f, 0.3f, 0.48f), Dash, DashTop);
        mb.AddBox(new Vector3(DriverX, 2.1f, cabFront - 0.5f), new Vector3(0.5f, 0.16f, 0.06f), DashTop);
        mb.AddBox(new Vector3(0, 1.55f, cabFront - 0.4f), new Vector3(0.5f, 0.6f, 0.5f), Dash);
        foreach (var x in new[] { DriverX, -DriverX })
        {
            mb.AddBox(new Vector3(x, 1.55f, cabFront - 1.45f), new Vector3(0.6f, 0.16f, 0.6f), Seat);
            mb.AddBox(new Vector3(x, 2.05f, cabFront - 1.8f), new Vector3(0.6f, 0.9f, 0.14f), Seat);
            mb.AddBox(new Vector3(x, 2.64f, cabFront - 1.82f), new Vector3(0.34f, 0.22f, 0.12f), Seat);
            mb.AddBox(new Vector3(x, 1.4f, cabFront - 1.45f), new Vector3(0.2f, 0.16f, 0.2f), Floor);
        }
        // Steering column up to the wheel.
        Limb(mb, new Vector3(DriverX, 1.95f, cabFront - 0.5f), new Vector3(DriverX, 2.2f, cabFront - 0.8f), 0.04f, Frame, rounded: false);
        return mb.ToMesh("cab interior");
    }

    private static Mesh GlassMesh(float cabFront)
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0, 2.45f, cabFront - 0.06f), new Vector3(2.1f, 0.9f, 0.02f), GlassTint);
        foreach (var side in new[] { -1f, 1f })
            mb.AddBox(new Vector3(side * 1.185f, 2.45f, cabFront - 0.9f), new Vector3(0.02f, 0.8f, 1.0f), GlassTint);
        return mb.ToMesh("cab glass");
    }

    /// <summary>A seated driver with his hands on the wheel, from boxes, capsules and a sphere.</summary>
    public static Mesh DriverMesh(float cabFront)
    {
        var mb = new MeshBuilder();
        var x = DriverX;
        var z = cabFront;
        mb.AddBox(new Vector3(x, 1.98f, z - 1.6f), new Vector3(0.44f, 0.62f, 0.26f), Shirt);
        mb.AddSphere(new Vector3(x, 2.5f, z - 1.55f), 0.13f, 8, 12, Skin);
        mb.AddCylinder(new Vector3(x, 2.34f, z - 1.57f), Rotation.Euler(0, 0, 90), 0.06f, 0.12f, 8, Skin, Skin);
        mb.AddBox(new Vector3(x, 2.6f, z - 1.55f), new Vector3(0.28f, 0.08f, 0.28f), Cap);
        mb.AddBox(new Vector3(x, 2.57f, z - 1.38f), new Vector3(0.26f, 0.03f, 0.12f), Cap);
        foreach (var side in new[] { -1f, 1f })
        {
            var hip = new Vector3(x + side * 0.11f, 1.7f, z - 1.55f);
            var knee = new Vector3(x + side * 0.12f, 1.72f, z - 1.08f);
            var foot = new Vector3(x + side * 0.12f, 1.36f, z - 0.98f);
            Limb(mb, hip, knee, 0.085f, Jeans);
            Limb(mb, knee, foot, 0.07f, Jeans);
            mb.AddBox(foot + new Vector3(0, -0.03f, 0.08f), new Vector3(0.12f, 0.08f, 0.24f), Boots);
            var shoulder = new Vector3(x + side * 0.25f, 2.2f, z - 1.6f);
            var elbow = new Vector3(x + side * 0.27f, 1.95f, z - 1.28f);
            var hand = new Vector3(x + side * 0.17f, 2.2f, z - 0.86f);
            Limb(mb, shoulder, elbow, 0.065f, Shirt);
            Limb(mb, elbow, hand, 0.055f, Skin);
        }
        return mb.ToMesh("driver");
    }

    /// <summary>A rim with a hub and three spokes in the local XY plane, turning about Z: seen through, not a disc in the way.</summary>
    public static Mesh SteeringWheelMesh()
    {
        var mb = new MeshBuilder();
        const int segments = 18;
        const float radius = 0.22f;
        var rim = Color.FromHex("#1c1c1f");
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * (i + 0.5f) / segments;
            mb.Placement = Matrix4x4.CreateRotationZ(a);
            mb.AddBox(new Vector3(0, radius, 0), new Vector3(MathF.Tau * radius / segments + 0.01f, 0.035f, 0.035f), rim);
        }
        mb.Placement = Matrix4x4.Identity;
        mb.AddCylinder(Vector3.Zero, Rotation.Euler(0, 90, 0), 0.05f, 0.05f, 10, Color.FromHex("#2a2a2e"), Color.FromHex("#3a3a40"));
        foreach (var angle in new[] { 90f, 210f, 330f })
        {
            mb.Placement = Matrix4x4.CreateRotationZ(angle * Mathf.Deg2Rad);
            mb.AddBox(new Vector3(radius / 2f, 0, 0), new Vector3(radius, 0.03f, 0.02f), rim);
        }
        mb.Placement = Matrix4x4.Identity;
        return mb.ToMesh("steering wheel");
    }

    /// <summary>A capsule (or a plain rod) between two points.</summary>
    private static void Limb(MeshBuilder mb, Vector3 a, Vector3 b, float radius, Color color, bool rounded = true)
    {
        var along = b - a;
        var length = along.Length();
        if (length < 1e-4f) return;
        var rotation = Rotation.FromToRotation(Vector3.UnitX, along / length);
        mb.AddCylinder((a + b) / 2f, rotation, radius, length, 10, color, color, capped: !rounded);
        if (!rounded) return;
        mb.AddSphere(a, radius, 6, 10, color);
        mb.AddSphere(b, radius, 6, 10, color);
    }
}
