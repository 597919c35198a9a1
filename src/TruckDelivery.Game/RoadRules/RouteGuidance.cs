using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Navigation;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Content.World;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Jobs;

namespace TruckDelivery.Game.RoadRules;

/// <summary>
/// Draws the way to the current target on the minimap: the pickup yard until the trailer is
/// coupled, then the drop point; in free drive the nearest job depot.
/// </summary>
public sealed class RouteGuidance : Component
{
    private const float ReplanSeconds = 0.5f;

    private readonly RoutePath _path = new();
    private float _sinceReplan = ReplanSeconds;

    /// <summary>
    /// The street and highway graph, built once per game from the world's centre lines (a search
    /// keeps its working state in the graph, so games running side by side each have their own).
    /// </summary>
    public static RoadGraph Roads => (RuntimeSlot<StreetGraph>.Value ??= new()).Graph;

    private sealed class StreetGraph
    {
        public readonly RoadGraph Graph = RoadGraph.FromPolylines(WorldBuilder.RoadCenterlines.Select(r => r.Points), 2f);
    }

    public RoutePath Path => _path;
    public Vector3? Target { get; private set; }

    protected override void Update()
    {
        _sinceReplan += Time.DeltaTime;
        if (_sinceReplan < ReplanSeconds) return;
        _sinceReplan = 0f;
        var pm = PlayManager.instance;
        var map = FindObjectOfType<MiniMap>();
        if (pm?.playerIns == null || map == null) return;
        Target = CurrentTarget(pm);
        if (Target is not { } target || !Roads.ShortestPath(pm.playerIns.Transform.Position, target, _path)) map.SetRoute([]);
        else map.SetRoute(_path.Points);
    }

    /// <summary>Where the player should drive next.</summary>
    public static Vector3? CurrentTarget(PlayManager pm)
    {
        var gm = NewGameManager.instance;
        if (pm.MissionActive && gm != null)
        {
            var coupled = pm.TManager?.Trailer is { ActiveSelf: true };
            if (!coupled) return pm.PickPoints[gm._currentCityNo].Transform.Position;
            return gm.CurrentMission._dropPoint?.Position;
        }
        // Free drive: the nearest depot still waiting.
        Vector3? best = null;
        var truck = pm.playerIns!.Transform.Position;
        foreach (var depot in pm.Runtime.ComponentsOfType<MissionSelectTrigger>())
        {
            var p = depot.Transform.Position;
            if (best == null || Vector3.DistanceSquared(truck, p) < Vector3.DistanceSquared(truck, best.Value)) best = p;
        }
        return best;
    }
}
