/*
 * Times whole game frames without a window, then single writes to a save store on disk, and prints
 * a line for each figure. Run gives each scene a fresh runtime on an in-memory store, hands over
 * to CityStep for a drive by the demo, and ends with a store in a temporary directory, which it
 * deletes. Log echo is off for the whole run and comes back on at the end.
 */
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Game;

namespace TruckDelivery.Bench;

/// <summary>
/// An idle frame of a scene (PlayOne, or those in TD_BENCH_SCENES) headless, with the bytes it
/// allocates; the city's frame and physics step while the demo drives; one durable save write.
/// </summary>
public static class FlowBench
{
    public static void Run()
    {
        Log.Echo = false;
        // Names are split at commas and not trimmed: "A, B" asks for a second scene called " B",
        // with the space.
        foreach (var scene in Environment.GetEnvironmentVariable("TD_BENCH_SCENES")?.Split(',') ?? ["PlayOne"])
        {
            var runtime = new GameRuntime(PrefStore.InMemory());
            TruckDeliveryGame.Register(runtime);
            TruckDeliveryGame.Launch(runtime, scene);
            // Ten simulated seconds (600 / 60) pass untimed, so the costs of loading and starting
            // the scene stay out of the median.
            for (var i = 0; i < 600; i++) runtime.Tick(1f / 60f);
            var frame = Measure.MedianMicroseconds(3000, () => runtime.Tick(1f / 60f));
            var bytes = Measure.BytesPerCall(3000, () => runtime.Tick(1f / 60f));
            Console.WriteLine($"idle {scene} frame (headless): median {frame:F1} us, {bytes:F1} bytes allocated per frame");
        }

        CityStep();

        var dir = Path.Combine(Path.GetTempPath(), "td-bench-" + Environment.ProcessId);
        var store = PrefStore.Open(dir);
        for (var k = 0; k < 60; k++) store.SetInt("key" + k, k);
        var n = 0;
        var set = Measure.MedianMicroseconds(400, () => store.SetInt("MyMoney", n++));
        Console.WriteLine($"durable PrefStore set: median {set:F0} us ({store.Keys.Count} keys, file {(store.IsPersistent ? "on disk" : "in memory")})");
        Directory.Delete(dir, recursive: true);
        Log.Echo = true;
    }

    /// <summary>The physics step in the full city while the demo drives, after its first ten seconds.</summary>
    private static void CityStep()
    {
        var runtime = new GameRuntime(PrefStore.InMemory());
        TruckDeliveryGame.Register(runtime);
        var demo = TruckDeliveryGame.LaunchDemo(runtime);
        var steps = new List<double>();
        var solver = new List<double>();
        var frames = new List<double>();
        var stepsSeen = runtime.Physics.StepCount;
        // Ends when the demo reports an exit code, or after 36000 frames, which is ten simulated
        // minutes.
        for (var frame = 0; demo.ExitCode == null && frame < 60 * 60 * 10; frame++)
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            runtime.Tick(1f / 60f);
            if (frame < 600) continue;
            frames.Add(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMicroseconds);
            // A frame can pass without a physics step; the last durations would then belong to a
            // step already recorded, so nothing is added.
            if (runtime.Physics.StepCount == stepsSeen) continue;
            stepsSeen = runtime.Physics.StepCount;
            steps.Add(runtime.Physics.LastStepDuration.TotalMicroseconds);
            solver.Add(runtime.Physics.LastSolverDuration.TotalMicroseconds);
        }
        // Sorts the caller's list in place and takes the upper middle: of 4 samples, index 2. An
        // empty list gives 0.
        static double Median(List<double> v) { v.Sort(); return v.Count > 0 ? v[v.Count / 2] : 0; }
        Console.WriteLine($"PlayOne with the demo driving: frame median {Median(frames):F1} us; physics step (without event handlers) median {Median(steps):F1} us, of which Jitter's own step {Median(solver):F1} us");
    }
}
