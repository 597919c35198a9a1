using TruckDelivery.Engine;
using TruckDelivery.Engine.Navigation;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Content.World;

namespace TruckDelivery.Game.Traffic;

/// <summary>
/// Where traffic drives: the right-hand lane of every street, the outer right-hand lane of the
/// highways, and the turns between them at the junctions, as one-way lanes on a road graph.
/// </summary>
public static class TrafficLanes
{
    /// <summary>A street's lane runs down the middle of its right half.</summary>
    public const float StreetLaneOffset = WorldLayout.StreetWidth / 4f;

    /// <summary>On a highway the traffic keeps to the outer of the two lanes each way.</summary>
    public const float HighwayLaneOffset = WorldLayout.HighwayWidth * 3f / 8f;

    /// <summary>
    /// The lanes of the driving world, built once per game (a search keeps its working state in the
    /// graph, so games running side by side each have their own).
    /// </summary>
    public static RoadGraph World => (RuntimeSlot<WorldLanes>.Value ??= new()).Graph;

    private sealed class WorldLanes
    {
        public readonly RoadGraph Graph = Build(RoadNetwork.Roads);
    }

    public static float LaneOffset(RoadPolyline road) => road.IsHighway ? HighwayLaneOffset : StreetLaneOffset;

    public static RoadGraph Build(IEnumerable<RoadPolyline> roads) =>
        RoadGraph.RightHandLanes(roads.Select(r => new LaneRoad(r.Points, LaneOffset(r))), joinDistance: 2f);
}
