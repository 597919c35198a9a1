namespace TruckDelivery.Engine.Audio;

/// <summary>White noise from a fixed seed (xorshift), so a clip comes out the same at every build.</summary>
public struct NoiseSource(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (2f / (1 << 24)) - 1f;
    }

    /// <summary>Uniform in 0..1.</summary>
    public float Unit() => (Next() + 1f) * 0.5f;

    public float Range(float min, float max) => min + (max - min) * Unit();
}

/// <summary>A two-pole filter (the usual audio cookbook shapes) with its state, one sample at a time.</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;

    public static Biquad LowPass(float hz, float q, int rate = Synth.Rate) => Make(hz, q, rate, Shape.Low);
    public static Biquad HighPass(float hz, float q, int rate = Synth.Rate) => Make(hz, q, rate, Shape.High);

    /// <summary>A band around <paramref name="hz"/> that passes its centre at unit gain; higher q, narrower band.</summary>
    public static Biquad BandPass(float hz, float q, int rate = Synth.Rate) => Make(hz, q, rate, Shape.Band);

    private enum Shape { Low, High, Band }

    private static Biquad Make(float hz, float q, int rate, Shape shape)
    {
        var w = 2f * MathF.PI * Math.Clamp(hz, 1f, rate * 0.45f) / rate;
        var cos = MathF.Cos(w);
        var alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
        float b0, b1, b2;
        switch (shape)
        {
            case Shape.Low: b0 = (1f - cos) / 2f; b1 = 1f - cos; b2 = b0; break;
            case Shape.High: b0 = (1f + cos) / 2f; b1 = -(1f + cos); b2 = b0; break;
            default: b0 = alpha; b1 = 0f; b2 = -alpha; break;
        }
        var a0 = 1f + alpha;
        return new Biquad { _b0 = b0 / a0, _b1 = b1 / a0, _b2 = b2 / a0, _a1 = -2f * cos / a0, _a2 = (1f - alpha) / a0 };
    }

    public float Process(float x)
    {
        var y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}

/// <summary>
/// The building blocks clips are made of: filtering a one-shot or a loop, adding sounds that wrap
/// round a loop's end, decaying partials, noise bursts, normalising. Loops stay seamless because
/// everything laid into one is laid in circularly and filters run round it as if it had always played.
/// </summary>
public static class Synth
{
    public const int Rate = AudioMixer.DefaultSampleRate;

    public static int Samples(float seconds, int rate = Rate) => (int)MathF.Round(seconds * rate);

    /// <summary>Filters a one-shot sound in place, from silence.</summary>
    public static void Filter(float[] buffer, Biquad filter)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] = filter.Process(buffer[i]);
    }

    /// <summary>
    /// Filters a loop in place as it sounds when played round and round: a first lap only settles the
    /// filter on the loop's own end, the second writes, so the loop's end runs into its start.
    /// </summary>
    public static void FilterLoop(float[] buffer, Biquad filter)
    {
        for (var i = 0; i < buffer.Length; i++) filter.Process(buffer[i]);
        for (var i = 0; i < buffer.Length; i++) buffer[i] = filter.Process(buffer[i]);
    }

    /// <summary>The loop's noise through a filter, added at <paramref name="gain"/>.</summary>
    public static void AddFilteredNoise(float[] loop, Biquad filter, float gain, uint seed)
    {
        var noise = new NoiseSource(seed);
        var layer = new float[loop.Length];
        for (var i = 0; i < layer.Length; i++) layer[i] = noise.Next();
        FilterLoop(layer, filter);
        for (var i = 0; i < loop.Length; i++) loop[i] += layer[i] * gain;
    }

    /// <summary>
    /// A decaying sine from sample <paramref name="start"/> until it has faded to a hundredth;
    /// with <paramref name="wrap"/> it continues from the start of the buffer (a loop).
    /// </summary>
    public static void AddPartial(float[] buffer, int start, float hz, float decaySeconds, float amplitude, bool wrap = false,
        float phase = 0f, int rate = Rate)
    {
        var length = Math.Min(Samples(decaySeconds * 4.6f, rate), wrap ? buffer.Length : buffer.Length - start);
        if (length <= 0) return;
        // A rotating phasor instead of a sine and an exponential per sample.
        var w = 2f * MathF.PI * hz / rate;
        var fade = MathF.Exp(-1f / (decaySeconds * rate));
        float re = MathF.Cos(phase) * amplitude, im = MathF.Sin(phase) * amplitude;
        float cr = MathF.Cos(w) * fade, ci = MathF.Sin(w) * fade;
        var first = Math.Min(length, buffer.Length - start);
        for (var i = 0; i < length; i++)
        {
            buffer[i < first ? start + i : i - first] += im;
            var nr = re * cr - im * ci;
            im = re * ci + im * cr;
            re = nr;
        }
    }

    /// <summary>A burst of noise with a sharp onset and an exponential tail, through <paramref name="filter"/>.</summary>
    public static void AddNoiseBurst(float[] buffer, int start, float decaySeconds, float amplitude, Biquad filter, uint seed,
        bool wrap = false, float attackSeconds = 0.001f)
    {
        var noise = new NoiseSource(seed);
        var length = Math.Min(Samples(decaySeconds * 6.9f + attackSeconds), wrap ? buffer.Length : buffer.Length - start);
        var attack = Math.Max(1, Samples(attackSeconds));
        var fade = MathF.Exp(-1f / (decaySeconds * Rate));
        var level = amplitude;
        for (var i = 0; i < length; i++)
        {
            var at = start + i;
            if (at >= buffer.Length) at -= buffer.Length;
            var rise = i < attack ? (float)i / attack : 1f;
            buffer[at] += filter.Process(noise.Next()) * level * rise;
            if (i >= attack) level *= fade;
        }
    }

    /// <summary>Takes out any constant offset.</summary>
    public static void RemoveDc(float[] buffer)
    {
        double sum = 0;
        for (var i = 0; i < buffer.Length; i++) sum += buffer[i];
        var mean = (float)(sum / Math.Max(1, buffer.Length));
        for (var i = 0; i < buffer.Length; i++) buffer[i] -= mean;
    }

    /// <summary>Scales the sound so its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        for (var i = 0; i < buffer.Length; i++) max = MathF.Max(max, MathF.Abs(buffer[i]));
        if (max <= 0f) return;
        var scale = peak / max;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= scale;
    }

    /// <summary>Fades a one-shot in and out over the given times, so it starts and ends at zero.</summary>
    public static void FadeEnds(float[] buffer, float inSeconds, float outSeconds)
    {
        var fadeIn = Math.Min(buffer.Length, Samples(inSeconds));
        var fadeOut = Math.Min(buffer.Length, Samples(outSeconds));
        for (var i = 0; i < fadeIn; i++) buffer[i] *= (float)i / fadeIn;
        for (var i = 0; i < fadeOut; i++) buffer[buffer.Length - 1 - i] *= (float)i / fadeOut;
    }
}
