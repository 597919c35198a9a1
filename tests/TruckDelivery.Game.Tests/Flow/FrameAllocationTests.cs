using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Game.Tests.JobTests;
using TruckDelivery.Game.Traffic;
using TruckDelivery.Game.Vehicle;
using Xunit.Abstractions;

namespace TruckDelivery.Game.Tests.Flow;

/// <summary>
/// Counts of the bytes a thread allocates run alone: a collection set off by a test running beside
/// them retires this thread's allocation block, and the runtime counts the unused rest of the block
/// (up to 8 KB) as allocated.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "allocation counts";
}

/// <summary>
/// A steady frame of the driving scene must not feed the collector: every component's steps, the
/// physics, the minimap and the UI together, with the truck and the traffic on the move.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class FrameAllocationTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("in free drive")]
    [InlineData("with a job running and the trailer coupled")]
    public void ASteadyPlayOneFrameWithTheTruckDrivingAllocatesNothing(string drive)
    {
        GameRuntime runtime;
        TorvCarControllerV2 truck;
        IDisposable scene;
        LogCapture log;
        if (drive == "in free drive")
        {
            var game = new GameHarness("PlayOne", traffic: true);
            (runtime, truck, scene, log) = (game.Runtime, game.Manager.PlayerControle!, game, game.Capture);
        }
        else
        {
            var world = new JobWorld(traffic: true);
            world.AcceptJob(0, 0);
            world.Couple(0);
            (runtime, truck, scene, log) = (world.Runtime, world.Pm.PlayerControle!, world, world.Capture);
        }
        using var _ = scene;
        // The banner is up as in a real drive: the promotion services started by the consent answer.
        runtime.FindObjectOfType<Game.Ads.MyAppStart>()!.SetGameConsent(1);
        for (var i = 0; i < 600 && !(truck.canControl && truck.engineRunning && !truck.engineStarting); i++) runtime.Tick(GameHarness.Frame);
        // The traffic's first half minute: every car through its first shifts, brake zones and contacts.
        for (var i = 0; i < 60 * 40; i++) runtime.Tick(GameHarness.Frame);
        // Rolling, every page and sound set up, then held at a cruise on the gas key in the first gear:
        // a gear change plays a one-off sound on an object of its own, an event rather than a frame's cost.
        for (var i = 0; i < 1200 && truck.speed < CruiseSpeed - 1f; i++) Cruise();
        for (var i = 0; i < 120; i++) Cruise();
        var gear = truck.currentGear;

        const int rounds = 6;
        const int framesPerRound = 40;
        // A one-time cost of the runtime (a method compiled again mid-loop) lands in one round;
        // a steady allocation shows in every round.
        var perRound = new long[rounds];
        for (var round = 0; round < rounds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < framesPerRound; i++) Cruise();
            perRound[round] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        output.WriteLine($"{drive}, at {truck.speed:F0} km/h; allocated per round of {framesPerRound} frames: {string.Join(", ", perRound)} B");
        Assert.True(truck.speed > 15f, $"the truck should be on the move while measured ({truck.speed:F0} km/h)");
        Assert.Equal(gear, truck.currentGear);
        var traffic = runtime.ComponentsOfType<TorvAICarController>();
        var moving = traffic.Count(c => c.carController!.speed > 10f);
        Assert.True(traffic.Count >= 30 && moving >= traffic.Count * 2 / 3, $"{moving} of {traffic.Count} traffic cars on the move");
        Assert.True(perRound.Count(b => b != 0) <= 1, $"allocated in more than one round of {framesPerRound} frames: {string.Join(", ", perRound)} B");
        Assert.Empty(log.Errors);
        if (drive == "in free drive") Assert.True(runtime.FindObjectOfType<Game.Ads.PromotionBanner>()!.Shown);

        void Cruise()
        {
            runtime.Input.SetKey(Key.W, truck.speed < CruiseSpeed);
            runtime.Tick(GameHarness.Frame);
        }
    }

    private const float CruiseSpeed = 20f;

    [Fact]
    public void TheJobCompletePageAllocatesNothingOnceItsFiguresHaveSettled()
    {
        using var w = new JobWorld();
        w.Deliver(0, 0);
        Assert.True(w.Pm.CompletePanel!.ActiveSelf);
        w.TickSeconds(2f);

        var perRound = new long[6];
        for (var round = 0; round < perRound.Length; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            w.TickSeconds(40 * GameHarness.Frame);
            perRound[round] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        output.WriteLine($"job-complete page; allocated per round of 40 frames: {string.Join(", ", perRound)} B");
        Assert.True(perRound.Count(b => b != 0) <= 1, $"allocated in more than one round of 40 frames: {string.Join(", ", perRound)} B");
        Assert.Equal(w.Settlement.LastTotal.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Settlement._totalrvnInst!._thistext!.Text);
    }
}
