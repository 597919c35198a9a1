using System.Diagnostics;
using Xunit.Abstractions;

namespace TruckDelivery.Engine.Tests.Physics;

/// <summary>
/// What one physics step of a truck and trailer on a few hundred road tiles costs. Times are written
/// out for the record, never asserted; allocations are: a steady step must not feed the collector.
/// </summary>
public sealed class PhysicsCostTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(400, false)]
    [InlineData(196, true)]
    public void ASteadyStepOfATruckAndTrailerAllocatesNothing(int tiles, bool asMesh)
    {
        TruckAndTrailer rig = null!;
        using var world = new PhysicsFixture(scene =>
        {
            TruckAndTrailer.Ground(scene, tiles, asMesh);
            rig = new TruckAndTrailer(scene);
        });
        rig.LowerCentresOfMass();
        rig.Drive(1500f, 0f);
        world.Run(4f);

        const int steps = 500;
        const int rounds = 5;
        var times = new double[steps];
        // Counted in five rounds: a one-time cost of the runtime (a method compiled again mid-loop
        // on a loaded machine) lands in one round; a steady allocation shows in every round.
        var perRound = new long[rounds];
        var started = Stopwatch.GetTimestamp();
        for (var round = 0; round < rounds; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = round * steps / rounds; i < (round + 1) * steps / rounds; i++)
            {
                world.Physics.Step(PhysicsFixture.Dt);
                times[i] = world.Physics.LastStepDuration.TotalMilliseconds;
            }
            perRound[round] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var wall = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var allocated = perRound.Sum();

        Array.Sort(times);
        output.WriteLine($"{tiles} {(asMesh ? "mesh tiles (2 triangles each)" : "box tiles")}, 10 wheels, 4 box colliders, 1 hitch:");
        output.WriteLine($"  step median {times[steps / 2]:F3} ms, p90 {times[steps * 9 / 10]:F3} ms, mean {wall / steps:F3} ms (this build), allocated {allocated} B in {steps} steps");
        Assert.True(rig.Truck.Velocity.Length() > 3f, "the rig should be on the move while measured");
        Assert.All(rig.TrailerWheels, w => Assert.True(w.IsGrounded));
        Assert.True(perRound.Count(b => b != 0) <= 1, $"allocated in more than one round of {steps / rounds} steps: {string.Join(", ", perRound)} B");
    }
}
