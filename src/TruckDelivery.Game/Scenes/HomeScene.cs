using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Cameras;
using TruckDelivery.Game.Garage;

namespace TruckDelivery.Game.Scenes;

/// <summary>
/// "Home": the truck showroom. The five catalogue trucks wait on a lit stage in a closed hall,
/// one on show at a time; the showcase camera glides to it, and a truck can be taken for a
/// spin round the hall before it is bought or driven out.
/// </summary>
public static class HomeScene
{
    public const float HallHalfSize = 45f;
    /// <summary>Where the truck on show stands, and which way it faces.</summary>
    public static readonly Vector3 StageCenter = new(0, 0, 0);
    public const float TruckYaw = 0f;

    public static void Build(GameScene scene)
    {
        scene.RenderSettings.AmbientColor = new Vector4(0.34f, 0.35f, 0.40f, 1f);
        SceneParts.Sun(scene, 62f, 20f, 0.75f);
        BuildHall(scene);

        var manager = scene.CreateObject("PlayManager");
        var pm = FlowPanels.Build(scene, manager);
        var trucks = SceneParts.Trucks(scene, _ => (StageCenter, TruckYaw), drivable: true);
        // A test drive in the hall is on the keyboard or pad: no touch controls or dashboard here.
        foreach (var truck in trucks)
        {
            var controller = truck.GetComponent<Vehicle.TorvCarControllerV2>()!;
            controller.mobileController = false;
            controller.dashBoard = false;
        }
        SceneParts.AuthorCatalogue(pm, trucks);
        pm.SpawnPoints = SceneParts.SpawnPoints(scene, Enumerable.Repeat((StageCenter, TruckYaw), 4).ToArray());
        pm.playerIns = trucks[3];

        // The showcase camera, last, so it finds every truck of the hall.
        var forward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(14f, HomeCamera.SelectYaw, 0f));
        var goal = StageCenter - forward * HomeCamera.GoalDistance + new Vector3(0, 1f, 0);
        var camera = SceneParts.MainCamera(scene, goal + new Vector3(-6f, 2f, 6f), goal + forward, 52f);
        camera.Transform.Rotation = Rotation.Euler(14f, HomeCamera.SelectYaw, 0f);
        camera.Owner.AddComponent(new TorvCarCamera { Enabled = false });
        camera.Owner.AddComponent(new TorvCameraOrbit { Enabled = false });
        camera.Owner.AddComponent<HomeCamera>();
    }

    private static void BuildHall(GameScene scene)
    {
        var h = HallHalfSize;
        var mb = new MeshBuilder();
        // Polished floor with a grid of lighter tiles.
        mb.AddBox(new Vector3(0, -0.25f, 0), new Vector3(2 * h, 0.5f, 2 * h), Color.FromHex("#2b2e35"), Color.FromHex("#33373f"));
        for (var x = -h + 5; x < h; x += 10)
            mb.AddBox(new Vector3(x, 0.004f, 0), new Vector3(0.08f, 0.01f, 2 * h), Color.FromHex("#3d424c"));
        for (var z = -h + 5; z < h; z += 10)
            mb.AddBox(new Vector3(0, 0.004f, z), new Vector3(2 * h, 0.01f, 0.08f), Color.FromHex("#3d424c"));
        // Walls with a warm band at eye height.
        foreach (var (center, size) in Walls(h))
        {
            mb.AddBox(center, size, Color.FromHex("#4a5260"));
            mb.AddBox(center + new Vector3(0, -2.5f, 0), size * new Vector3(1.002f, 0.06f, 1.002f) + new Vector3(0.1f, 0, 0.1f), Color.FromHex("#f29a1f"));
        }
        mb.AddBox(new Vector3(0, 12.2f, 0), new Vector3(2 * h, 0.4f, 2 * h), Color.FromHex("#1f232b"));
        // Ceiling light strips.
        for (var x = -30; x <= 30; x += 15)
            mb.AddBox(new Vector3(x, 11.8f, 0), new Vector3(1.2f, 0.2f, 60f), Color.FromHex("#fff6e0"));
        SceneParts.StaticMesh(scene, "Hall", mb.ToMesh("hall"), new Material("hall", Color.White) { Gloss = 0.35f });

        // The stage: a flush disc with a glowing rim, lit from above.
        var stage = new MeshBuilder();
        var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        stage.AddCylinder(StageCenter + new Vector3(0, 0.01f, 0), flat, 13f, 0.02f, 64, Color.FromHex("#1d2027"), Color.FromHex("#23262e"));
        // The rim is a flat ring just above the disc, so the two never share a depth.
        const int segments = 96;
        for (var i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Vector3 P(float r, float a) => StageCenter + new Vector3(r * MathF.Cos(a), 0.025f, r * MathF.Sin(a));
            stage.AddQuad(P(13f, a0), P(13f, a1), P(13.6f, a1), P(13.6f, a0), Color.FromHex("#f29a1f"));
        }
        SceneParts.StaticMesh(scene, "Stage", stage.ToMesh("stage"), new Material("stage", Color.White) { Gloss = 0.8f });
        foreach (var (x, z) in new[] { (-9f, 8f), (9f, 8f), (-9f, -12f), (9f, -12f) })
        {
            var lamp = scene.CreateObject("StageLight");
            lamp.Transform.Position = StageCenter + new Vector3(x, 9f, z);
            lamp.AddComponent(new Light { Type = LightType.Point, Color = Color.FromHex("#ffe9c4"), Intensity = 1.4f, Range = 26f });
        }

        // Colliders: the floor and four walls keep a test drive inside the hall.
        var colliders = scene.CreateObject("HallColliders");
        var floor = scene.CreateObject("Floor", colliders);
        floor.Transform.Position = new Vector3(0, -0.25f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(2 * h, 0.5f, 2 * h) });
        foreach (var (center, size) in Walls(h))
        {
            var wall = scene.CreateObject("Wall", colliders);
            wall.Transform.Position = center;
            wall.AddComponent(new BoxCollider { Size = size });
        }
    }

    private static (Vector3 Center, Vector3 Size)[] Walls(float h) =>
    [
        (new Vector3(0, 6, -h), new Vector3(2 * h, 12, 0.6f)),
        (new Vector3(0, 6, h), new Vector3(2 * h, 12, 0.6f)),
        (new Vector3(-h, 6, 0), new Vector3(0.6f, 12, 2 * h)),
        (new Vector3(h, 6, 0), new Vector3(0.6f, 12, 2 * h)),
    ];
}
