namespace TruckDelivery.Engine.Audio;

/// <summary>
/// What an engine sounds like: how often it fires at pitch 1, its cylinders and how evenly they
/// fire, its combustion knock and the resonances of its exhaust and block.
/// </summary>
public sealed record EngineVoice(
    float FiringHz,
    float[] CylinderLevels,
    float Knock,
    float KnockHz,
    (float Hz, float Q, float Gain)[] Body)
{
    public int Cylinders => CylinderLevels.Length;

    /// <summary>
    /// A big six-cylinder diesel. 42 firings a second at pitch 1 is 1050 samples a firing and seven
    /// whole engine cycles a second, so a one-second loop closes on itself. At idle pitch (about 1)
    /// that is some 840 rpm, at full pitch 1.75 some 1470: a low, lumpy, knocking voice.
    /// </summary>
    public static readonly EngineVoice Diesel = new(
        42f, [1f, 0.93f, 1.05f, 0.96f, 1.03f, 0.9f], 0.5f, 2600f,
        [(110f, 1.2f, 0.7f), (330f, 2.5f, 0.45f), (720f, 3f, 0.3f), (1500f, 2f, 0.12f)]);
}

/// <summary>Engine clips: the on-load and off-load loops and the start (starter crank, then the engine catching).</summary>
public static class EngineSounds
{
    /// <summary>
    /// The engine's loop, a whole number of engine cycles long. Under load it fires hard and
    /// evenly with a sharp knock and an open exhaust; off load each firing is softer, less even
    /// and more muffled. Both loops fire at the same instants, so they blend without beating.
    /// </summary>
    public static AudioClip Loop(EngineVoice voice, bool onLoad)
    {
        var period = FiringPeriod(voice);
        var cycles = Math.Max(1, (int)MathF.Round(voice.FiringHz / voice.Cylinders));
        var firings = cycles * voice.Cylinders;
        var length = period * firings;
        var pulses = new float[length];
        var knock = new float[length];
        // One seed for both loops: the same firing instants, only the character differs.
        var timing = new NoiseSource(0xD1E5E1u);
        var strength = new NoiseSource(onLoad ? 11u : 12u);
        for (var k = 0; k < firings; k++)
        {
            var jitter = (int)MathF.Round(timing.Next() * period * 0.012f);
            var start = (k * period + jitter + length) % length;
            var level = voice.CylinderLevels[k % voice.Cylinders] * (1f + strength.Next() * (onLoad ? 0.04f : 0.12f));
            AddFiring(pulses, start, level, period, onLoad ? 0.22f : 0.3f, wrap: true);
            Synth.AddNoiseBurst(knock, start, 0.0012f, level * strength.Range(0.7f, 1.3f), Biquad.BandPass(voice.KnockHz, 1.4f),
                (uint)(1000 + k), wrap: true);
        }
        var samples = Shape(voice, pulses, knock, onLoad, loop: true);
        if (onLoad) Synth.AddFilteredNoise(samples, Biquad.BandPass(1200f, 0.8f), 0.02f, 77u);
        Synth.FilterLoop(samples, Biquad.HighPass(25f, 0.7f));
        if (!onLoad) Synth.FilterLoop(samples, Biquad.LowPass(900f, 0.7f));
        Synth.RemoveDc(samples);
        Synth.Normalize(samples, onLoad ? 0.62f : 0.5f);
        return new AudioClip(onLoad ? "engine on load" : "engine off load", samples);
    }

    /// <summary>
    /// The start: a click of the solenoid, the starter whining and labouring over each compression
    /// for about a second, a cough or two, then the engine catching, flaring and settling, fading
    /// out as the running loops take over.
    /// </summary>
    public static AudioClip Start(EngineVoice voice)
    {
        const float crank = 1.0f, total = 1.9f;
        var length = Synth.Samples(total);
        var pulses = new float[length];
        var knock = new float[length];
        var samples = new float[length];
        var period = FiringPeriod(voice);

        // Solenoid: a hard little click.
        Synth.AddNoiseBurst(samples, 0, 0.004f, 0.5f, Biquad.HighPass(1500f, 0.7f), 3u);
        Synth.AddPartial(samples, 0, 1250f, 0.012f, 0.25f);

        // Starter motor: a buzzy tone that spins up and sags on every compression (ten a second).
        const float compressionHz = 10f;
        var phase = 0.0;
        var whine = new float[length];
        var crankEnd = Synth.Samples(crank);
        var fadeOut = Synth.Samples(0.06f);
        for (var i = 0; i < Math.Min(length, crankEnd + fadeOut); i++)
        {
            var t = (float)i / Synth.Rate;
            var load = Bump(t * compressionHz);
            var hz = (95f + 45f * (1f - MathF.Exp(-t / 0.12f))) * (1f - 0.18f * load);
            phase += hz / Synth.Rate;
            var saw = (float)(2.0 * (phase - Math.Floor(phase)) - 1.0);
            var level = 0.22f * (0.5f + 0.5f * load) * MathF.Min(1f, t / 0.03f);
            if (i > crankEnd) level *= 1f - (float)(i - crankEnd) / fadeOut;
            whine[i] = saw * level;
        }
        Synth.Filter(whine, Biquad.LowPass(1400f, 0.8f));
        for (var i = 0; i < length; i++) samples[i] += whine[i];

        // Each compression is a soft push through the exhaust; two coughs just before it catches.
        for (var c = 0; c < (int)(crank * compressionHz); c++)
            AddFiring(pulses, Synth.Samples(0.05f + c / compressionHz), 0.3f, period, 0.35f, wrap: false);
        foreach (var (at, level) in new[] { (0.78f, 0.8f), (0.92f, 0.65f) })
        {
            AddFiring(pulses, Synth.Samples(at), level, period, 0.25f, wrap: false);
            Synth.AddNoiseBurst(knock, Synth.Samples(at), 0.0012f, level, Biquad.BandPass(voice.KnockHz, 1.4f), 40u);
        }

        // Catching: the firing rate runs up past idle, then settles back to it as the sound fades.
        var t0 = crank;
        var rate = 12f;
        var k = 0;
        var strength = new NoiseSource(21u);
        while (t0 < total)
        {
            var since = t0 - crank;
            var level = (since < 0.35f ? 1.1f : 1.1f * MathF.Max(0f, 1f - (since - 0.35f) / 0.5f)) * voice.CylinderLevels[k % voice.Cylinders];
            if (level > 0.01f)
            {
                var at = Synth.Samples(t0);
                AddFiring(pulses, at, level, period, 0.22f, wrap: false);
                Synth.AddNoiseBurst(knock, at, 0.0012f, level * strength.Range(0.7f, 1.3f), Biquad.BandPass(voice.KnockHz, 1.4f), (uint)(50 + k));
            }
            var target = since < 0.3f ? 62f : voice.FiringHz;
            rate += (target - rate) * MathF.Min(1f, (since < 0.3f ? 9f : 5f) / rate);
            t0 += 1f / rate;
            k++;
        }

        var body = Shape(voice, pulses, knock, onLoad: true, loop: false);
        for (var i = 0; i < length; i++) samples[i] += body[i];
        Synth.Filter(samples, Biquad.HighPass(25f, 0.7f));
        Synth.FadeEnds(samples, 0.001f, 0.05f);
        Synth.Normalize(samples, 0.8f);
        return new AudioClip("engine start", samples);
    }

    private static int FiringPeriod(EngineVoice voice) => (int)MathF.Round(Synth.Rate / voice.FiringHz);

    /// <summary>0..1..0 once a cycle: a smooth hump for the load of one compression.</summary>
    private static float Bump(float cycles)
    {
        var x = cycles - MathF.Floor(cycles);
        return 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * x);
    }

    /// <summary>
    /// One firing's pressure pulse: a near-instant rise and an exponential fall over a part of the
    /// firing period, wrapping round the loop when asked.
    /// </summary>
    private static void AddFiring(float[] pulses, int start, float level, int period, float decayOfPeriod, bool wrap)
    {
        var rise = Synth.Rate * 0.0004f;
        var decay = period * decayOfPeriod;
        var length = Math.Min((int)(decay * 7f), wrap ? pulses.Length : pulses.Length - start);
        for (var i = 0; i < length; i++)
        {
            var at = start + i;
            if (at >= pulses.Length) at -= pulses.Length;
            pulses[at] += level * (1f - MathF.Exp(-i / rise)) * MathF.Exp(-i / decay);
        }
    }

    /// <summary>The pulses through the exhaust and block resonances, with the knock on top.</summary>
    private static float[] Shape(EngineVoice voice, float[] pulses, float[] knock, bool onLoad, bool loop)
    {
        var output = new float[pulses.Length];
        var layer = new float[pulses.Length];
        for (var r = 0; r < voice.Body.Length; r++)
        {
            var (hz, q, gain) = voice.Body[r];
            // Off load the upper resonances lose most of their edge.
            if (!onLoad && r > 0) gain *= 0.45f;
            Array.Copy(pulses, layer, pulses.Length);
            var filter = r == 0 ? Biquad.LowPass(hz * (onLoad ? 1.6f : 1.2f), 0.8f) : Biquad.BandPass(hz, q);
            if (loop) Synth.FilterLoop(layer, filter);
            else Synth.Filter(layer, filter);
            // The resonances ring at the pulses' level; their band gain sets how loud each is.
            var scale = r == 0 ? gain : gain * 6f;
            for (var i = 0; i < output.Length; i++) output[i] += layer[i] * scale;
        }
        var knockGain = voice.Knock * (onLoad ? 1f : 0.3f);
        for (var i = 0; i < output.Length; i++) output[i] += knock[i] * knockGain;
        return output;
    }
}
