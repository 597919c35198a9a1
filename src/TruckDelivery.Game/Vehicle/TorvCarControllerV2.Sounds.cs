using TruckDelivery.Engine.Audio;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Physics;

namespace TruckDelivery.Game.Vehicle;

/// <summary>
/// The vehicle's running sounds: two engine loops (on and off load) whose volumes follow the pedal
/// and whose pitch follows the revs, wind with speed, brake hiss with brake pressure, and a skid loop
/// that follows the tyres' slip with a clip for the ground under the front right wheel.
/// </summary>
public sealed partial class TorvCarControllerV2
{
    /// <summary>Every clip of the vehicle from one synthesised bank.</summary>
    public void UseSoundBank(VehicleSoundBank bank)
    {
        engineClipOn = bank.EngineOn;
        engineClipOff = bank.EngineOff;
        engineStartClip = bank.EngineStart;
        windClip = bank.Wind;
        brakeClip = bank.Brake;
        asphaltSkidClip = bank.AsphaltSkid;
        grassSkidClip = bank.GrassSkid;
        sandSkidClip = bank.SandSkid;
        gearShiftingClips = bank.GearShifts;
        crashClips = bank.Crashes;
    }

    /// <summary>The five loops, silent until the sound update raises them; they live as long as the vehicle.</summary>
    private void SoundsInit()
    {
        engineSoundOn = Loop("Engine Sound On AudioSource", engineClipOn);
        engineSoundOff = Loop("Engine Sound Off AudioSource", engineClipOff);
        skidSound = Loop("Skid Sound AudioSource", asphaltSkidClip);
        windSound = Loop("Wind Sound AudioSource", windClip);
        brakeSound = Loop("Brake Sound AudioSource", brakeClip);
    }

    private AudioSource Loop(string name, AudioClip? clip) =>
        TorvCreateAudioSource.NewAudioSource(Owner, name, 5f, 0f, clip, loop: true, playNow: true, destroyAfterFinished: false);

    internal void Sounds()
    {
        var t = Time.DeltaTime;
        var x = reversing ? brakeInput : gasInput;
        var pitch = engineRunning ? Mathf.Lerp(minEngineSoundPitch, maxEngineSoundPitch, engineRPM / maxEngineRPM) : 0f;
        if (engineSoundOn != null)
        {
            engineSoundOn.Volume = Mathf.Lerp(engineSoundOn.Volume, Math.Clamp(x, minEngineSoundVolume, maxEngineSoundVolume), 50f * t);
            engineSoundOn.Pitch = Mathf.Lerp(engineSoundOn.Pitch, pitch, 50f * t);
        }
        if (engineSoundOff != null)
        {
            engineSoundOff.Volume = Mathf.Lerp(engineSoundOff.Volume, Math.Clamp(1f - x, minEngineSoundVolume, 0.5f), 50f * t);
            engineSoundOff.Pitch = Mathf.Lerp(engineSoundOff.Pitch, pitch, 50f * t);
        }
        windSound!.Volume = Mathf.Lerp(0f, maxWindSoundVolume, speed / maxspeed);
        windSound.Pitch = 0.9f + 0.2f * (float)_soundNoise.NextDouble();
        brakeSound!.Volume = reversing
            ? 0f
            : Mathf.Lerp(0f, maxBrakeSoundVolume, Math.Clamp(brakeInput, 0f, 1f) * Math.Clamp(FrontLeftWheelCollider!.Rpm / 50f, 0f, 1f));
    }

    /// <summary>Random source of the wind's flutter.</summary>
    private readonly Random _soundNoise = new(4052);

    /// <summary>
    /// The skid loop for the ground the front right wheel is on: it takes that ground's clip, and its
    /// volume follows the slip of the front right and rear right tyres. On grass and sand
    /// <paramref name="minSpeed"/> is a floor under the volume while moving, so rolling over them
    /// always rustles; on asphalt it is silent unless a tyre slips.
    /// </summary>
    internal void SetSkidVolume(AudioClip? clip, GroundMaterial ground, float minSpeed)
    {
        var skid = skidSound!;
        if (skid.Clip != clip)
        {
            skid.Clip = clip;
            skid.Play();
        }
        var (frs, frf) = Slips(FrontRightWheelCollider!);
        var (rrs, rrf) = Slips(RearRightWheelCollider!);
        var v = rigid!.Velocity.Length();
        var t = Time.DeltaTime;
        if (ground == GroundMaterial.Asphalt)
        {
            var sliding = frs > 0.25f || rrs > 0.25f || frf > 0.7f || rrf > 0.7f;
            if (sliding && v > 1f) skid.Volume = Math.Clamp(frs + rrs / 10f + frf + 0.5f * rrf, 0f, 1f);
            else skid.Volume -= 1.5f * t;
        }
        else
        {
            var sliding = frs > 0.2f || rrs > 0.2f || frf > 0.7f || rrf > 0.7f || v > 5f;
            if (sliding && v > 1f) skid.Volume = Math.Clamp((frs + rrs) / 10f + frf + 0.5f * rrf, minSpeed, 1f);
            else skid.Volume -= 1.25f * t;
        }
    }

    /// <summary>|sideways| and |forward| slip of a wheel's ground hit; zero in the air.</summary>
    private static (float Sideways, float Forward) Slips(WheelCollider wheel)
    {
        wheel.GetGroundHit(out var hit);
        return (MathF.Abs(hit.SidewaysSlip), MathF.Abs(hit.ForwardSlip));
    }
}
