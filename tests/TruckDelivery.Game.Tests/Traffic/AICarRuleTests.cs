using System.Numerics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Traffic;

namespace TruckDelivery.Game.Tests.Traffic;

/// <summary>
/// The traffic AI's rules, one stage at a time, with the speed, the path steering and the ray
/// hits scripted: a car on a straight street facing +Z with a path of three waypoints ahead.
/// </summary>
public sealed class AICarRuleTests : IDisposable
{
    private readonly TrafficWorld _world;
    private readonly TorvAICarController _ai;

    public AICarRuleTests()
    {
        var street = TrafficWorld.Street("Main", new Vector3(0, 0, -200), new Vector3(0, 0, 400));
        var path = new TrafficPath("ahead", [new LaneSpot(new(3, 0, 100), 0), new LaneSpot(new(3, 0, 200), 0), new LaneSpot(new(3, 0, 300), 0)], 100f, 1);
        _world = new TrafficWorld([street], [path]);
        _ai = _world.Cars.Single();
        // The car stands at the origin, facing along the street.
        _ai.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        _ai.currentWaypoint = 0;
    }

    private Transform Waypoint(int i) => _ai.waypointsContainer!.waypoints[i];

    public void Dispose() => _world.Dispose();

    [Theory]
    // waypoint driven to, its distance ahead and height; where the car heads next, laps and waypoints passed
    [InlineData(0, 39f, 0f, 1, 0, 1)]
    [InlineData(0, 41f, 0f, 0, 0, 0)]
    [InlineData(0, 39f, 30f, 1, 0, 1)]   // measured at the car's own height
    [InlineData(1, 20f, 0f, 2, 0, 1)]
    [InlineData(2, 39f, 0f, 0, 1, 1)]    // after the last: back to the first, one lap more
    public void AWaypointWithin40MIsPassedAndAfterTheLastComesTheFirst(
        int current, float ahead, float height, int next, int laps, int passed)
    {
        _ai.currentWaypoint = current;
        Waypoint(current).Position = new Vector3(0, height, ahead);

        _ai.Navigation();

        Assert.Equal(next, _ai.currentWaypoint);
        Assert.Equal(laps, _ai.lap);
        Assert.Equal(passed, _ai.totalWaypointPassed);
    }

    public static TheoryData<string, float[], float, bool, bool, float> Rays => new()
    {
        // hit distances: wide right, wide left, tight right, tight left, side right, side left (∞: nothing seen);
        // the avoidance steering, whether anything counted, whether the path is ignored, the steering with path steering 0.3
        { "nothing seen", [Inf, Inf, Inf, Inf, Inf, Inf], 0f, false, false, 0.3f },
        { "straight ahead at 10 m on both tight rays: they cancel", [Inf, Inf, 10f, 10f, Inf, Inf], 0f, true, false, 0.3f },
        { "on the right tight ray only: -0.5, path steering still added", [Inf, Inf, 10f, Inf, Inf, Inf], -0.5f, true, false, -0.2f },
        { "right side at 2 m and right tight at 5 m: the path is ignored", [Inf, Inf, 5f, Inf, 2f, Inf], -1.0833f, true, true, -1f },
        { "left wide at 5 m", [Inf, 5f, Inf, Inf, Inf, Inf], 0.375f, true, false, 0.675f },
        { "past a ray's length it does not count", [Inf, Inf, Inf, Inf, 3.5f, Inf], 0f, false, false, 0.3f },
    };

    private const float Inf = float.PositiveInfinity;

    [Theory]
    [MemberData(nameof(Rays))]
    public void TheSixRaysSteerAwayAndStrongAvoidanceOverridesThePath(
        string seen, float[] hits, float avoid, bool counted, bool overrides, float steer)
    {
        _ai.Avoid(hits);
        _ai.Drive(0.3f);

        Assert.True(MathF.Abs(avoid - _ai.newInputSteer) < 1e-3f, $"{seen}: avoidance {_ai.newInputSteer}");
        Assert.Equal(counted, _ai.raycasting);
        Assert.Equal(overrides, _ai.ignoreWaypointNow);
        Assert.True(MathF.Abs(steer - _ai.steerInput) < 1e-3f, $"{seen}: steering {_ai.steerInput}");
    }

    [Theory]
    // in a brake zone of this speed (0: none), the car's speed, path steering; brake and throttle wanted
    [InlineData(50f, 75f, 0f, 0.5f, 0f)]
    [InlineData(50f, 25f, 0f, 0f, 0.5f)]
    [InlineData(0f, 60f, 1f, 0.25f, 0.5f)]   // full lock outside a zone
    [InlineData(0f, 20f, 1f, 0f, 0.5f)]      // slow enough not to brake for it
    [InlineData(0f, 5f, 1f, 0f, 1f)]         // pulling away: full throttle
    [InlineData(0f, 60f, 0.2f, 0.05f, 0.8f)]
    public void BrakeAndThrottleFollowTheZoneTheSpeedAndTheSteering(float zone, float speed, float nav, float brake, float motor)
    {
        _ai.inBrakeZone = zone > 0f;
        _ai.maximumSpeedInBrakeZone = zone;
        _ai.carController!.speed = speed;

        _ai.Drive(nav);

        Assert.Equal(brake, _ai.brakeInput, 3);
        Assert.Equal(motor, _ai.motorInput, 3);
    }

    [Fact]
    public void NoThrottleWhileTheGearChanges()
    {
        _ai.carController!.speed = 30f;
        _ai.carController.changingGear = true;

        _ai.Drive(0f);

        Assert.Equal(0f, _ai.motorInput);
    }

    [Theory]
    // speed (km/h); throttle reaching the car with limitSpeed at maximumSpeed 100, and without
    [InlineData(80f, 1f, 1f)]
    [InlineData(90f, 1f, 1f)]
    [InlineData(95f, 0.5f, 1f)]
    [InlineData(100f, 0f, 1f)]
    [InlineData(110f, 0f, 1f)]
    public void ASpeedLimitCutsTheThrottleOverItsLastTenth(float speed, float limited, float unlimited)
    {
        var car = _ai.carController!;
        car.speed = speed;
        _ai.motorInput = 1f;
        _ai.maximumSpeed = 100f;

        _ai.limitSpeed = true;
        _ai.ApplyInputs(0.02f);
        Assert.Equal(limited, car.gasInput, 3);
        _ai.limitSpeed = false;
        _ai.ApplyInputs(0.02f);
        Assert.Equal(unlimited, car.gasInput, 3);
    }

    [Theory]
    // seconds held against a wall at 5 km/h (in 0.02 s steps); whether it backs up, and the stuck timer after
    [InlineData(3.9f, false, 3.9f)]
    [InlineData(4.04f, true, 4.04f)]
    [InlineData(5.96f, true, 5.96f)]
    [InlineData(6.04f, false, 0.02f)]  // driving forward again
    [InlineData(7.0f, false, 0.98f)]   // and counting again while still stuck
    public void HeldAgainstAWallItBacksUpAfter4SFor2S(float seconds, bool reversing, float timer)
    {
        var car = _ai.carController!;
        car.speed = 5f;
        for (var t = 0; t < (int)MathF.Round(seconds / 0.02f); t++) _ai.StuckRecovery(0.02f, forwardVelocity: 0f);

        Assert.Equal(reversing, car.reversing);
        Assert.InRange(_ai.resetTime, timer - 0.025f, timer + 0.025f);
    }

    [Fact]
    public void AReversalEndsAsSoonAsTheCarReaches25KmH()
    {
        var car = _ai.carController!;
        car.speed = 5f;
        for (var t = 0; t < 225; t++) _ai.StuckRecovery(0.02f, forwardVelocity: -1f);
        Assert.True(car.reversing);

        car.speed = 25f;
        _ai.StuckRecovery(0.02f, forwardVelocity: -8f);

        Assert.False(car.reversing);
        Assert.Equal(0f, _ai.resetTime);
    }

    [Fact]
    public void MovingForwardOrFastTheStuckTimerStandsStill()
    {
        var car = _ai.carController!;
        car.speed = 10f;
        _ai.StuckRecovery(0.02f, forwardVelocity: 3f);
        car.speed = 20f;
        _ai.StuckRecovery(0.02f, forwardVelocity: -6f);

        Assert.Equal(0f, _ai.resetTime);
    }

    [Fact]
    public void BackingUpSteersTheOtherWayDrivesWithTheBrakePedalAndGivesNoGas()
    {
        var car = _ai.carController!;
        car.reversing = true;
        car.speed = 8f;
        _ai.Avoid([Inf, Inf, 10f, Inf, Inf, Inf]);

        _ai.Drive(0.4f);
        _ai.smoothedSteer = false;
        _ai.ApplyInputs(0.02f);

        Assert.Equal(-0.4f + 0.5f, _ai.steerInput, 3);
        Assert.Equal(0f, car.gasInput);
        Assert.Equal(_ai.motorInput, car.brakeInput);
        Assert.Equal(1f, car.brakeInput); // below 10 km/h: full throttle, backwards
        Assert.Equal(_ai.steerInput, car.steerInput);
    }

    [Fact]
    public void SmoothedSteeringClosesFifteenTimesTheStepOfTheGap()
    {
        var car = _ai.carController!;
        car.steerInput = 0f;
        _ai.steerInput = 1f;

        _ai.ApplyInputs(0.02f);

        Assert.Equal(0.3f, car.steerInput, 3);
    }
}
