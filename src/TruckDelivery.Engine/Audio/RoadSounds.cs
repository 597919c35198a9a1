namespace TruckDelivery.Engine.Audio;

/// <summary>
/// The loops of a vehicle moving over the ground: wind, brake hiss and a skid for each surface.
/// Every loop is noise and tones laid in circularly, with any movement in it a whole number of
/// cycles long, so it closes on itself.
/// </summary>
public static class RoadSounds
{
    /// <summary>Rushing air with a slow gust in it; four seconds.</summary>
    public static AudioClip Wind()
    {
        var samples = new float[Synth.Samples(4f)];
        Synth.AddFilteredNoise(samples, Biquad.LowPass(700f, 0.7f), 1f, 101u);
        Synth.AddFilteredNoise(samples, Biquad.BandPass(380f, 1.5f), 0.8f, 102u);
        Synth.AddFilteredNoise(samples, Biquad.BandPass(1800f, 1f), 0.15f, 103u);
        Modulate(samples, (0.25f, 0.2f, 0f), (0.75f, 0.1f, 1.3f));
        return Finish("wind", samples, 0.5f);
    }

    /// <summary>The air brakes' hiss, with a slight flutter of the valve; two seconds.</summary>
    public static AudioClip BrakeHiss()
    {
        var samples = new float[Synth.Samples(2f)];
        Synth.AddFilteredNoise(samples, Biquad.HighPass(1800f, 0.7f), 0.7f, 201u);
        Synth.AddFilteredNoise(samples, Biquad.BandPass(4500f, 1.2f), 0.6f, 202u);
        Modulate(samples, (13f, 0.12f, 0f), (0.5f, 0.1f, 0.7f));
        return Finish("brake hiss", samples, 0.45f);
    }

    /// <summary>
    /// Rubber squealing on asphalt: two wavering tones and their overtones over a bed of tearing
    /// noise, chattering as the tyre grips and lets go; two seconds.
    /// </summary>
    public static AudioClip AsphaltSkid()
    {
        const float seconds = 2f;
        var samples = new float[Synth.Samples(seconds)];
        // Every frequency here is a multiple of half a hertz, so each tone ends its loop where it began.
        AddWaveringTone(samples, 880f, (6.5f, 25f), (17.5f, 8f), 1f, [1f, 0.35f, 0.12f]);
        AddWaveringTone(samples, 1310f, (4.5f, 30f), (11f, 10f), 0.5f, [1f, 0.2f]);
        Synth.AddFilteredNoise(samples, Biquad.BandPass(1800f, 0.8f), 0.6f, 301u);
        Modulate(samples, (23.5f, 0.25f, 0f), (1.5f, 0.15f, 0.4f));
        return Finish("asphalt skid", samples, 0.6f);
    }

    /// <summary>Tyres tearing through grass: dense rustling grains over a soft thrum of the ground; two seconds.</summary>
    public static AudioClip GrassSkid()
    {
        var samples = new float[Synth.Samples(2f)];
        AddGrains(samples, 700, 0.004f, 0.025f, 1f, 401u, Biquad.BandPass(3000f, 0.6f), Biquad.HighPass(800f, 0.7f));
        Synth.AddFilteredNoise(samples, Biquad.LowPass(160f, 0.7f), 0.9f, 402u);
        Modulate(samples, (1.5f, 0.2f, 0f), (5f, 0.1f, 0.9f));
        return Finish("grass skid", samples, 0.55f);
    }

    /// <summary>Tyres ploughing sand: a broad hiss peppered with grains hitting the arches, over a low rumble; two seconds.</summary>
    public static AudioClip SandSkid()
    {
        var samples = new float[Synth.Samples(2f)];
        Synth.AddFilteredNoise(samples, Biquad.BandPass(2500f, 0.5f), 0.6f, 501u);
        AddGrains(samples, 1600, 0.001f, 0.003f, 0.8f, 502u, Biquad.HighPass(3000f, 0.7f));
        Synth.AddFilteredNoise(samples, Biquad.LowPass(200f, 0.7f), 0.7f, 503u);
        Modulate(samples, (2f, 0.15f, 0f), (7f, 0.08f, 2f));
        return Finish("sand skid", samples, 0.6f);
    }

    private static AudioClip Finish(string name, float[] samples, float peak)
    {
        Synth.RemoveDc(samples);
        Synth.Normalize(samples, peak);
        return new AudioClip(name, samples);
    }

    /// <summary>Slow swells: each (cycles per second, depth, phase) must fit the loop a whole number of times.</summary>
    private static void Modulate(float[] loop, params (float Hz, float Depth, float Phase)[] swells)
    {
        for (var i = 0; i < loop.Length; i++)
        {
            var t = (float)i / Synth.Rate;
            var gain = 1f;
            foreach (var (hz, depth, phase) in swells) gain += depth * MathF.Sin(2f * MathF.PI * hz * t + phase);
            loop[i] *= gain;
        }
    }

    /// <summary>A tone whose pitch wavers by two vibratos (rate, depth in Hz), with overtones at the given levels.</summary>
    private static void AddWaveringTone(float[] loop, float hz, (float Rate, float Depth) slow, (float Rate, float Depth) fast,
        float level, float[] overtones)
    {
        for (var i = 0; i < loop.Length; i++)
        {
            var t = (double)i / Synth.Rate;
            // The phase of a frequency-modulated tone, integrated in closed form so it stays exact.
            var carrier = (float)(2.0 * Math.PI * (hz * t - Math.Floor(hz * t)));
            var phase = carrier
                        + slow.Depth / slow.Rate * MathF.Sin(2f * MathF.PI * slow.Rate * (float)t)
                        + fast.Depth / fast.Rate * MathF.Sin(2f * MathF.PI * fast.Rate * (float)t);
            // Overtones from the fundamental's sine and cosine by the angle-sum rule.
            var (sin1, cos1) = MathF.SinCos(phase);
            float sin = sin1, cos = cos1, s = 0f;
            for (var h = 0; h < overtones.Length; h++)
            {
                s += overtones[h] * sin;
                (sin, cos) = (sin * cos1 + cos * sin1, cos * cos1 - sin * sin1);
            }
            loop[i] += s * level;
        }
    }

    /// <summary>
    /// Short bursts of noise with a smooth hump at random places round the loop, the whole layer
    /// through <paramref name="filters"/> and added at <paramref name="gain"/>.
    /// </summary>
    private static void AddGrains(float[] loop, int count, float shortest, float longest, float gain, uint seed, params Biquad[] filters)
    {
        var layer = new float[loop.Length];
        var noise = new NoiseSource(seed);
        for (var g = 0; g < count; g++)
        {
            var start = (int)(noise.Unit() * layer.Length) % layer.Length;
            var length = Math.Max(2, Synth.Samples(noise.Range(shortest, longest)));
            var level = noise.Range(0.2f, 1f);
            for (var i = 0; i < length; i++)
            {
                var at = (start + i) % layer.Length;
                var hump = MathF.Sin(MathF.PI * i / length);
                layer[at] += noise.Next() * hump * level;
            }
        }
        foreach (var filter in filters) Synth.FilterLoop(layer, filter);
        for (var i = 0; i < loop.Length; i++) loop[i] += layer[i] * gain;
    }
}
