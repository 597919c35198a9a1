/*
 * Checks that RuntimeSlot gives a static property one value per GameRuntime. Keeper publishes
 * itself through the slot on Awake and clears it on OnDestroy, and Game builds a runtime whose
 * scene holds one Keeper. The tests then change which runtime the slot reads: by stepping them in
 * turn, by running two in parallel, and by using a thread that has no runtime.
 */
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Tests.Scene;

public sealed class RuntimeSlotTests
{
    /// <summary>A manager as the game writes them: it publishes itself in a static slot while it lives.</summary>
    private sealed class Keeper : Component
    {
        public static Keeper? instance { get => RuntimeSlot<Keeper>.Value; set => RuntimeSlot<Keeper>.Value = value; }

        protected internal override void Awake() => instance = this;

        protected internal override void OnDestroy()
        {
            // The identity check stops an older manager's destruction from clearing a slot that a
            // newer one has taken over.
            if (instance == this) instance = null;
        }
    }

    private static (GameRuntime Runtime, Keeper Keeper) Game()
    {
        Keeper? keeper = null;
        var runtime = TestKit.Build(scene => keeper = scene.CreateObject("Manager").AddComponent(new Keeper()));
        return (runtime, keeper!);
    }

    [Fact]
    public void TheSlotReadsTheManagerOfTheRuntimeThatRanLastAndEachRuntimeKeepsItsOwn()
    {
        var (a, keeperA) = Game();
        var (b, keeperB) = Game();
        Assert.Same(keeperB, Keeper.instance);

        // Stepping makes a the current runtime again although b was built last, so the same static
        // property now answers with a's manager.
        a.Step();
        Assert.Same(keeperA, Keeper.instance);
        Assert.Same(keeperB, RuntimeSlot<Keeper>.Of(b));

        // A component woken in one runtime publishes there, whichever ran last.
        b.MakeCurrent();
        var late = a.ActiveScene!.CreateObject("Late").AddComponent(new Keeper());
        Assert.Same(late, RuntimeSlot<Keeper>.Of(a));
        Assert.Same(keeperB, RuntimeSlot<Keeper>.Of(b));

        Component.Destroy(keeperB.Owner);
        b.Step();
        Assert.Null(Keeper.instance);
        Assert.Same(late, RuntimeSlot<Keeper>.Of(a));
    }

    [Fact]
    public void GamesOnSeparateCallChainsRunSideBySideEachWithItsOwnManagers()
    {
        using var bothBuilt = new Barrier(2);
        var mismatches = new int[2];
        Parallel.For(0, 2, new ParallelOptions { MaxDegreeOfParallelism = 2 }, i =>
        {
            var (runtime, keeper) = Game();
            // Both runtimes exist before either starts stepping, so a slot shared between them
            // would hold the wrong manager for one loop and raise its count.
            bothBuilt.SignalAndWait(TimeSpan.FromSeconds(30));
            for (var frame = 0; frame < 200; frame++)
            {
                runtime.Step();
                if (Keeper.instance != keeper) mismatches[i]++;
            }
        });
        Assert.Equal(new[] { 0, 0 }, mismatches);
    }

    [Fact]
    public void WithoutARuntimeOnTheCallChainTheSlotIsEmptyAndDropsWhatIsWritten()
    {
        var (_, keeper) = Game();
        GameRuntime? current = null;
        Keeper? seen = null;
        // A new thread inherits its creator's execution context; suppressing the flow gives this
        // one no current runtime.
        using (ExecutionContext.SuppressFlow())
        {
            var outside = new Thread(() =>
            {
                current = GameRuntime.Current;
                Keeper.instance = new Keeper();
                seen = Keeper.instance;
            });
            outside.Start();
            outside.Join();
        }
        Assert.Null(current);
        Assert.Null(seen);
        Assert.Same(keeper, Keeper.instance);
    }
}
