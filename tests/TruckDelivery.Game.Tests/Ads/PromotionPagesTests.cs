using TruckDelivery.Engine.Input;
using TruckDelivery.Game.Ads;
using TruckDelivery.Game.Tests.JobTests;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Tests.Ads;

/// <summary>The game's own promotions as the player sees them: the film, the card and the banner, served by the local services.</summary>
public class PromotionPagesTests
{
    /// <summary>The services start once the player has answered the consent question (here: declined).</summary>
    private static void Answer(Engine.GameRuntime runtime) => runtime.FindObjectOfType<MyAppStart>()!.SetGameConsent(1);

    private static void Back(GameHarness game)
    {
        game.Runtime.Input.SetKey(Key.Back, true);
        game.Tick();
        game.Runtime.Input.SetKey(Key.Back, false);
        game.Tick();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFilmRunsOnRealTimeBehindAPausedGameAndCanBeSkippedAfterFiveSeconds(bool skip)
    {
        SpleshPrompt.startup = true;
        using var game = new GameHarness("garage");
        Answer(game.Runtime);
        var pm = game.Manager;
        var film = PromotionOverlay.Of(game.Runtime)!.Film!;
        game.Press("StoreButton");
        game.Runtime.Clock.TimeScale = 0f;
        game.Press(pm.StorePanel!, "Pack200/Watch");

        Assert.True(film.Playing);
        Assert.InRange(film.Length, 10f, 15f);
        Assert.True(game.Runtime.Gui.Covered);
        game.Tick((int)((4.7f - film.Elapsed) * 60f));
        Assert.False(film.SkipButton!.ActiveInHierarchy);
        // Nothing skips it before its time, not even the back key.
        Back(game);
        Assert.True(film.Playing);
        Assert.InRange(film.Progress!.Value, 0.3f, 0.5f);
        game.Tick(30);
        Assert.True(film.SkipButton.ActiveInHierarchy);

        if (skip)
        {
            game.Press(film.Owner, "Skip");
            Assert.False(film.Playing);
            Assert.Contains("The ad was skipped before reaching the end.", game.Capture.Lines);
            Assert.Equal(200, game.Prefs.GetInt("MyMoney"));
        }
        else
        {
            var length = film.Length;
            game.TickUntil(() => !film.Playing, 16 * 60);
            Assert.InRange(film.Elapsed, length, length + 0.05f);
            Assert.Equal(400, game.Prefs.GetInt("MyMoney"));
            Assert.Equal("400", pm.GoldText!.Text);
        }
        Assert.False(film.Owner.ActiveSelf);
        Assert.False(game.Runtime.Gui.Covered);
        Assert.True(pm.StorePanel!.ActiveSelf);
        game.AssertNoErrors();
    }

    [Fact]
    public void TheFilmHoldsWhileTheApplicationIsAway()
    {
        SpleshPrompt.startup = true;
        using var game = new GameHarness("garage");
        Answer(game.Runtime);
        var film = PromotionOverlay.Of(game.Runtime)!.Film!;
        game.Press("StoreButton");
        game.Press(game.Manager.StorePanel!, "Pack500/Watch");
        var elapsed = film.Elapsed;

        // The host reports the window minimised; the network service hears of it and the film waits.
        game.Runtime.SetApplicationPaused(true);
        game.Tick(120);
        Assert.Equal(elapsed, film.Elapsed);
        game.Runtime.SetApplicationPaused(false);
        game.Tick(60);
        Assert.InRange(film.Elapsed, elapsed + 0.95f, elapsed + 1.05f);
        Assert.True(film.Playing);
    }

    [Fact]
    public void TheCardStaysUpIntoTheNextSceneAndClosesOnlyAfterThreeSeconds()
    {
        using var game = new GameHarness("PlayOne");
        Answer(game.Runtime);
        var card = PromotionOverlay.Of(game.Runtime)!.Card!;
        game.Press("PauseButton");
        game.Press(game.Manager.PausePanel!, "Box/Garage");
        Assert.True(card.Up);
        game.TickUntil(() => game.SceneName == "Home", 60);
        game.Tick(60);
        Assert.True(card.Up);
        Assert.False(card.CloseButton!.ActiveInHierarchy);
        Assert.True(game.Runtime.Gui.Covered);
        Assert.Empty(game.Runtime.Gui.Commands);
        Back(game);
        Assert.True(card.Up);

        game.Tick(90);
        Assert.False(card.CloseButton.ActiveInHierarchy);
        game.Tick(30);
        Assert.True(card.CloseButton.ActiveInHierarchy);
        game.Press(card.Owner, "Box/Close");
        Assert.False(card.Up);
        Assert.False(game.Runtime.Gui.Covered);
        game.Tick();
        // The showroom's own controls are back.
        Assert.NotEmpty(game.Runtime.Gui.Commands);
        game.AssertNoErrors();
    }

    [Fact]
    public void TheBannerIsUpOnlyOnceTheServicesHaveStartedAndOnlyWithTheHud()
    {
        using var game = new GameHarness("PlayOne");
        var banner = game.Runtime.FindObjectOfType<PromotionBanner>()!;
        Assert.True(game.Manager.admanager!.BannerShown);
        Assert.False(banner.Shown);

        // Asked for before the services started: up as soon as they do.
        Answer(game.Runtime);
        Assert.True(banner.Shown);
        game.Manager.PanelSettings(Game.Flow.PanelLayout.JobBoard);
        Assert.False(banner.Shown);
        game.Manager.PanelSettings(Game.Flow.PanelLayout.Driving);
        Assert.True(banner.Shown);

        // It turns through the promotions.
        var first = banner.Text!.Text;
        game.Tick((int)(PromotionBanner.LineSeconds * 60f) + 2);
        Assert.NotEqual(first, banner.Text.Text);
    }

    [Fact]
    public void ATimedOutJobCarriesOnThroughMoreTimeToADeliveryWithASaneTotal()
    {
        using var w = new JobWorld(promotions: Engine.Services.LocalPromotions.For);
        Answer(w.Runtime);
        var pm = w.Pm;
        var overlay = PromotionOverlay.Of(w.Runtime)!;
        w.AcceptJob(0, 0);
        var job = w.Gm.CurrentMission;
        w.Couple(0);
        w.SetRemaining(0.3f);
        w.TickSeconds(0.5f);
        Assert.True(pm.TimeOutPanel!.ActiveSelf);

        // The film plays over the stopped game; the clock and the screen wait for its end.
        w.Press(pm.TimeOutPanel, "CarryOn");
        Assert.True(overlay.Film!.Playing);
        w.TickSeconds(overlay.Film.Length - 1f);
        Assert.Equal(0f, w.Runtime.Clock.TimeScale);
        Assert.True(pm.TimeOutPanel.ActiveSelf);
        Assert.Equal(0f, w.Timer.RemainingSeconds, 3);
        w.TickSeconds(1.2f);
        Assert.False(overlay.Film.Playing);
        Assert.False(pm.TimeOutPanel.ActiveSelf);
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
        Assert.InRange(w.Timer.RemainingSeconds, 118f, 120f);
        Assert.True(w.Timer.startCounter);

        // Delivered with more on the clock than the job allowed: no time bonus, and never less than nothing.
        var before = w.Prefs.GetInt("MyMoney");
        w.TickSeconds(2f);
        w.Arrive();
        w.TickSeconds(4f);
        var total = w.Settlement.LastTotal;
        Assert.Equal(0f, w.Settlement.timeBonus);
        Assert.Equal(200 + (int)job._cashPoints, total);
        Assert.Equal(before + total, w.Prefs.GetInt("MyMoney"));

        // The job-complete page brought the cached card; once it is closed, DOUBLE REWARD's film pays the total once more.
        Assert.True(overlay.Card!.Up);
        w.Press(overlay.Card.Owner, "Close");
        Assert.False(overlay.Card.Up);
        w.Press(pm.CompletePanel!, "DoubleClaim");
        Assert.True(overlay.Film.Playing);
        w.TickSeconds(overlay.Film.Length + 0.2f);
        Assert.Equal(before + 2 * total, w.Prefs.GetInt("MyMoney"));
        Assert.False(pm.DoubleClaim!.Interactable);
        Assert.Empty(w.Capture.Errors);
    }
}
