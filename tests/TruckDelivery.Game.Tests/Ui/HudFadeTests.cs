/*
 * Checks when the on-screen driving controls fade out and return, first on HudFadeState alone and
 * then in a running drive. The state is stepped with a mode, the last used device and a frame
 * time, and gives an alpha. The drive tests then check what that alpha does to the touch controls,
 * the read-outs and the mouse.
 */
using System.Numerics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Tests.Ui;

public class HudFadeTests
{
    /// <summary>Steps the fade through a script of (device, seconds) at 1/60 s and gives the alpha at the end of each.</summary>
    private static float[] Run(OnScreenControls mode, params (InputDevice Device, float Seconds)[] script)
    {
        // One state runs through the whole script, so each step starts from the alpha and timing
        // the one before left.
        var fade = new HudFadeState();
        return script.Select(step =>
        {
            // The small margin keeps rounding in the summed time from adding a frame: a step of
            // 1/60 s runs once, because the second pass already finds t past the limit.
            for (var t = 0f; t < step.Seconds - 1e-4f; t += 1f / 60f) fade.Step(mode, step.Device, 1f / 60f);
            return fade.Alpha;
        }).ToArray();
    }

    [Theory]
    // Keys: shown for the delay, then gone within the fade; a mouse move brings them back at once.
    [InlineData(OnScreenControls.Auto, new[] { 1f, 0f, 1f, 1f })]
    [InlineData(OnScreenControls.Always, new[] { 1f, 1f, 1f, 1f })]
    [InlineData(OnScreenControls.Never, new[] { 0f, 0f, 0f, 0f })]
    public void TheControlsFadeAfterTheKeysHaveDrivenAWhileAndComeBackWithTheMouse(OnScreenControls mode, float[] expected)
    {
        // In Auto, the first step stops 0.1 s short of the delay and the second runs past delay
        // and fade, giving 1 and then 0. One pointer frame restores 1. The last step again stops
        // short of the delay, so it stays at 1 only if the pointer restarted the wait.
        var alphas = Run(mode,
            (InputDevice.Keyboard, HudFadeState.Delay - 0.1f),
            (InputDevice.Keyboard, 0.1f + HudFadeState.FadeTime + 0.05f),
            (InputDevice.Pointer, 1f / 60f),
            (InputDevice.Gamepad, HudFadeState.Delay - 0.1f));
        Assert.Equal(expected, alphas);
    }

    [Fact]
    public void InADriveTheKeysFadeTheTouchControlsAndLeaveEveryReadOut()
    {
        using var game = Drive.Start();
        var pm = game.Manager;
        var hud = pm.PlayPanel!;
        var pedal = hud.Transform.Find("GasPedal")!.Owner.GetComponent<UiElement>()!;
        var horn = hud.Transform.Find("Horn")!.Owner.GetComponent<UiElement>()!;
        var readouts = new[] { pm.Meter1!, pm.Meter2!, pm.Meter5!, pm.MiniMap!, pm.TimerPanel!, pm.QualityPanel!, hud.Transform.Find("Dashboard")!.Owner };
        game.Runtime.Input.SetKey(Key.W, true);
        // Delay and fade in seconds times 60 gives frames; five more make sure that the fade has
        // ended.
        game.Tick((int)((HudFadeState.Delay + HudFadeState.FadeTime) * 60f) + 5);

        Assert.Equal((0f, 0f), (pedal.EffectiveAlpha, horn.EffectiveAlpha));
        Assert.All(readouts, r => Assert.Equal(1f, r.GetComponent<UiElement>()!.EffectiveAlpha));
        // The keys still work while the buttons are out of sight.
        game.Runtime.Input.SetKey(Key.L, true);
        game.Tick();
        game.Runtime.Input.SetKey(Key.L, false);
        game.Tick();
        Assert.True(pm.PlayerControle!.headLightsOn);

        // A mouse move over the game: back at once, and a click presses them again.
        game.Runtime.Input.SetPointer(new Vector2(640, 300));
        game.Tick();
        Assert.Equal(1f, pedal.EffectiveAlpha);
        // W is released before the press, so that the held key cannot start fading the controls
        // again.
        game.Runtime.Input.SetKey(Key.W, false);
        game.Press("ParkingBrake");
        Assert.True(pm.HandBrake_UI!.GetComponent<UiImage>()!.Enabled);
        game.AssertNoErrors();
    }

    [Fact]
    public void SwitchedOffTheControlsAreGoneForTheMouseTooAndLetItThrough()
    {
        // The setting is saved before the scene starts, so the HUD comes up with it and no
        // settings page is needed.
        using var game = new GameHarness("PlayOne", seed: p => p.SetInt(SaveKeys.OnScreenControls, (int)OnScreenControls.Never));
        game.TickUntil(() => game.Manager.PlayerControle!.canControl, 300);
        game.Runtime.Input.SetPointer(new Vector2(400, 400));
        game.Tick(3);
        var horn = game.Manager.PlayPanel!.Transform.Find("Horn")!.Owner;
        Assert.Equal(0f, horn.GetComponent<UiElement>()!.EffectiveAlpha);
        // An invisible button must not swallow clicks: a hit test at the horn's centre has to find
        // something else or nothing.
        Assert.NotEqual(horn, game.Runtime.Ui.HitTest(horn.GetComponent<UiElement>()!.ScreenRect.Center));
    }
}
