using System.Numerics;
using TruckDelivery.Engine.Audio;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Tests.Vehicle;

/// <summary>The truck's sound sources: which are made, and how their volumes and pitches follow the drive.</summary>
public class VehicleSoundTests
{
    private static AudioSource SourceNamed(TruckRig rig, string name)
    {
        var obj = rig.Truck!.Transform.Find(name)?.Owner;
        Assert.True(obj != null, $"the truck has no '{name}'");
        return obj!.GetComponent<AudioSource>()!;
    }

    [Theory]
    [InlineData("Engine Sound On AudioSource", "engine on load")]
    [InlineData("Engine Sound Off AudioSource", "engine off load")]
    [InlineData("Skid Sound AudioSource", "asphalt skid")]
    [InlineData("Wind Sound AudioSource", "wind")]
    [InlineData("Brake Sound AudioSource", "brake hiss")]
    public void TheTruckStartsWithItsFivePositionalLoopsPlaying(string name, string clip)
    {
        using var rig = new TruckRig();
        var source = SourceNamed(rig, name);
        Assert.Equal(clip, source.Clip?.Name);
        Assert.True(source.Loop && source.IsPlaying);
        Assert.Equal((5f, 1f), (source.MinDistance, source.SpatialBlend));
        rig.Tick(600);
        // Loops are never removed.
        Assert.False(source.IsDestroyed);
    }

    [Theory]
    // loop, play now, destroy after, with a clip
    [InlineData(false, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, false, true)]
    public void TheFactoryMakesAChildSourceThatRemovesItselfWhenItsClipHasPlayed(bool loop, bool playNow, bool destroy, bool withClip)
    {
        using var rig = new TruckRig();
        var clip = withClip ? VehicleSoundBank.Diesel.GearShifts[0] : null;
        var source = TorvCreateAudioSource.NewAudioSource(rig.Truck!, "Test AudioSource", 7f, 0.4f, clip, loop, playNow, destroy);
        Assert.Same(rig.Truck!.Transform, source.Transform.Parent);
        Assert.Equal(rig.Truck.Transform.Position, source.Transform.Position);
        Assert.Equal((7f, 0.4f, loop, 1f), (source.MinDistance, source.Volume, source.Loop, source.SpatialBlend));
        Assert.Equal(playNow && withClip, source.IsPlaying);
        rig.Tick(1);
        Assert.Equal(destroy && !withClip, source.IsDestroyed);
        // The gear shift lasts 0.45 s.
        rig.Tick(30);
        Assert.Equal(destroy, source.IsDestroyed);
    }

    [Fact]
    public void StartingTheEngineAndShiftingGearEachPlayTheirOneShot()
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        c.KillOrStartEngine();
        var start = SourceNamed(rig, "Engine Start AudioSource");
        Assert.Same(c.engineStartClip, start.Clip);
        Assert.Equal((1f, false), (start.Volume, start.Loop));
        rig.Tick((int)(c.engineStartClip!.Length * 60f) + 2);
        Assert.True(start.IsDestroyed);

        rig.Body.IsKinematic = true;
        c.speed = c.gearSpeed[0] * 1.2f;
        c.FrontLeftWheelCollider!.SetMeasuredState(100f, new WheelHit { Force = 10000f });
        c.GearSelection();
        var shift = SourceNamed(rig, "Gear Shifting AudioSource");
        Assert.Contains(shift.Clip, c.gearShiftingClips);
        Assert.Equal(c.maxGearShiftingSoundVolume, shift.Volume);
        Assert.Same(shift, c.gearShiftingSound);
    }

    [Theory]
    // engine running, rpm, gas, brake, reversing: on-load volume, off-load volume, pitch they tend to
    [InlineData(true, 2600f, 1f, 0f, false, 0.85f, 0.05f, 1.75f)]   // full throttle at the top of the revs
    [InlineData(true, 700f, 0f, 0f, false, 0.05f, 0.5f, 1.0192f)]   // idling: the off-load loop carries it
    [InlineData(false, 0f, 1f, 0f, false, 0.85f, 0.05f, 0f)]        // engine off: the pitch falls, the volumes still follow the pedal
    [InlineData(false, 0f, 0f, 0f, false, 0.05f, 0.5f, 0f)]
    [InlineData(true, 1300f, 0f, 1f, true, 0.85f, 0.05f, 1.25f)]    // reversing: the brake pedal drives, so the on-load loop follows it
    [InlineData(true, 1300f, 0.4f, 1f, false, 0.4f, 0.5f, 1.25f)]  // braking forward: the gas decides
    public void TheEngineLoopsFollowThePedalAndTheRevs(bool running, float rpm, float gas, float brake, bool reversing,
        float onVolume, float offVolume, float pitch)
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        for (var i = 0; i < 120; i++)
        {
            (c.engineRunning, c.engineRPM, c.gasInput, c.brakeInput, c.reversing) = (running, rpm, gas, brake, reversing);
            c.Sounds();
        }
        Assert.Equal(onVolume, c.engineSoundOn!.Volume, 3);
        Assert.Equal(offVolume, c.engineSoundOff!.Volume, 3);
        Assert.Equal(pitch, c.engineSoundOn.Pitch, 3);
        Assert.Equal(pitch, c.engineSoundOff.Pitch, 3);
    }

    [Theory]
    // brake pedal, front-left wheel rpm, reversing, speed: brake volume, wind volume
    [InlineData(1f, 100f, false, 0f, 0.35f, 0f)]
    [InlineData(1f, 25f, false, 0f, 0.175f, 0f)]     // a slowly turning wheel hisses less
    [InlineData(0.5f, 100f, false, 0f, 0.175f, 0f)]
    [InlineData(1f, 100f, true, 0f, 0f, 0f)]        // reversing on the brake pedal: no brake sound
    [InlineData(0f, 100f, false, 63f, 0f, 0.125f)]  // half of top speed (126): half the wind
    [InlineData(0f, 100f, false, 300f, 0f, 0.25f)]
    public void BrakeHissFollowsThePedalAndTheWheelAndWindTheSpeed(float brake, float flRpm, bool reversing, float speed, float brakeVolume, float windVolume)
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        (c.brakeInput, c.reversing, c.speed) = (brake, reversing, speed);
        c.FrontLeftWheelCollider!.SetMeasuredState(flRpm, new WheelHit { Force = 10000f });
        var pitches = new HashSet<float>();
        for (var i = 0; i < 20; i++)
        {
            c.Sounds();
            pitches.Add(c.windSound!.Pitch);
        }
        Assert.Equal(brakeVolume, c.brakeSound!.Volume, 3);
        Assert.Equal(windVolume, c.windSound!.Volume, 3);
        // The wind flutters: a new pitch between 0.9 and 1.1 each frame.
        Assert.All(pitches, p => Assert.InRange(p, 0.9f, 1.1f));
        Assert.True(pitches.Count > 10);
    }

    [Theory]
    // ground, body speed (m/s), FR sideways, FR forward, RR sideways, RR forward: skid volume after one frame from 0.5
    [InlineData(GroundMaterial.Asphalt, 2f, 0.3f, 0f, 0f, 0f, 0.3f)]
    [InlineData(GroundMaterial.Asphalt, 0.5f, 0.3f, 0f, 0f, 0f, 0.475f)]  // too slow to skid: fades at 1.5 a second
    [InlineData(GroundMaterial.Asphalt, 20f, 0.1f, 0.2f, 0.1f, 0.2f, 0.475f)] // rolling true: silent on asphalt
    [InlineData(GroundMaterial.Asphalt, 10f, 0f, 0.8f, 0.5f, 0f, 0.85f)]  // a locked front wheel, the rear sliding
    [InlineData(GroundMaterial.Asphalt, 10f, 0.6f, 0.8f, 0f, 0f, 1f)]
    [InlineData(GroundMaterial.Sand, 40f / 3f, 0f, 0f, 0f, 0f, 0.35f)]    // sand at 40 km/h with no slip
    [InlineData(GroundMaterial.Sand, 3f, 0f, 0f, 0f, 0f, 0.4792f)]        // slow on sand: fades at 1.25 a second
    [InlineData(GroundMaterial.Grass, 3f, 0.3f, 0f, 0.3f, 0f, 0.09f)]     // slow on grass: the floor is only Lerp(0, 0.35, 9/35)
    [InlineData(GroundMaterial.Grass, 20f, 0.5f, 0.9f, 0f, 0f, 0.95f)]
    public void TheSkidFollowsTheFrontAndRearRightTyresAndTheGround(GroundMaterial ground, float v, float frS, float frF, float rrS, float rrF,
        float volume)
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        rig.Body.IsKinematic = true;
        rig.Body.Velocity = new Vector3(0, 0, v);
        c.speed = v * 3f;
        c.FrontRightWheelCollider!.SetMeasuredState(0f, new WheelHit { SidewaysSlip = frS, ForwardSlip = -frF, Force = 10000f });
        c.RearRightWheelCollider!.SetMeasuredState(0f, new WheelHit { SidewaysSlip = -rrS, ForwardSlip = rrF, Force = 10000f });
        c.skidSound!.Volume = 0.5f;
        var clip = ground switch { GroundMaterial.Sand => c.sandSkidClip, GroundMaterial.Grass => c.grassSkidClip, _ => c.asphaltSkidClip };
        c.SetSkidVolume(clip, ground, ground == GroundMaterial.Asphalt ? 0f : Engine.Mathematics.Mathf.Lerp(0f, 0.35f, c.speed / 35f));
        Assert.Equal(volume, c.skidSound.Volume, 3);
        Assert.Same(clip, c.skidSound.Clip);
        Assert.True(c.skidSound.IsPlaying);
    }

    [Theory]
    [InlineData(null, GroundMaterial.Asphalt, "asphalt skid")]
    [InlineData("TorvGrassPhysics", GroundMaterial.Grass, "grass skid")]
    [InlineData("TorvSandPhysics", GroundMaterial.Sand, "sand skid")]
    public void TheGroundUnderTheFrontRightWheelPicksTheSkidClip(string? floor, GroundMaterial ground, string clip)
    {
        using var rig = new TruckRig(floorMaterial: floor);
        rig.Tick(2);
        Assert.Equal(ground, rig.Controller._groundMaterial);
        Assert.Equal(clip, rig.Controller.skidSound!.Clip!.Name);
    }
}

/// <summary>Crash sounds: a hard enough knock plays one of the crash clips at the truck.</summary>
public class CrashSoundTests
{
    private static TruckRig RigWithWall() => new(extra: scene =>
    {
        var wall = scene.CreateObject("Wall");
        // Two metres ahead of the truck's nose.
        wall.Transform.Position = new Vector3(0, 2f, 6.5f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(20, 4, 1) });
    });

    /// <summary>Sends the truck at the wall at <paramref name="speed"/> m/s and runs until a while after it hits.</summary>
    private static List<AudioSource> HitTheWall(TruckRig rig, float speed)
    {
        rig.Body.Velocity = new Vector3(0, 0, speed);
        var heard = new List<AudioSource>();
        for (var i = 0; i < 90; i++)
        {
            rig.Tick();
            foreach (var source in rig.Truck!.GetComponentsInChildren<AudioSource>())
                if (source.Name == "Crash Sound AudioSource" && !heard.Contains(source)) heard.Add(source);
        }
        return heard;
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(12f, true)]
    public void OnlyAnImpactAtTheMinimumForceOrMoreCrashes(float speed, bool crash)
    {
        using var rig = RigWithWall();
        var heard = HitTheWall(rig, speed);
        Assert.Equal(crash, heard.Count > 0);
        if (!crash) return;
        var c = rig.Controller;
        Assert.All(heard, s => Assert.Contains(s.Clip, c.crashClips));
        Assert.Equal(c.maxCrashSoundVolume, heard[0].Volume);
        Assert.Same(heard[^1], c.crashSound);
        // Gone once its clip has played.
        rig.Tick(100);
        Assert.All(heard, s => Assert.True(s.IsDestroyed));
    }

    [Fact]
    public void TheCrashSoundsWithDamageOffAndWithoutClipsThereIsNone()
    {
        using (var rig = RigWithWall())
        {
            rig.Controller.useDamage = false;
            Assert.NotEmpty(HitTheWall(rig, 12f));
        }
        using (var rig = RigWithWall())
        {
            rig.Controller.crashClips = [];
            Assert.Empty(HitTheWall(rig, 12f));
        }
    }
}
