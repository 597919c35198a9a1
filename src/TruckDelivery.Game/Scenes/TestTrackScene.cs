/*
 * Builds a walled driving ground by code, with physics and picture made side by side. Build passes
 * one MeshBuilder through the helpers, which draw into it and, where a truck must touch something,
 * also create an object with a box collider; the builder then becomes a single static mesh. Cones
 * have their own mesh because they move. The play manager, trucks and HUD come last, and a small
 * component couples a trailer soon after the start. Sizes are shared through the constants, so
 * collider and picture stay aligned.
 */
using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Cameras;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Scenes;

/// <summary>
/// A test ground for the truck: a long asphalt strip for speed and brakes, a 10 % slope, grass
/// and sand patches, cones and barriers to hit, and an S-bend for the trailer, walled in all round.
/// </summary>
public static class TestTrackScene
{
    /// <summary>
    /// The floor's top is at y = 0, so trucks are placed 0.3 above it.
    /// </summary>
    public static readonly Vector3 Start = new(0f, 0.3f, 0f);
    /// <summary>The floor's extent on the ground (x and z); the walls stand just inside it.</summary>
    public static readonly Vector2 FloorMin = new(-250f, -150f);
    /// <summary>
    /// In both corners the vector's Y holds the world's z. The floor is 500 by 500 with its middle
    /// at x = 0, z = 100.
    /// </summary>
    public static readonly Vector2 FloorMax = new(250f, 350f);
    public const float WallHeight = 3f;
    public const float WallThickness = 2f;
    /// <summary>
    /// Rise per unit of horizontal distance: 0.10 is an angle of about 5.71 degrees.
    /// </summary>
    public const float SlopeGrade = 0.10f;
    public static readonly Vector3 SlopeFoot = new(-40f, 0f, 10f);
    /// <summary>
    /// Measured along the ramp's surface, not along the ground; the ground distance comes to about
    /// 59.7.
    /// </summary>
    public const float SlopeLength = 60f;
    /// <summary>
    /// With the 40 by 80 patch built here, grass covers x 20 to 60 and z 20 to 100, and sand z 110
    /// to 190, both beside the speed strip, which ends at x = 7.
    /// </summary>
    public static readonly Vector3 GrassCenter = new(40f, 0f, 60f);
    public static readonly Vector3 SandCenter = new(40f, 0f, 150f);
    public static readonly Vector3 SBendStart = new(-110f, 0f, 0f);
    public const float SBendRadius = 25f;

    private static readonly Color Paint = Color.FromHex("#f2f2ea");
    private static readonly Color Yellow = Color.FromHex("#f2c230");

    public static void Build(GameScene scene)
    {
        scene.RenderSettings.FogEnabled = true;
        SceneParts.Sun(scene);
        // The camera starts 12 behind the start point and 4 above it, aimed 1 above it.
        var camera = SceneParts.MainCamera(scene, Start + new Vector3(0, 4, -12), Start + Vector3.UnitY, 60f);
        camera.Owner.AddComponent<TorvCamManager>();
        camera.Owner.AddComponent<TorvCarCamera>();
        camera.Owner.AddComponent<TorvCameraOrbit>();
        camera.Owner.AddComponent<TorvCarChange>();

        var visual = new MeshBuilder();
        var floorCenter = (FloorMin + FloorMax) / 2f;
        var floorSize = FloorMax - FloorMin;
        // The box is 1 thick and centred at y = -0.5, which puts its top at y = 0. AddGround gives
        // its collider the same centre and size; change both together.
        visual.AddBox(new Vector3(floorCenter.X, -0.5f, floorCenter.Y), new Vector3(floorSize.X, 1, floorSize.Y), SceneParts.Asphalt.Scaled(1.08f));
        // Speed strip with lane lines.
        for (var z = -20f; z < 320f; z += 10f) visual.AddBox(new Vector3(0, 0.005f, z), new Vector3(0.2f, 0.01f, 5f), Paint);
        // The edge lines run from z = -20 to 320 and bound a strip 14 wide. Each paint box is
        // centred half its thickness up, so it rests on the floor and shows above it.
        visual.AddBox(new Vector3(-7, 0.005f, 150), new Vector3(0.2f, 0.01f, 340f), Paint);
        visual.AddBox(new Vector3(7, 0.005f, 150), new Vector3(0.2f, 0.01f, 340f), Paint);
        // Braking marks every 10 m from the 100 m line.
        for (var z = 100f; z <= 200f; z += 10f) visual.AddBox(new Vector3(0, 0.006f, z), new Vector3(14f, 0.01f, 0.3f), Yellow);

        // Every helper that draws into the shared builder has to run before ToMesh below, or its
        // shapes would be missing from the mesh.
        AddGround(scene);
        AddWalls(scene, visual);
        AddSlope(scene, visual);
        AddSurfacePatch(scene, visual, "Grass", GrassCenter, new Vector3(40, 0.04f, 80), SceneParts.Grass, PhysicMaterial.GrassName);
        AddSurfacePatch(scene, visual, "Sand", SandCenter, new Vector3(40, 0.04f, 80), Color.FromHex("#d8c08a"), PhysicMaterial.SandName);
        AddSBend(visual);
        AddBarriers(scene, visual);
        SceneParts.StaticMesh(scene, "Test Ground", visual.ToMesh("test ground"), new Material("ground", Color.White) { Gloss = 0.05f });
        AddCones(scene);
        Content.VehicleEffects.Skidmarks(scene);

        var manager = scene.CreateObject("PlayManager");
        var pm = FlowPanels.Build(scene, manager);
        // All four spawn points are the same spot, so the choice among them makes no difference
        // here.
        pm.SpawnPoints = SceneParts.SpawnPoints(scene, (Start, 0f), (Start, 0f), (Start, 0f), (Start, 0f));
        var trucks = SceneParts.Trucks(scene, _ => (Start, 0f), drivable: true);
        SceneParts.AuthorCatalogue(pm, trucks);
        HudControls.Build(pm);
        manager.AddComponent<TestGroundTrailer>();
    }

    /// <summary>The test ground starts with the box trailer coupled, for the S-bend.</summary>
    private sealed class TestGroundTrailer : Component
    {
        protected override void Start() => Invoke(Couple, 0.2f);

        /// <summary>
        /// Does nothing if no manager instance is set when the delay runs out.
        /// </summary>
        private void Couple() => PlayManager.instance?.TrailerSet(0);
    }

    /// <summary>
    /// Physics only; the visible floor is drawn in Build.
    /// </summary>
    private static void AddGround(GameScene scene)
    {
        var floor = scene.CreateObject("GroundCollider");
        var center = (FloorMin + FloorMax) / 2f;
        var size = FloorMax - FloorMin;
        floor.Transform.Position = new Vector3(center.X, -0.5f, center.Y);
        floor.AddComponent(new BoxCollider { Size = new Vector3(size.X, 1, size.Y) });
    }

    /// <summary>A concrete wall along each edge of the floor, so no truck can drive off it.</summary>
    private static void AddWalls(GameScene scene, MeshBuilder visual)
    {
        var min = FloorMin;
        var max = FloorMax;
        var center = (min + max) / 2f;
        var size = max - min;
        // Half the height as centre makes the walls stand on the floor. Moving each centre inward
        // by half the thickness puts the outer face on the floor's edge, leaving x -248 to 248 and
        // z -148 to 348 to drive in.
        var y = WallHeight / 2f;
        var t = WallThickness;
        (Vector3 Center, Vector3 Size)[] walls =
        [
            (new(center.X, y, min.Y + t / 2f), new(size.X, WallHeight, t)),
            (new(center.X, y, max.Y - t / 2f), new(size.X, WallHeight, t)),
            (new(min.X + t / 2f, y, center.Y), new(t, WallHeight, size.Y)),
            (new(max.X - t / 2f, y, center.Y), new(t, WallHeight, size.Y)),
        ];
        for (var i = 0; i < walls.Length; i++)
            AddBlock(scene, visual, "Wall" + i, walls[i].Center, walls[i].Size, Quaternion.Identity, Color.FromHex("#a9a59c"));
    }

    /// <summary>A ramp climbing at the given grade to a plateau, and a gentle way down.</summary>
    private static void AddSlope(GameScene scene, MeshBuilder visual)
    {
        // Rotation.Euler takes degrees while MathF works in radians, hence the conversions back
        // and forth.
        var angle = MathF.Atan(SlopeGrade) * Mathf.Rad2Deg;
        // 60 * 0.10 = 6, the height of the plateau's top.
        var rise = SlopeLength * SlopeGrade;
        var run = SlopeLength * MathF.Cos(MathF.Atan(SlopeGrade));
        var slab = 2f;
        // The box is placed by its centre, so it is lowered by half the slab's thickness, tilted
        // with the ramp, to bring the top face rather than the middle to the wanted height: 3 -
        // 0.995 = 2.005.
        var center = SlopeFoot + new Vector3(0, rise / 2f - slab / 2f * MathF.Cos(angle * Mathf.Deg2Rad), run / 2f);
        // The extra 0.3 makes the top face climb the full rise: 60.3 * sin(5.71°) is about 6,
        // where 60 alone would give 5.97. The negative pitch lifts the +Z end.
        AddBlock(scene, visual, "Slope", center, new Vector3(14, slab, SlopeLength + 0.3f), Rotation.Euler(-angle, 0, 0), Color.FromHex("#55585e"));
        var top = SlopeFoot + new Vector3(0, rise, run);
        // The plateau's near edge starts at the ramp's top, and lowering its centre by half the
        // slab puts its surface level with the rise.
        AddBlock(scene, visual, "Plateau", top + new Vector3(0, -slab / 2f, 15f), new Vector3(14, slab, 30f), Quaternion.Identity, Color.FromHex("#55585e"));
        for (var i = 0; i < 6; i++)
            visual.AddBox(top + new Vector3(0, 0.01f, 2f + i * 4f), new Vector3(0.25f, 0.02f, 2f), Paint);
    }

    /// <summary>
    /// Creates a collider and draws the same box, so what is seen is what is hit. There is no
    /// RigidBody.
    /// </summary>
    private static void AddBlock(GameScene scene, MeshBuilder visual, string name, Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = center;
        obj.Transform.Rotation = rotation;
        obj.AddComponent(new BoxCollider { Size = size });
        var saved = visual.Placement;
        // Row-vector matrices apply from left to right: the box turns about its own centre first
        // and is then moved. Swapped, the rotation would swing it around the world origin.
        visual.Placement = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center);
        visual.AddBox(Vector3.Zero, size, color.Scaled(0.85f), color);
        // The builder is shared, so the placement is put back; otherwise later shapes would be
        // drawn in this block's frame.
        visual.Placement = saved;
    }

    private static void AddSurfacePatch(GameScene scene, MeshBuilder visual, string name, Vector3 center, Vector3 size, Color color, string material)
    {
        var obj = scene.CreateObject(name);
        // The patch is sunk 0.02 into the floor: at 0.04 thick its top stands 0.02 above it, so
        // wheels meet the patch's collider and its material instead of the floor's.
        obj.Transform.Position = center + new Vector3(0, size.Y / 2f - 0.02f, 0);
        var collider = obj.AddComponent(new BoxCollider { Size = size });
        collider.SharedMaterial = PhysicMaterial.Load(material);
        visual.AddBox(obj.Transform.Position, size, color.Scaled(0.9f), color);
    }

    /// <summary>Two opposite 90° arcs painted on the ground: the trailer's S-bend.</summary>
    public static Vector3[] SBendPath(int pointsPerArc = 24)
    {
        // Gives 2 * pointsPerArc + 1 points, 49 by default, running from (-110, 0, 0) through
        // (-135, 0, 25) to (-160, 0, 50). pointsPerArc must be at least 1, since the angle is
        // divided by it.
        var points = new List<Vector3>();
        var c1 = SBendStart + new Vector3(-SBendRadius, 0, 0);
        for (var i = 0; i <= pointsPerArc; i++)
        {
            var a = MathF.PI / 2f * i / pointsPerArc;
            points.Add(c1 + new Vector3(MathF.Cos(a) * SBendRadius, 0, MathF.Sin(a) * SBendRadius));
        }
        // Left turn done (heading -X); the right turn brings the heading back to +Z.
        var c2 = c1 + new Vector3(0, 0, 2f * SBendRadius);
        // Starts at 1 because b = 0 would repeat the first arc's last point and give AddSBend a
        // segment of no length.
        for (var i = 1; i <= pointsPerArc; i++)
        {
            var b = MathF.PI / 2f * i / pointsPerArc;
            points.Add(c2 + new Vector3(-MathF.Sin(b), 0, -MathF.Cos(b)) * SBendRadius);
        }
        return points.ToArray();
    }

    private static void AddSBend(MeshBuilder visual)
    {
        // Paint only: trucks drive the bend on the ground collider.
        var path = SBendPath();
        // Lead-in straight to the first arc.
        visual.AddBox(SBendStart + new Vector3(0, 0.004f, -25f), new Vector3(12f, 0.01f, 50f), SceneParts.Asphalt);
        for (var i = 0; i + 1 < path.Length; i++)
        {
            var a = path[i];
            var b = path[i + 1];
            var mid = (a + b) / 2f;
            // Atan2 with x first gives the heading from +Z: 0 for straight ahead, -90 for -X.
            var yaw = MathF.Atan2(b.X - a.X, b.Z - a.Z) * Mathf.Rad2Deg;
            var saved = visual.Placement;
            visual.Placement = Matrix4x4.CreateFromQuaternion(Rotation.Euler(0, yaw, 0)) * Matrix4x4.CreateTranslation(mid);
            // Neighbouring pieces differ by 3.75 degrees, which would open a wedge of about 0.39
            // at the outer edge, 6 from the middle; the extra 0.6 of length covers it.
            visual.AddBox(new Vector3(0, 0.004f, 0), new Vector3(12f, 0.01f, Vector3.Distance(a, b) + 0.6f), SceneParts.Asphalt);
            visual.AddBox(new Vector3(-6f, 0.008f, 0), new Vector3(0.2f, 0.01f, Vector3.Distance(a, b) + 0.1f), Paint);
            visual.AddBox(new Vector3(6f, 0.008f, 0), new Vector3(0.2f, 0.01f, Vector3.Distance(a, b) + 0.1f), Paint);
            visual.Placement = saved;
        }
    }

    private static void AddBarriers(GameScene scene, MeshBuilder visual)
    {
        for (var i = 0; i < 6; i++)
        {
            // Barriers 4 wide at steps of 4.2 leave gaps of 0.2. The row spans x -14 to 11, beyond
            // the strip's end at z = 320.
            var center = new Vector3(-12f + i * 4.2f, 0.5f, 330f);
            AddBlock(scene, visual, "Barrier" + i, center, new Vector3(4f, 1f, 0.6f), Quaternion.Identity, i % 2 == 0 ? Color.FromHex("#d64541") : Color.FromHex("#f4f6fb"));
        }
    }

    private static void AddCones(GameScene scene)
    {
        // Cones get their own builder, modelled around the origin, so that each can move with its
        // body; all twelve share one mesh and material.
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0, 0.02f, 0), new Vector3(0.45f, 0.04f, 0.45f), Color.FromHex("#222222"));
        mb.AddCone(new Vector3(0, 0.04f, 0), 0.18f, 0.03f, 0.7f, 12, Color.FromHex("#ff6a13"));
        var mesh = mb.ToMesh("cone");
        var material = new Material("cone", Color.White) { Gloss = 0.3f };
        for (var i = 0; i < 12; i++)
        {
            var cone = scene.CreateObject("Cone" + i);
            // Cones alternate between x = -4 and 4, one every 6 along z from 240 to 306.
            cone.Transform.Position = new Vector3(i % 2 == 0 ? -4f : 4f, 0.02f, 240f + i * 6f);
            cone.AddComponent(new RigidBody { Mass = 4f });
            // The centre is half the height, so the collider's bottom lies at the object's origin,
            // where the drawn base also starts.
            cone.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.7f, 0.4f), Center = new Vector3(0, 0.35f, 0) });
            cone.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        }
    }
}
