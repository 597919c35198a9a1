namespace TruckDelivery.Engine.Tests.Audio;

/// <summary>Measuring sounds the way an ear would check them: pitch, loudness, brightness, and WAV files read back.</summary>
public static class SoundMeasure
{
    /// <summary>Magnitude of one frequency in a Hann-windowed stretch of samples.</summary>
    public static double Magnitude(ReadOnlySpan<float> samples, int rate, double hz)
    {
        double re = 0, im = 0;
        var n = samples.Length;
        var w = 2 * Math.PI * hz / rate;
        for (var i = 0; i < n; i++)
        {
            var window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            var v = samples[i] * window;
            re += v * Math.Cos(w * i);
            im -= v * Math.Sin(w * i);
        }
        return Math.Sqrt(re * re + im * im) / n;
    }

    /// <summary>The strongest frequency between <paramref name="low"/> and <paramref name="high"/>, in steps of <paramref name="step"/> Hz.</summary>
    public static double DominantHz(ReadOnlySpan<float> samples, int rate, double low, double high, double step = 0.5)
    {
        double best = low, bestMagnitude = -1;
        for (var hz = low; hz <= high; hz += step)
        {
            var m = Magnitude(samples, rate, hz);
            if (m > bestMagnitude) (best, bestMagnitude) = (hz, m);
        }
        return best;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var v in samples) sum += v * v;
        return Math.Sqrt(sum / Math.Max(1, samples.Length));
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var v in samples) peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    /// <summary>Loudness of the sample-to-sample change: it weighs high frequencies more, as hiss and squeal are.</summary>
    public static double ChangeRms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        for (var i = 1; i < samples.Length; i++) sum += (samples[i] - samples[i - 1]) * (samples[i] - samples[i - 1]);
        return Math.Sqrt(sum / Math.Max(1, samples.Length - 1));
    }

    /// <summary>Both channels of a 16-bit stereo WAV, its header checked on the way.</summary>
    public static (int Rate, float[] Left, float[] Right) ReadWav(byte[] file)
    {
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(file, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(file, 20));
        Assert.Equal(2, BitConverter.ToInt16(file, 22));
        Assert.Equal(16, BitConverter.ToInt16(file, 34));
        var rate = BitConverter.ToInt32(file, 24);
        var dataBytes = BitConverter.ToInt32(file, 40);
        Assert.Equal(file.Length - 44, dataBytes);
        Assert.Equal(file.Length - 8, BitConverter.ToInt32(file, 4));
        var frames = dataBytes / 4;
        var left = new float[frames];
        var right = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            left[i] = BitConverter.ToInt16(file, 44 + i * 4) / 32767f;
            right[i] = BitConverter.ToInt16(file, 46 + i * 4) / 32767f;
        }
        return (rate, left, right);
    }
}
