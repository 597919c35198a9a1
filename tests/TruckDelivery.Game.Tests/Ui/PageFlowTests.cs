/*
 * Walks through the pages of the garage and the drive and checks which panels are up, where they
 * rest and whether the game clock runs. UIAnimation moves between pages and keeps the current one
 * in screenNum, while PlayManager holds the panels, so most tests press a button and then compare
 * both. Pages slide in over several frames, which is why tests tick before checking a resting
 * position. Time scale 0 means paused, and the way out of a page must bring it back to 1.
 */
using System.Numerics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Jobs;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Tests.Ui;

/// <summary>
/// The pages of the garage and the drive, opened and closed with the buttons and keys a player
/// presses; where nothing on screen reaches a state (the exit menu over a page, a depot's board),
/// the operation the game calls stands in.
/// </summary>
public class PageFlowTests
{
    /// <summary>
    /// In frames, at 60 to the second. It has to outlast the page slides, because several tests
    /// expect a panel to be exactly at its end position after it.
    /// </summary>
    private const int HalfSecond = 30;

    /// <summary>
    /// Looked up at each use and not stored, so it follows the current instance. A harness must
    /// have been created first.
    /// </summary>
    private static UIAnimation Pages => UIAnimation.instance!;

    /// <summary>Every panel the flow manager knows, by name, shown or not.</summary>
    private static Dictionary<string, bool> PanelStates(PlayManager pm) =>
        typeof(PlayManager).GetFields()
            .Where(f => f.FieldType == typeof(SceneObject))
            .Select(f => (f.Name, Obj: f.GetValue(pm) as SceneObject))
            .Where(x => x.Obj != null)
            .GroupBy(x => x.Name)
            .ToDictionary(g => g.Key, g => g.First().Obj!.ActiveSelf);

    private static Vector2 Position(SceneObject panel) => panel.GetComponent<UiElement>()!.AnchoredPosition;

    [Fact]
    public void TheExitMenuOverTheStoreReturnsToTheStore()
    {
        using var game = new GameHarness("garage");
        var pm = game.Manager;
        game.Press(pm.HomeGarage!, "Menu/StoreButton");
        game.Tick(HalfSecond);
        // Called directly because the store covers the home screen's own exit button.
        Pages.ExitOnButton();
        Assert.True(pm.ExitPanel!.ActiveSelf);
        // The exit menu does not change screenNum, so the page under it is still known when the
        // menu closes.
        Assert.Equal(UIAnimation.StoreScreen, Pages.screenNum);

        game.Press(pm.ExitPanel, "Box/No");
        Assert.False(pm.ExitPanel.ActiveSelf);
        Assert.True(pm.StorePanel!.ActiveSelf);
        Assert.False(pm.HomeGarage!.ActiveSelf);
        Assert.Equal(UIAnimation.StoreScreen, Pages.screenNum);
        Assert.Equal(1f, game.Runtime.Clock.TimeScale);
        game.AssertNoErrors();
    }

    [Fact]
    public void TheExitMenuOverTheCityMapClosesOntoTheFreeGoldPrompt()
    {
        using var game = new GameHarness("garage");
        var pm = game.Manager;
        game.Press(pm.HomeGarage!, "Menu/PlayButton");
        game.Press(pm.ModeSelectPanel!, "JobMode");
        Assert.Equal(UIAnimation.CityMapScreen, Pages.screenNum);
        Assert.True(pm.CityMapPanel!.ActiveSelf);
        Assert.False(pm.ModeSelectPanel!.ActiveSelf);

        // The map differs from the store here: No does not bring it back but leads to the prompt,
        // and a second close is needed to reach the mode page.
        Pages.ExitOnButton();
        game.Press(pm.ExitPanel!, "Box/No");
        Assert.True(pm.FreeCoinPrompt!.ActiveSelf);
        Assert.False(pm.CityMapPanel.ActiveSelf);

        // Closing the prompt goes back to the mode page over the home screen.
        game.Press(pm.FreeCoinPrompt, "Box/Close");
        Assert.True(pm.ModeSelectPanel.ActiveSelf);
        Assert.True(pm.HomeGarage!.ActiveSelf);
        Assert.Equal(UIAnimation.HomeScreen, Pages.screenNum);
        game.AssertNoErrors();
    }

    [Fact]
    public void ModeTwoStoresFreeModeAndChangesNoPage()
    {
        using var game = new GameHarness("garage");
        var pm = game.Manager;
        game.Press(pm.HomeGarage!, "Menu/PlayButton");
        // Taken after the mode page has opened, so that only changes made by ModeSelectNum show up
        // in the comparison.
        var before = PanelStates(pm);
        // The FREE DRIVE button goes on to start the drive: the mode on its own is the operation.
        Pages.ModeSelectNum(2);
        Assert.Equal(2, game.Prefs.GetInt("FreeMode"));
        Assert.Equal(2, pm.ModeSelectNum);
        Assert.Equal(before, PanelStates(pm));
        Assert.Equal(UIAnimation.HomeScreen, Pages.screenNum);
        Assert.Equal("garage", game.SceneName);
    }

    [Fact]
    public void FreeDriveStartsInOneOfTheFirstThreeCitiesAndOpensTheTruckPanel()
    {
        var seen = new HashSet<int>();
        // One draw for each of 300 seeds. The set must come out as exactly 0, 1 and 2, which shows
        // both that each city turns up and that no other does.
        for (var seed = 0; seed < 300; seed++) seen.Add(UIAnimation.FreeDriveCity(new Random(seed)));
        Assert.Equal([0, 1, 2], seen.Order());

        using var game = new GameHarness("garage");
        game.Press(game.Manager.HomeGarage!, "Menu/PlayButton");
        game.Press(game.Manager.ModeSelectPanel!, "FreeMode");
        // The city is saved by the press itself, before the scene changes, so that the next scene
        // can read it.
        Assert.InRange(game.Prefs.GetInt("SpawnPoint"), 0, 2);
        Assert.False(game.Manager.ModeSelectPanel!.ActiveSelf);
        // Read before any further frame: the loading screen covers the switch that the two ticks
        // below complete.
        Assert.True(game.Manager.LoadingScreen!.ActiveSelf);
        game.Tick(2);
        Assert.Equal("Home", game.SceneName);
        game.AssertNoErrors();
    }

    [Fact]
    public void TheStoreOpenedWhileDrivingClosesBackOntoTheDrivingHud()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        // The drive has no STORE button of its own: the page is opened as the garage's button does.
        Pages.GarageToStore();
        Assert.True(pm.StorePanel!.ActiveSelf);
        Assert.False(pm.PlayPanel!.ActiveSelf);
        game.Tick(HalfSecond);

        game.Press(pm.StorePanel, "Close");
        Assert.False(pm.StorePanel.ActiveSelf);
        Assert.All(new[] { pm.PlayPanel, pm.TimerPanel!, pm.MiniMap!, pm.MiniButton!, pm.MinMapObj! }, p => Assert.True(p.ActiveSelf, p.Name));
        // While driving, HomeScreen means the plain driving HUD, so this value says that no page
        // is open.
        Assert.Equal(UIAnimation.HomeScreen, Pages.screenNum);
        game.AssertNoErrors();
    }

    [Fact]
    public void SettingsWhileDrivingPauseBehindThePauseScreenAndResumeWhenClosed()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        game.Tick(2);
        game.Press(pm.PlayPanel!, "PauseButton");
        Assert.Equal(0f, game.Runtime.Clock.TimeScale);
        Assert.True(pm.PauseGame);
        // Pausing brings up two panels together, the settings page and the pause screen, and
        // Continue has to take both out of play.
        Assert.True(pm.SettingPanel!.ActiveSelf && pm.PausePanel!.ActiveSelf);
        Assert.False(pm.MiniMap!.ActiveSelf);
        Assert.False(pm.SettingBack!.ActiveSelf);
        Assert.Equal(UIAnimation.SettingsScreen, Pages.screenNum);

        // The page still slides in on the real clock while the game stands still.
        var rest = Pages.SettingsPage[0].To;
        game.Tick(HalfSecond);
        Assert.Equal(rest, Position(pm.SettingPanel));

        game.Press(pm.PausePanel, "Box/Continue");
        Assert.Equal(1f, game.Runtime.Clock.TimeScale);
        Assert.False(pm.PauseGame);
        Assert.False(pm.PausePanel.ActiveSelf);
        Assert.True(pm.MiniMap.ActiveSelf && pm.PlayPanel!.ActiveSelf && pm.TimerPanel!.ActiveSelf);
        Assert.Equal(UIAnimation.HomeScreen, Pages.screenNum);
        game.AssertNoErrors();
    }

    [Fact]
    public void ASettingsTweenWithACompletionEventLeavesTheGameRunning()
    {
        // The flag is read when the page opens: the pause it sets is flipped back at the end.
        using var game = new GameHarness("PlayOne");
        // An empty action is enough, since having a completion event is what matters and not what
        // it does. It must be set before the page opens.
        Pages.SettingsPage[0].OnComplete = () => { };
        game.Press(game.Manager.PlayPanel!, "PauseButton");
        Assert.Contains(game.Capture.Lines, l => l.Contains("Done Pause"));
        // A settings page without the event leaves the clock at 0 here.
        Assert.Equal(1f, game.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void TheExitMenuWhileDrivingPausesAndClosingItResumes()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        // States the precondition: this tween has a completion event, yet the pause made by the
        // exit menu must hold, unlike that of a settings page whose tween has one.
        Assert.True(Pages.FadeSettingPanel!.HasCompletionEvent);
        game.PressKey(Key.Back);
        Assert.True(pm.ExitPanel!.ActiveSelf);
        Assert.Equal(0f, game.Runtime.Clock.TimeScale);
        Assert.Contains(game.Capture.Lines, l => l.Contains("unknown read"));

        game.Press(pm.ExitPanel, "Box/No");
        Assert.False(pm.ExitPanel.ActiveSelf);
        Assert.Equal(1f, game.Runtime.Clock.TimeScale);
        Assert.True(pm.PlayPanel!.ActiveSelf);
        game.AssertNoErrors();
    }

    [Fact]
    public void PagesSlideInFromOffScreenAndComeToRest()
    {
        using var game = new GameHarness("garage");
        var pm = game.Manager;
        game.Tick(HalfSecond);
        // The page's first frame is what is checked: a click's frame would already move it.
        Pages.GarageToStore();
        // The store has tweens for more than one property; the position one supplies both ends of
        // the slide.
        var slide = Pages.Store.First(t => t.Property == TweenProperty.Position);
        var start = Position(pm.StorePanel!);
        Assert.Equal(slide.From, start);
        // Six frames is far enough to have left the start and too short to have arrived, which the
        // strict comparisons below depend on.
        game.Tick(6);
        var mid = Position(pm.StorePanel!);
        // The store moves towards smaller Y, so in mid-slide it must lie below its starting value
        // and above its final one.
        Assert.True(mid.Y < start.Y && mid.Y > slide.To.Y, $"mid-slide at {mid}");
        game.Tick(HalfSecond);
        Assert.Equal(slide.To, Position(pm.StorePanel!));
        Assert.Equal(1f, pm.StorePanel!.GetComponent<CanvasGroup>()!.Alpha);
        // The dim backdrop is up behind the store.
        Assert.True(Pages.FadeSettingPanel!.Owner.ActiveSelf);

        game.Press(pm.StorePanel, "Close");
        Assert.False(Pages.FadeSettingPanel.Owner.ActiveSelf);
        Assert.True(pm.HomeGarage!.ActiveSelf);
        game.Tick(HalfSecond);
        // The home page slides back in as well, and must end at its own resting place.
        Assert.Equal(Pages.HomePage[0].To, Position(pm.HomeGarage));
    }

    [Fact]
    public void TheJobBoardSlidesInEveryTimeItOpensAndTheHudMakesWay()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        game.Tick(HalfSecond);
        var slide = Pages.JobPage.First(t => t.Property == TweenProperty.Position);
        // HomePage holds tweens for several panels, so the HUD's is picked by its owner.
        var hud = Pages.HomePage.First(t => t.Property == TweenProperty.Position && t.Owner == pm.PlayPanel);
        // The second round shows that the slide starts over; a tween left at its end would put the
        // board in place at once.
        for (var round = 0; round < 2; round++)
        {
            Pages.GameToJobPage();
            Assert.Equal(UIAnimation.JobScreen, Pages.screenNum);
            game.Tick();
            // After one frame the board must still be on its way, which tells a slide from a panel
            // that simply appears.
            Assert.NotEqual(slide.To, Position(pm.JobPanel!));
            game.Tick(HalfSecond);
            Assert.Equal(slide.To, Position(pm.JobPanel!));
            // With the board open the HUD rests at the From end of its own slide, and after
            // Decline it returns to To.
            Assert.Equal(hud.From, Position(pm.PlayPanel!));

            game.Press(pm.JobPanel!, "Decline");
            Assert.False(pm.JobPanel!.ActiveSelf);
            game.Tick(HalfSecond);
            Assert.Equal(hud.To, Position(pm.PlayPanel!));
        }
    }

    [Fact]
    public void TheExitMenuOverTheJobBoardReturnsToItAndTheHudComesBackWhole()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        game.Tick(2);
        pm.MissionPanelActivate();
        Pages.ExitOnButton();
        game.Press(pm.ExitPanel!, "Box/No");
        Assert.True(pm.JobPanel!.ActiveSelf);
        Assert.Equal(UIAnimation.JobScreen, Pages.screenNum);
        // Coming back to the board must not bring the driving HUD with it; that waits until the
        // job is accepted or declined.
        Assert.False(pm.TimerPanel!.ActiveSelf);

        game.Press(pm.JobPanel, "Accept");
        Assert.All(new[] { pm.PlayPanel!, pm.TimerPanel, pm.MiniMap!, pm.MiniButton!, pm.MinMapObj! }, p => Assert.True(p.ActiveSelf, p.Name));
        Assert.Equal(UIAnimation.HomeScreen, Pages.screenNum);
        game.AssertNoErrors();
    }

    [Fact]
    public void AMapPointChoosesTheCityTheNextDriveStartsIn()
    {
        using var game = new GameHarness("garage");
        var pm = game.Manager;
        game.Press(pm.HomeGarage!, "Menu/PlayButton");
        game.Press(pm.ModeSelectPanel!, "JobMode");
        game.Tick();
        // A fresh save marks map point 2.
        Assert.Equal(2, game.Prefs.GetInt("MapSelected"));
        var map = pm.CityMapPanel!.GetComponent<MapSelection>()!;
        // Compares references, so the point must hold the very sprite that marks a selection.
        Assert.Same(map.Selected, map.MapPoint[2].Sprite);

        // The map point selects itself and starts the drive.
        game.Press(pm.CityMapPanel, "Country/MapPoint3");
        Assert.Same(map.Selected, map.MapPoint[3].Sprite);
        // The previous point has to lose its mark, or two cities would look chosen.
        Assert.Same(map.UnSelected, map.MapPoint[2].Sprite);
        // The press only requests the drive; these frames let the scene change before its name is
        // checked.
        game.Tick(2);
        Assert.Equal("PlayOne", game.SceneName);
        // Map point 3 is city 2.
        Assert.Equal(2, game.Prefs.GetInt("SpawnPoint"));
        // The truck settles on its wheels a little below the point.
        Assert.True(Vector3.Distance(game.Manager.SpawnPoints[2].Transform.Position, game.Manager.playerIns!.Transform.Position) < 0.5f);
        game.AssertNoErrors();
    }

    public static TheoryData<string, string[], BackAction> BackCases => new()
    {
        // scene, the buttons pressed first (a name under the flow manager's panels), what Back does
        { "garage", [], BackAction.OpenExitMenu },
        { "garage", ["HomeGarage/Menu/ExitButton"], BackAction.CloseExitMenu },
        { "garage", ["HomeGarage/Menu/StoreButton"], BackAction.CloseStore },
        { "garage", ["HomeGarage/Menu/SettingsButton"], BackAction.CloseSettings },
        { "garage", ["HomeGarage/Menu/PlayButton"], BackAction.CloseModePage },
        { "garage", ["HomeGarage/Menu/PlayButton", "ModeSelectPanel/JobMode"], BackAction.CloseCityMap },
        { "garage", ["(free coin prompt)"], BackAction.ClosePrompt },
        { "PlayOne", [], BackAction.OpenExitMenu },
        { "PlayOne", ["PlayPanel/PauseButton"], BackAction.CloseSettings },
        { "PlayOne", ["(time-out screen)"], BackAction.None },
    };

    /// <summary>
    /// Each case brings up a state, presses Back once and checks the result twice: the logged
    /// action and the page itself. A right decision that changed nothing would still fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(BackCases))]
    public void TheBackButtonClosesTheTopPageOrOpensTheExitMenu(string scene, string[] presses, BackAction expected)
    {
        using var game = new GameHarness(scene);
        var pm = game.Manager;
        foreach (var press in presses)
        {
            // The prompt and the time-out screen come from states no button leads to.
            if (press == "(free coin prompt)") pm.FreeCoinPromptActive(true);
            else if (press == "(time-out screen)") pm.PanelSettings(PanelLayout.TimeOutOverHud);
            else game.Press(press);
        }
        // With the debug lines on, the back button says what it did.
        pm.debugOn = true;
        game.PressKey(Key.Back);
        Assert.Contains("back: " + expected, game.Capture.Lines);
        switch (expected)
        {
            case BackAction.OpenExitMenu: Assert.True(pm.ExitPanel!.ActiveSelf); break;
            case BackAction.CloseExitMenu: Assert.False(pm.ExitPanel!.ActiveSelf); break;
            case BackAction.CloseStore: Assert.False(pm.StorePanel!.ActiveSelf); break;
            case BackAction.CloseSettings:
                // Shared by the garage and the drive. The clock check matters for the drive, where
                // closing the settings must also end the pause.
                Assert.Equal(UIAnimation.HomeScreen, Pages.screenNum);
                Assert.Equal(1f, game.Runtime.Clock.TimeScale);
                break;
            case BackAction.CloseModePage: Assert.False(pm.ModeSelectPanel!.ActiveSelf); break;
            // Closing the map leads back to the mode page, so that page is expected to be open.
            case BackAction.CloseCityMap: Assert.True(pm.ModeSelectPanel!.ActiveSelf); break;
            case BackAction.ClosePrompt: Assert.False(pm.FreeCoinPrompt!.ActiveSelf); break;
            // Back does nothing on the time-out screen, so the panel must still be there.
            case BackAction.None: Assert.True(pm.TimeOutPanel!.ActiveSelf); break;
        }
        game.AssertNoErrors();
    }

    [Fact]
    public void EscapeReachesTheBackButtonThroughTheInput()
    {
        using var game = new GameHarness("garage");
        // The key goes down and up before any frame runs, so the input has to remember the press
        // until the next tick.
        game.Runtime.Input.SetKey(Key.Back, true);
        game.Runtime.Input.SetKey(Key.Back, false);
        game.Tick();
        Assert.True(game.Manager.ExitPanel!.ActiveSelf);
        // Held down it acts once.
        game.Runtime.Input.SetKey(Key.Back, true);
        game.Tick(3);
        Assert.False(game.Manager.ExitPanel.ActiveSelf);
    }

    [Fact]
    public void PauseAndContinueHooksSwitchTheImmediateControls()
    {
        using var game = new GameHarness("PlayOne");
        game.Tick(2);
        game.Press(game.Manager.PlayPanel!, "PauseButton");
        Assert.False(game.Runtime.Gui.Enabled);
        game.Press(game.Manager.PausePanel!, "Box/Continue");
        Assert.True(game.Runtime.Gui.Enabled);
    }

    [Fact]
    public void TheOlderContinueFlowStopsWithAMessageWithoutALoadedTruck()
    {
        using var game = new GameHarness("PlayOne");
        game.Tick(2);
        var trigger = game.Runtime.ActiveScene!.CreateObject("trigger");
        // Switched off beforehand, so that the last check shows the stopped flow did not turn it
        // on.
        trigger.SetActive(false);
        NewUIManager.instance!._currentMissionTriggerPoint = trigger;
        NewUIManager.instance.ContinueLevelCOmplete();
        // The message must name loadedTruck while the harness still reports no errors, so the
        // missing truck ends the flow without counting as a failure.
        Assert.Contains(game.Capture.Lines, l => l.Contains("loadedTruck"));
        Assert.False(trigger.ActiveSelf);
        game.AssertNoErrors();
    }
}
