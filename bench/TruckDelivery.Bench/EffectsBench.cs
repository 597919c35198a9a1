using System.Diagnostics;
using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Audio;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Bench;

/// <summary>
/// What a vehicle's effects cost, measured on truck 3 in a handbrake slide on asphalt. One section
/// per effect, each printing its own lines; a new effect adds its section to <see cref="Run"/>.
/// </summary>
public static class EffectsBench
{
    private const float FrameTime = 1f / 60f;

    public static void Run()
    {
        Log.Echo = false;
        Sounds();
        Log.Echo = true;
    }

    // ---- sounds ----

    private static void Sounds()
    {
        var watch = Stopwatch.StartNew();
        var bank = VehicleSoundBank.Build(EngineVoice.Diesel);
        watch.Stop();
        Console.WriteLine($"sounds: {bank.All.Count()} vehicle clips ({bank.All.Sum(c => c.Length):F1} s of sound) synthesised in {watch.Elapsed.TotalMilliseconds:F0} ms (first build in this process)");

        var slide = new SlidingTruck();
        var c = slide.Controller;
        // The sound step: the engine, wind and brake loops and the skid volume for the ground under the truck.
        void Step()
        {
            c.Sounds();
            c.SetSkidVolume(c.asphaltSkidClip, GroundMaterial.Asphalt, 0f);
        }
        // Sampled only in frames of the slide with the skid sounding; each sample is the mean of 100 steps,
        // as one step is below the clock's resolution.
        const int repeats = 100;
        var samples = new List<double>();
        while (samples.Count < 1000)
        {
            slide.Next();
            if (!slide.Sliding || c.skidSound!.Volume < 0.05f) continue;
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < repeats; i++) Step();
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds / repeats);
        }
        samples.Sort();
        var bytes = Measure.BytesPerCall(20000, Step);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"sounds: sound step (engine, wind, brake loops and skid volume) for truck 3 in a handbrake slide on asphalt: median {samples[samples.Count / 2]:F2} us, p99 {Measure.Percentile(samples.ToArray(), 0.99):F2} us per frame, {bytes:F1} bytes allocated per frame"));

        // The mix of that scene: every live source heard from a listener riding behind the truck.
        var mix = new SceneAudio(slide.Runtime);
        var perSecond = new List<double>();
        for (var round = 0; round < 30; round++)
        {
            double total = 0;
            for (var f = 0; f < 60; f++)
            {
                slide.Next();
                var start = Stopwatch.GetTimestamp();
                mix.RenderFor(FrameTime);
                total += Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
            perSecond.Add(total);
        }
        perSecond.Sort();
        var mixBytes = Measure.BytesPerCall(600, () => mix.RenderFor(FrameTime));
        var sources = slide.Runtime.ComponentsOfType<AudioSource>();
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"sounds: mixer ({sources.Count(s => s.IsPlaying)} playing sources, 44.1 kHz stereo): median {perSecond[perSecond.Count / 2]:F0} us per second of audio, {mixBytes:F1} bytes allocated per frame mixed"));
    }

    /// <summary>
    /// Truck 3 on the trial ground, driven up to speed and then thrown into a handbrake slide with
    /// full lock, over and over, heard from where the chase camera rides: each <see cref="Next"/> is
    /// one game frame of that.
    /// </summary>
    public sealed class SlidingTruck
    {
        private readonly VehicleBench.Rig _rig = new(3, trailer: false);
        private int _phaseFrames;

        public SlidingTruck()
        {
            var truck = Controller.Owner;
            var ears = truck.Scene.CreateObject("Ears", truck);
            ears.Transform.LocalPosition = new Vector3(0, 7.5f, -24f);
            ears.AddComponent<AudioListener>();
        }

        public GameRuntime Runtime => _rig.Runtime;
        public TorvCarControllerV2 Controller => _rig.C;
        public bool Sliding { get; private set; }

        /// <summary>One frame: full gas up to 60 km/h, then handbrake and full lock until it has slowed, then again.</summary>
        public void Next()
        {
            var c = Controller;
            _phaseFrames++;
            if (!Sliding && (c.speed >= 60f || _phaseFrames > 900)) (Sliding, _phaseFrames) = (true, 0);
            else if (Sliding && (c.speed < 15f || _phaseFrames > 240)) (Sliding, _phaseFrames) = (false, 0);
            _rig.Inputs(gas: Sliding ? 0f : 1f, steer: Sliding ? 1f : 0f);
            c.handbrakeInput = Sliding ? 1f : 0f;
            _rig.Tick();
        }
    }
}
