using TruckDelivery.Engine.Input;
using Xunit.Abstractions;

namespace TruckDelivery.Game.Tests.Flow;

/// <summary>
/// A steady frame of the driving scene must not feed the collector: every component's steps, the
/// physics, the minimap and the UI together, with the truck on the move.
/// </summary>
public sealed class FrameAllocationTests(ITestOutputHelper output)
{
    [Fact]
    public void A_steady_PlayOne_frame_with_the_truck_driving_allocates_nothing()
    {
        using var game = new GameHarness("PlayOne");
        var truck = game.Manager.PlayerControle!;
        game.TickUntil(() => truck.canControl && truck.engineRunning && !truck.engineStarting, 600);
        game.Runtime.Input.SetKey(Key.W, true);
        // Rolling, the gearbox past its first shifts, every page and sound set up.
        game.Tick(240);

        const int rounds = 6;
        const int framesPerRound = 40;
        // A one-time cost of the runtime (a method compiled again mid-loop) lands in one round;
        // a steady allocation shows in every round.
        var perRound = new long[rounds];
        for (var round = 0; round < rounds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Tick(framesPerRound);
            perRound[round] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        output.WriteLine($"at {truck.speed:F0} km/h; allocated per round of {framesPerRound} frames: {string.Join(", ", perRound)} B");
        Assert.True(truck.speed > 15f, $"the truck should be on the move while measured ({truck.speed:F0} km/h)");
        Assert.True(perRound.Count(b => b != 0) <= 1, $"allocated in more than one round of {framesPerRound} frames: {string.Join(", ", perRound)} B");
        game.AssertNoErrors();
    }
}
