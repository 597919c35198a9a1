/*
 * Checks how RoadGraph.RightHandLanes turns road centre lines into one lane per direction, and how
 * routing and snapping then pick a lane. Plus() builds the junction used by the route, set-off and
 * snapping tests, and NavigationAgentTests drives on it too, so moving its roads changes results
 * there. The theories take their rows from Routes and Snaps, whose lengths and lane positions are
 * worked out by hand. Each call of Plus() builds a new graph, so the tests share no state.
 */
using System.Numerics;
using TruckDelivery.Engine.Navigation;
using TruckDelivery.Engine.Tests.Mathematics;

namespace TruckDelivery.Engine.Tests.Navigation;

public sealed class LaneGraphTests
{
    /// <summary>
    /// The rows below spell out 3 and -3 as literals, so changing this value means working out
    /// their points and lengths again.
    /// </summary>
    private const float Offset = 3f;

    /// <summary>Four 100 m roads meeting at the origin; their lanes run 3 m right of the centre lines.</summary>
    internal static RoadGraph Plus() => RoadGraph.RightHandLanes(
    [
        new LaneRoad([V(0, 0), V(100, 0)], Offset),
        new LaneRoad([V(0, 0), V(-100, 0)], Offset),
        new LaneRoad([V(0, 0), V(0, 100)], Offset),
        new LaneRoad([V(0, -100), V(0, 0)], Offset),
    ], joinDistance: 1f);

    /// <summary>
    /// A right turn runs 77 m from x = -80 to -3, then 77 m to z = -80: 154 m. A left turn has to
    /// cross to x = 3 first, so both legs are 83 m: 166 m.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, float, Vector3[]> Routes => new()
    {
        // Eastbound traffic keeps to z = -3, northbound to x = +3 (X is right of Z).
        { "straight on, east", V(-80, -3), Vector3.UnitX, V(80, -3), 160f, [V(-3, -3)] },
        { "a right turn keeps tight to the corner", V(-80, -3), Vector3.UnitX, V(-3, -80), 154f, [V(-3, -3)] },
        { "a left turn swings out past the middle", V(-80, -3), Vector3.UnitX, V(3, 80), 166f, [V(3, -3)] },
        { "from the south, left onto the west road", V(3, -80), Vector3.UnitZ, V(-80, 3), 166f, [V(3, 3)] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void RoutesKeepToTheRightHandLaneAndTurnAtTheLanesCorners(
        string route, Vector3 from, Vector3 heading, Vector3 to, float length, Vector3[] through)
    {
        var found = new RoutePath();
        Assert.True(Plus().ShortestPath(from, heading, to, found), $"{route}: no route");

        Near.Equal(length, found.Length, 0.05f, route);
        foreach (var corner in through)
            Assert.True(found.Points.Any(p => Vector3.Distance(p, corner) < 0.05f), $"{route}: the route misses {corner}");
        // Out on the roads every stretch lies on a lane line, never down the middle.
        for (var i = 0; i + 1 < found.Count; i++)
        {
            var mid = (found.Points[i] + found.Points[i + 1]) / 2f;
            // Within 8 m of both centre lines a stretch may be crossing from one lane to another,
            // so it is not held to the offset.
            if (MathF.Abs(mid.X) < 8f && MathF.Abs(mid.Z) < 8f) continue;
            // The roads lie on the axes, so the smaller coordinate is the distance to the nearer
            // centre line: a midpoint at (-41.5, -3) gives 3.
            var offCentre = MathF.Min(MathF.Abs(mid.X), MathF.Abs(mid.Z));
            Assert.True(MathF.Abs(offCentre - Offset) < 0.05f, $"{route}: stretch {i} at {mid} runs off the lane");
        }
    }

    [Fact]
    public void WhichWayTheTravellerFacesPicksTheLaneItSetsOffIn()
    {
        var lanes = Plus();
        var behind = V(-80, 3); // 30 m west, in the westbound lane

        var facingWest = new RoutePath();
        var facingEast = new RoutePath();
        // The start is on the centre line, 3 m from either lane, so only the heading can tell the
        // two plans apart.
        Assert.True(lanes.ShortestPath(V(-50, 0), -Vector3.UnitX, behind, facingWest));
        Assert.True(lanes.ShortestPath(V(-50, 0), Vector3.UnitX, behind, facingEast));

        Near.Equal(30f, facingWest.Length, 0.05f);
        // Facing the other way it drives on to the junction and comes back round it.
        Assert.True(facingEast.Length > 100f, $"{facingEast.Length} m");
        // The goal lies west, so a point east of x = -10 shows the route went on to the junction
        // instead of switching lanes mid-road.
        Assert.True(facingEast.Points.Max(p => p.X) > -10f);
    }

    /// <summary>
    /// The last column is the z of the expected lane. In the second row the westbound lane is 0.1 m
    /// away, yet the heading must win and pick the one 5.9 m away.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> Snaps => new()
    {
        { "nearer the westbound lane, facing east", V(-50, 0.5f), Vector3.UnitX, -3f },
        { "right over the westbound lane, facing east", V(-50, 2.9f), Vector3.UnitX, -3f },
        { "facing west", V(-50, -0.5f), -Vector3.UnitX, 3f },
        { "no heading: the nearest lane", V(-50, 0.5f), Vector3.Zero, 3f },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void ATravellerJoinsTheLaneRunningItsWay(string where, Vector3 position, Vector3 heading, float laneZ)
    {
        var point = Plus().NearestPointOnGraph(position, heading);

        Near.Equal(laneZ, point.Point.Z, 1e-3f, where);
        Near.Equal(MathF.Abs(position.Z - laneZ), point.Distance, 1e-3f, where);
    }

    [Fact]
    public void HeadingDoesNotMatterOnTwoWayRoads()
    {
        var town = Town.Build();
        var p = new Vector3(50, 0, 2);

        Assert.Equal(town.NearestPointOnGraph(p), town.NearestPointOnGraph(p, -Vector3.UnitX));
    }

    [Fact]
    public void ARoadThatEndsAloneTurnsRoundAtItsEnd()
    {
        var lanes = RoadGraph.RightHandLanes([new LaneRoad([V(0, 0), V(100, 0)], Offset)], 1f);
        var back = new RoutePath();

        Assert.True(lanes.ShortestPath(V(60, -3), Vector3.UnitX, V(40, 3), back));

        Assert.True(back.Points.Max(p => p.X) >= 99.9f, "round the end of the road");
        // 40 m on to the end at x = 100, 6 m across between the lanes, 60 m back to x = 40.
        Near.Equal(40f + 6f + 60f, back.Length, 0.5f);
    }

    private static Vector3 V(float x, float z) => new(x, 0, z);
}
