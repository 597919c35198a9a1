/*
 * Checks the mixer's output sample by sample, using clips whose values make the expected result
 * easy to work out. Source builds a playing AudioSource in a small live scene, and Mix runs it
 * through a fresh mixer into a buffer of interleaved left and right samples. The play head lives
 * in the source, so it carries on between calls even with a new mixer. Limiter gain, group gains
 * and level glides live in the mixer, so tests of those keep one mixer across several buffers.
 */
using System.Numerics;
using TruckDelivery.Engine.Audio;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// At 1000 samples a second one frame is one millisecond, so 100 frames move the play head by
    /// 0.1 s.
    /// </summary>
    private const int Rate = 1000;
    /// <summary>
    /// Ears at the origin with +X to their right, as the panning test relies on.
    /// </summary>
    private static readonly ListenerPose Ears = new(Vector3.Zero, Vector3.UnitX);

    /// <summary>Sources on objects of a live scene, as the mixer meets them in the game.</summary>
    private static AudioSource Source(AudioClip clip, Vector3 position = default, Action<AudioSource>? setup = null)
    {
        var runtime = new GameRuntime();
        AudioSource? made = null;
        runtime.Scenes.Register(new SceneDefinition("sound", -1, scene =>
        {
            var obj = scene.CreateObject("Speaker");
            obj.Transform.Position = position;
            made = obj.AddComponent(new AudioSource { Clip = clip });
        }));
        // Loading runs the registered builder, which assigns made; before this call it is still
        // null.
        runtime.Scenes.LoadNow("sound");
        // Settings are applied before Play, so the source starts at its final level instead of
        // gliding to it.
        setup?.Invoke(made!);
        made!.Play();
        return made;
    }

    /// <summary>
    /// Sample i has the value i / 1000, so an output value tells which clip position was read.
    /// </summary>
    private static AudioClip Ramp(int length) => new("ramp", Enumerable.Range(0, length).Select(i => i / 1000f).ToArray(), Rate);
    private static AudioClip Constant(int length, float value = 0.5f) => new("tone", Enumerable.Repeat(value, length).ToArray(), Rate);

    private static float[] Mix(AudioSource source, int frames, ListenerPose? ears = null)
    {
        var buffer = new float[frames * 2];
        new AudioMixer(Rate).Mix([source], ears, buffer);
        return buffer;
    }

    [Fact]
    public void AFlatSourcePlaysItsSamplesAtItsVolumeOnBothSidesAndMovesItsPlayHead()
    {
        var source = Source(Ramp(500), setup: s => s.Volume = 0.5f);
        var mixed = Mix(source, 100);
        // Index 20 is the left side of frame 10, where the ramp is 0.010; index 21 is the right
        // side of the same frame.
        Assert.Equal(0.5f * 0.010f, mixed[20], 5);
        Assert.Equal(mixed[20], mixed[21]);
        Assert.Equal(0.1, source.PlaybackTime, 6);
        // The next buffer carries on where this one stopped.
        Assert.Equal(0.5f * 0.100f, Mix(source, 1)[0], 5);
    }

    [Fact]
    public void PitchReadsTheClipFasterAndResamplesBetweenSamples()
    {
        var fast = Mix(Source(Ramp(500), setup: s => s.Pitch = 2f), 10);
        // Index 8 is frame 4, which at double pitch reads sample 8. At half pitch, index 6 is
        // frame 3 and reads position 1.5, halfway between 0.001 and 0.002.
        Assert.Equal(0.008f, fast[8], 5);
        var slow = Mix(Source(Ramp(500), setup: s => s.Pitch = 0.5f), 10);
        Assert.Equal(0.0015f, slow[6], 5);
    }

    [Fact]
    public void AClipThatEndsFallsSilentAndStopsUnlessItLoops()
    {
        var once = Source(Constant(30));
        var mixed = Mix(once, 50);
        // Frame 29 is the clip's last sample, so it must still sound at full level.
        Assert.Equal(0.5f, mixed[29 * 2]);
        Assert.Equal(0f, mixed[31 * 2]);
        Assert.False(once.IsPlaying);

        var looped = Source(Constant(30), setup: s => s.Loop = true);
        mixed = Mix(looped, 50);
        Assert.Equal(0.5f, mixed[45 * 2]);
        Assert.True(looped.IsPlaying);
        // 50 frames through a 30-sample loop leave the play head at sample 20, or 0.02 s.
        Assert.Equal(0.02, looped.PlaybackTime, 6);
    }

    [Fact]
    public void MutedSourcesAreSilentButKeepTime()
    {
        var source = Source(Constant(500), setup: s => s.Mute = true);
        Assert.All(Mix(source, 40), v => Assert.Equal(0f, v));
        Assert.Equal(0.04, source.PlaybackTime, 6);
    }

    [Fact]
    public void PositionalSourcesPanTowardTheirSideAndFadeWithDistance()
    {
        var right = Mix(Source(Constant(500), new Vector3(0.5f, 0, 0), s => s.SpatialBlend = 1f), 10, Ears);
        Assert.True(right[1] > 0.4f && right[0] < 0.05f, $"left {right[0]}, right {right[1]}");

        var far = Mix(Source(Constant(500), new Vector3(0, 0, 4), s => { s.SpatialBlend = 1f; s.MinDistance = 1f; }), 10, Ears);
        // Four metres away with a minimum distance of 1 gives a quarter of the level, and a source
        // on neither side reaches both ears equally.
        Assert.Equal(0.5f / 4f, far[0], 4);
        Assert.Equal(far[0], far[1], 4);

        var beyond = Mix(Source(Constant(500), new Vector3(0, 0, 600), s => s.SpatialBlend = 1f), 10, Ears);
        Assert.All(beyond, v => Assert.Equal(0f, v));

        // A flat source ignores where it stands, and so does any source with no listener to hear it.
        var flat = Mix(Source(Constant(500), new Vector3(0, 0, 600)), 10, Ears);
        Assert.Equal(0.5f, flat[0]);
        var unheard = Mix(Source(Constant(500), new Vector3(0, 0, 600), s => s.SpatialBlend = 1f), 10, ears: null);
        Assert.Equal(0.5f, unheard[0]);
    }

    /// <summary>
    /// With a minimum of 2 and a maximum of 500, a distance of 4 gives 2 / 4 = 0.5 and 100 gives
    /// 0.02. At 500 the result is cut to 0, where the formula alone would give 0.004.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(4f, 0.5f)]
    [InlineData(100f, 0.02f)]
    [InlineData(500f, 0f)]
    [InlineData(900f, 0f)]
    public void AttenuationIsFullInsideMinDistanceThenMinOverDistanceUntilMaxDistance(float distance, float expected) =>
        Assert.Equal(expected, AudioMixer.Attenuation(distance, 2f, 500f), 3);

    [Fact]
    public void LoudSumsAreHeldUnderFullScaleWithTheirSignAndTheGainComesBackAfterwards()
    {
        var mixer = new AudioMixer(Rate);
        // Four sources at 0.9 add up to 3.6, far over full scale, so the whole buffer must sit at
        // the ceiling.
        var loud = Enumerable.Range(0, 4).Select(_ => Source(Constant(500, 0.9f), setup: s => s.Loop = true)).ToList();
        var negative = Source(Constant(500, -0.9f), setup: s => s.Loop = true);
        var buffer = new float[40];
        mixer.Mix(loud, null, buffer);
        Assert.All(buffer, v => Assert.Equal(AudioMixer.Ceiling, v, 4));
        // One negative and three positive sources sum to 1.8, so the limited result must stay
        // positive.
        mixer.Mix([negative, .. loud.Take(3)], null, buffer);
        Assert.All(buffer, v => Assert.InRange(v, 0f, AudioMixer.Ceiling + 1e-4f));

        // A quiet sound right after the burst is held down with it, and is back to its own level within a few tenths of a second.
        var quiet = Source(Constant(2000, 0.2f));
        // 600 frames are 0.6 s, time enough for the gain to recover. The early sample between 0.05
        // and 0.15 means a gain of 0.25 to 0.75 on a 0.2 tone.
        var after = new float[2 * 600];
        mixer.Mix([quiet], null, after);
        Assert.InRange(after[2], 0.05f, 0.15f);
        Assert.Equal(0.2f, after[^2], 2);
    }

    [Theory]
    [InlineData(AudioGroup.Vehicle, 0.5f, 0.25f)]
    [InlineData(AudioGroup.Music, 0f, 0f)]
    [InlineData(AudioGroup.Interface, 1f, 0.5f)]
    public void EachGroupAnswersToItsOwnGainUnderTheMasterVolume(AudioGroup group, float groupGain, float expected)
    {
        var mixer = new AudioMixer(Rate);
        mixer.SetGroupGain(group, groupGain);
        var ofGroup = Source(Constant(500), setup: s => s.Group = group);
        // A source from a different group shows that the gain set above does not leak: only the
        // master volume halves its 0.5 to 0.25.
        var other = Source(Constant(500), setup: s => s.Group = group == AudioGroup.Music ? AudioGroup.Vehicle : AudioGroup.Music);
        var buffer = new float[20];
        mixer.Mix([ofGroup], null, buffer, masterVolume: 1f);
        Assert.Equal(expected, buffer[10], 4);
        mixer.Mix([other], null, buffer, masterVolume: 0.5f);
        Assert.Equal(0.25f, buffer[10], 4);
    }

    [Fact]
    public void AVolumeOrPlaceChangeBetweenBuffersGlidesAcrossTheNextOneInsteadOfJumping()
    {
        // The same mixer must serve all the buffers, since the glide starts from the level it last
        // used for the source.
        var mixer = new AudioMixer(Rate);
        var source = Source(Constant(5000), setup: s => s.Loop = true);
        var buffer = new float[200];
        mixer.Mix([source], null, buffer);
        Assert.Equal(0.5f, buffer[^2], 4);
        source.Volume = 0f;
        mixer.Mix([source], null, buffer);
        // No step at the join: the first sample is still nearly where the last buffer ended.
        Assert.InRange(buffer[0], 0.49f, 0.5f);
        // Index 100 is frame 50 of 100, halfway down the glide from 0.5 to 0.
        Assert.Equal(0.25f, buffer[100], 2);
        Assert.Equal(0f, buffer[^2], 3);
        // A (re)started source begins at its own level at once: the clip's own start shapes it.
        source.Volume = 1f;
        source.Play();
        mixer.Mix([source], null, buffer);
        Assert.Equal(0.5f, buffer[0], 4);
    }

    /// <summary>
    /// Zero, a vanishingly small pitch and 0.01 all count as stopped: the first buffer after the
    /// change glides down to silence and the next is silent throughout. A constant clip would
    /// otherwise keep sounding at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1e-20f)]
    [InlineData(0.01f)]
    public void ASourceWhosePitchFallsToNothingFadesOutRatherThanHoldingItsLastSample(float pitch)
    {
        var mixer = new AudioMixer(Rate);
        var source = Source(Constant(5000), setup: s => s.Loop = true);
        var buffer = new float[200];
        mixer.Mix([source], null, buffer);
        source.Pitch = pitch;
        mixer.Mix([source], null, buffer);
        Assert.Equal(0f, buffer[^2], 3);
        mixer.Mix([source], null, buffer);
        Assert.All(buffer, v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// Values outside the range go to the nearer limit. NaN has no nearer limit and would pass
    /// through Math.Clamp unchanged, so its case asks for 0 explicitly.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void ASourceVolumeStaysBetweenZeroAndOne(float set, float kept)
    {
        var source = new AudioSource { Volume = set };
        Assert.Equal(kept, source.Volume);
    }
}
