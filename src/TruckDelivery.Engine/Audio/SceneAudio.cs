using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Audio;

/// <summary>
/// The game's one mix: every live source of the running scenes, heard from the enabled listener
/// (or the main camera when there is none), at the listener's master volume and the player's volumes. The sound device and
/// the sound file both take their buffers from here, so they hear the same thing.
/// </summary>
public sealed class SceneAudio
{
    private readonly GameRuntime _runtime;
    private readonly LiveComponents<AudioSource> _sources;
    private readonly LiveComponents<AudioListener> _listeners;
    private float[] _frameBuffer = new float[2 * 1024];
    private double _owedFrames;

    public SceneAudio(GameRuntime runtime, int sampleRate = AudioMixer.DefaultSampleRate)
    {
        _runtime = runtime;
        _sources = runtime.ComponentsOfType<AudioSource>();
        _listeners = runtime.ComponentsOfType<AudioListener>();
        Mixer = new AudioMixer(sampleRate);
    }

    public AudioMixer Mixer { get; }
    public int SampleRate => Mixer.SampleRate;

    /// <summary>Fills <paramref name="stereo"/> (interleaved left, right) with what the scene plays now.</summary>
    public void Render(Span<float> stereo)
    {
        var volumes = _runtime.Volumes;
        for (var g = AudioGroup.Vehicle; g <= AudioGroup.Music; g++) Mixer.SetGroupGain(g, volumes[g]);
        Mixer.Mix(_sources, Listener(), stereo, AudioListener.MasterVolume * volumes.Master);
    }

    /// <summary>
    /// The mix for <paramref name="seconds"/> of play, as whole sample frames; the fraction left over
    /// is carried to the next call, so 1/60 s a frame gives 735 frames at 44.1 kHz and an uneven frame
    /// rate still adds up to the time that passed. The span is valid until the next call.
    /// </summary>
    public ReadOnlySpan<float> RenderFor(double seconds)
    {
        _owedFrames += Math.Max(0.0, seconds) * SampleRate;
        var frames = (int)Math.Floor(_owedFrames + 1e-9);
        _owedFrames -= frames;
        if (frames * 2 > _frameBuffer.Length) _frameBuffer = new float[frames * 2];
        var span = _frameBuffer.AsSpan(0, frames * 2);
        Render(span);
        return span;
    }

    private ListenerPose? Listener()
    {
        for (var i = 0; i < _listeners.Count; i++)
        {
            var ears = _listeners[i];
            if (ears.Enabled) return new ListenerPose(ears.EarPosition, ears.Transform.Right);
        }
        var camera = Camera.Main(_runtime);
        return camera != null ? new ListenerPose(camera.Transform.Position, camera.Transform.Right) : null;
    }
}
