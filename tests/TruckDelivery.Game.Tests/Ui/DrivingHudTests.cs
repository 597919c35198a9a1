/*
 * Plays the driving scene through its on-screen controls and checks the HUD: steering modes, lamps
 * and dials, dashboard numbers, and the placing of parts at several window sizes. The static Drive
 * helpers bring the truck to a drivable state and feed it mouse input; the test classes then read
 * the truck's controller and the UI objects. The helpers set the pointer or button first and tick
 * afterwards, so that a frame runs with the new input. Some of them leave the mouse button down so
 * that a test can read the truck in mid-gesture, and LetGo ends that. Each test creates and
 * disposes its own game, so nothing carries over between them.
 */
using System.Globalization;
using System.Numerics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Tests.Ui;

/// <summary>A drive in the world with the truck handed to the player, steered the way a player does.</summary>
internal static class Drive
{
    /// <summary>
    /// Waits for both control and a running engine, because the scene begins before the truck has
    /// either. Input given earlier would not test a normal drive. The caller owns the returned
    /// harness and must dispose it.
    /// </summary>
    public static GameHarness Start()
    {
        var game = new GameHarness("PlayOne");
        game.TickUntil(() => game.Manager.PlayerControle!.canControl && game.Manager.PlayerControle.engineRunning, 300);
        return game;
    }

    /// <summary>Pause, pick a steering mode in the settings by its button, and drive on.</summary>
    public static void ChooseSteering(GameHarness game, string mode)
    {
        // The mode must be the first part of a button name: "Wheel" presses "WheelChoice". The 40
        // frames after each page change let the page settle before the next press, and Continue
        // has to come last or the game stays paused.
        game.Press("PauseButton");
        game.Tick(40);
        game.Press(mode + "Choice");
        game.Press("Continue");
        game.Tick(40);
    }

    /// <summary>
    /// Inactive children are searched too, because the wheel is switched off in the other steering
    /// modes and tests also need to read it then.
    /// </summary>
    public static TorvSteeringWheelView WheelView(GameHarness game) =>
        game.Manager.PlayPanel!.GetComponentInChildren<TorvSteeringWheelView>(includeInactive: true)!;

    /// <summary>Grabs the on-screen wheel at the top and drags the finger round by <paramref name="degrees"/> (clockwise positive).</summary>
    public static void TurnWheel(GameHarness game, float degrees, bool letGo = true)
    {
        var c = game.Manager.PlayerControle!;
        var rect = c.steeringWheelTextureRect;
        var centre = rect.Center;
        // The wheel reaches half its width from the centre, so 0.4 of the width puts the finger
        // inside the rim and the grab lands on it.
        var r = rect.Width * 0.4f;
        var input = game.Runtime.Input;
        // Screen Y grows downwards, so minus r is the top of the wheel. The pointer is placed
        // before the button goes down, which makes the press begin on the wheel.
        input.SetPointer(centre + new Vector2(0, -r));
        input.SetMouseButton(0, true);
        game.Tick();
        // The turn is cut into steps of at most 10 degrees, one frame each, so that it arrives as
        // a drag and not as a jump: 90 degrees gives 9 steps and -60 gives 6. Zero degrees gives
        // no steps, so the division by steps below is not reached.
        var steps = (int)MathF.Ceiling(MathF.Abs(degrees) / 10f);
        for (var i = 1; i <= steps; i++)
        {
            var rad = degrees * i / steps * MathF.PI / 180f;
            // The angle is measured clockwise from the top, hence sine for X and minus cosine for
            // Y. At 90 degrees the pointer is at (r, 0), right of the centre; at -90 it is at (-r,
            // 0).
            input.SetPointer(centre + new Vector2(MathF.Sin(rad), -MathF.Cos(rad)) * r);
            game.Tick();
        }
        // A caller that passes false reads the steering while the wheel is held, and must call
        // LetGo afterwards.
        if (!letGo) return;
        input.SetMouseButton(0, false);
        game.Tick();
    }

    /// <summary>Holds a shown control down with the mouse for some frames.</summary>
    public static void Hold(GameHarness game, string name, int frames)
    {
        // Checked before use, so that a missing control fails with its name instead of a null
        // reference.
        var control = game.Runtime.Find(name);
        Assert.True(control != null, $"no control named '{name}' is shown");
        game.Runtime.Input.SetPointer(control!.GetComponent<UiElement>()!.ScreenRect.Center);
        game.Runtime.Input.SetMouseButton(0, true);
        // The button is still down on return, so the caller sees the control held and ends it with
        // LetGo.
        game.Tick(frames);
    }

    /// <summary>
    /// Runs one frame after the release so that the game has handled it before the test goes on.
    /// The pointer stays where it was.
    /// </summary>
    public static void LetGo(GameHarness game)
    {
        game.Runtime.Input.SetMouseButton(0, false);
        game.Tick();
    }
}

/// <summary>
/// Checks that the mode in force decides three things together: which controls are shown, what
/// feeds steerInput, and which mode the pause screen highlights.
/// </summary>
public class SteeringModeTests
{
    /// <summary>
    /// Each entry lists modes chosen one after another in the same drive, and only the last may
    /// have an effect. "Tilt,Buttons,Wheel,Tilt" passes through the pause screen four times and
    /// must end with tilt alone, which catches anything an earlier mode leaves behind.
    /// </summary>
    [Theory]
    [InlineData("Wheel")]
    [InlineData("Buttons")]
    [InlineData("Tilt")]
    [InlineData("Wheel,Buttons")]
    [InlineData("Wheel,Tilt")]
    [InlineData("Tilt,Wheel")]
    [InlineData("Wheel,Tilt,Buttons")]
    [InlineData("Tilt,Buttons,Wheel,Tilt")]
    public void TheLastChosenModeShowsItsControlsAndSteers(string choices)
    {
        using var game = Drive.Start();
        var c = game.Manager.PlayerControle!;
        var modes = choices.Split(',');
        foreach (var mode in modes) Drive.ChooseSteering(game, mode);
        var last = modes[^1];

        // All three checks run for each case, so after "Tilt" the wheel and both arrows must be
        // hidden.
        Assert.Equal(last == "Wheel", Drive.WheelView(game).Owner.ActiveSelf);
        Assert.Equal(last == "Buttons", c.rightArrowUI!.Owner.ActiveInHierarchy);
        Assert.Equal(last == "Buttons", c.leftArrowUI!.Owner.ActiveInHierarchy);

        switch (last)
        {
            case "Wheel":
                // The wheel stays held while steerInput is read, so the check does not depend on
                // what the wheel does once released.
                Drive.TurnWheel(game, 90f, letGo: false);
                Assert.True(c.steerInput > 0.4f, $"the wheel turned right steers {c.steerInput}");
                Drive.LetGo(game);
                break;
            case "Buttons":
                Drive.Hold(game, "RightArrow", 30);
                Assert.True(c.steerInput > 0.9f, $"the right arrow steers {c.steerInput}");
                Drive.LetGo(game);
                break;
            case "Tilt":
                game.Runtime.Input.Acceleration = new Vector3(0.3f, -1f, 0f);
                game.Tick(3);
                // Tilt steers in proportion to the sideways acceleration: an X of 0.3 must give
                // 0.3 times the multiplier, to three decimals.
                Assert.Equal(0.3f * c.gyroTiltMultiplier, c.steerInput, 3);
                break;
        }
        game.AssertNoErrors();
    }

    /// <summary>
    /// Both directions are run, so that a picture or a steering value with the wrong sign fails in
    /// one of them.
    /// </summary>
    [Theory]
    [InlineData(60f)]
    [InlineData(-60f)]
    public void TheWheelPictureTurnsWithTheFinger(float degrees)
    {
        using var game = Drive.Start();
        Drive.ChooseSteering(game, "Wheel");
        Drive.TurnWheel(game, degrees, letGo: false);
        var picture = Drive.WheelView(game).Image!;
        // The picture's rotation is clockwise on screen, as the finger's turn is.
        Assert.Equal(degrees, picture.RotationDegrees, 0);
        // Only the sign is compared here, since this test is about direction and not about how
        // strongly the truck steers.
        Assert.Equal(MathF.Sign(degrees), MathF.Sign(game.Manager.PlayerControle!.steerInput));
        Drive.LetGo(game);
    }

    /// <summary>
    /// The tilt flag outranks the chosen mode: with "Wheel" chosen and the flag set, the pause
    /// screen must highlight AccelerometerOn and not SteerOn.
    /// </summary>
    [Theory]
    [InlineData("Wheel", false, "SteerOn")]
    [InlineData("Buttons", false, "TouchOn")]
    [InlineData("Buttons", true, "AccelerometerOn")]
    [InlineData("Wheel", true, "AccelerometerOn")]
    public void PausingHidesTheWheelAndHighlightsTheModeTheTruckSteersBy(string chosen, bool overlayTilt, string highlighted)
    {
        using var game = Drive.Start();
        var pm = game.Manager;
        var c = pm.PlayerControle!;
        Drive.ChooseSteering(game, chosen);
        // The diagnostics overlay (F3) switches tilt on without the settings.
        if (overlayTilt) c.useAccelerometerForSteer = true;
        // Gives the truck two frames with the flag set before the pause reads the mode.
        game.Tick(2);

        game.Press("PauseButton");
        // The pause takes the wheel down and clears this flag even when "Wheel" was chosen, yet
        // SteerOn must still light up. The highlight therefore has to come from the mode in force
        // before the flag was cleared.
        Assert.False(c.steeringWheelControl);
        Assert.False(Drive.WheelView(game).Owner.ActiveSelf);
        var highlights = new Dictionary<string, SceneObject> { ["SteerOn"] = pm.SteerOn!, ["TouchOn"] = pm.TouchOn!, ["AccelerometerOn"] = pm.AccelerometerOn! };
        // Each highlight is compared with the expected name, so exactly one of the three may be
        // shown.
        foreach (var (name, obj) in highlights) Assert.True(obj.ActiveSelf == (name == highlighted), $"{name} shown: {obj.ActiveSelf}");
    }
}

public class DashboardAndLampTests
{
    /// <summary>
    /// Needs both conditions, because a lamp can be dark in two ways: its object or a parent is
    /// inactive, or only its image is disabled.
    /// </summary>
    private static bool Lit(SceneObject lamp) => lamp.ActiveInHierarchy && lamp.GetComponent<UiImage>()!.Enabled;

    [Fact]
    public void LampsShowTheTrucksStateFromTheFirstFrameAndFollowTheirButtons()
    {
        // Starts the scene directly and not through Drive.Start, which would wait past the moment
        // when the engine is still off and its lamp must be dark.
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        var lamps = new[] { pm.LeftIn!, pm.RightIn!, pm.HeadLight_On_UI!, pm.HandBrake_UI!, pm.EngineStart_UI! };
        Assert.All(lamps, lamp => Assert.False(Lit(lamp), lamp.Name + " is lit"));
        game.TickUntil(() => pm.PlayerControle!.canControl && pm.PlayerControle.engineRunning, 300);
        // One more frame lets the lamps follow the engine flag that ended the wait.
        game.Tick();
        Assert.True(Lit(pm.EngineStart_UI!));
        // The range leaves out the last entry, the engine lamp, which is the one that must be lit
        // by now. Adding a lamp to the array means keeping that one last.
        Assert.All(lamps[..4], lamp => Assert.False(Lit(lamp), lamp.Name + " is lit"));

        // The state is read from the truck itself, the frozen axes of its body or its headlight
        // flag. A lamp that toggled without the truck following would fail.
        var body = pm.PlayerRB!;
        (string Button, SceneObject Lamp, Func<bool> State)[] switches =
        [
            ("ParkingBrake", pm.HandBrake_UI!, () => body.FreezePositionX && body.FreezePositionY && body.FreezePositionZ),
            ("Lights", pm.HeadLight_On_UI!, () => pm.PlayerControle!.headLightsOn),
        ];
        foreach (var (button, lamp, state) in switches)
        {
            // The same button is pressed twice, on and then off, with state and lamp compared
            // after each press.
            game.Press(button);
            Assert.True(state(), button + " switched on");
            Assert.True(Lit(lamp), lamp.Name + " lit with it");
            game.Press(button);
            Assert.False(state(), button + " switched off");
            Assert.False(Lit(lamp), lamp.Name + " dark with it");
        }

        // An indicator blinks its own lamp only.
        game.Press("TurnLeft");
        // The lamp is lit for only part of each blink, so these 40 frames have to end in a lit
        // phase. A change to the blink timing can make the next check fail.
        game.Tick(40);
        Assert.True(Lit(pm.LeftIn!));
        Assert.False(Lit(pm.RightIn!));
    }

    [Fact]
    public void EachDialShowsTheScaleItsNeedleSweepsOverTheTrucksOwnRange()
    {
        using var game = new GameHarness("PlayOne");
        var c = game.Manager.PlayerControle!;
        var inputs = c.UIInputs!;
        (UiElement[] Marks, float From, float To)[] dials =
        [
            (inputs.RPMScale, c.RPMNeedleAngleFor(0f), c.RPMNeedleAngleFor(c.maxEngineRPM)),
            (inputs.KMHScale, c.minimumKMHNeedleAngle, c.maximumKMHNeedleAngle),
        ];
        // Ties the angle function to the needle's limits first: zero RPM must give the minimum
        // angle and maxEngineRPM the maximum. The loop below then uses these values as the ends of
        // the scale.
        Assert.Equal((c.minimumRPMNeedleAngle, c.maximumRPMNeedleAngle), (dials[0].From, dials[0].To));
        foreach (var (marks, rest, full) in dials)
        {
            // The first and last marks are compared with the needle at rest and at full, so the
            // marks must be stored from low to high, and there must be two for the ends to differ.
            Assert.True(marks.Length >= 2);
            Assert.Equal(rest, marks[0].GetComponent<UiImage>()!.RotationDegrees, 3);
            Assert.Equal(full, marks[^1].GetComponent<UiImage>()!.RotationDegrees, 3);
        }
    }

    /// <summary>
    /// An empty second name means that no second button is pressed, and the test only waits for the
    /// HUD after the first one.
    /// </summary>
    [Theory]
    [InlineData("PauseButton", "Continue")]
    [InlineData("ResetTruck", "")]
    public void TheDashboardNumbersKeepUpdatingAfterTheHudWasHidden(string first, string then)
    {
        using var game = Drive.Start();
        var c = game.Manager.PlayerControle!;
        game.Press(first);
        game.Tick(40);
        if (then.Length > 0) game.Press(then);
        game.Tick(70);

        game.Runtime.Input.SetKey(Key.W, true);
        // The truck must be moving clearly before the labels are read. At a speed of 12 the
        // accepted range starts at 8, so a label stuck at 0 since the HUD was hidden fails.
        game.TickUntil(() => c.speed > 12f, 900);
        // Labels may trail the truck slightly, so they get a few frames and the checks below allow
        // 4 for speed and 300 for RPM.
        game.Tick(6);
        var display = game.Runtime.FindObjectOfType<TorvUIDashboardDisplay>()!;
        Assert.InRange(float.Parse(display.KMHLabel!.Text, CultureInfo.InvariantCulture), c.speed - 4f, c.speed + 4f);
        Assert.InRange(float.Parse(display.RPMLabel!.Text, CultureInfo.InvariantCulture), c.engineRPM - 300f, c.engineRPM + 300f);
        // Gears count from 0 in the controller and from 1 on the dashboard, so currentGear 0 reads
        // "1".
        Assert.Equal((c.currentGear + 1).ToString(CultureInfo.InvariantCulture), display.GearLabel!.Text);
    }
}

public class HudLayoutTests
{
    /// <summary>Every shown part of the driving HUD with its window rectangle; groups are looked into.</summary>
    private static List<(string Name, RectF Rect)> ShownHudParts(PlayManager pm)
    {
        var parts = new List<(string, RectF)>();
        // Stops at the first object that draws and takes its rectangle for the whole part, so a
        // button's own label is not reported as overlapping the button. An object that draws
        // nothing is a group, and its children are visited instead. An inactive object ends its
        // branch.
        void Collect(SceneObject obj)
        {
            if (!obj.ActiveInHierarchy) return;
            var draws = obj.GetComponent<UiImage>() != null || obj.GetComponent<UiText>() != null || obj.GetComponent<UiSlider>() != null;
            if (draws) parts.Add((obj.Name, obj.GetComponent<UiElement>()!.ScreenRect));
            else foreach (var child in obj.Transform.Children) Collect(child.Owner);
        }
        foreach (var root in new[] { pm.PlayPanel!, pm.TimerPanel!, pm.MiniMap!, pm.MiniButton! }) Collect(root);
        // The notices over the HUD, while they are up.
        Collect(pm.FinePanel!);
        // The notice or its box may not exist in a given run, and is then left out.
        if (Game.Ui.AchievementToast.instance?.Box is { } unlockNotice) Collect(unlockNotice.Owner);
        return parts;
    }

    private static void AssertNoOverlaps(GameHarness game, string mode)
    {
        var screen = game.Runtime.Screen;
        var parts = ShownHudParts(game.Manager);
        // Keeps the checks from passing on an empty list: with the HUD hidden there would be
        // nothing to leave the window or overlap.
        Assert.True(parts.Count > 20, "the HUD is up");
        foreach (var (name, r) in parts)
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= screen.Width + 0.5f && r.YMax <= screen.Height + 0.5f,
                $"{mode} at {screen.Width}x{screen.Height}: {name} {r} leaves the window");
        // Starting j after i compares each pair once and no part with itself.
        for (var i = 0; i < parts.Count; i++)
            for (var j = i + 1; j < parts.Count; j++)
            {
                var (a, ra) = parts[i];
                var (b, rb) = parts[j];
                // Parts overlap only if they share more than half a pixel both across and down, so
                // parts that merely touch pass. Spans 0 to 100 and 100 to 200 share 0, while 0 to
                // 100 and 99 to 200 share 1 and count if the other axis does too.
                var overlap = MathF.Min(ra.XMax, rb.XMax) - MathF.Max(ra.X, rb.X) > 0.5f && MathF.Min(ra.YMax, rb.YMax) - MathF.Max(ra.Y, rb.Y) > 0.5f;
                Assert.False(overlap, $"{mode} at {screen.Width}x{screen.Height}: {a} {ra} overlaps {b} {rb}");
            }
    }

    /// <summary>Window sizes down to the smallest the game allows, in wide, short and square shapes.</summary>
    public static TheoryData<int, int> Windows => new()
    {
        { 1280, 720 }, { 1280, 600 }, { 1100, 480 }, { Scenes.HudControls.SmallestWindowWidth, Scenes.HudControls.SmallestWindowHeight },
        { 1024, 768 }, { 1920, 1080 }, { 2560, 720 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void NoTwoHudPartsOverlapInAnyWindowTheGameAllows(int width, int height)
    {
        using var game = Drive.Start();
        var pm = game.Manager;
        // A job's cargo readout is part of the HUD while one runs, and so is the banner once the
        // promotion services have started (the consent question answered).
        pm.QualityPanel!.SetActive(true);
        game.Runtime.FindObjectOfType<Game.Ads.MyAppStart>()!.SetGameConsent(1);
        var banner = game.Runtime.FindObjectOfType<Game.Ads.PromotionBanner>()!;
        Assert.True(banner.Shown);
        var screen = game.Runtime.Screen;
        (screen.Width, screen.Height) = (width, height);
        // The size changes while the game runs, so the layout gets two frames to follow before it
        // is measured.
        game.Tick(2);
        AssertNoOverlaps(game, "buttons");

        Drive.ChooseSteering(game, "Wheel");
        // Set again after the pause and resume, so that the second check includes the cargo
        // readout whatever the page change did to it.
        pm.QualityPanel.SetActive(true);
        // The pause took the banner down; the next driving layout brings it back.
        pm.admanager!.ShowBannerAds();
        game.Tick(2);
        // Without the wheel and the banner on screen, the overlap check would pass without having
        // looked at them.
        Assert.True(Drive.WheelView(game).Owner.ActiveSelf);
        Assert.True(banner.Shown);
        AssertNoOverlaps(game, "wheel");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheUnlockNoticeKeepsClearOfTheHudAndTheFineNoticeInAnyWindow(int width, int height)
    {
        using var game = Drive.Start();
        var pm = game.Manager;
        pm.QualityPanel!.SetActive(true);
        // A speeding fine can unlock an achievement: both notices are up together.
        pm.FinePanel!.SetActive(true);
        (game.Runtime.Screen.Width, game.Runtime.Screen.Height) = (width, height);
        var toast = Game.Ui.AchievementToast.instance!;
        toast.Tell(Game.Ui.AchievementToast.UnlockedTitle, "Expert Trucker");
        // Measures the notice at rest and not on its way in: the slide's seconds divided by the
        // frame length gives its frames, and three more cover the fraction the cast drops.
        game.Tick((int)(Game.Ui.AchievementToast.SlideSeconds / GameHarness.Frame) + 3);
        Assert.True(toast.Showing);

        AssertNoOverlaps(game, "fine and unlock notices");
    }
}
