using TruckDelivery.Engine.Audio;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Vehicle;

/// <summary>The truck's horn and the music, at the volumes of the settings sliders.</summary>
public sealed class SoundManager : Component
{
    public AudioSource? Horn;
    public AudioSource? BGMusic;

    /// <summary>Gives the truck a horn of its own when the scene did not author one.</summary>
    public bool makeHorn = true;

    protected override void Awake()
    {
        if (Horn == null && makeHorn)
            Horn = TorvCreateAudioSource.NewAudioSource(Owner, "Horn", 8f, 1f, SoundClips.Horn, loop: false, playNow: false, destroyAfterFinished: false);
    }

    // The sliders' values are the volumes (0..1); they are copied on the physics clock.
    protected override void FixedUpdate()
    {
        var pm = PlayManager.instance;
        if (pm == null) return;
        if (Horn != null && pm.EffectSlider != null) Horn.Volume = pm.EffectSlider.Value;
        if (BGMusic != null && pm.MusicSlider != null) BGMusic.Volume = pm.MusicSlider.Value;
    }

    public void PlayHorn() => Horn?.Play();

    /// <summary>Flips whether the music starts with its source; it takes effect the next time the source starts.</summary>
    public void PlayMusic()
    {
        if (BGMusic != null) BGMusic.PlayOnAwake = !BGMusic.PlayOnAwake;
    }
}

/// <summary>Sounds made in code.</summary>
public static class SoundClips
{
    private static AudioClip? _horn, _music;

    /// <summary>A two-tone air horn, 0.6 s.</summary>
    public static AudioClip Horn => _horn ??= MakeHorn();

    /// <summary>A calm four-chord loop for the menus, 8 s.</summary>
    public static AudioClip MenuMusic => _music ??= MakeMusic();

    private static AudioClip MakeHorn()
    {
        const int rate = 22050;
        var samples = new float[(int)(rate * 0.6f)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var envelope = MathF.Min(1f, t / 0.03f) * MathF.Min(1f, (0.6f - t) / 0.08f);
            // Two slightly detuned reeds a fifth apart, clipped a little for the brassy edge.
            var s = Saw(t * 277f) + Saw(t * 415f) * 0.8f + Saw(t * 279f) * 0.5f;
            samples[i] = MathF.Tanh(s * 0.9f) * 0.55f * envelope;
        }
        return new AudioClip("horn", samples, rate);
    }

    private static AudioClip MakeMusic()
    {
        const int rate = 22050;
        const float bar = 2f;
        float[][] chords = [[220f, 277.18f, 329.63f], [196f, 246.94f, 293.66f], [174.61f, 220f, 261.63f], [196f, 246.94f, 329.63f]];
        var samples = new float[(int)(rate * bar * chords.Length)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / rate;
            var index = Math.Min(chords.Length - 1, (int)(t / bar));
            var local = t - index * bar;
            var envelope = MathF.Min(1f, local / 0.4f) * MathF.Min(1f, (bar - local) / 0.4f);
            var s = 0f;
            foreach (var f in chords[index]) s += MathF.Sin(2f * MathF.PI * f * t) + 0.25f * MathF.Sin(4f * MathF.PI * f * t);
            samples[i] = s * 0.09f * envelope;
        }
        return new AudioClip("menu music", samples, rate);
    }

    private static float Saw(float phase) => 2f * (phase - MathF.Floor(phase + 0.5f));
}
