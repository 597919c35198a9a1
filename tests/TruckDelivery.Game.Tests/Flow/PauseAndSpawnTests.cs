/*
 * Drives the play manager through a headless game to check pausing, the truck's return to its
 * start point, the loading marks, the save reset and the HUD readouts. Most tests build their own
 * harness, call the manager directly and then step frames of 1/60 s, so a frame count stands for
 * time: 60 frames are one second. Pausing stops game time but not the frames, which is how the
 * tests tell a delay in game time from one counted in frames. The distance cases need no game,
 * since they call a static formatter.
 */
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Tests.Flow;

public class PauseAndSpawnTests
{
    [Fact]
    public void RetryTransformUnpausesShowsTheHudAndHoldsTheTruckForOneSecond()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        game.Tick(2);
        pm.PanelSettings(PanelLayout.Paused);
        pm.playerIns!.Transform.Position += new System.Numerics.Vector3(50, 0, 50);

        pm.RetryTransform();
        Assert.Equal(1f, game.Runtime.Clock.TimeScale);
        Assert.True(pm.PlayPanel!.ActiveSelf);
        Assert.False(pm.PausePanel!.ActiveSelf);
        Assert.Equal(pm.SpawnPoints[0].Transform.Position, pm.playerIns.Transform.Position);
        Assert.True(pm.PlayerRB!.IsKinematic);

        // 57 frames are 0.95 s, just inside the hold; the 4 that follow make 61, just past one
        // second. The margin on both sides absorbs rounding in the summed frame times.
        game.Tick(57);
        Assert.True(pm.PlayerRB.IsKinematic);
        game.Tick(4);
        Assert.False(pm.PlayerRB.IsKinematic);
    }

    [Fact]
    public void PauseFreezesTheDelayedReleaseAndContinueResumesIt()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        pm.RetryTransform();
        pm.PanelSettings(PanelLayout.Paused);
        // Three seconds of frames pass while paused, so a release counted in frames or real time
        // would already have happened.
        game.Tick(180);
        Assert.True(pm.PlayerRB!.IsKinematic);
        pm.GameContinue();
        Assert.False(pm.PauseGame);
        game.Tick(62);
        Assert.False(pm.PlayerRB.IsKinematic);
    }

    [Fact]
    public void LoadingMarksFillOneBySecondAndStartOver()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        var marks = Enumerable.Range(0, 3).Select(i => pm.LoadingScreen!.Transform.GetChild(i).Owner).ToArray();
        // The marks start lit, so the first "000" proves that the routine clears them and not
        // merely that they began dark.
        foreach (var m in marks) m.SetActive(true);
        pm.LoadingImage();
        string State() => string.Concat(marks.Select(m => m.ActiveSelf ? '1' : '0'));

        var seen = new List<string>();
        for (var second = 1; second <= 5; second++)
        {
            game.Tick(60);
            seen.Add(State());
        }
        Assert.Equal(["000", "100", "110", "111", "000"], seen);
    }

    [Fact]
    public void ResetSaveDataWipesTheStoreButNotTheGoldShown()
    {
        using var game = new GameHarness("garage", seed: p => p.SetInt("MyMoney", 950));
        game.Manager.ResetSaveData();
        Assert.Empty(game.Prefs.Keys);
        Assert.Equal("950", game.Manager.GoldText!.Text);
        Assert.Contains("Data Reset Done", game.Capture.Lines);
        game.Manager.RestartHome();
        // The reload finds no stored gold and falls back to the first value of 200, which is when
        // the label finally changes.
        game.TickUntil(() => game.SceneName == "garage" && game.Manager.GoldText!.Text == "200", 60);
    }
}

public class ReadoutTests
{
    /// <summary>
    /// 1.5 and 2.5 both read 2, because a half goes to the even neighbour; rounding halves up would
    /// give 3 for the second.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0 Km/h")]
    [InlineData(1.5f, "2 Km/h")]
    [InlineData(2.5f, "2 Km/h")]
    [InlineData(87.4f, "87 Km/h")]
    public void SpeedReadsInWholeKmhHalvesToEven(float speed, string text)
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        pm.playerIns = null;
        pm.speed = speed;
        pm.CheckMissionStatus();
        Assert.Equal(text, pm.SpeedText!.Text);
    }

    [Fact]
    public void FuelGaugeFillsWithGameTimeOnlyDuringAJob()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        pm.FuelSlider!.MaxValue = 3f;
        pm.FuelSlider.Value = 0f;
        game.Tick(60);
        Assert.Equal(0f, pm.FuelSlider.Value);
        pm.MissionActive = true;
        game.Tick(60);
        Assert.Equal(1f, pm.FuelSlider.Value, 1);
        pm.PanelSettings(PanelLayout.Paused);
        game.Tick(120);
        Assert.Equal(1f, pm.FuelSlider.Value, 1);
        pm.GameContinue();
        // Five more seconds would bring the gauge from 1 to 6, so ending at 3 shows that it stops
        // at MaxValue.
        game.Tick(300);
        Assert.Equal(3f, pm.FuelSlider.Value, 2);
    }
}

public class DistanceTextTests
{
    /// <summary>
    /// 250 units make a kilometre and 4 units a metre: 249 is still below one kilometre and gives
    /// 62.25, shown as 62 m. Halves go to even here too, so 1125 (4.5) reads 4 km while 1375 (5.5)
    /// reads 6 km.
    /// </summary>
    [Theory]
    [InlineData(1000, "4 km")]
    [InlineData(260, "1 km")]
    [InlineData(249, "62 m")]
    [InlineData(1125, "4 km")]
    [InlineData(1375, "6 km")]
    [InlineData(300000, "1200 km")]
    public void DistanceToTheDropPoint(int units, string text) =>
        Assert.Equal(text, Game.Flow.PlayManager.DistanceText(units, out _));
}
