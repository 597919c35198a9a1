using System.Numerics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Cameras;
using TruckDelivery.Game.Jobs;

namespace TruckDelivery.Game.Scenes;

/// <summary>"PlayOne": the driving world with its cities, depots and pickups.</summary>
public static class PlayOneScene
{
    /// <summary>Start point of each city: position and heading.</summary>
    public static readonly (Vector3 Position, float Yaw)[] CityStarts =
        Content.WorldLayout.Cities.Select(c => (c.StartPoint, c.StartYaw)).ToArray();

    public static void Build(GameScene scene)
    {
        scene.RenderSettings.FogEnabled = true;
        SceneParts.Sun(scene);
        var camera = SceneParts.MainCamera(scene, new Vector3(0, 6, -35), new Vector3(0, 1, -20), 60f);
        camera.Owner.AddComponent<TorvCamManager>();
        camera.Owner.AddComponent<TorvCarCamera>();
        camera.Owner.AddComponent<TorvCameraOrbit>();
        camera.Owner.AddComponent<TorvCarChange>();

        BuildGround(scene);
        var manager = scene.CreateObject("PlayManager");
        var pm = FlowPanels.Build(scene, manager);
        manager.AddComponent<NewGameManager>();
        manager.AddComponent<TImerScript>();
        manager.AddComponent<RoadRules.SpeedFineMonitor>();
        pm.SpawnPoints = SceneParts.SpawnPoints(scene, CityStarts);
        var trucks = SceneParts.Trucks(scene, _ => CityStarts[0], drivable: true);
        SceneParts.AuthorCatalogue(pm, trucks);
        HudControls.Build(pm);

        JobSites.Build(scene, pm);
    }

    private static void BuildGround(GameScene scene)
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(200, -0.5f, 180), new Vector3(1200, 1, 1200), SceneParts.Grass);
        // Two highways crossing the map and a ring between the four cities.
        mb.AddBox(new Vector3(0, 0.01f, 180), new Vector3(14, 0.04f, 900), SceneParts.Asphalt);
        mb.AddBox(new Vector3(400, 0.01f, 180), new Vector3(14, 0.04f, 900), SceneParts.Asphalt);
        mb.AddBox(new Vector3(200, 0.012f, 180), new Vector3(900, 0.04f, 14), SceneParts.Asphalt);
        for (var z = -260; z < 620; z += 12)
        {
            mb.AddBox(new Vector3(0, 0.04f, z), new Vector3(0.25f, 0.02f, 5), Color.FromHex("#f2f2ea"));
            mb.AddBox(new Vector3(400, 0.04f, z), new Vector3(0.25f, 0.02f, 5), Color.FromHex("#f2f2ea"));
        }
        var random = new Random(7);
        for (var i = 0; i < 60; i++)
        {
            var x = random.Next(-150, 550);
            var z = random.Next(-200, 560);
            if (Math.Abs(x) < 20 || Math.Abs(x - 400) < 20 || Math.Abs(z - 180) < 20) continue;
            var h = 6 + random.Next(0, 24);
            var tone = 0.55f + (float)random.NextDouble() * 0.35f;
            mb.AddBox(new Vector3(x, h / 2f, z), new Vector3(10 + random.Next(0, 10), h, 10 + random.Next(0, 10)),
                new Color(tone, tone * 0.95f, tone * 0.88f), Color.FromHex("#4a4d55"));
        }
        var ground = SceneParts.StaticMesh(scene, "World", mb.ToMesh("world"), new Material("world", Color.White));
        var floor = scene.CreateObject("GroundCollider");
        floor.Transform.Position = new Vector3(200, -0.5f, 180);
        floor.AddComponent(new BoxCollider { Size = new Vector3(1200, 1, 1200) });
        _ = ground;
    }
}

