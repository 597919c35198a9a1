using System.Diagnostics;
using TruckDelivery.Engine.Diagnostics;

namespace TruckDelivery.Engine.Audio;

/// <summary>
/// Every clip a vehicle plays, synthesised together from one engine voice. A bank is built once
/// and shared by every vehicle that sounds alike; building it takes a few milliseconds, logged.
/// </summary>
public sealed class VehicleSoundBank
{
    private static readonly Lazy<VehicleSoundBank> DieselBank = new(() => Build(EngineVoice.Diesel));

    /// <summary>The trucks' sounds, built the first time a truck asks for them.</summary>
    public static VehicleSoundBank Diesel => DieselBank.Value;

    public required AudioClip EngineOn { get; init; }
    public required AudioClip EngineOff { get; init; }
    public required AudioClip EngineStart { get; init; }
    public required AudioClip Wind { get; init; }
    public required AudioClip Brake { get; init; }
    public required AudioClip AsphaltSkid { get; init; }
    public required AudioClip GrassSkid { get; init; }
    public required AudioClip SandSkid { get; init; }
    public required AudioClip[] GearShifts { get; init; }
    public required AudioClip[] Crashes { get; init; }

    /// <summary>How long synthesising the whole bank took.</summary>
    public TimeSpan BuildTime { get; private init; }

    public IEnumerable<AudioClip> All =>
        new[] { EngineOn, EngineOff, EngineStart, Wind, Brake, AsphaltSkid, GrassSkid, SandSkid }.Concat(GearShifts).Concat(Crashes);

    /// <summary>
    /// Synthesises every clip. The clips share nothing, so they are made side by side on the thread
    /// pool; the result is the same as one after the other, only sooner.
    /// </summary>
    public static VehicleSoundBank Build(EngineVoice voice)
    {
        var watch = Stopwatch.StartNew();
        var engineOn = Task.Run(() => EngineSounds.Loop(voice, onLoad: true));
        var engineOff = Task.Run(() => EngineSounds.Loop(voice, onLoad: false));
        var engineStart = Task.Run(() => EngineSounds.Start(voice));
        var wind = Task.Run(RoadSounds.Wind);
        var brake = Task.Run(RoadSounds.BrakeHiss);
        var asphalt = Task.Run(RoadSounds.AsphaltSkid);
        var grass = Task.Run(RoadSounds.GrassSkid);
        var sand = Task.Run(RoadSounds.SandSkid);
        var shifts = Task.Run(ImpactSounds.GearShifts);
        var crashes = Task.Run(ImpactSounds.Crashes);
        var bank = new VehicleSoundBank
        {
            EngineOn = engineOn.Result,
            EngineOff = engineOff.Result,
            EngineStart = engineStart.Result,
            Wind = wind.Result,
            Brake = brake.Result,
            AsphaltSkid = asphalt.Result,
            GrassSkid = grass.Result,
            SandSkid = sand.Result,
            GearShifts = shifts.Result,
            Crashes = crashes.Result,
            BuildTime = watch.Elapsed,
        };
        var seconds = bank.All.Sum(c => c.Length);
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"vehicle sounds: {bank.All.Count()} clips ({seconds:F1} s of sound) synthesised in {bank.BuildTime.TotalMilliseconds:F0} ms"));
        return bank;
    }
}
