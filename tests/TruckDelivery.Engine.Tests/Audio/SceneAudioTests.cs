using System.Numerics;
using TruckDelivery.Engine.Audio;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Tests.Scene;

namespace TruckDelivery.Engine.Tests.Audio;

public class SceneAudioTests
{
    private static readonly AudioClip Tone = new("tone", Enumerable.Repeat(0.5f, 44100).ToArray());

    [Fact]
    public void EachFrameGetsItsTimesWorthOfSamplesAndTheFractionsAddUp()
    {
        var audio = new SceneAudio(TestKit.Build(_ => { }));
        Assert.Equal(735 * 2, audio.RenderFor(1.0 / 60.0).Length);
        // An uneven frame rate: every leftover fraction of a sample is paid out later.
        var frames = 0;
        var times = new[] { 0.0173, 0.0049, 0.0331, 0.0102, 0.0166 };
        for (var i = 0; i < 200; i++) frames += audio.RenderFor(times[i % times.Length]).Length / 2;
        Assert.Equal((int)Math.Floor(40 * times.Sum() * 44100 + 1e-6), frames);
        Assert.Equal(0, audio.RenderFor(0).Length);
    }

    [Theory]
    // Where the speaker stands relative to the ears that are switched on: louder on that side, fading with distance.
    [InlineData(3f, 0f, true)]
    [InlineData(-3f, 0f, false)]
    public void ThePositionalMixIsHeardFromTheEnabledListenerAndLeansToTheSpeakersSide(float x, float z, bool rightLouder)
    {
        var runtime = TestKit.Build(scene =>
        {
            var off = scene.CreateObject("FixedCam");
            off.Transform.Position = new Vector3(500, 0, 0);
            off.AddComponent(new AudioListener { Enabled = false });
            scene.CreateObject("Ears").AddComponent<AudioListener>();
            var speaker = scene.CreateObject("Speaker");
            speaker.Transform.Position = new Vector3(x, 0, z);
            speaker.AddComponent(new AudioSource { Clip = Tone, Loop = true, SpatialBlend = 1f, MinDistance = 1f, PlayOnAwake = true });
        });
        var mix = new SceneAudio(runtime).RenderFor(0.01);
        var (left, right) = (mix[^2], mix[^1]);
        Assert.True(rightLouder ? right > left : left > right, $"left {left}, right {right}");
        // At 3 m from the ears with a 1 m minimum distance: a third of the volume on the near side.
        Assert.Equal(0.5f / 3f, MathF.Max(left, right), 3);
    }

    [Fact]
    public void WithoutAListenerTheMainCameraHears()
    {
        var runtime = TestKit.Build(scene =>
        {
            var cam = scene.CreateObject("Camera");
            cam.Transform.Position = new Vector3(0, 0, 40);
            cam.AddComponent(new Camera());
            scene.CreateObject("Speaker").AddComponent(new AudioSource { Clip = Tone, Loop = true, SpatialBlend = 1f, MinDistance = 5f, PlayOnAwake = true });
        });
        var mix = new SceneAudio(runtime).RenderFor(0.01);
        Assert.Equal(0.5f * 5f / 40f, mix[^2], 3);
    }
}
