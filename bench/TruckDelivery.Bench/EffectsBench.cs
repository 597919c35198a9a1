using System.Diagnostics;
using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Audio;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Content;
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
        var sources = new List<AudioSource>();
        var listeners = new List<AudioListener>();
        var lookupBytes = Measure.BytesPerCall(600, () =>
        {
            slide.Runtime.FindObjectsOfType(sources);
            slide.Runtime.FindObjectsOfType(listeners);
        });
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"sounds: mixer ({sources.Count(s => s.IsPlaying)} playing sources, 44.1 kHz stereo): median {perSecond[perSecond.Count / 2]:F0} us per second of audio, {mixBytes:F1} bytes allocated per frame mixed, of which {lookupBytes:F1} by the runtime's lookup of the live sources and listeners"));
    }

    /// <summary>
    /// Truck 3 on a flat asphalt floor, driven up to speed and then thrown into a handbrake slide
    /// with full lock, over and over: each <see cref="Next"/> is one game frame of that.
    /// </summary>
    public sealed class SlidingTruck
    {
        public readonly GameRuntime Runtime;
        public readonly TorvCarControllerV2 Controller;
        private readonly SceneObject _truck;
        private readonly RigidBody _body;
        private int _phaseFrames;
        private bool _sliding;

        public SlidingTruck()
        {
            Runtime = new GameRuntime(PrefStore.InMemory());
            SceneObject? truck = null;
            Runtime.Scenes.Register(new SceneDefinition("slide", -1, scene =>
            {
                var floor = scene.CreateObject("Floor");
                floor.Transform.Position = new Vector3(0, -0.5f, 0);
                floor.AddComponent(new BoxCollider { Size = new Vector3(12000, 1, 12000) });
                truck = TruckTemplates.Build(scene, 3, new Vector3(0, 0.2f, 0), 0f);
                var ears = scene.CreateObject("Ears", truck);
                ears.Transform.LocalPosition = new Vector3(0, 7.5f, -24f);
                ears.AddComponent<AudioListener>();
            }));
            Runtime.Scenes.LoadNow("slide");
            _truck = truck!;
            _body = _truck.GetComponent<RigidBody>()!;
            Controller = _truck.GetComponent<TorvCarControllerV2>()!;
            Runtime.Tick(FrameTime);
            Controller.AIController = true;
            Controller.canControl = true;
            Controller.KillOrStartEngine();
            for (var i = 0; i < 130; i++) Runtime.Tick(FrameTime);
        }

        public bool Sliding => _sliding;

        /// <summary>One frame: full gas up to 60 km/h, then handbrake and full lock until it has slowed, then again.</summary>
        public void Next()
        {
            var c = Controller;
            _phaseFrames++;
            if (!_sliding && (c.speed >= 60f || _phaseFrames > 900)) (_sliding, _phaseFrames) = (true, 0);
            else if (_sliding && (c.speed < 15f || _phaseFrames > 240)) (_sliding, _phaseFrames) = (false, 0);
            c.gasInput = _sliding ? 0f : 1f;
            c.handbrakeInput = _sliding ? 1f : 0f;
            c.steerInput = _sliding ? 1f : 0f;
            Runtime.Tick(FrameTime);
            // Far from the start the floor is still there; a truck that has tipped is put back upright.
            if (Vector3.Dot(_truck.Transform.Up, Vector3.UnitY) < 0.5f)
            {
                _body.IsKinematic = true;
                _truck.Transform.Rotation = Quaternion.Identity;
                _truck.Transform.Position += new Vector3(0, 1f, 0);
                Runtime.Tick(FrameTime);
                _body.IsKinematic = false;
            }
        }
    }
}
