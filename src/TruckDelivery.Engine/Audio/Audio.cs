using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Audio;

/// <summary>A sound as PCM samples (mono, -1..1), made in code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => SampleRate > 0 ? (float)Samples.Length / SampleRate : 0f;
}

/// <summary>Which volume setting a source answers to; the mixer has one gain per group.</summary>
public enum AudioGroup { Vehicle = 0, Interface = 1, Music = 2 }

/// <summary>Plays a clip at its object's position; the host mixes every playing source.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1; values outside are held at the nearer end.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public AudioGroup Group { get; set; } = AudioGroup.Vehicle;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>0 plays flat (music, UI), 1 fully positional.</summary>
    public float SpatialBlend { get; set; }
    /// <summary>Within this distance the source plays at full volume.</summary>
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public bool Mute { get; set; }

    public bool IsPlaying { get; private set; }
    /// <summary>Play position in seconds of the clip.</summary>
    public double PlaybackTime { get; set; }

    // The gains the mixer used for this source's last block: the next block glides from them, so a
    // volume or position change between frames makes no click. Cleared when the source (re)starts.
    internal float MixedLeft, MixedRight;
    internal bool Mixed;

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        PlaybackTime = 0;
        IsPlaying = Clip != null;
        Mixed = false;
    }

    public void PlayOneShot(AudioClip clip)
    {
        Clip = clip;
        Loop = false;
        Play();
    }

    public void Stop()
    {
        IsPlaying = false;
        PlaybackTime = 0;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Called by the mixer as it plays: advances the play head and ends a clip that ran out.</summary>
    public void Advance(double seconds)
    {
        if (!IsPlaying || Clip == null) return;
        PlaybackTime += seconds * Math.Max(0f, Pitch);
        if (PlaybackTime < Clip.Length) return;
        if (Loop && Clip.Length > 0) PlaybackTime %= Clip.Length;
        else Stop();
    }
}

/// <summary>The ears of the scene; usually on the main camera.</summary>
public sealed class AudioListener : Component
{
    /// <summary>Master volume of everything heard, over the mixer's group gains.</summary>
    public static float MasterVolume { get; set; } = 1f;

    /// <summary>
    /// Where the ears are when not at the object itself (a follow camera hears from near what it
    /// follows); they keep the object's facing. Null hears from the object.
    /// </summary>
    public System.Numerics.Vector3? HearFrom { get; set; }

    public System.Numerics.Vector3 EarPosition => HearFrom ?? Transform.Position;
}

/// <summary>The player's volume settings, 0..1 each: everything, and each group of the mixer.</summary>
public sealed class AudioVolumes
{
    private readonly float[] _groups = [1f, 1f, 1f];
    private float _master = 1f;

    public float Master
    {
        get => _master;
        set => _master = Clean(value);
    }

    public float this[AudioGroup group]
    {
        get => _groups[(int)group];
        set => _groups[(int)group] = Clean(value);
    }

    private static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
