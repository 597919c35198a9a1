using System.Numerics;
using TruckDelivery.Engine.Audio;

namespace TruckDelivery.Desktop.Audio;

/// <summary>Where the ears are: position and right-hand direction in the game's world.</summary>
public readonly record struct ListenerPose(Vector3 Position, Vector3 Right);

/// <summary>
/// Mixes every playing source into interleaved stereo floats: each clip read at its play head with
/// linear resampling for its rate and pitch, scaled by its volume, faded with distance and panned
/// by where it is around the listener as much as its spatial blend asks, then advanced by what was
/// played. No device here: the host hands the buffer on.
/// </summary>
public sealed class AudioMixer(int sampleRate = AudioMixer.DefaultSampleRate)
{
    public const int DefaultSampleRate = 44100;

    public int SampleRate { get; } = sampleRate;

    public void Mix(IReadOnlyList<AudioSource> sources, ListenerPose? listener, Span<float> stereo, float masterVolume = 1f)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        if (frames == 0) return;
        var seconds = (double)frames / SampleRate;
        // By index: a foreach over the interface would allocate its enumerator every buffer.
        for (var s = 0; s < sources.Count; s++)
        {
            var source = sources[s];
            if (!source.IsActiveAndEnabled || !source.IsPlaying || source.Clip == null) continue;
            var clip = source.Clip;
            if (!source.Mute && clip.SampleRate > 0 && clip.Samples.Length > 0)
            {
                var (left, right) = Gains(source, listener);
                left *= masterVolume;
                right *= masterVolume;
                if (left > 0f || right > 0f) Accumulate(source, clip, stereo, frames, left, right);
            }
            // Muted sources keep time, as a muted track does.
            source.Advance(seconds);
        }
        for (var i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    private void Accumulate(AudioSource source, AudioClip clip, Span<float> stereo, int frames, float left, float right)
    {
        var samples = clip.Samples;
        var length = samples.Length;
        var pitch = MathF.Max(0f, source.Pitch);
        if (pitch <= 0f) return;
        var step = (double)pitch * clip.SampleRate / SampleRate;
        var position = source.PlaybackTime * clip.SampleRate;
        for (var f = 0; f < frames; f++)
        {
            if (position >= length)
            {
                if (!source.Loop) break;
                position %= length;
            }
            var i = (int)position;
            var frac = (float)(position - i);
            var next = i + 1 < length ? samples[i + 1] : source.Loop ? samples[0] : 0f;
            var value = samples[i] + (next - samples[i]) * frac;
            stereo[f * 2] += value * left;
            stereo[f * 2 + 1] += value * right;
            position += step;
        }
    }

    /// <summary>Left and right gain of a source: its volume, and for its spatial part distance fade and pan.</summary>
    public static (float Left, float Right) Gains(AudioSource source, ListenerPose? listener)
    {
        var volume = Math.Clamp(float.IsFinite(source.Volume) ? source.Volume : 0f, 0f, 4f);
        var blend = Math.Clamp(source.SpatialBlend, 0f, 1f);
        if (blend <= 0f || listener is not { } ears) return (volume, volume);

        var offset = source.Transform.Position - ears.Position;
        var distance = offset.Length();
        var attenuation = Attenuation(distance, source.MinDistance, source.MaxDistance);
        var pan = 0f;
        if (distance > 1e-4f)
        {
            var right = ears.Right.LengthSquared() > 1e-8f ? Vector3.Normalize(ears.Right) : Vector3.UnitX;
            pan = Math.Clamp(Vector3.Dot(offset / distance, right), -1f, 1f);
        }
        var spatialLeft = attenuation * MathF.Min(1f, 1f - pan);
        var spatialRight = attenuation * MathF.Min(1f, 1f + pan);
        return (volume * (1f - blend + blend * spatialLeft), volume * (1f - blend + blend * spatialRight));
    }

    /// <summary>Full volume within the minimum distance, then falling as min/d, gone at the maximum distance.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        var min = MathF.Max(0.01f, minDistance);
        var max = MathF.Max(min, maxDistance);
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        var gain = min / distance;
        // Fade the last tenth of the range so a source does not cut out with a click.
        var fadeStart = max * 0.9f;
        if (distance > fadeStart) gain *= (max - distance) / (max - fadeStart);
        return gain;
    }
}
