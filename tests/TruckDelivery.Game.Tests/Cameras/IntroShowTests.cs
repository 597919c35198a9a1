/*
 * Loads whole scenes through GameHarness and checks the camera show that can come before a drive:
 * when it plays, what is on screen at a given second, and how the truck passes to the player. Time
 * moves only when a test ticks the harness, so each assertion describes a known moment. With the
 * three viewpoints of PlayOne the show lasts 0.5 + 3 × (2 + 1.5) = 11 s. Whether it starts depends
 * on the stored Preview value, which a test seeds through the harness constructor.
 */
using System.Numerics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Cameras;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Tests.Cameras;

public class IntroShowTests
{
    private static TorvCamManager Cams(GameHarness game) => game.Manager.CamManager!;
    private static Vector3 CameraPosition(GameHarness game) => Cams(game).Transform.Position;
    /// <summary>
    /// Reads the count from the captured log, where a hand-over of the truck leaves one such line.
    /// Changing the wording of that message breaks the tests that expect exactly 1.
    /// </summary>
    private static int EngineStarts(GameHarness game) => game.Capture.Lines.Count(l => l.StartsWith("Engine Running = ", StringComparison.Ordinal));

    /// <summary>
    /// Rounds to whole frames, because a quotient just under an integer would lose a frame if
    /// truncated. Each call rounds on its own, by up to half a frame.
    /// </summary>
    private static void TickSeconds(GameHarness game, float seconds) => game.Tick((int)MathF.Round(seconds / GameHarness.Frame));

    [Theory]
    // Preview absent (a first drive): the show plays once and leaves 0 behind.
    [InlineData(null, true, 0)]
    [InlineData(1, true, 1)]
    [InlineData(0, false, 0)]
    public void ThePreviewKeyDecidesWhetherTheShowPlays(int? stored, bool plays, int storedAfter)
    {
        // The pattern matches only a non-null value, so null leaves the key absent while 0 is
        // really written: two starts with opposite outcomes.
        using var game = new GameHarness("PlayOne", seed: p => { if (stored is { } v) p.SetInt("Preview", v); }, introShow: true);
        var pm = game.Manager;
        Assert.Equal(storedAfter, game.Prefs.GetInt("Preview"));
        Assert.Equal(storedAfter, pm.ShowPreview);
        Assert.Equal(plays ? 1 : 0, pm.CameraCount);
        Assert.Equal(plays, Cams(game).ShowRunning);
        // Every panel hidden during the show; the driving HUD otherwise.
        Assert.Equal(!plays, pm.PlayPanel!.ActiveSelf);
        // 1.2 s is enough for a plain start to give control but far short of the show's 11 s, so
        // canControl tells the cases apart.
        TickSeconds(game, 1.2f);
        Assert.Equal(!plays, pm.PlayerControle!.canControl);
        game.AssertNoErrors();
    }

    [Fact]
    public void AFirstDrivePlaysTheShowOnceAndARetryStartsWithoutIt()
    {
        using var game = new GameHarness("PlayOne", introShow: true);
        Assert.True(Cams(game).ShowRunning);
        game.TickUntil(() => game.Manager.PlayerControle!.canControl, 60 * 15);
        // The first start left Preview at 0, which is what makes the start after the retry go
        // straight to the drive.
        game.Manager.Retry();
        game.Tick(2);
        Assert.Equal("PlayOne", game.SceneName);
        Assert.False(Cams(game).ShowRunning);
        Assert.Equal(0, game.Manager.CameraCount);
    }

    [Fact]
    public void TheShowVisitsTheCitysViewpointsAndHandsTheTruckOverInTheChaseView()
    {
        using var game = new GameHarness("PlayOne", introShow: true);
        var pm = game.Manager;
        var cams = Cams(game);
        var pages = UIAnimation.instance!;
        var list = pm.T1;
        // The times below rest on three entries, each with 2 s of waiting and 1.5 s of fading; one
        // more would move the end back by 3.5 s.
        Assert.Equal(3, list.Length);
        Assert.Equal(list[0].Position, CameraPosition(game));
        Assert.True(pages.FadePanel!.Owner.ActiveSelf);
        Assert.False(cams.SkipButton!.ActiveSelf);
        Assert.False(cams.GetComponent<TorvCarChange>()!.Enabled);
        // Left running, the chase camera would pull the transform away from the viewpoint.
        Assert.False(cams.GetComponent<TorvCarCamera>()!.Enabled);

        // 0.5 s, then 2 s on the start pose, then the fade out.
        TickSeconds(game, 2.6f);
        // 2.6 s in: the fade out began at 2.5 s, but the camera moves only when it is over, at 4
        // s.
        Assert.True(pages.FadePanelReverce!.Owner.ActiveSelf);
        Assert.Equal(list[0].Position, CameraPosition(game));
        TickSeconds(game, 1.5f);
        // 4.1 s in, just after the first move.
        Assert.Equal(list[1].Position, CameraPosition(game));
        Assert.True(cams.SkipButton.ActiveSelf);
        // The fade to black is gone once the picture fades back in.
        Assert.False(pages.FadePanelReverce.Owner.ActiveSelf);
        TickSeconds(game, 3.5f);
        // 7.6 s in: the second move came at 4 + 2 + 1.5 = 7.5 s.
        Assert.Equal(list[2].Position, CameraPosition(game));
        Assert.Equal(1, pm.CameraCount);
        Assert.False(pm.PlayerControle!.canControl);

        // 2 s on the last viewpoint and the last fade: the drive starts.
        TickSeconds(game, 3.5f);
        Assert.False(cams.ShowRunning);
        Assert.True(pm.PlayerControle.canControl);
        Assert.Equal(TorvCamManager.ModeChase, cams.cameraChangeCount);
        Assert.Equal(0, pm.CameraCount);
        Assert.True(pm.PlayPanel!.ActiveSelf);
        Assert.False(cams.SkipButton.ActiveSelf);
        Assert.True(cams.GetComponent<TorvCarCamera>()!.Enabled);
        Assert.Equal(1, EngineStarts(game));
        game.AssertNoErrors();
    }

    [Fact]
    public void AViewpointListOfOneEntryWaitsFadesAndFinishesWithoutAViewpoint()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        var cams = Cams(game);
        // Replaced before StartShow, so the show has a start pose and nowhere to go next.
        pm.T1 = [pm.T1[0]];
        // In place of the engine-start check this start would have run.
        cams.StopAllSequences();
        cams.StartShow();
        var start = CameraPosition(game);
        Assert.Equal(pm.T1[0].Position, start);
        // The checks close in on each step from both sides: no fade at 2.4 s but one at 2.5 s,
        // still running at 3.9 s but finished at 4 s.
        TickSeconds(game, 2.4f);
        Assert.False(UIAnimation.instance!.FadePanelReverce!.Owner.ActiveSelf);
        TickSeconds(game, 0.1f);
        Assert.True(UIAnimation.instance.FadePanelReverce.Owner.ActiveSelf);
        Assert.Equal(start, CameraPosition(game));
        TickSeconds(game, 1.4f);
        Assert.True(cams.ShowRunning);
        TickSeconds(game, 0.1f);
        Assert.False(cams.ShowRunning);
        Assert.False(cams.SkipButton!.ActiveSelf);
        Assert.True(pm.PlayerControle!.canControl);
    }

    [Fact]
    public void SkipDuringTheLastFadeHandsTheTruckOverOnceAndTheBannerComesBack()
    {
        using var game = new GameHarness("PlayOne", introShow: true);
        var pm = game.Manager;
        var cams = Cams(game);
        var ads = pm.admanager!;
        // 0.5 + 2 × (2 + 1.5) + 2 s: the last fade out has begun.
        TickSeconds(game, 9.6f);
        Assert.True(cams.ShowRunning);
        cams.skipCamShow();
        Assert.False(cams.ShowRunning);
        // A skip in mid-fade has to put both fade panels away itself, or the picture would stay
        // covered.
        Assert.False(UIAnimation.instance!.FadePanel!.Owner.ActiveSelf);
        Assert.False(UIAnimation.instance.FadePanelReverce!.Owner.ActiveSelf);
        // The switch after a skip starts looking at value 2: the cockpit view, until the hand-over picks the chase.
        Assert.Equal(TorvCamManager.ModeCockpit, cams.cameraChangeCount);
        Assert.True(pm.PlayPanel!.ActiveSelf);
        // The skip ends the show at once, but control follows only within the next 0.55 s.
        Assert.False(pm.PlayerControle!.canControl);

        TickSeconds(game, 0.55f);
        Assert.True(pm.PlayerControle.canControl);
        Assert.True(ads.BannerShown);
        Assert.Equal(TorvCamManager.ModeChase, cams.cameraChangeCount);
        // Well past the show's own end: nothing hands the truck over a second time.
        cams.skipCamShow();
        // Brings the total to about 15 s, past the 11 s at which an unskipped show would have
        // ended.
        TickSeconds(game, 5f);
        Assert.True(pm.PlayerControle.canControl);
        Assert.False(TorvCarChange.instance!.selectScreen);
        Assert.Equal(1, EngineStarts(game));
        game.AssertNoErrors();
    }

    [Fact]
    public void TheShowStandsStillWhileTheGameIsPaused()
    {
        using var game = new GameHarness("PlayOne", introShow: true);
        game.Runtime.Clock.TimeScale = 0f;
        // Longer than the whole show, so waits that ignored the time scale would have ended it.
        TickSeconds(game, 20f);
        Assert.True(Cams(game).ShowRunning);
        Assert.Equal(game.Manager.T1[0].Position, CameraPosition(game));
        game.Runtime.Clock.TimeScale = 1f;
        TickSeconds(game, 11.1f);
        Assert.False(Cams(game).ShowRunning);
    }

    [Fact]
    public void AsceneWithoutViewpointsHandsTheTruckOverWithoutTheShowAndKeepsTheKey()
    {
        using var game = new GameHarness("TestTrack", introShow: true);
        // The key stays absent, so a later drive in a scene with viewpoints still counts as the
        // first.
        Assert.False(game.Prefs.HasKey("Preview"));
        game.TickUntil(() => game.Manager.PlayerControle!.canControl, 120);
        Assert.Contains(game.Capture.Lines, l => l.Contains("no viewpoints"));
    }
}
