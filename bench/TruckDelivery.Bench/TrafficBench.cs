/*
 * Drives the city's traffic for a fixed stretch of simulated time and prints a report on its
 * speed, its memory use and how the cars behaved. Run warms the scene up, collects the cars and
 * notes their starting counters, then ticks frame by frame and samples the physics step and every
 * car after each tick. Knocks is a component hung on each car to count its collisions while the
 * loop runs. PerStep and Percentile turn the raw sums and samples into the printed figures, and
 * Trace prints the cars' state on request.
 */
using System.Diagnostics;
using System.Globalization;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Game;
using TruckDelivery.Game.Traffic;

namespace TruckDelivery.Bench;

/// <summary>
/// The driving world headless for ten simulated minutes with its traffic and the demo driving the
/// truck: how fast it simulates, what a physics step costs and allocates, and how the traffic
/// fared (laps, knocks, the longest time a car stood, put-backs, exceptions, broken poses), and how
/// much of it ran on rails out of the physics.
/// TD_TRACE=1 adds every car's state each ten seconds and every knock between vehicles.
/// </summary>
public static class TrafficBench
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Together with Frame this gives some 36000 frames (10 × 60 × 60). The report's text "over
    /// minutes 1-10" does not follow this value.
    /// </summary>
    private const float Minutes = 10f;
    /// <summary>A car slower than this (m/s) counts as standing.</summary>
    private const float Standing = 0.5f;

    public static void Run()
    {
        Log.Echo = false;
        // Keeps the log of the run, from which exceptions and errors are counted at the end.
        using var capture = Log.Capture();
        var runtime = new GameRuntime(PrefStore.InMemory());
        TruckDeliveryGame.Register(runtime);
        var demo = TruckDeliveryGame.LaunchDemo(runtime);
        // Being set is enough, whatever the value: TD_TRACE=0 turns tracing on as well.
        var trace = Environment.GetEnvironmentVariable("TD_TRACE") != null;

        // Scene start and the hand-over, then the clock starts.
        for (var i = 0; i < 300; i++) runtime.Tick(Frame);
        // The list is taken once, and rails, standing, longestStand and passedAtStart are all
        // indexed in its order, so it must not be reordered or filtered later.
        var cars = runtime.FindObjectsOfType<TorvAICarController>();
        var knocks = cars.Select(c => c.Owner.AddComponent<Knocks>()).ToList();
        var rails = cars.Select(c => c.GetComponent<TrafficRails>()!).ToList();
        // Changes between rails and physics made during the warm-up are subtracted from the total
        // in the report.
        var switchesAtStart = rails.Sum(r => r.Leaves + r.Returns);
        // Counts car-frames, one for each car off the rails in each frame. Divided by the frames
        // it gives the average number of cars: 180000 over 36000 frames is 5.0.
        double inFull = 0;
        var standing = new float[cars.Count];
        var longestStand = new float[cars.Count];
        var passedAtStart = cars.Select(c => c.totalWaypointPassed).ToArray();
        var steps = new List<double>();
        var brokenPoses = 0;
        long allocated = 0, allocatedAfter = 0;
        long stepsMeasured = 0, stepsAfter = 0, stepsAllocating = 0;
        var deliveredAt = int.MaxValue;

        var frames = (int)(Minutes * 60f / Frame);
        var watch = Stopwatch.StartNew();
        for (var frame = 0; frame < frames; frame++)
        {
            var stepsBefore = runtime.Physics.StepCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Tick(Frame);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Holds the first frame with an exit code and is not moved after that. It is set ahead
            // of the check below, which adds 600 to it; on int.MaxValue that sum would wrap to a
            // negative number.
            if (demo.ExitCode != null && deliveredAt == int.MaxValue) deliveredAt = frame;
            var stepped = runtime.Physics.StepCount - stepsBefore;
            // Only frames with exactly one step count, so that the bytes of a frame can be put
            // down to one step. The time is that of the fixed step alone, while the bytes cover
            // the whole tick around it.
            if (stepped == 1)
            {
                steps.Add(runtime.LastFixedStepDuration.TotalMicroseconds);
                // After the first minute: the one-time costs of the start are behind.
                if (frame > 3600)
                {
                    allocated += bytes;
                    stepsMeasured++;
                    if (bytes > 0) stepsAllocating++;
                    // Once the delivery is settled only the traffic and the idle truck are left running.
                    if (demo.ExitCode != null && frame > deliveredAt + 600)
                    {
                        // These bytes are also in the overall sum; this is a subset of it,
                        // starting ten seconds after the delivery ended.
                        allocatedAfter += bytes;
                        stepsAfter++;
                    }
                }
            }
            for (var i = 0; i < cars.Count; i++)
            {
                if (!rails[i].OnRails) inFull++;
                var p = cars[i].Transform.Position;
                // One NaN or infinite coordinate makes the sum non-finite, so a single test covers
                // all three. A car that stays broken is counted again in every frame.
                if (!float.IsFinite(p.X + p.Y + p.Z)) brokenPoses++;
                var moving = cars[i].rigid!.Velocity.Length() > Standing;
                // Seconds since the car last moved faster than the threshold: 120 slow frames in a
                // row make about 2 s, and one faster frame sets it back to 0.
                standing[i] = moving ? 0f : standing[i] + Frame;
                longestStand[i] = MathF.Max(longestStand[i], standing[i]);
            }
            if (trace && frame % 600 == 0) Trace(runtime, cars, frame);
        }
        watch.Stop();

        steps.Sort();
        var simulated = frames * Frame;
        // A lap is judged by waypoints passed since the start, wherever the car began: on a path
        // of 40, going from 3 to 43 counts and 42 does not.
        var lapped = cars.Where((c, i) => c.totalWaypointPassed - passedAtStart[i] >= c.waypointsContainer!.waypoints.Count).Count();
        var putBacks = cars.Sum(c => c.GetComponent<TrafficPutBack>()!.PutBacks);
        // The index travels with the time so that the report can name the car.
        var worst = longestStand.Select((s, i) => (s, i)).MaxBy(x => x.s);
        var withVehicles = knocks.Sum(k => k.Vehicles);
        var withWorld = knocks.Sum(k => k.World);
        // Counts lines, not events: a message that names an exception on two captured lines counts
        // twice.
        var exceptions = capture.Lines.Count(l => l.Contains("Exception", StringComparison.Ordinal));
        var errors = capture.Errors.Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"traffic: headless PlayOne, {cars.Count} cars and the demo truck, {simulated / 60f:F0} simulated minutes in {watch.Elapsed.TotalSeconds:F1} s wall = {simulated / watch.Elapsed.TotalSeconds:F0}x real time"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"traffic: physics step (every component's step, the simulation and its events) median {Percentile(steps, 0.5):F0} us, p99 {Percentile(steps, 0.99):F0} us; {PerStep(allocated, stepsMeasured):F1} bytes allocated per step over minutes 1-10 (in {stepsAllocating} of {stepsMeasured} steps), {PerStep(allocatedAfter, stepsAfter):F2} once the delivery was settled"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"traffic: {inFull / frames:F1} of {cars.Count} cars in full simulation on average, the rest on rails; they left and came back {rails.Sum(r => r.Leaves + r.Returns) - switchesAtStart} times"));
        // A null exit code means the time ran out with the demo still under way; any code but 0 is
        // a failure and brings its result line along.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"traffic: {lapped} of {cars.Count} cars ({100f * lapped / Math.Max(1, cars.Count):F0} %) drove a whole lap of their path; {withVehicles} knocks between vehicles and {withWorld} against the world; longest a car stood still: {worst.s:F1} s ({cars[worst.i].Name}); put back {putBacks} times; {exceptions} exceptions, {errors} errors, {brokenPoses} broken poses; demo {(demo.ExitCode == 0 ? "delivered" : demo.ExitCode == null ? "still driving" : "failed: " + demo.ResultLine)}"));
        if (trace) foreach (var line in capture.Lines.Where(l => l.StartsWith("traffic car", StringComparison.Ordinal))) Console.WriteLine(line);
        Log.Echo = true;
    }

    /// <summary>Counts a car's collisions: with another vehicle, or with something that stands still.</summary>
    private sealed class Knocks : TruckDelivery.Engine.Scene.Component
    {
        public int Vehicles, World;

        /// <summary>
        /// Whatever has a rigid body counts as a vehicle, with no look at what it is, and anything
        /// without one as the world. Only the cars found after the warm-up carry this component, so
        /// earlier collisions are missing from the totals.
        /// </summary>
        protected override void OnCollisionEnter(TruckDelivery.Engine.Physics.Collision collision)
        {
            if (collision.RigidBody != null)
            {
                Vehicles++;
                // Written straight to the console, so knocks appear during the run, among the
                // lines of Trace.
                if (Environment.GetEnvironmentVariable("TD_TRACE") != null)
                    Console.WriteLine($"knock {Name} with {collision.Collider.Owner.Name} at {Transform.Position} t={Time.Time:F0} speed {GetComponent<TruckDelivery.Game.Vehicle.TorvCarControllerV2>()!.speed:F0}");
            }
            else World++;
        }
    }

    /// <summary>
    /// Gives 0 when no step was counted, as happens for the settled part if the demo never
    /// finishes. The cast keeps the fraction: 3 bytes over 2 steps is 1.5.
    /// </summary>
    private static double PerStep(long bytes, long steps) => steps > 0 ? bytes / (double)steps : 0;

    /// <summary>
    /// Expects ascending order and does not sort. With 1000 samples, 0.99 picks index 990; the cap
    /// keeps a p of 1 inside the list, and an empty list gives 0.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];

    private static void Trace(GameRuntime runtime, List<TorvAICarController> cars, int frame)
    {
        // Seconds since the measured loop began, without the 300 warm-up frames.
        Console.WriteLine($"t={frame * Frame:F0}s");
        foreach (var c in cars)
        {
            var p = c.Transform.Position;
            var car = c.carController!;
            // The zone figure is the speed limit of the brake zone the car is in, or 0 outside
            // one.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {c.Name,-26} at ({p.X:F0},{p.Z:F0}) {car.speed:F0} km/h wp {c.currentWaypoint}/{c.waypointsContainer!.waypoints.Count} passed {c.totalWaypointPassed} lap {c.lap} rev {car.reversing} reset {c.resetTime:F1} zone {(c.inBrakeZone ? c.maximumSpeedInBrakeZone : 0):F0} steer {c.steerInput:F2} avoid {c.newInputSteer:F2}"));
        }
    }
}
