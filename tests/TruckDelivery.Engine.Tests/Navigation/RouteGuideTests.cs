using System.Numerics;
using TruckDelivery.Engine.Navigation;
using TruckDelivery.Engine.Tests.Mathematics;

namespace TruckDelivery.Engine.Tests.Navigation;

public sealed class RouteGuideTests
{
    // Route 0 -> 5 round the town: east along z = 0 to x = 250, then north to z = 100 (350 m).
    private static RouteGuide GuideFrom0To5(RoadGraph? graph = null)
    {
        var guide = new RouteGuide(graph ?? Town.Build(), lookAhead: 10f, arriveRadius: 5f, strayDistance: 15f);
        Assert.True(guide.SetDestination(Town.At(0), Town.At(5)));
        return guide;
    }

    [Theory]
    [InlineData(20, 0, 1, 0)]        // on the road: along it
    [InlineData(50, -5, 10, 5)]      // beside it: toward a point ahead on it
    [InlineData(245, 0, 1, 1)]       // 5 m before the corner: already cutting into the turn
    [InlineData(250, 2, 0, 1)]       // round the corner: north
    [InlineData(250, 99, 0, 1)]      // at the end: toward the end
    public void DirectionFollowsTheRoadAndTurnsAtTheJunction(float x, float z, float dx, float dz)
    {
        var guide = GuideFrom0To5();
        // Walk up to the test position so the guide's progress is where an agent's would be.
        for (var px = 0f; px < MathF.Min(x, 250f); px += 5f) guide.Update(new Vector3(px, 0, 0));
        for (var pz = 0f; pz < z && x >= 250f; pz += 5f) guide.Update(new Vector3(250, 0, pz));

        var state = guide.Update(new Vector3(x, 3, z));

        Assert.True(state.HasRoute);
        Near.Equal(Vector3.Normalize(new Vector3(dx, 0, dz)), state.Direction, 1e-3f);
    }

    [Fact]
    public void AnAgentSteeredByTheGuideDrivesTheRouteToTheEnd()
    {
        var guide = GuideFrom0To5();
        var position = new Vector3(0, 0, 0);
        var previousRemaining = float.PositiveInfinity;
        var turnedNorth = false;
        GuideState state = default;

        for (var step = 0; step < 1000; step++)
        {
            state = guide.Update(position);
            if (state.Arrived) break;
            Assert.True(state.RemainingDistance < previousRemaining, $"step {step}: remaining {state.RemainingDistance} after {previousRemaining}");
            Assert.True(state.DistanceFromRoute < 3f, $"step {step}: {state.DistanceFromRoute} m off the road");
            Near.Equal(1f, state.Direction.Length(), 1e-4f);
            Assert.Equal(0f, state.Direction.Y);
            turnedNorth |= state.Direction.Z > 0.99f;
            previousRemaining = state.RemainingDistance;
            position += state.Direction * 2f;
        }

        Assert.True(state.Arrived);
        Assert.True(turnedNorth);
        Assert.True(Vector3.Distance(position, Town.At(5)) <= 5f);
        Assert.Equal(0, guide.ReplanCount);
    }

    [Theory]
    [InlineData(0, 0, 350, false)]
    [InlineData(100, 0, 250, false)]
    [InlineData(250, 50, 50, false)]
    [InlineData(250, 94, 6, false)]
    [InlineData(250, 96, 4, true)]
    [InlineData(250, 110, 0, false)] // past the end: nothing left, but not there either
    public void RemainingDistanceAndArrivalAlongTheRoute(float x, float z, float remaining, bool arrived)
    {
        var guide = GuideFrom0To5();
        for (var px = 0f; px <= MathF.Min(x, 250f); px += 5f) guide.Update(new Vector3(px, 0, 0));
        for (var pz = 0f; pz <= z && x >= 250f; pz += 5f) guide.Update(new Vector3(250, 0, MathF.Min(pz, 100f)));

        var state = guide.Update(new Vector3(x, 0, z));

        Near.Equal(remaining, state.RemainingDistance, 1e-2f);
        Assert.Equal(arrived, state.Arrived);
    }

    /// <summary>One-way out along z = 0 for 200 m and back along z = 8.</summary>
    private static RoadGraph Hairpin()
    {
        var graph = new RoadGraph();
        var a = graph.AddNode(new Vector3(0, 0, 0));
        var b = graph.AddNode(new Vector3(200, 0, 0));
        var c = graph.AddNode(new Vector3(200, 0, 8));
        var d = graph.AddNode(new Vector3(0, 0, 8));
        graph.AddEdge(a, b, twoWay: false);
        graph.AddEdge(b, c, twoWay: false);
        graph.AddEdge(c, d, twoWay: false);
        return graph;
    }

    [Fact]
    public void ArrivalNeedsTheRouteDoneNotJustPassingNearTheEnd()
    {
        // The hairpin's end sits right beside its start.
        var guide = new RouteGuide(Hairpin(), 10f, 10f, 15f);
        guide.SetDestination(new Vector3(1, 0, 0), new Vector3(1, 0, 8));

        var state = guide.Update(new Vector3(1, 0, 0));

        Assert.False(state.Arrived);
        Near.Equal(new Vector3(1, 0, 0), state.Direction, 1e-3f);
        Near.Equal(199 + 8 + 199, state.RemainingDistance, 1e-2f);
    }

    [Fact]
    public void DriftingTowardTheReturnLegOfAHairpinKeepsTheAgentOnItsOwnLeg()
    {
        var guide = new RouteGuide(Hairpin(), 10f, 10f, 15f);
        guide.SetDestination(new Vector3(1, 0, 0), new Vector3(1, 0, 8));
        for (var x = 1f; x <= 100f; x += 2f) guide.Update(new Vector3(x, 0, 0));

        // 5 m off the way out, 3 m from the way back: still on the way out.
        var state = guide.Update(new Vector3(100, 0, 5));

        Assert.True(state.Direction.X > 0.8f, $"direction {state.Direction}");
        Near.Equal(406f - 99f, state.RemainingDistance, 0.5f); // the route starts at x = 1
        Assert.False(state.Replanned);
    }

    [Fact]
    public void TurnAngleIsPositiveToTheRight()
    {
        var guide = GuideFrom0To5();

        Near.Equal(90f, guide.Update(new Vector3(20, 0, 0), Vector3.UnitZ).TurnAngle, 1e-2f);  // facing north, road east
        Near.Equal(-90f, guide.Update(new Vector3(20, 0, 0), -Vector3.UnitZ).TurnAngle, 1e-2f);
        Near.Equal(0f, guide.Update(new Vector3(20, 0, 0), new Vector3(3, 1, 0)).TurnAngle, 1e-2f);
    }

    [Fact]
    public void StrayingFromTheRoutePlansAgainFromWhereTheAgentIs()
    {
        var guide = GuideFrom0To5();
        guide.Update(new Vector3(20, 0, 0));

        var nearby = guide.Update(new Vector3(30, 0, 12)); // off the road but within reach
        Assert.False(nearby.Replanned);
        Assert.True(nearby.Direction.Z < 0f); // heading back to it

        // Wandered up to the top road: the way from there is over the top and down the east side.
        var lost = guide.Update(new Vector3(100, 0, 201));

        Assert.True(lost.Replanned);
        Assert.Equal(1, guide.ReplanCount);
        Near.Equal(new Vector3(100, 0, 200), guide.Path.Start, 1e-3f);
        Near.Equal(Town.At(5), guide.Path.End, 1e-3f);
        Near.Equal(250f, guide.Path.Length, 1e-2f);
        Near.Equal(250f, lost.RemainingDistance, 1e-2f);
        Near.Equal(Vector3.Normalize(new Vector3(10, 0, -1)), lost.Direction, 1e-3f); // east, easing back onto the road
    }

    [Fact]
    public void AnAgentParkedOffRoadDoesNotReplanEveryFrame()
    {
        var guide = GuideFrom0To5();
        var parked = new Vector3(175, 0, 160); // 40 m from the top road, far from the planned one

        for (var i = 0; i < 100; i++) guide.Update(parked);
        Assert.Equal(1, guide.ReplanCount);

        // Moving on far enough gets a fresh plan again.
        guide.Update(parked + new Vector3(0, 0, -20));
        Assert.Equal(2, guide.ReplanCount);
    }

    [Fact]
    public void UnreachableDestinationGivesNoRouteAndNoDirection()
    {
        var graph = Town.Build();
        graph.AddEdge(graph.AddNode(new Vector3(1000, 0, 0)), graph.AddNode(new Vector3(1100, 0, 0)));
        var guide = new RouteGuide(graph);

        Assert.False(guide.SetDestination(Town.At(0), new Vector3(1050, 0, 0)));
        var state = guide.Update(new Vector3(10, 0, 0));
        var withForward = guide.Update(new Vector3(50, 0, 0), new Vector3(0, 0, 2));

        Assert.False(state.HasRoute);
        Assert.False(state.Arrived);
        Assert.Equal(Vector3.Zero, state.Direction);
        Assert.True(float.IsPositiveInfinity(state.RemainingDistance));
        Assert.Equal(Vector3.UnitZ, withForward.Direction); // keep going the way it faces
        Assert.False(new RouteGuide(graph).Update(Vector3.Zero).HasRoute);
    }

    [Fact]
    public void UpdatesDoNotAllocateAfterWarmUpEvenWhenReplanning()
    {
        var graph = Town.Build();
        var guide = new RouteGuide(graph, 10f, 5f, 15f);

        void Run()
        {
            guide.SetDestination(Town.At(0), Town.At(5));
            var position = Town.At(0);
            for (var step = 0; step < 400; step++)
            {
                var state = guide.Update(position, Vector3.UnitX);
                if (state.Arrived) break;
                position += state.Direction * 2f;
            }
            guide.Update(new Vector3(100, 0, 201), Vector3.UnitX); // stray and re-plan
            guide.Update(new Vector3(175, 0, 160));
        }

        Run();
        var perRound = AllocationRounds.Count(5, () =>
        {
            for (var i = 0; i < 4; i++) Run();
        });

        Assert.True(guide.ReplanCount > 0);
        AllocationRounds.AssertSteadyNothing(perRound, "four drives");
    }
}
