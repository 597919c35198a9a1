using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Navigation;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Content.World;
using TruckDelivery.Game.Scenes;
using TruckDelivery.Game.Traffic;

namespace TruckDelivery.Game.Tests.Traffic;

/// <summary>
/// A flat floor with a few roads, walls where asked, and traffic put in by the game's own
/// traffic set-up, stepped at 1/60 s.
/// </summary>
public sealed class TrafficWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="drivable">The roads the cars find their way on, when not the right-hand lanes of <paramref name="roads"/>.</param>
    public TrafficWorld(IReadOnlyList<RoadPolyline> roads, IReadOnlyList<TrafficPath> paths, IReadOnlyList<BrakeZonePlace>? zones = null,
        Action<GameScene>? extra = null, RoadGraph? drivable = null)
    {
        Log.Echo = false;
        Capture = Log.Capture();
        Runtime = new GameRuntime(PrefStore.InMemory());
        Runtime.Scenes.Register(new SceneDefinition("traffic", -1, scene =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0, -1f, 0);
            floor.AddComponent(new BoxCollider { Size = new Vector3(3000, 2, 3000) });
            TrafficSetup.Build(scene, paths, zones ?? [], drivable ?? TrafficLanes.Build(roads), []);
            extra?.Invoke(scene);
        }));
        Runtime.Scenes.LoadNow("traffic");
        Tick();
    }

    public GameRuntime Runtime { get; }
    public LogCapture Capture { get; }

    public List<TorvAICarController> Cars => Runtime.FindObjectsOfType<TorvAICarController>();

    public RoadGraph Lanes => Runtime.FindObjectOfType<NavigationArea>()!.Graph!;

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Tick(Frame);
    }

    public void TickSeconds(float seconds) => Tick((int)MathF.Ceiling(seconds / Frame));

    /// <summary>A street (12 m wide) through the given points.</summary>
    public static RoadPolyline Street(string name, params Vector3[] points) => new(name, points, WorldLayout.StreetWidth, false, 0);

    /// <summary>A square block of four streets of <paramref name="side"/> metres round the origin, split at its corners.</summary>
    public static RoadPolyline[] Block(float side)
    {
        var h = side / 2f;
        Vector3[] c = [new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)];
        return [Street("S", c[0], c[1]), Street("E", c[1], c[2]), Street("N", c[2], c[3]), Street("W", c[3], c[0])];
    }

    /// <summary>A wall box standing on the floor.</summary>
    public static void Wall(GameScene scene, Vector3 center, Vector3 size)
    {
        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = center + new Vector3(0, size.Y / 2f, 0);
        wall.AddComponent(new BoxCollider { Size = size });
    }

    public void Dispose() => Capture.Dispose();
}
