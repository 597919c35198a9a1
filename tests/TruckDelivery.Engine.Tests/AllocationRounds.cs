namespace TruckDelivery.Engine.Tests;

/// <summary>
/// Bytes a piece of work allocates on the test's thread, counted in rounds: a one-time cost of the
/// runtime (a method compiled again mid-loop, a collection another test started) lands in one
/// round, while a steady allocation shows in every round. So "allocates nothing" means at most one
/// round allocated.
/// </summary>
public static class AllocationRounds
{
    public static long[] Count(int rounds, Action round)
    {
        var perRound = new long[rounds];
        for (var i = 0; i < rounds; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            round();
            perRound[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return perRound;
    }

    public static void AssertSteadyNothing(long[] perRound, string what) =>
        Assert.True(perRound.Count(b => b != 0) <= 1, $"allocated in more than one round of {what}: {string.Join(", ", perRound)} B");
}
