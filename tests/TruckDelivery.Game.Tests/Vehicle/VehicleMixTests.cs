using System.Numerics;
using TruckDelivery.Engine.Audio;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Tests.Audio;

namespace TruckDelivery.Game.Tests.Vehicle;

/// <summary>
/// The truck heard as the sound file hears it: the scene's mix, a frame's time at a time, written as
/// WAV and read back, from ears that ride ten metres behind the truck as a chase camera does.
/// </summary>
public class VehicleMixTests
{

    /// <summary>Runs the rig frame by frame, mixing each frame into a WAV in memory as --audio-out does.</summary>
    private sealed class Recorder(TruckRig rig) : IDisposable
    {
        private readonly SceneAudio _mix = new(rig.Runtime);
        private readonly MemoryStream _file = new();
        private WavWriter? _writer;

        public int Frames { get; private set; }

        public void Run(int frames, Action? eachFrame = null)
        {
            _writer ??= new WavWriter(_file, _mix.SampleRate, ownsStream: false);
            for (var i = 0; i < frames; i++)
            {
                eachFrame?.Invoke();
                rig.Tick();
                _writer.Write(_mix.RenderFor(TruckRig.Frame));
                Frames++;
            }
        }

        /// <summary>The left channel between two frame counts, from the finished file.</summary>
        public float[] Between(int fromFrame, int toFrame)
        {
            _writer!.Dispose();
            var (rate, left, _) = SoundMeasure.ReadWav(_file.ToArray());
            Assert.Equal(44100, rate);
            Assert.Equal(Frames * 735, left.Length);
            return left[(fromFrame * 735)..(toFrame * 735)];
        }

        public void Dispose()
        {
            _writer?.Dispose();
            _file.Dispose();
        }
    }

    private static TruckRig Driven(string? floor = null, Action<GameScene>? extra = null)
    {
        var rig = new TruckRig(floorMaterial: floor, extra: extra);
        var ears = rig.Truck!.Scene.CreateObject("Ears", rig.Truck);
        ears.Transform.LocalPosition = new Vector3(0, 2f, -10f);
        ears.AddComponent<AudioListener>();
        // Inputs held as written, as the traffic AI's are.
        rig.Controller.AIController = true;
        rig.Controller.canControl = true;
        return rig;
    }

    [Fact]
    public void TheEnginesFundamentalRisesWithTheRevs()
    {
        using var rig = Driven();
        var c = rig.Controller;
        using var record = new Recorder(rig);
        c.KillOrStartEngine();
        record.Run(240);
        var idlePitch = c.engineSoundOff!.Pitch;
        var idleFrom = record.Frames;
        record.Run(30);

        // Handbrake on and the pedal down: the clutch opens and the engine revs up freely.
        record.Run(180, () => (c.gasInput, c.handbrakeInput) = (1f, 1f));
        var highPitch = c.engineSoundOn!.Pitch;
        var highFrom = record.Frames;
        record.Run(30, () => (c.gasInput, c.handbrakeInput) = (1f, 1f));
        Assert.True(c.engineRPM > 2400f, $"revs only reached {c.engineRPM}");

        var idle = SoundMeasure.DominantHz(record.Between(idleFrom, idleFrom + 30), 44100, 25, 150);
        var high = SoundMeasure.DominantHz(record.Between(highFrom, highFrom + 30), 44100, 25, 150);
        // 42 firings a second at pitch 1.
        Assert.InRange(idle, 42 * idlePitch * 0.97, 42 * idlePitch * 1.03);
        Assert.InRange(high, 42 * highPitch * 0.97, 42 * highPitch * 1.03);
        Assert.True(high > 1.5 * idle, $"idle {idle} Hz, revving {high} Hz");
    }

    /// <summary>Gets the truck to 40 km/h, then cuts the engine and listens to it coast.</summary>
    private static float[] CoastingAtForty(string? floor)
    {
        using var rig = Driven(floor);
        var c = rig.Controller;
        using var record = new Recorder(rig);
        c.KillOrStartEngine();
        record.Run(130);
        for (var i = 0; i < 60 * 40 && c.speed < 41f; i++) record.Run(1, () => c.gasInput = 1f);
        Assert.True(c.speed >= 41f, $"the truck only reached {c.speed} km/h");
        c.engineRunning = false;
        c.gasInput = 0f;
        // The engine's pitch glides to nothing in a few frames; listen after that.
        record.Run(10);
        var from = record.Frames;
        record.Run(15);
        Assert.InRange(c.speed, 35f, 42f);
        return record.Between(from, from + 15);
    }

    [Fact]
    public void ATruckRunningOverSandAtFortyIsHeardOverTheWind()
    {
        var sand = SoundMeasure.Rms(CoastingAtForty("TorvSandPhysics"));
        var asphalt = SoundMeasure.Rms(CoastingAtForty(null));
        // On asphalt a true-rolling truck has only the wind; on sand the ground hisses at 0.35 or more.
        Assert.True(sand > 0.004, $"sand is nearly silent: rms {sand:F4}");
        Assert.True(sand > 2.5 * asphalt, $"sand rms {sand:F4}, asphalt rms {asphalt:F4}");
    }

    [Fact]
    public void ACrashIntoAWallStandsOutOfTheMix()
    {
        using var rig = Driven(extra: scene =>
        {
            var wall = scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 2f, 26f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(20, 4, 1) });
        });
        using var record = new Recorder(rig);
        rig.Body.Velocity = new Vector3(0, 0, 12f);
        // The wheels catch up with the push and the skid dies away well before the wall.
        int? crashAt = null;
        for (var i = 0; i < 240 && crashAt == null; i++)
        {
            record.Run(1);
            if (rig.Controller.crashSound != null) crashAt = record.Frames;
        }
        Assert.True(crashAt > 60, $"the crash came at frame {crashAt}");
        record.Run(30);
        var before = SoundMeasure.Peak(record.Between(crashAt!.Value - 30, crashAt.Value - 1));
        var after = SoundMeasure.Peak(record.Between(crashAt.Value - 1, crashAt.Value + 20));
        Assert.True(after > 4 * before, $"peak before {before:F3}, after {after:F3}");
        Assert.True(after < AudioMixer.Ceiling + 0.001f);
    }
}
