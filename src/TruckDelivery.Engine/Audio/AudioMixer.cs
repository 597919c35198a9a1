using System.Numerics;

namespace TruckDelivery.Engine.Audio;

/// <summary>Where the ears are: position and right-hand direction in the game's world.</summary>
public readonly record struct ListenerPose(Vector3 Position, Vector3 Right);

/// <summary>
/// Mixes every playing source into interleaved stereo floats: each clip read at its play head with
/// linear resampling for its rate and pitch, scaled by its volume and its group's gain, faded with
/// distance and panned by where it is around the listener as much as its spatial blend asks, then
/// advanced by what was played. A limiter holds the sum under full scale. Plain computation: the
/// sound device and the sound file are fed the same buffers.
/// </summary>
public sealed class AudioMixer(int sampleRate = AudioMixer.DefaultSampleRate)
{
    public const int DefaultSampleRate = 44100;

    /// <summary>The loudest sample the limiter lets through (about -1 dB of full scale).</summary>
    public const float Ceiling = 0.89f;

    /// <summary>How fast the limiter lets go after a peak: a tenth of a second to recover most of the gain.</summary>
    private const float ReleaseSeconds = 0.1f;

    // Pitch beyond this is a typo, not a sound; it would only read the clip at random places.
    private const float MaxPitch = 4f;

    // Slower than this a clip is no longer a sound but a held offset (an engine spun down to nothing).
    private const float MinPitch = 0.02f;

    private readonly float[] _groupGains = [1f, 1f, 1f];
    private readonly float _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    private float _limiterGain = 1f;

    public int SampleRate { get; } = sampleRate;

    public float GetGroupGain(AudioGroup group) => _groupGains[(int)group];

    public void SetGroupGain(AudioGroup group, float gain) =>
        _groupGains[(int)group] = float.IsFinite(gain) ? Math.Clamp(gain, 0f, 1f) : 0f;

    public void Mix(IReadOnlyList<AudioSource> sources, ListenerPose? listener, Span<float> stereo, float masterVolume = 1f)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        if (frames == 0) return;
        var seconds = (double)frames / SampleRate;
        var master = float.IsFinite(masterVolume) ? Math.Clamp(masterVolume, 0f, 1f) : 0f;
        // Indexed, not foreach: an enumerator over the interface would be a new object every block.
        for (var s = 0; s < sources.Count; s++)
        {
            var source = sources[s];
            if (!source.IsActiveAndEnabled || !source.IsPlaying || source.Clip == null) continue;
            var clip = source.Clip;
            if (clip.SampleRate > 0 && clip.Samples.Length > 0)
            {
                var (left, right) = Gains(source, listener);
                var gain = master * _groupGains[(int)source.Group];
                // A muted or stopped-still source glides to silence rather than cutting out.
                if (source.Mute || !(source.Pitch >= MinPitch)) gain = 0f;
                left *= gain;
                right *= gain;
                if (!source.Mixed)
                {
                    source.MixedLeft = left;
                    source.MixedRight = right;
                    source.Mixed = true;
                }
                if (left > 0f || right > 0f || source.MixedLeft > 0f || source.MixedRight > 0f)
                    Accumulate(source, clip, stereo, frames, left, right);
                source.MixedLeft = left;
                source.MixedRight = right;
            }
            // Muted sources keep time, as a muted track does.
            source.Advance(seconds);
        }
        Limit(stereo);
    }

    private void Accumulate(AudioSource source, AudioClip clip, Span<float> stereo, int frames, float left, float right)
    {
        var samples = clip.Samples;
        var length = samples.Length;
        var pitch = Math.Clamp(source.Pitch, 0f, MaxPitch);
        var step = (double)pitch * clip.SampleRate / SampleRate;
        var position = source.PlaybackTime * clip.SampleRate;
        // The gains move in a straight line from the last block's to this one's.
        var l = source.MixedLeft;
        var r = source.MixedRight;
        var dl = (left - l) / frames;
        var dr = (right - r) / frames;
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
            l += dl;
            r += dr;
            stereo[f * 2] += value * l;
            stereo[f * 2 + 1] += value * r;
            position += step;
        }
    }

    /// <summary>
    /// A peak limiter: the gain drops at once to keep any sample under <see cref="Ceiling"/> and
    /// recovers over about a tenth of a second, so many loud sounds at once get quieter, not torn.
    /// </summary>
    private void Limit(Span<float> stereo)
    {
        var gain = _limiterGain;
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var left = stereo[i];
            var right = stereo[i + 1];
            if (!float.IsFinite(left)) left = 0f;
            if (!float.IsFinite(right)) right = 0f;
            gain += (1f - gain) * _release;
            var peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            if (peak * gain > Ceiling) gain = Ceiling / peak;
            stereo[i] = left * gain;
            stereo[i + 1] = right * gain;
        }
        _limiterGain = gain;
    }

    /// <summary>Left and right gain of a source: its volume, and for its spatial part distance fade and pan.</summary>
    public static (float Left, float Right) Gains(AudioSource source, ListenerPose? listener)
    {
        var volume = source.Volume;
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
