using System.Numerics;
using TruckDelivery.Engine.Audio;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Cameras;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Flow;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Scenes;

/// <summary>
/// The driving world's camera set-up: the manager, chase, orbit and hand-over on the main camera,
/// the intro show's Skip control, a set of track-side cameras along the Harbor Bay–Redrock
/// highway, and a few props that aim or spin themselves.
/// </summary>
public static class CameraRig
{
    /// <summary>Where the track-side cameras stand, beside the highway east of Harbor Bay.</summary>
    public static readonly Vector3[] FixedCameraSpots =
    [
        new(400f, 7f, 16f),
        new(560f, 7f, -16f),
        new(720f, 7f, 16f),
    ];

    /// <summary>
    /// Added after the flow manager so that its scene start (truck references, first layout) has
    /// run when the camera manager starts its show.
    /// </summary>
    public static TorvCamManager Build(GameScene scene, PlayManager pm, Camera camera)
    {
        var obj = camera.Owner;
        // The hand-over first: it takes control from the trucks at its start, before the show turns it off.
        obj.AddComponent<TorvCarChange>();
        var manager = obj.AddComponent(new TorvCamManager { useOrbitCamera = true, adManager = pm.admanager });
        obj.AddComponent<TorvCarCamera>();
        obj.AddComponent<TorvCameraOrbit>();
        obj.AddComponent<AudioListener>();

        var canvas = Canvas(scene, "IntroCanvas", sortOrder: 110);
        var skip = Button(canvas, "SkipButton", "SKIP", TopRight, new Vector2(170, 60), new Vector2(-30, 30), manager.skipCamShow, Style.Secondary, "arrow-right");
        skip.Owner.SetActive(false);
        manager.SkipButton = skip.Owner;

        BuildFixedCameras(scene, camera);
        BuildProps(scene);
        return manager;
    }

    /// <summary>
    /// Track-side cameras, each aimed at the truck. They take over only while the set's
    /// <see cref="TorvMainFixedCam.canTrackNow"/> is on, which this world leaves off.
    /// </summary>
    private static void BuildFixedCameras(GameScene scene, Camera main)
    {
        var set = scene.CreateObject("FixedCameras");
        var fixedCams = set.AddComponent(new TorvMainFixedCam { mainCamera = main, canTrackNow = false });
        var pole = new MeshBuilder();
        pole.AddCylinder(new Vector3(0, 3.5f, 0), Rotation.Euler(0, 0, 90), 0.12f, 7f, 10, Color.FromHex("#8a9099"), Color.FromHex("#8a9099"));
        pole.AddBox(new Vector3(0, 7.2f, 0), new Vector3(0.5f, 0.4f, 0.5f), Color.FromHex("#30343c"));
        var poleMesh = pole.ToMesh("camera pole");
        var poleMaterial = new Material("camera pole", Color.White) { Gloss = 0.3f };
        for (var i = 0; i < FixedCameraSpots.Length; i++)
        {
            var spot = FixedCameraSpots[i];
            var cam = scene.CreateObject("FixedCam" + i, set);
            cam.Transform.Position = spot;
            cam.Transform.LookAt(new Vector3(spot.X - 60f, 1f, 0f));
            cam.AddComponent(new Camera { Enabled = false, FieldOfView = 60f, NearClip = 0.3f, FarClip = 800f });
            cam.AddComponent(new AudioListener { Enabled = false });
            cam.AddComponent<TorvChildFixedCam>();
            SceneParts.StaticMesh(scene, "FixedCamPole" + i, poleMesh, poleMaterial).Transform.Position = new Vector3(spot.X, 0f, spot.Z);
        }
        // The player's truck is chosen at run time; the set follows the flow manager's choice.
        set.AddComponent<FollowPlayerTruck>().fixedCams = fixedCams;
    }

    /// <summary>Props around the first city's start: a billboard that faces the camera, a wind turbine, a boom gate and a blimp.</summary>
    private static void BuildProps(GameScene scene)
    {
        var start = WorldLayout.Cities[0].StartPoint;
        var matte = new Material("props", Color.White) { Gloss = 0.2f };

        var post = new MeshBuilder();
        post.AddBox(new Vector3(0, 3f, 0), new Vector3(0.3f, 6f, 0.3f), Color.FromHex("#5c6169"));
        SceneParts.StaticMesh(scene, "BillboardPost", post.ToMesh("billboard post"), matte).Transform.Position = start + new Vector3(-11f, -0.3f, 30f);
        var board = new MeshBuilder();
        board.AddBox(Vector3.Zero, new Vector3(4.6f, 2.2f, 0.15f), Color.FromHex("#1e2230"));
        board.AddBox(new Vector3(0, 0, 0.09f), new Vector3(4.2f, 1.8f, 0.02f), Color.FromHex("#f29a1f"));
        board.AddBox(new Vector3(-1.2f, 0.2f, 0.11f), new Vector3(1.2f, 0.7f, 0.02f), Color.FromHex("#f4f6fb"));
        var billboard = SceneParts.StaticMesh(scene, "Billboard", board.ToMesh("billboard"), matte);
        billboard.Transform.Position = start + new Vector3(-11f, 6.8f, 30f);
        billboard.AddComponent<LookAtObject>();

        var turbineAt = WorldLayout.Cities[0].Center + new Vector3(-70f, 0f, -265f);
        var tower = new MeshBuilder();
        tower.AddCylinder(new Vector3(0, 15f, 0), Rotation.Euler(0, 0, 90), 0.9f, 30f, 14, Color.FromHex("#eceff2"), Color.FromHex("#eceff2"));
        tower.AddBox(new Vector3(0, 30.5f, 0.6f), new Vector3(1.6f, 1.6f, 3.2f), Color.FromHex("#e2e5e9"));
        SceneParts.StaticMesh(scene, "TurbineTower", tower.ToMesh("turbine tower"), matte).Transform.Position = turbineAt;
        var blades = new MeshBuilder();
        for (var b = 0; b < 3; b++)
        {
            blades.Placement = Matrix4x4.CreateRotationZ(b * MathF.Tau / 3f);
            blades.AddBox(new Vector3(0, 6.5f, 0), new Vector3(0.9f, 13f, 0.2f), Color.FromHex("#f4f6f8"));
        }
        blades.Placement = Matrix4x4.Identity;
        blades.AddSphere(Vector3.Zero, 0.8f, 6, 10, Color.FromHex("#d0d4d9"));
        var rotor = SceneParts.StaticMesh(scene, "TurbineRotor", blades.ToMesh("turbine rotor"), matte);
        rotor.Transform.Position = turbineAt + new Vector3(0f, 30.5f, 2.4f);
        rotor.AddComponent(new objectRotation { speed = 45f });

        var gateAt = start + new Vector3(-11f, -0.3f, 8f);
        var gatePost = new MeshBuilder();
        gatePost.AddBox(new Vector3(0, 0.6f, 0), new Vector3(0.4f, 1.2f, 0.4f), Color.FromHex("#d64541"));
        SceneParts.StaticMesh(scene, "GatePost", gatePost.ToMesh("gate post"), matte).Transform.Position = gateAt;
        var raised = scene.CreateObject("GateRaised");
        raised.Transform.Position = gateAt + new Vector3(0f, 1.1f, 0f);
        raised.Transform.Rotation = Rotation.Euler(0f, 0f, 80f);
        var lowered = scene.CreateObject("GateLowered");
        lowered.Transform.Position = raised.Transform.Position;
        var arm = new MeshBuilder();
        for (var s = 0; s < 5; s++)
            arm.AddBox(new Vector3(0.45f + s * 0.9f, 0, 0), new Vector3(0.9f, 0.14f, 0.1f), s % 2 == 0 ? Color.FromHex("#f4f6fb") : Color.FromHex("#d64541"));
        var boom = SceneParts.StaticMesh(scene, "GateArm", arm.ToMesh("gate arm"), matte);
        boom.Transform.Position = raised.Transform.Position;
        boom.AddComponent(new SmoothRotation { point1 = raised.Transform, point2 = lowered.Transform, speed = 1f });

        var hull = new MeshBuilder();
        hull.AddSphere(Vector3.Zero, 1f, 10, 16, Color.FromHex("#e9edf5"));
        hull.AddBox(new Vector3(0, -0.9f, 0.1f), new Vector3(0.3f, 0.25f, 0.5f), Color.FromHex("#30343c"));
        hull.AddBox(new Vector3(0, 0, -0.9f), new Vector3(0.04f, 0.9f, 0.25f), Color.FromHex("#f29a1f"));
        hull.AddBox(new Vector3(0, 0, -0.9f), new Vector3(0.9f, 0.04f, 0.25f), Color.FromHex("#f29a1f"));
        var blimp = SceneParts.StaticMesh(scene, "Blimp", hull.ToMesh("blimp"), matte);
        blimp.Transform.Position = start + new Vector3(60f, 70f, 40f);
        blimp.Transform.LocalScale = new Vector3(3f, 3f, 10f);
        // Nose along its path round the truck.
        blimp.Transform.Rotation = Rotation.Euler(0f, -34f, 0f);
        blimp.AddComponent<CamRotation>();
    }
}
