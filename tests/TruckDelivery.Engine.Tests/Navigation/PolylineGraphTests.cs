/*
 * Checks how RoadGraph.FromPolylines builds a graph from road centre lines: where it adds junction
 * nodes, which ends it welds and what it drops. Layouts gives small road plans with their node and
 * edge counts, plus a route whose length shows whether the pieces really connect. The other tests
 * cover heights at a crossing, a closed loop and lines too short to be a road.
 */
using System.Numerics;
using TruckDelivery.Engine.Navigation;
using TruckDelivery.Engine.Tests.Mathematics;

namespace TruckDelivery.Engine.Tests.Navigation;

public sealed class PolylineGraphTests
{
    /// <summary>
    /// Columns after the lines are join distance, nodes, edges, start, goal and route length, where
    /// -1 means no route. The plus has 4 ends and 1 crossing, so 5 nodes and 4 edges. The bent
    /// roads have 6 vertices and cross at (50, 0) and (100, 50), so 8 nodes, and each road is cut
    /// into 4 edges. The welded ends are 0.5 m apart, inside a join distance of 1 but not 0.1.
    /// </summary>
    public static TheoryData<string, Vector3[][], float, int, int, Vector3, Vector3, float> Layouts => new()
    {
        {
            "plus: two straight roads crossing mid-segment",
            new[] { new[] { V(-50, 0), V(50, 0) }, new[] { V(0, -50), V(0, 50) } },
            1f, 5, 4, V(-50, 0), V(0, 50), 100f
        },
        {
            "bent roads crossing twice, away from their vertices",
            new[] { new[] { V(0, 0), V(100, 0), V(100, 100) }, new[] { V(50, -50), V(50, 50), V(150, 50) } },
            1f, 8, 8, V(0, 0), V(150, 50), 200f
        },
        {
            "T: a road stopping half a metre short of another's side",
            new[] { new[] { V(-50, 0), V(50, 0) }, new[] { V(10, 0.5f), V(10, 60) } },
            1f, 4, 3, V(-50, 0), V(10, 60), 120f
        },
        {
            "T: the gap wider than the join distance stays a gap",
            new[] { new[] { V(-50, 0), V(50, 0) }, new[] { V(10, 2), V(10, 60) } },
            1f, 4, 2, V(-50, 0), V(10, 60), -1f
        },
        {
            "ends a little apart are welded into one node",
            new[] { new[] { V(0, 0), V(100, 0) }, new[] { V(100.4f, 0.3f), V(100, 100) } },
            1f, 3, 2, V(0, 0), V(100, 100), 200f
        },
        {
            "ends a little apart but a tighter join distance",
            new[] { new[] { V(0, 0), V(100, 0) }, new[] { V(100.4f, 0.3f), V(100, 100) } },
            0.1f, 4, 2, V(0, 0), V(100, 100), -1f
        },
        {
            "roads that nearly meet but don't cross stay apart",
            new[] { new[] { V(0, 0), V(100, 0) }, new[] { V(50, 5), V(50, 100) } },
            1f, 4, 2, V(0, 0), V(50, 100), -1f
        },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void CentreLinesJoinAtCrossingsAndCloseEnds(
        string layout, Vector3[][] lines, float join, int nodes, int edges, Vector3 from, Vector3 to, float length)
    {
        var graph = RoadGraph.FromPolylines(lines, join);

        Assert.True(nodes == graph.NodeCount, $"{layout}: {graph.NodeCount} nodes");
        Assert.True(edges == graph.EdgeCount, $"{layout}: {graph.EdgeCount} edges");
        var path = graph.ShortestPath(from, to);
        // Counts alone would miss a wrong connection, so a negative length demands an empty path
        // and any other must match the route.
        if (length < 0f)
            Assert.True(path.IsEmpty, layout);
        else
            Near.Equal(length, path.Length, 1e-2f, layout);
    }

    [Fact]
    public void CrossingBecomesAJunctionNodeWithTheRoadsHeightsKept()
    {
        var lines = new[]
        {
            new[] { new Vector3(-50, 2, 0), new Vector3(50, 4, 0) },
            new[] { new Vector3(0, 3, -50), new Vector3(0, 3, 50) },
        };
        var graph = RoadGraph.FromPolylines(lines, 0.5f);

        var junction = graph.NearestNode(Vector3.Zero);
        // The first road climbs from 2 to 4 and is at 3 halfway, which is also the second road's
        // height, so the junction must sit at 3.
        Near.Equal(new Vector3(0, 3, 0), graph.GetNode(junction), 1e-3f);
        // The query points have height 0, but the path must come back with the road's own heights.
        var path = graph.ShortestPath(new Vector3(-50, 0, 0), new Vector3(0, 0, 50));
        Assert.Equal(3, path.Count);
        Near.Equal(new Vector3(-50, 2, 0), path.Start, 1e-3f);
        Near.Equal(new Vector3(0, 3, 0), path.Points[1], 1e-3f);
        Near.Equal(new Vector3(0, 3, 50), path.End, 1e-3f);
        // Every edge at the junction is two-way and about 50 m.
        for (var e = 0; e < graph.EdgeCount; e++)
        {
            Assert.True(graph.GetEdge(e).TwoWay);
            // Cost is measured flat: with the 1 m climb, half of the first road would be 50.01 m
            // and miss this tolerance.
            Near.Equal(50f, graph.GetEdge(e).Cost, 1e-3f);
        }
    }

    [Fact]
    public void AClosedLoopOfRoadAndADegenerateLineBuildCleanly()
    {
        var lines = new List<IReadOnlyList<Vector3>>
        {
            new[] { V(0, 0), V(100, 0), V(100, 100), V(0, 100), V(0, 0) },
            new[] { V(500, 500) },
            new[] { V(600, 600), V(600, 600) },
        };
        var graph = RoadGraph.FromPolylines(lines, 1f);

        // The loop's fifth point repeats its first and must share its node. The single point and
        // the zero-length line must add neither nodes nor edges.
        Assert.Equal(4, graph.NodeCount);
        Assert.Equal(4, graph.EdgeCount);
        Near.Equal(100f, graph.ShortestPath(V(0, 0), V(0, 100)).Length, 1e-2f); // back across the closing edge
    }

    private static Vector3 V(float x, float z) => new(x, 0, z);
}
