using System.Numerics;
using TruckDelivery.Engine.Navigation;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Tests.Mathematics;
using TruckDelivery.Engine.Tests.Scene;

namespace TruckDelivery.Engine.Tests.Navigation;

public sealed class NavigationAgentTests
{
    /// <summary>An agent in the northbound lane of the plus junction's south road, facing north.</summary>
    private static (GameRuntime Runtime, NavigationAgent Agent) Scene(bool withArea = true)
    {
        NavigationAgent? agent = null;
        var runtime = TestKit.Build(scene =>
        {
            if (withArea) scene.CreateObject("Roads").AddComponent(new NavigationArea { Graph = LaneGraphTests.Plus() });
            var car = scene.CreateObject("Car");
            car.Transform.Position = new Vector3(3, 0, -80);
            agent = car.AddComponent(new NavigationAgent { Speed = 2f, Radius = 1f });
        });
        runtime.Step();
        return (runtime, agent!);
    }

    [Theory]
    // Still on the south road: up the road, not across the corner block toward the goal.
    [InlineData(3, -80, 0, 1)]
    [InlineData(3, -30, 0, 1)]
    // Past the corner where the lanes cross: east.
    [InlineData(3, -3, 1, 0)]
    [InlineData(40, -3, 1, 0)]
    public void DesiredVelocityLeadsRoundTheJunctionToAGoalOnAnotherStreet(float x, float z, float dx, float dz)
    {
        var (_, agent) = Scene();
        var goal = new Vector3(80, 0, -3); // the east road's eastbound lane
        Assert.True(agent.SetDestination(goal));

        // Walk up to the spot along the route, as a car driving it would.
        var walker = agent.Transform;
        for (var p = walker.Position; Vector3.Distance(p, new Vector3(x, 0, z)) > 1f; p = walker.Position)
        {
            var v = agent.DesiredVelocity;
            walker.Position = p + Vector3.Normalize(v) * MathF.Min(1f, Vector3.Distance(p, new Vector3(x, 0, z)));
            walker.Rotation = Engine.Mathematics.Rotation.LookRotation(v);
        }
        walker.Position = new Vector3(x, 0, z);

        var desired = agent.DesiredVelocity;
        Near.Equal(2f, desired.Length(), 1e-3f);
        Assert.True(Vector3.Dot(Vector3.Normalize(desired), Vector3.Normalize(new Vector3(dx, 0, dz))) > 0.9f, $"at ({x}, {z}): {desired}");
    }

    [Fact]
    public void AskingForTheSamePlaceAgainKeepsTheRouteAndArrivingStopsIt()
    {
        var (_, agent) = Scene();
        var goal = new Vector3(3, 0, -40);
        agent.SetDestination(goal);
        var route = agent.Path!;
        var length = route.Length;

        agent.Transform.Position = new Vector3(3, 0, -60);
        agent.SetDestination(goal + new Vector3(0.2f, 0, 0));
        Near.Equal(length, agent.Path!.Length, 1e-3f); // not planned again from the new spot

        agent.Transform.Position = new Vector3(3, 0, -40.5f);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        agent.ResetPath();
        agent.Transform.Position = new Vector3(3, 0, -80);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
    }

    [Fact]
    public void WithoutADrivableAreaThereIsNoRouteAndNoDesiredVelocity()
    {
        var (_, agent) = Scene(withArea: false);

        Assert.False(agent.SetDestination(new Vector3(80, 0, -3)));
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
    }
}
