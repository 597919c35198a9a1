/*
 * Drives the settings pages through their buttons and keys, then checks what the player sees, what
 * the save store holds and what a later run reads back. Most tests start from the garage with the
 * settings already open, find a page by name, and press controls by their path inside it. Tests
 * about a restart share one in-memory store between two games, the first disposed before the
 * second starts. A second class checks, without running a game, how stored graphics values are
 * read and which resolutions are offered.
 */
using TruckDelivery.Engine.Audio;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Ui;
using TruckDelivery.Game.Vehicle;
using static TruckDelivery.Game.Tests.ScreenRects;

namespace TruckDelivery.Game.Tests.Ui;

/// <summary>The CONTROLS, GRAPHICS and SOUND pages, used the way a player uses them.</summary>
public class SettingsPagesTests
{
    /// <summary>
    /// Returns a game with the settings page open and given time to settle; the caller disposes it.
    /// The startup flag is static and shared between games, so it is set before the harness is
    /// built, whatever an earlier test left in it.
    /// </summary>
    private static GameHarness Garage(PrefStore? prefs = null)
    {
        SpleshPrompt.startup = true;
        var game = new GameHarness("garage", prefs);
        game.Tick(30);
        game.Press(game.Manager.HomeGarage!, "Menu/SettingsButton");
        game.Tick(40);
        return game;
    }

    private static SceneObject Page(GameHarness game, string name)
    {
        var pages = game.Manager.GetComponent<SettingsPages>()!;
        // Single makes a wrong or doubled page name fail here instead of further on.
        return new[] { pages.Controls!, pages.Graphics!, pages.Sound! }.Single(p => p.Name == name);
    }

    /// <summary>
    /// The key is down for one tick and up for the next, so it counts as one press and is no longer
    /// held when the next step begins.
    /// </summary>
    private static void Tap(GameHarness game, Key key)
    {
        game.Runtime.Input.SetKey(key, true);
        game.Tick();
        game.Runtime.Input.SetKey(key, false);
        game.Tick();
    }

    /// <summary>
    /// Reads the line of text with which the controls page tells the player what it waits for or
    /// what it has just done.
    /// </summary>
    private static string Note(GameHarness game) => Page(game, "ControlsPage").Transform.Find("Box/Note")!.Owner.GetComponent<UiText>()!.Text;

    [Fact]
    public void ARebindingOnTheControlsPageIsStoredAndHoldsAfterARestart()
    {
        // The store is created outside both games because it is all that carries the binding from
        // one run to the next.
        var prefs = PrefStore.InMemory();
        prefs.SetInt("Preview", 0);
        using (var game = Garage(prefs))
        {
            game.Press("ControlsButton");
            game.Press(Page(game, "ControlsPage"), "Box/KeyHorn");
            Assert.Contains("Press the new key for Horn", Note(game));
            Tap(game, Key.J);
            Assert.Equal("Horn: J.", Note(game));
            // The stored text has three parts split by bars: the key, an empty middle slot and the
            // pad button. Changing the key leaves the pad button as it was.
            Assert.Equal("J||LeftStick", prefs.GetString("bind.Horn"));
            Assert.Equal("J", Page(game, "ControlsPage").Transform.Find("Box/KeyHorn/Caption")!.Owner.GetComponent<UiText>()!.Text);
        }

        // A new run on the same save: J blows the horn in the drive.
        using var again = new GameHarness("PlayOne", prefs);
        // The horn is tried only once the player has control of the truck.
        again.TickUntil(() => again.Manager.PlayerControle!.canControl, 300);
        Assert.Equal(Key.J, again.Runtime.Input.Actions.BindingOf(DriverActions.Horn).Key);
        // J stays down through the check, so the horn is heard while its key is held.
        again.Runtime.Input.SetKey(Key.J, true);
        again.Tick(2);
        Assert.True(again.Manager.playerIns!.GetComponent<SoundManager>()!.Horn!.IsPlaying);
    }

    [Fact]
    public void AKeyAlreadyTakenIsSwappedAndTheNoteSaysWhereItWent()
    {
        using var game = Garage();
        game.Press("ControlsButton");
        var page = Page(game, "ControlsPage");
        game.Press(page, "Box/KeyHorn");
        // L belongs to the head lights. Horn gives up H and takes L, and the head lights get H, so
        // neither action is left without a key.
        Tap(game, Key.L);
        var map = game.Runtime.Input.Actions;
        Assert.Equal((Key.L, Key.H), (map.BindingOf(DriverActions.Horn).Key, map.BindingOf(DriverActions.HeadLights).Key));
        Assert.Equal("Horn: L. L was on Head lights, which now has H.", Note(game));
        Assert.Equal("H", page.Transform.Find("Box/KeyHeadLights/Caption")!.Owner.GetComponent<UiText>()!.Text);

        // A pad button too.
        game.Press(page, "Box/PadHorn");
        // The same swap on the pad: Horn moves from the left stick to Y, and Camera, which had Y,
        // gets the left stick.
        game.Runtime.Input.SetPad(PadButton.Y, true);
        game.Tick();
        game.Runtime.Input.SetPad(PadButton.Y, false);
        game.Tick();
        Assert.Equal((PadButton.Y, PadButton.LeftStick), (map.BindingOf(DriverActions.Horn).Pad, map.BindingOf(DriverActions.Camera).Pad));

        // Resetting removes the stored entry as well as restoring the binding, so the next run
        // starts from the default too.
        game.Press(page, "Box/ResetKeys");
        Assert.Equal(map[DriverActions.Horn].Default, map.BindingOf(DriverActions.Horn));
        Assert.False(game.Prefs.HasKey("bind.Horn"));
        game.AssertNoErrors();
    }

    [Fact]
    public void TheBackKeyStopsTheWaitingThenClosesThePageThenTheSettings()
    {
        using var game = Garage();
        game.Press("ControlsButton");
        var page = Page(game, "ControlsPage");
        game.Press(page, "Box/KeyHorn");

        // Back does one thing at a time, innermost first: this press only ends the wait for a key,
        // the next closes the page, and the third leaves the settings for the home screen.
        Tap(game, Key.Back);
        Assert.True(page.ActiveInHierarchy);
        Assert.Equal(ControlsPage.Idle, Note(game));
        Assert.Equal(Key.H, game.Runtime.Input.Actions.BindingOf(DriverActions.Horn).Key);
        // Waiting no longer: a key pressed now binds nothing.
        Tap(game, Key.J);
        Assert.Equal(Key.H, game.Runtime.Input.Actions.BindingOf(DriverActions.Horn).Key);

        Tap(game, Key.Back);
        Assert.False(page.ActiveInHierarchy);
        Assert.Equal(UIAnimation.SettingsScreen, UIAnimation.instance!.screenNum);
        Tap(game, Key.Back);
        Assert.Equal(UIAnimation.HomeScreen, UIAnimation.instance!.screenNum);
    }

    [Fact]
    public void AReservedKeyIsRefusedAndThePageWaitsOn()
    {
        using var game = Garage();
        game.Press("ControlsButton");
        game.Press(Page(game, "ControlsPage"), "Box/KeyHorn");
        // The refusal must not end the wait: N is bound below without the horn button being
        // pressed again.
        Tap(game, Key.F11);
        Assert.Contains("F11 is kept for full screen", Note(game));
        Tap(game, Key.N);
        Assert.Equal(Key.N, game.Runtime.Input.Actions.BindingOf(DriverActions.Horn).Key);
    }

    [Fact]
    public void ADamagedStoredBindingFallsBackToItsDefaultWithOneLogLine()
    {
        // "Trumpet" is not the name of a key, so Horn falls back to H. The damaged value is seeded
        // before the game starts, because bindings are read from the store at the start.
        using var game = new GameHarness("garage", seed: p => p.SetString("bind.Horn", "Trumpet||"));
        Assert.Equal(Key.H, game.Runtime.Input.Actions.BindingOf(DriverActions.Horn).Key);
        Assert.Single(game.Capture.Lines, l => l.Contains("'Horn'"));
    }

    [Theory]
    [InlineData(854, 480)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void EveryPageFitsTheWindowAndItsButtonsCanBePressed(int width, int height)
    {
        using var game = Garage();
        // The window changes while the settings are already open, so the layout has to follow a
        // resize. The sizes include a 4:3 window and a very wide one.
        game.Window(width, height);
        game.Tick(2);
        // Each entry names the button that opens a page, the page itself and one control inside
        // its box that must be active.
        foreach (var (button, page, inside) in new[] { ("ControlsButton", "ControlsPage", "Box/KeyMapZoom"), ("GraphicsButton", "GraphicsPage", "Box/AntiAliasingOFF"), ("SoundButton", "SoundPage", "Box/InterfaceSlider") })
        {
            game.Press(button);
            var box = Rect(Page(game, page).Transform.Find("Box")!.Owner);
            Assert.True(box.X >= 0 && box.Y >= 0 && box.XMax <= width && box.YMax <= height, $"{page} sticks out of {width}x{height}: {box}");
            Assert.True(Page(game, page).Transform.Find(inside)!.Owner.ActiveInHierarchy);
            // The page is closed again so that the next opening button can be reached.
            game.Press(Page(game, page), "Box/Back");
            Assert.False(Page(game, page).ActiveInHierarchy);
        }
    }

    [Fact]
    public void ThePagesOpenFromThePausePageInADrive()
    {
        using var game = Drive.Start();
        game.Press("PauseButton");
        game.Tick(40);
        game.Press("GraphicsButton");
        game.Press(Page(game, "GraphicsPage"), "Box/ShadowsLOW");
        // The choice is in the store right after the press; there is no separate step to confirm
        // it.
        Assert.Equal((int)ShadowQuality.Low, game.Prefs.GetInt(SaveKeys.Shadows));
        // Back closes only the graphics page. The pause page is still there under it and the time
        // scale is still 0, so the drive has not started moving again.
        Tap(game, Key.Back);
        Assert.True(game.Manager.PausePanel!.ActiveInHierarchy);
        Assert.Equal(0f, game.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void ResetProgressTakesTheCoinsAndKeepsTheKeysThePictureAndTheSound()
    {
        using var game = Garage();
        // Every value set here has to differ from its default, or the checks after the reset could
        // not tell a kept value from a lost one.
        game.Runtime.Input.Actions.RebindKey(DriverActions.Horn, BindingSlot.Key, Key.J, game.Prefs);
        game.Prefs.SetInt(SaveKeys.WindowMode, (int)WindowMode.Borderless);
        game.Prefs.SetInt(SaveKeys.OnScreenControls, (int)OnScreenControls.Never);
        game.Prefs.SetFloat(SaveKeys.MasterVolume, 0.25f);
        game.Prefs.SetInt(SaveKeys.MyMoney, 5000);

        game.Press(game.Manager.SettingPanel!, "ResetSave");
        game.Press(game.Manager.ResetPrompt!, "Box/Reset");

        // Coins are progress and go; bindings, window mode, on-screen controls and volume are
        // settings and stay.
        Assert.False(game.Prefs.HasKey(SaveKeys.MyMoney));
        Assert.Equal("J||LeftStick", game.Prefs.GetString("bind.Horn"));
        Assert.Equal(WindowMode.Borderless, GraphicsSettings.Read(game.Prefs).Mode);
        Assert.Equal(OnScreenControls.Never, DrivingAidSettings.ControlsMode(game.Prefs));
        Assert.Equal(0.25f, game.Prefs.GetFloat(SaveKeys.MasterVolume));
        game.AssertNoErrors();
    }

    [Fact]
    public void TheGraphicsPageWritesEachChoiceToTheSaveStore()
    {
        using var game = Garage();
        // The monitor's size limits the resolutions on offer, so it is set before the page is
        // opened.
        game.Runtime.Screen.MonitorWidth = 1920;
        game.Runtime.Screen.MonitorHeight = 1080;
        game.Press("GraphicsButton");
        var page = Page(game, "GraphicsPage");
        game.Press(page, "Box/ModeBORDERLESS");
        // One step up from 1280x720 is 1280x800, the next size in the list.
        game.Press(page, "Box/ResolutionUp");
        game.Press(page, "Box/VSyncOFF");
        game.Press(page, "Box/FrameCap120");
        game.Press(page, "Box/ScaleFIXED");
        for (var i = 0; i < 8; i++) game.Press(page, "Box/ScaleDown");
        game.Press(page, "Box/AntiAliasingON");
        game.Press(page, "Box/StreetDetailFEWER");
        // The whole record is compared, so a press that changed some other setting fails as well.
        // Shadows are not touched here and must still be High.
        var stored = GraphicsSettings.Read(game.Prefs);
        Assert.Equal(new GraphicsSettings(WindowMode.Borderless, 1280, 800, false, 120, 50, ShadowQuality.High, true, Content.World.DressingDetail.Fewer), stored);
        Assert.Equal("50 %", page.Transform.Find("Box/ScaleValue")!.Owner.GetComponent<UiText>()!.Text);
        game.AssertNoErrors();
    }

    [Fact]
    public void TheSoundPageSetsTheMixAtOnceAndKeepsTheVolumesForTheNextRun()
    {
        var prefs = PrefStore.InMemory();
        using (var game = Garage(prefs))
        {
            game.Press("SoundButton");
            var page = Page(game, "SoundPage");
            // A click in the middle of a slider's track sets it to half.
            game.Press(page, "Box/MasterSlider");
            // Only two sliders are moved; Interface must stay at 1, which shows that the groups do
            // not affect one another. The small tolerance allows for a click that is not exactly
            // on the middle of the track.
            game.Press(page, "Box/VehicleSlider");
            Assert.Equal(0.5f, game.Runtime.Volumes.Master, 0.02f);
            Assert.Equal(0.5f, game.Runtime.Volumes[AudioGroup.Vehicle], 0.02f);
            Assert.Equal(1f, game.Runtime.Volumes[AudioGroup.Interface]);
            Assert.Equal("50 %", page.Transform.Find("Box/MasterValue")!.Owner.GetComponent<UiText>()!.Text);
            // The running mix was checked straight after the clicks, while the stored volume is
            // checked only after these ticks.
            game.Tick(40);
            Assert.Equal(0.5f, prefs.GetFloat(SaveKeys.MasterVolume), 0.02f);
        }
        // The second game gets its volumes from the store alone.
        using var again = new GameHarness("garage", prefs);
        Assert.Equal(0.5f, again.Runtime.Volumes.Master, 0.02f);
        Assert.Equal(0.5f, again.Runtime.Volumes[AudioGroup.Vehicle], 0.02f);
    }
}

/// <summary>
/// Works on a bare store and the settings record, with no game running.
/// </summary>
public class GraphicsSettingsTests
{
    [Theory]
    [InlineData(SaveKeys.WindowMode, 7)]
    [InlineData(SaveKeys.FrameCap, 45)]
    [InlineData(SaveKeys.PictureScale, 30)]
    [InlineData(SaveKeys.Shadows, -1)]
    [InlineData(SaveKeys.WindowWidth, 99999)]
    public void AStoredValueTheGameHasNoSettingForIsReadAsTheDefault(string key, int value)
    {
        var store = PrefStore.InMemory();
        store.SetInt(key, value);
        // A valid choice is stored beside the bad one. VSync must come back as false, which shows
        // that only the unusable value is replaced and the rest of the settings survive.
        store.SetInt(SaveKeys.VSync, 0);
        using var log = Engine.Diagnostics.Log.Capture();
        var read = GraphicsSettings.Read(store);
        Assert.Equal(GraphicsSettings.Default with { VSync = false }, read);
        // Said once, not at every read.
        GraphicsSettings.Read(store);
        // After two reads at most one log line may name the key; no line at all is accepted too.
        Assert.True(log.Lines.Count(l => l.Contains(key)) <= 1);
    }

    /// <summary>
    /// A size must fit both ways: 1280x800 is missing for a 1366x768 monitor because 800 is more
    /// than 768. A monitor size of 0 by 0 sets no limit, so all nine sizes are listed.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "854x480 1024x576 1280x720")]
    [InlineData(1366, 768, "854x480 1024x576 1280x720 1366x768")]
    [InlineData(0, 0, "854x480 1024x576 1280x720 1280x800 1366x768 1440x900 1600x900 1680x1050 1920x1080")]
    public void TheResolutionsAreTheUsualSizesTheMonitorHasRoomForAndItsOwn(int width, int height, string expected) =>
        Assert.Equal(expected, string.Join(' ', GraphicsSettings.Resolutions(width, height).Select(r => $"{r.Width}x{r.Height}")));
}
