/*
 * Calls PlayManager.PanelSettings with layout numbers and checks which panels are up and what else
 * changes: the time scale, the steering flags, the fuel and the job clock. A call first hides a
 * fixed set of panels and then applies the layout of its number, if it has one. Some layouts also
 * depend on earlier state, such as a pause, a running job or an overlay already open, so the order
 * of calls within a test matters. Shown reduces the fixed set to sorted names for comparison.
 */
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Tests.Flow;

public class PanelLayoutTests
{
    /// <summary>
    /// Mirrors the panels that PanelSettings hides. A panel missing here is invisible to Shown, so
    /// a layout that wrongly left it up would still pass.
    /// </summary>
    private static SceneObject[] ResetSet(PlayManager pm) =>
    [
        pm.PlayPanel!, pm.TimerPanel!, pm.MiniMap!, pm.MiniButton!, pm.GoodsPanel!, pm.TimeOutPanel!, pm.PausePanel!,
        pm.SettingPanel!, pm.InfoPanel!, pm.StorePanel!, pm.CompletePanel!, pm.HomeGarage!, pm.GarageMiddlePanel!,
        pm.JobPanel!, pm.ProfileTopPanel!, pm.ProfileBottomPanel!, pm.FinePanel!, pm.GoodsInfoPanel!, pm.CityMapPanel!,
        pm.LoadingScreen!, pm.MinMapObj!, pm.TruckPanel!, pm.TrailerPanel!,
    ];

    /// <summary>
    /// Sorted by name, so an expected list must be in the same order or be sorted the same way
    /// before comparing.
    /// </summary>
    private static string[] Shown(PlayManager pm) => ResetSet(pm).Where(p => p.ActiveSelf).Select(p => p.Name).OrderBy(n => n).ToArray();

    [Theory]
    [InlineData(25)]
    [InlineData(27)]
    [InlineData(-1)]
    [InlineData(2)]
    public void NumbersWithoutALayoutOnlyApplyTheReset(int layout)
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        // Puts panels outside the set into a mix of on and off, so a reset that touched them
        // either way would be noticed.
        pm.QualityPanel!.SetActive(true);
        pm.SteerOn!.SetActive(true);
        pm.TouchOn!.SetActive(false);
        pm.PanelSettings(layout);
        Assert.Empty(Shown(pm));
        // The reset itself turns SettingBack on, even for a number with no layout; while paused it
        // stays off instead.
        Assert.True(pm.SettingBack!.ActiveSelf);
        // Panels outside the reset set keep their state.
        Assert.True(pm.QualityPanel.ActiveSelf);
        Assert.True(pm.SteerOn.ActiveSelf);
        Assert.False(pm.TouchOn.ActiveSelf);
    }

    [Fact]
    public void InfoLayoutTogglesTheOverlayOverTheGarageHome()
    {
        using var game = new GameHarness("garage");
        var pm = game.Manager;
        pm.PanelSettings(11);
        Assert.True(pm.InfoPanel!.ActiveSelf);
        Assert.True(pm.HomeGarage!.ActiveSelf && pm.GarageMiddlePanel!.ActiveSelf && pm.ProfileTopPanel!.ActiveSelf && pm.ProfileBottomPanel!.ActiveSelf);
        // The same number again closes the overlay, so the outcome depends on whether it was open
        // before the call.
        pm.PanelSettings(11);
        Assert.False(pm.InfoPanel.ActiveSelf);
        Assert.True(pm.HomeGarage.ActiveSelf && pm.GarageMiddlePanel.ActiveSelf);
    }

    [Fact]
    public void CargoLayoutWithAJobRunningAndCargoLeftChangesNeitherTimeNorQuality()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        pm.MissionActive = true;
        pm.GoodsDamageSlider!.Value = 40f;
        pm.QualityPanel!.SetActive(false);
        // Half speed is neither the 0 nor the 1 that the other cases set, so it proves the scale
        // was left alone.
        game.Runtime.Clock.TimeScale = 0.5f;
        pm.PanelSettings(19);
        Assert.Equal(0.5f, game.Runtime.Clock.TimeScale);
        Assert.False(pm.QualityPanel.ActiveSelf);
        Assert.Equal(["GoodsPanel", "PlayPanel", "TimerPanel"], Shown(pm));

        // A running job with the slider at 0 stops time and brings up QualityPanel.
        pm.GoodsDamageSlider.Value = 0f;
        pm.PanelSettings(19);
        Assert.Equal(0f, game.Runtime.Clock.TimeScale);
        Assert.True(pm.QualityPanel.ActiveSelf);

        // Without a job the slider no longer counts: it is still 0 here, yet time runs and
        // QualityPanel goes away.
        pm.MissionActive = false;
        pm.PanelSettings(19);
        Assert.Equal(1f, game.Runtime.Clock.TimeScale);
        Assert.False(pm.QualityPanel.ActiveSelf);
    }

    [Fact]
    public void PauseThenSteeringChoiceKeepsThePauseScreenUp()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        pm.PanelSettings(4);
        Assert.Equal(0f, game.Runtime.Clock.TimeScale);
        Assert.True(pm.PauseGame);
        Assert.False(pm.SettingBack!.ActiveSelf);

        // Layout 13 picks the steering wheel. PauseGame is still set from layout 4, so the pause
        // panel comes back beneath the settings.
        pm.PanelSettings(13);
        Assert.True(pm.PausePanel!.ActiveSelf);
        Assert.True(pm.SettingPanel!.ActiveSelf);
        Assert.False(pm.SettingBack.ActiveSelf);
        Assert.True(pm.SteerOn!.ActiveSelf);
        // The three steering markers exclude one another, so choosing one must clear the others.
        Assert.False(pm.TouchOn!.ActiveSelf || pm.AccelerometerOn!.ActiveSelf);
        Assert.True(pm.PlayerControle!.steeringWheelControl);
        Assert.True(pm.SteeringGet);
    }

    [Fact]
    public void SteeringChoicesSetTheTruckFlags()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        var c = pm.PlayerControle!;
        pm.PanelSettings(13);
        Assert.Equal((false, true, true), (c.useAccelerometerForSteer, c.steeringWheelControl, pm.SteeringGet));
        // Layout 15 adds the accelerometer flag and keeps the wheel flag on, so all three are
        // true; 14 then clears them all.
        pm.PanelSettings(15);
        Assert.Equal((true, true, true), (c.useAccelerometerForSteer, c.steeringWheelControl, pm.SteeringGet));
        Assert.True(pm.AccelerometerOn!.ActiveSelf);
        pm.PanelSettings(14);
        Assert.Equal((false, false, false), (c.useAccelerometerForSteer, c.steeringWheelControl, pm.SteeringGet));
        // Not paused: the back control is offered and the pause panel stays down.
        Assert.True(pm.SettingBack!.ActiveSelf);
        Assert.False(pm.PausePanel!.ActiveSelf);
    }

    [Fact]
    public void SteeringWheelIsDeadWhileThePauseScreenIsUp()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        pm.PanelSettings(13);
        // Layout 1 returns to the driving panels, and the wheel chosen before must survive both
        // that and a frame.
        pm.PanelSettings(1);
        game.Tick();
        Assert.True(pm.PlayerControle!.steeringWheelControl);
        pm.PanelSettings(4);
        // The flag is checked after a frame has run under the pause screen, not straight after the
        // layout call.
        game.Tick();
        Assert.False(pm.PlayerControle.steeringWheelControl);
    }

    [Theory]
    [InlineData(1, new[] { "MiniButton", "MiniMap", "MinMapObj", "PlayPanel", "TimerPanel" })]
    [InlineData(6, new[] { "TimeOutPanel" })]
    [InlineData(7, new[] { "GoodsPanel" })]
    [InlineData(9, new[] { "JobPanel" })]
    [InlineData(10, new[] { "StorePanel" })]
    [InlineData(20, new[] { "MinMapObj", "PlayPanel", "TimeOutPanel" })]
    [InlineData(21, new[] { "MiniButton", "MiniMap", "MinMapObj", "PlayPanel", "TimerPanel" })]
    [InlineData(24, new[] { "CityMapPanel" })]
    [InlineData(26, new[] { "LoadingScreen" })]
    public void LayoutsShowTheirPanels(int layout, string[] expected)
    {
        using var game = new GameHarness("PlayOne");
        game.Manager.PanelSettings(layout);
        // Sorting the expected names with the same comparer lets the data rows list panels in
        // whatever order they like.
        Assert.Equal(expected.OrderBy(n => n).ToArray(), Shown(game.Manager));
    }

    [Fact]
    public void ContinueLayoutsRestartTimeAndRefillFuelOrTheClock()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        pm.FuelSlider!.Value = 10f;
        // Stopped beforehand, so a scale of 1 can only come from the layout.
        game.Runtime.Clock.TimeScale = 0f;
        pm.PanelSettings(22);
        Assert.Equal(1f, game.Runtime.Clock.TimeScale);
        // The slider goes from 10 to 60.
        Assert.Equal(60f, pm.FuelSlider.Value);

        game.Runtime.Clock.TimeScale = 0f;
        pm.PanelSettings(23);
        Assert.Equal(1f, game.Runtime.Clock.TimeScale);
        var job = Jobs.NewGameManager.instance!.CurrentMission;
        // The clock gets a quarter of the mission's time: a _timers of 8 would give 2 minutes.
        Assert.Equal(job._timers * 0.25f, Jobs.TImerScript.instance!.minutes);
    }
}
