namespace TruckDelivery.Engine.Audio;

/// <summary>
/// One-shot knocks: gear shifts and crashes. A crash is a thud, a burst of noise and a set of
/// metal panel modes (inharmonic partials, each ringing down at its own rate), with debris after it.
/// </summary>
public static class ImpactSounds
{
    /// <summary>Two gear shifts: the selector's clunk and the gearbox air, in either order.</summary>
    public static AudioClip[] GearShifts() =>
    [
        GearShift("gear shift 1", clunkAt: 0f, airAt: 0.05f, clunkHz: 65f, airDecay: 0.09f, seed: 601u),
        GearShift("gear shift 2", clunkAt: 0.12f, airAt: 0f, clunkHz: 75f, airDecay: 0.06f, seed: 602u),
    ];

    /// <summary>Three crashes: a heavy metal hit, a crumple with breaking glass, and a dull bang of the body.</summary>
    public static AudioClip[] Crashes() =>
    [
        Crash("crash metal", [0f], modes: 16, lowestHz: 180f, highestHz: 2600f, ring: 0.7f, thudHz: 52f, glass: 0, debris: 30, seed: 701u),
        Crash("crash crumple", [0f, 0.04f, 0.095f, 0.17f], modes: 12, lowestHz: 220f, highestHz: 3200f, ring: 0.45f, thudHz: 60f, glass: 28, debris: 20, seed: 702u),
        Crash("crash bang", [0f, 0.06f], modes: 10, lowestHz: 90f, highestHz: 900f, ring: 0.25f, thudHz: 42f, glass: 0, debris: 12, seed: 703u),
    ];

    private static AudioClip GearShift(string name, float clunkAt, float airAt, float clunkHz, float airDecay, uint seed)
    {
        var samples = new float[Synth.Samples(0.45f)];
        var clunk = Synth.Samples(clunkAt);
        Synth.AddPartial(samples, clunk, clunkHz, 0.05f, 0.9f);
        Synth.AddPartial(samples, clunk, clunkHz * 2.5f, 0.03f, 0.5f);
        Synth.AddPartial(samples, clunk, 2200f, 0.006f, 0.3f);
        Synth.AddNoiseBurst(samples, clunk, 0.004f, 0.6f, Biquad.BandPass(900f, 0.8f), seed);
        Synth.AddNoiseBurst(samples, Synth.Samples(airAt), airDecay, 0.5f, Biquad.BandPass(3500f, 0.8f), seed + 1, attackSeconds: 0.01f);
        Synth.FadeEnds(samples, 0.0005f, 0.03f);
        Synth.Normalize(samples, 0.7f);
        return new AudioClip(name, samples);
    }

    private static AudioClip Crash(string name, float[] hits, int modes, float lowestHz, float highestHz, float ring, float thudHz,
        int glass, int debris, uint seed)
    {
        var samples = new float[Synth.Samples(1.5f)];
        var random = new NoiseSource(seed);
        for (var h = 0; h < hits.Length; h++)
        {
            var at = Synth.Samples(hits[h]);
            var level = 1f / (1f + h * 0.6f);
            // The body: a deep thud and the first crack of the impact.
            Synth.AddPartial(samples, at, thudHz * random.Range(0.9f, 1.1f), 0.12f, 1.1f * level);
            Synth.AddNoiseBurst(samples, at, 0.06f, 0.8f * level, Biquad.LowPass(250f, 0.7f), seed + 10u + (uint)h);
            Synth.AddNoiseBurst(samples, at, 0.012f, 0.9f * level, Biquad.HighPass(500f, 0.7f), seed + 20u + (uint)h);
            // The panels: partials spread evenly in pitch, not in hertz, as metal modes are.
            // Later knocks of a crumple ring fewer of them.
            for (var m = 0; m < (h == 0 ? modes : modes / 2); m++)
            {
                var hz = lowestHz * MathF.Pow(highestHz / lowestHz, random.Unit());
                var decay = ring * MathF.Sqrt(300f / hz) * random.Range(0.5f, 1.5f);
                Synth.AddPartial(samples, at, hz, decay, random.Range(0.15f, 0.5f) * level / MathF.Sqrt(1 + m * 0.3f),
                    phase: random.Range(0f, 6.283f));
            }
        }
        // Glass: many short high pings spread over the first half second.
        for (var g = 0; g < glass; g++)
            Synth.AddPartial(samples, Synth.Samples(random.Range(0.03f, 0.5f)), random.Range(2500f, 7000f), random.Range(0.02f, 0.08f),
                random.Range(0.05f, 0.2f));
        // Debris: little knocks thinning out as bits settle.
        for (var d = 0; d < debris; d++)
        {
            var t = 0.08f + 0.9f * random.Unit() * random.Unit();
            Synth.AddNoiseBurst(samples, Synth.Samples(t), random.Range(0.003f, 0.015f), random.Range(0.05f, 0.25f) * (1f - t),
                Biquad.BandPass(random.Range(1500f, 5000f), 1.5f), seed + 100u + (uint)d);
        }
        Synth.FadeEnds(samples, 0.0005f, 0.15f);
        Synth.RemoveDc(samples);
        Synth.Normalize(samples, 0.9f);
        return new AudioClip(name, samples);
    }
}
