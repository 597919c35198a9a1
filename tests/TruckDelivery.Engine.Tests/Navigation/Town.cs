using System.Numerics;
using TruckDelivery.Engine.Navigation;

namespace TruckDelivery.Engine.Tests.Navigation;

/// <summary>
/// Small block of roads, 100 m apart, with the east column pushed out to x = 250 so no two routes
/// around the block tie. Roads 1-4 and 4-5 are missing.
/// <code>
///  6 ---- 7 ------- 8     z = 200
///  |      |         |
///  3 ---- 4         5     z = 100
///  |                |
///  0 ---- 1 ------- 2     z = 0
/// x=0   x=100    x=250
/// </code>
/// </summary>
internal static class Town
{
    public static readonly Vector3[] Nodes =
    {
        new(0, 0, 0), new(100, 0, 0), new(250, 0, 0),
        new(0, 0, 100), new(100, 0, 100), new(250, 0, 100),
        new(0, 0, 200), new(100, 0, 200), new(250, 0, 200),
    };

    public static RoadGraph Build(bool oneWayEastOn1To2 = false)
    {
        var graph = new RoadGraph();
        foreach (var node in Nodes) graph.AddNode(node);
        graph.AddEdge(0, 1);
        graph.AddEdge(1, 2, twoWay: !oneWayEastOn1To2);
        graph.AddEdge(0, 3);
        graph.AddEdge(2, 5);
        graph.AddEdge(3, 4);
        graph.AddEdge(3, 6);
        graph.AddEdge(4, 7);
        graph.AddEdge(5, 8);
        graph.AddEdge(6, 7);
        graph.AddEdge(7, 8);
        return graph;
    }

    public static Vector3 At(int node) => Nodes[node];
}
