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
        // Haze closes the view a little before the far plane, so distant tiles are never drawn.
        scene.RenderSettings.FogEnabled = true;
        scene.RenderSettings.FogStart = 250f;
        scene.RenderSettings.FogEnd = 750f;
        SceneParts.Sun(scene);
        var camera = SceneParts.MainCamera(scene, new Vector3(0, 6, -35), new Vector3(0, 1, -20), 60f);
        camera.FarClip = 800f;
        camera.Owner.AddComponent<TorvCamManager>();
        camera.Owner.AddComponent<TorvCarCamera>();
        camera.Owner.AddComponent<TorvCameraOrbit>();
        camera.Owner.AddComponent<TorvCarChange>();

        Content.World.WorldBuilder.Build(scene);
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
    }
}
