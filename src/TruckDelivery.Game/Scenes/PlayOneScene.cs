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

    public static void Build(GameScene scene, bool traffic = true)
    {
        // Haze closes the view a little before the far plane, so distant tiles are never drawn.
        scene.RenderSettings.FogEnabled = true;
        scene.RenderSettings.FogStart = 250f;
        scene.RenderSettings.FogEnd = 750f;
        SceneParts.Sun(scene);
        var camera = SceneParts.MainCamera(scene, new Vector3(0, 6, -35), new Vector3(0, 1, -20), 60f);
        camera.FarClip = 800f;

        Content.World.WorldBuilder.Build(scene);
        // The roads are drawn above the ground the wheels touch: marks lie over their paint.
        Content.VehicleEffects.Skidmarks(scene, groundOffset: Content.World.RoadBuilder.PaintY + 0.02f);
        var manager = scene.CreateObject("PlayManager");
        var pm = FlowPanels.Build(scene, manager);
        manager.AddComponent<NewGameManager>();
        manager.AddComponent<TImerScript>();
        manager.AddComponent<RoadRules.SpeedFineMonitor>();
        manager.AddComponent<RoadRules.RouteGuidance>();
        pm.SpawnPoints = SceneParts.SpawnPoints(scene, CityStarts);
        var trucks = SceneParts.Trucks(scene, _ => CityStarts[0], drivable: true);
        SceneParts.AuthorCatalogue(pm, trucks);
        HudControls.Build(pm);

        JobSites.Build(scene, pm);
        if (traffic) TrafficSetup.Build(scene);
        AuthorViewpoints(scene, pm);
        CameraRig.Build(scene, pm, camera);
        Ui.SaveNotice.Build(scene, UiKit.Top, 142f);
    }

    /// <summary>The intro show's viewpoints: three per city, looking over its streets toward the start.</summary>
    private static void AuthorViewpoints(GameScene scene, Flow.PlayManager pm)
    {
        var root = scene.CreateObject("IntroViewpoints");
        Transform[] City(Content.CityLayout city)
        {
            var c = city.Center;
            (Vector3 From, Vector3 To)[] shots =
            [
                (c + new Vector3(-160f, 45f, -200f), c),
                // Down the main street from behind the start, clear of the corner buildings.
                (city.StartPoint + new Vector3(2f, 10f, -30f), city.StartPoint + new Vector3(0f, 1f, 12f)),
                (city.StartPoint + new Vector3(-10f, 4f, 14f), city.StartPoint + new Vector3(0f, 1.5f, 0f)),
            ];
            return shots.Select((shot, i) =>
            {
                var point = scene.CreateObject($"T{city.Number + 1}.{i}", root);
                point.Transform.Position = shot.From;
                point.Transform.LookAt(shot.To);
                return point.Transform;
            }).ToArray();
        }
        var cities = Content.WorldLayout.Cities;
        pm.T1 = City(cities[0]);
        pm.T2 = City(cities[1]);
        pm.T3 = City(cities[2]);
        pm.T4 = City(cities[3]);
    }
}
