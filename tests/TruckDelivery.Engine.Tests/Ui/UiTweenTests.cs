/*
 * Drives a UiTween on a live runtime and checks what reaches its element as position, alpha or
 * scale. Build makes a scene with one object whose tween slides linearly from x = -400 to 0 in
 * half a second, and lets the test adjust it. The test starts playback itself, then Run advances
 * the runtime in fixed steps until a known moment can be compared. The easing test needs no
 * runtime and calls the static curve function directly.
 */
using System.Numerics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Tests.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Engine.Tests.Ui;

public class UiTweenTests
{
    private static (GameRuntime Runtime, UiTween Tween, UiElement Element) Build(Action<UiTween> configure)
    {
        // Both are assigned inside the scene callback, so they are only usable once TestKit.Build
        // has run it.
        UiTween? tween = null;
        UiElement? element = null;
        var runtime = TestKit.Build(scene =>
        {
            var page = scene.CreateObject("page");
            element = page.AddComponent<UiElement>();
            tween = page.AddComponent<UiTween>();
            tween.From = new Vector2(-400, 0);
            tween.To = Vector2.Zero;
            tween.Duration = 0.5f;
            tween.Ease = TweenEase.Linear;
            configure(tween);
        });
        // One frame passes before the test gets the objects, so playback starts on a scene that
        // has already ticked.
        runtime.Tick(1f / 60f);
        return (runtime, tween!, element!);
    }

    /// <summary>
    /// Ticks while t is below seconds, so 0.25 takes about five steps. Float rounding in the
    /// running sum can shift that by one, which is why positions part-way are checked as ranges.
    /// </summary>
    private static void Run(GameRuntime runtime, float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.05f) runtime.Tick(0.05f);
    }

    [Fact]
    public void ForwardBackwardsAndRestartMoveBetweenTheAuthoredStates()
    {
        var (runtime, tween, element) = Build(_ => { });
        tween.Restart();
        // No tick lies between Restart and this check, so Restart itself must write From.
        Assert.Equal(-400f, element.AnchoredPosition.X);
        Run(runtime, 0.25f);
        // Half the duration gives -200; each 0.05 s step moves 40 units, so the range allows one
        // step either way.
        Assert.InRange(element.AnchoredPosition.X, -260f, -140f);
        // Backwards turns round from where it is, not from the end.
        tween.PlayBackwards();
        Run(runtime, 0.1f);
        // 0.1 s back is 80 units, from about -200 to -280. A jump to the end first would give -80
        // and fail.
        Assert.InRange(element.AnchoredPosition.X, -340f, -220f);
        Run(runtime, 1f);
        Assert.Equal(-400f, element.AnchoredPosition.X);
        Assert.False(tween.IsPlaying);
        tween.PlayForward();
        Run(runtime, 1f);
        Assert.Equal(0f, element.AnchoredPosition.X);
    }

    [Fact]
    public void RunsWhileTheGameIsPausedAndHonoursTheDelay()
    {
        // 0.25 s stays inside the delay; 1.25 s covers the delay and the half-second move. With
        // TimeScale at 0, only unscaled time can bring the element to its end.
        var (runtime, tween, element) = Build(t => t.Delay = 0.3f);
        runtime.Clock.TimeScale = 0f;
        tween.Restart();
        Run(runtime, 0.25f);
        Assert.Equal(-400f, element.AnchoredPosition.X);
        Run(runtime, 1f);
        Assert.Equal(0f, element.AnchoredPosition.X);
    }

    [Fact]
    public void AlphaAndScaleReachTheirEnds()
    {
        var (runtime, fade, element) = Build(t => { t.Property = TweenProperty.Alpha; t.From = new Vector2(1, 0); t.To = new Vector2(0, 0); });
        fade.PlayForward();
        Run(runtime, 1f);
        Assert.Equal(0f, element.EffectiveAlpha);

        var (runtime2, grow, element2) = Build(t => { t.Property = TweenProperty.Scale; t.From = new Vector2(0.5f, 0.5f); t.To = Vector2.One; });
        grow.Restart();
        Assert.Equal(0.5f, element2.Transform.LocalScale.X);
        Run(runtime2, 1f);
        Assert.Equal(1f, element2.Transform.LocalScale.Y);
    }

    /// <summary>
    /// Loops counts the passes after the first, so 1 means two passes of half a second. The 3 s run
    /// would outlast even the four passes that 3 gives under a loop style, and OnComplete must fire
    /// once at the end, not once per pass.
    /// </summary>
    [Theory]
    [InlineData(TweenLoop.PingPong, 1, 0f, 1)]   // there and back, then done
    [InlineData(TweenLoop.Restart, 1, 1f, 1)]    // twice forward, then done
    [InlineData(TweenLoop.Once, 3, 1f, 1)]       // loops only count with a loop style
    public void LoopsEndWithOneCompletion(TweenLoop loop, int loops, float endProgress, int completions)
    {
        var done = 0;
        var (runtime, tween, _) = Build(t => { t.Loop = loop; t.Loops = loops; t.OnComplete = () => done++; });
        Assert.True(tween.HasCompletionEvent);
        tween.Restart();
        Run(runtime, 3f);
        Assert.False(tween.IsPlaying);
        Assert.Equal(endProgress, tween.Progress);
        Assert.Equal(completions, done);
    }

    [Fact]
    public void EndlessLoopKeepsPlaying()
    {
        // A count of -1 never runs out: 5 s is about ten passes, and the tween is still playing.
        var (runtime, tween, _) = Build(t => { t.Loop = TweenLoop.PingPong; t.Loops = -1; });
        tween.Restart();
        Run(runtime, 5f);
        Assert.True(tween.IsPlaying);
    }

    [Theory]
    [InlineData(TweenEase.Linear)]
    [InlineData(TweenEase.InQuad)]
    [InlineData(TweenEase.OutQuad)]
    [InlineData(TweenEase.InOutQuad)]
    [InlineData(TweenEase.OutCubic)]
    [InlineData(TweenEase.InOutCubic)]
    [InlineData(TweenEase.OutBack)]
    [InlineData(TweenEase.InOutSine)]
    public void EveryEaseStartsAtZeroAndEndsAtOne(TweenEase ease)
    {
        // Four decimals leave room for float rounding in the curves.
        Assert.Equal(0f, UiTween.Eased(ease, 0f), 4);
        Assert.Equal(1f, UiTween.Eased(ease, 1f), 4);
    }
}
