/*
 * Checks the core of RoadGraph: building nodes and edges, finding shortest paths, and snapping
 * free positions to the nearest road. Many tests run on the small Town grid, whose block is 100 m
 * wide on one side and 150 m on the other, so the route lengths can be added up by hand. Others
 * build tiny graphs for a single rule, and the last compares path costs on random graphs with an
 * independent all-pairs calculation. Queries take positions rather than node numbers, so a path
 * starts and ends at snapped points.
 */
using System.Numerics;
using TruckDelivery.Engine.Navigation;
using TruckDelivery.Engine.Tests.Mathematics;

namespace TruckDelivery.Engine.Tests.Navigation;

public sealed class RoadGraphTests
{
    /// <summary>
    /// Compares the count first, so a path with an extra or missing point fails even if the shared
    /// points agree.
    /// </summary>
    private static void PathThrough(RoutePath path, params Vector3[] expected)
    {
        Assert.Equal(expected.Length, path.Count);
        for (var i = 0; i < expected.Length; i++) Near.Equal(expected[i], path.Points[i], 1e-3f, $"point {i}");
    }

    [Theory]
    [InlineData(0, 5, 350f, new[] { 0, 1, 2, 5 })]       // south then up, not round the top (550)
    [InlineData(1, 7, 400f, new[] { 1, 0, 3, 4, 7 })]    // west side, not east side (500)
    [InlineData(4, 5, 350f, new[] { 4, 7, 8, 5 })]       // over the top, not round the bottom (550)
    [InlineData(7, 2, 350f, new[] { 7, 8, 5, 2 })]       // east side, not west side (550)
    public void ShortestPathTakesTheShorterWayRoundTheBlock(int from, int to, float length, int[] nodes)
    {
        var path = Town.Build().ShortestPath(Town.At(from), Town.At(to));

        PathThrough(path, nodes.Select(Town.At).ToArray());
        Near.Equal(length, path.Length, 1e-2f);
        Near.Equal(length, path.Cost, 1e-2f);
    }

    [Fact]
    public void AnExpensiveRoadIsAvoidedEvenWhenShorterAndFoundFirst()
    {
        // The direct road is the first thing the search reaches, but the goal must be popped, not pushed.
        var graph = new RoadGraph();
        var s = graph.AddNode(new Vector3(0, 0, 0));
        var g = graph.AddNode(new Vector3(100, 0, 0));
        var p = graph.AddNode(new Vector3(50, 0, 40));
        // The direct road is 100 m but costs 300, while the detour costs its length, 2 x 64.03 =
        // 128.06, so the search has to go by cost.
        graph.AddEdge(s, g, cost: 300f);
        graph.AddEdge(s, p);
        graph.AddEdge(p, g);

        var path = graph.ShortestPath(graph.GetNode(s), graph.GetNode(g));

        PathThrough(path, graph.GetNode(s), graph.GetNode(p), graph.GetNode(g));
        Near.Equal(2f * MathF.Sqrt(50 * 50 + 40 * 40), path.Cost, 1e-2f);
    }

    [Fact]
    public void OneWayRoadIsDrivenOnlyItsOwnWay()
    {
        var graph = Town.Build(oneWayEastOn1To2: true);

        var east = graph.ShortestPath(Town.At(0), Town.At(5));
        // The way back may not use 2 to 1, so the 350 m route is closed and it goes over the top:
        // 100 + 150 + 100 + 100 + 100 = 550 m.
        var west = graph.ShortestPath(Town.At(5), Town.At(0));
        // Both ends on the one-way road itself, the goal behind the start: round the whole block.
        var behind = graph.ShortestPath(new Vector3(175, 0, 0), new Vector3(125, 0, 0));
        var ahead = graph.ShortestPath(new Vector3(125, 0, 0), new Vector3(175, 0, 0));

        PathThrough(east, Town.At(0), Town.At(1), Town.At(2), Town.At(5));
        PathThrough(west, Town.At(5), Town.At(8), Town.At(7), Town.At(4), Town.At(3), Town.At(0));
        Near.Equal(550f, west.Length, 1e-2f);
        // From x = 175 on to node 2, up the east side, along the top, down to 4, over to 3 and 0,
        // then through 1 to x = 125: 850 m for a goal 50 m behind.
        Near.Equal(75 + 100 + 100 + 150 + 100 + 100 + 100 + 100 + 25, behind.Length, 1e-2f);
        PathThrough(ahead, new Vector3(125, 0, 0), new Vector3(175, 0, 0));
    }

    [Fact]
    public void UnreachableDestinationGivesAnEmptyPath()
    {
        var graph = Town.Build();
        var islandA = graph.AddNode(new Vector3(1000, 0, 0));
        var islandB = graph.AddNode(new Vector3(1100, 0, 0));
        graph.AddEdge(islandA, islandB);
        var exit = graph.AddNode(new Vector3(-100, 0, 0));
        graph.AddEdge(exit, 0, twoWay: false); // a slip road you can only leave by

        var toIsland = graph.ShortestPath(Town.At(0), new Vector3(1050, 0, 0));
        var intoSlip = graph.ShortestPath(Town.At(4), new Vector3(-100, 0, 0));
        // This path is filled with a real route first, so that the failed query below has
        // something to clear.
        var reused = graph.ShortestPath(Town.At(0), Town.At(5));
        var filled = graph.ShortestPath(Town.At(0), new Vector3(1050, 0, 0), reused);

        Assert.True(toIsland.IsEmpty);
        Assert.Equal(0f, toIsland.Length);
        Assert.True(intoSlip.IsEmpty);
        Assert.False(filled);
        Assert.True(reused.IsEmpty); // a failed re-plan mustn't leave the old route behind
        // The same slip road works in the direction it allows, so the empty result above comes
        // from its one-way rule and not from a missing edge.
        Assert.False(graph.ShortestPath(new Vector3(-100, 0, 0), Town.At(4)).IsEmpty);
        Assert.True(new RoadGraph().ShortestPath(Vector3.Zero, Vector3.One).IsEmpty);
    }

    [Theory]
    [InlineData(60, -30, 60, 0, 1)]     // beside a road: the foot of the perpendicular
    [InlineData(-20, -20, 0, 0, 0)]     // beyond a corner: the corner
    [InlineData(300, 150, 250, 150, 5)] // east of the east road
    [InlineData(180, 160, 180, 200, 8)] // inside the block, nearer the top road than either side
    public void OffRoadPositionsSnapToTheClosestRoadPoint(float x, float z, float px, float pz, int nearestNode)
    {
        var graph = Town.Build();

        var hit = graph.NearestPointOnGraph(new Vector3(x, 7, z));

        Assert.True(hit.IsValid);
        Near.Equal(new Vector3(px, 0, pz), hit.Point, 1e-3f);
        // The query height of 7 must not count: distance is measured in X and Z only.
        Near.Equal(Vector2.Distance(new Vector2(x, z), new Vector2(px, pz)), hit.Distance, 1e-3f);
        var edge = graph.GetEdge(hit.Edge);
        // T is the fraction of the way from the edge's From node to its To node, so edge and T
        // together must give back the snapped point.
        Near.Equal(hit.Point, Vector3.Lerp(graph.GetNode(edge.From), graph.GetNode(edge.To), hit.T), 1e-3f);
        // The nearest node is found apart from the snapped road. (300, 150) is equally far from
        // nodes 5 and 8, and the row expects 5, so a tie has to keep the lower number.
        Assert.Equal(nearestNode, graph.NearestNode(new Vector3(x, 7, z)));
    }

    [Fact]
    public void SnappingMeasuresFlatAndKeepsTheRoadHeight()
    {
        var graph = new RoadGraph();
        graph.AddEdge(graph.AddNode(new Vector3(0, 0, 0)), graph.AddNode(new Vector3(100, 10, 0)));

        var hit = graph.NearestPointOnGraph(new Vector3(50, 99, 5));

        // Halfway along a road climbing from 0 to 10 the height is 5. The traveller's own height
        // of 99 affects neither the point nor the distance.
        Near.Equal(new Vector3(50, 5, 0), hit.Point, 1e-3f);
        Near.Equal(5f, hit.Distance, 1e-3f);
        Near.Equal(100f, graph.GetEdge(0).Cost, 1e-3f); // length is flat too
        Assert.False(new RoadGraph().NearestPointOnGraph(Vector3.Zero).IsValid);
        Assert.Equal(-1, new RoadGraph().NearestNode(Vector3.Zero));
    }

    [Fact]
    public void PathBetweenOffRoadPositionsRunsBetweenTheirSnappedPoints()
    {
        var path = Town.Build().ShortestPath(new Vector3(60, 3, -30), new Vector3(280, 3, 50));

        PathThrough(path, new Vector3(60, 0, 0), Town.At(1), Town.At(2), new Vector3(250, 0, 50));
        // 40 m to node 1, 150 m to node 2 and 50 m up the east road. The 30 m off the road at
        // either end are not part of the length.
        Near.Equal(40 + 150 + 50, path.Length, 1e-2f);
        Near.Equal(path.Length, path.DistanceAt(path.Count - 1), 1e-3f);
    }

    [Fact]
    public void EqualRoutesComeOutTheSameWhateverWasAskedBefore()
    {
        var graph = Town.Build();
        // Both ways round the block, by 3, 0, 1 and by 7, 8, 5, add up to 450 m. The points are
        // copied to an array to compare them exactly later.
        var first = graph.ShortestPath(Town.At(4), Town.At(2)).Points.ToArray(); // two routes of 450
        // Unrelated searches in between would upset the tie if a search left anything behind that
        // the next one reads.
        graph.ShortestPath(Town.At(8), Town.At(0));
        graph.ShortestPath(new Vector3(175, 0, 160), new Vector3(-5, 0, 50));
        var again = graph.ShortestPath(Town.At(4), Town.At(2)).Points.ToArray();
        var fresh = Town.Build().ShortestPath(Town.At(4), Town.At(2)).Points.ToArray();

        Assert.Equal(first, again);
        Assert.Equal(first, fresh);
    }

    [Fact]
    public void MatchesBruteForceCostsOnRandomGraphsWithOneWayAndCheapRoads()
    {
        // The fixed seed repeats the same graphs on each run, so a failing round and node pair can
        // be looked at again.
        var random = new Random(2024);
        for (var round = 0; round < 30; round++)
        {
            const int n = 10;
            var graph = new RoadGraph();
            for (var i = 0; i < n; i++) graph.AddNode(new Vector3(random.Next(0, 200), random.Next(0, 20), random.Next(0, 200)));

            var best = new float[n, n];
            for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
                best[i, j] = i == j ? 0f : float.PositiveInfinity;
            // A node without an edge is on no road, so its position would snap to some other place
            // and its cost could not be compared.
            var touched = new bool[n];

            for (var e = 0; e < 18; e++)
            {
                var a = random.Next(n);
                var b = random.Next(n);
                if (a == b) continue;
                var twoWay = random.NextDouble() < 0.6;
                // Flat length, as the graph itself uses when no cost is given. The height
                // differences are left out on purpose of the comparison.
                var length = Vector2.Distance(new Vector2(graph.GetNode(a).X, graph.GetNode(a).Z), new Vector2(graph.GetNode(b).X, graph.GetNode(b).Z));
                // Some roads cost less than their length (a motorway), which a plain Euclidean heuristic overestimates.
                float? cost = random.NextDouble() < 0.5 ? null : length * (float)(0.1 + random.NextDouble() * 3);
                graph.AddEdge(a, b, twoWay, cost);
                var c = cost ?? length;
                // The same pair can be drawn more than once, so the cheapest of parallel roads
                // counts. The reverse direction is entered only for two-way roads.
                best[a, b] = MathF.Min(best[a, b], c);
                if (twoWay) best[b, a] = MathF.Min(best[b, a], c);
                touched[a] = touched[b] = true;
            }

            // Floyd-Warshall: k, the node passed through, must be the outer loop, since each round
            // builds on the best costs through the nodes before it.
            for (var k = 0; k < n; k++)
            for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
                best[i, j] = MathF.Min(best[i, j], best[i, k] + best[k, j]);

            for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
            {
                if (!touched[i] || !touched[j]) continue;
                var path = graph.ShortestPath(graph.GetNode(i), graph.GetNode(j));
                var context = $"round {round}, {i} -> {j}";
                if (float.IsPositiveInfinity(best[i, j]))
                {
                    Assert.True(path.IsEmpty, context);
                    continue;
                }
                Assert.False(path.IsEmpty, context);
                // The tolerance grows with the cost to allow for rounding in summed floats: a cost
                // of 500 may differ by 0.06.
                Near.Equal(best[i, j], path.Cost, 1e-2f + best[i, j] * 1e-4f, context);
                Near.Equal(graph.GetNode(i), path.Start, 1e-3f, context);
                Near.Equal(graph.GetNode(j), path.End, 1e-3f, context);
            }
        }
    }
}
