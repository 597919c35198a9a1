using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Game.Tests.JobTests;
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
/// physics, the minimap and the UI together, with the truck on the move.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class FrameAllocationTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("in free drive")]
    [InlineData("with a job running and the trailer coupled")]
    public void A_steady_PlayOne_frame_with_the_truck_driving_allocates_nothing(string drive)
    {
        GameRuntime runtime;
        TorvCarControllerV2 truck;
        IDisposable scene;
        LogCapture log;
        if (drive == "in free drive")
        {
            var game = new GameHarness("PlayOne");
            (runtime, truck, scene, log) = (game.Runtime, game.Manager.PlayerControle!, game, game.Capture);
        }
        else
        {
            var world = new JobWorld();
            world.AcceptJob(0, 0);
            world.Couple(0);
            (runtime, truck, scene, log) = (world.Runtime, world.Pm.PlayerControle!, world, world.Capture);
        }
        using var _ = scene;
        for (var i = 0; i < 600 && !(truck.canControl && truck.engineRunning && !truck.engineStarting); i++) runtime.Tick(GameHarness.Frame);
        runtime.Input.SetKey(Key.W, true);
        // Rolling, the gearbox past its first shifts, every page and sound set up.
        for (var i = 0; i < 240; i++) runtime.Tick(GameHarness.Frame);

        const int rounds = 6;
        const int framesPerRound = 40;
        // A one-time cost of the runtime (a method compiled again mid-loop) lands in one round;
        // a steady allocation shows in every round.
        var perRound = new long[rounds];
        for (var round = 0; round < rounds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < framesPerRound; i++) runtime.Tick(GameHarness.Frame);
            perRound[round] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        output.WriteLine($"{drive}, at {truck.speed:F0} km/h; allocated per round of {framesPerRound} frames: {string.Join(", ", perRound)} B");
        Assert.True(truck.speed > 15f, $"the truck should be on the move while measured ({truck.speed:F0} km/h)");
        Assert.True(perRound.Count(b => b != 0) <= 1, $"allocated in more than one round of {framesPerRound} frames: {string.Join(", ", perRound)} B");
        Assert.Empty(log.Errors);
    }
}
