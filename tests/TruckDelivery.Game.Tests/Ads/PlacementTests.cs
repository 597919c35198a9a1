/*
 * Checks which promotion calls the game makes when the player leaves a drive, completes a job or
 * moves between the driving HUD and other pages. These tests run a JobWorld on a FakePromotions:
 * they set what the fake has to offer, act through the game's panels and compare the recorded
 * calls with the expected ones. Where the scene's start has already made calls, the list is
 * cleared just before the step under test. The exit prompt is tested in the garage instead, by
 * comparing its picture and caption with the index that was drawn.
 */
using TruckDelivery.Game.Ads;
using TruckDelivery.Game.Tests.JobTests;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Tests.Ads;

/// <summary>Where the game asks for interstitials and banners, which service it asks, and the exit prompt's picture.</summary>
public class PlacementTests
{
    /// <summary>
    /// Names the one service that has something to show. Nothing and PromotionsOff both leave all
    /// of them empty; they differ only in the saved setting.
    /// </summary>
    public enum Available { Mediation, Network, Video, Nothing, PromotionsOff }

    [Theory]
    [InlineData(Available.Mediation)]
    [InlineData(Available.Network)]
    [InlineData(Available.Video)]
    [InlineData(Available.Nothing)]
    [InlineData(Available.PromotionsOff)]
    public void LeavingADriveForTheShowroomAsksEachServiceInTurnForAnInterstitial(Available available)
    {
        // VideoReady starts out true in the fake, so it has to be set in each case, or the video
        // service would step in where nothing should be available.
        var services = new FakePromotions
        {
            MediationInterstitial = available == Available.Mediation,
            NetworkInterstitial = available == Available.Network,
            VideoReady = available == Available.Video,
        };
        using var w = new JobWorld(seed: p => p.SetInt("PromotionsOff", available == Available.PromotionsOff ? 1 : 0), promotions: _ => services.Services);
        var pm = w.Pm;
        w.Press(pm.PlayPanel!, "PauseButton");
        // Cleared after the pause page is up, so only calls made by leaving the drive are
        // compared.
        services.Calls.Clear();
        w.Press(pm.PausePanel!, "Garage");

        // Keeps the show calls and drops queries and loads. Showing from two services, or twice
        // from one, would make the list too long and fail.
        var shown = services.Calls.Where(c => c is "mediation.ShowInterstitial" or "network.ShowInterstitial" or "video.Show default").ToArray();
        string[] expected = available switch
        {
            Available.Mediation => ["mediation.ShowInterstitial"],
            Available.Network => ["network.ShowInterstitial"],
            Available.Video => ["video.Show default"],
            _ => [],
        };
        Assert.Equal(expected, shown);
        // The line is expected whenever mediation is asked and has none, even if a later service
        // then shows something. With promotions off it must not appear.
        Assert.Equal(available is not (Available.Mediation or Available.PromotionsOff), w.Capture.Lines.Contains("Interstitial is not ready yet"));
        // The network service gets a new interstitial after showing one, or for next time when it had none.
        Assert.Equal(available is Available.Network or Available.Video or Available.Nothing, services.Calls.Contains("network.LoadInterstitial"));
        // Of the five cases, only the one served by the video service leaves this true.
        Assert.Equal(available == Available.Video, pm.AdAvailable);
        // (the showroom's cache service caches its own when it starts)
        if (available == Available.PromotionsOff) Assert.DoesNotContain(services.Calls, c => c.Contains("Interstitial", StringComparison.Ordinal) && !c.StartsWith("cache.", StringComparison.Ordinal));
        // The scene change is given a second to finish before its name is checked.
        w.TickSeconds(1f);
        Assert.Equal("Home", w.Runtime.ActiveScene!.Name);
        Assert.Empty(w.Capture.Errors);
    }

    /// <summary>
    /// The cases in order: one cached, none cached, the query throwing, promotions switched off.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void AJobCompleteAsksTheCacheServiceForItsInterstitial(bool cached, bool throws, bool promotionsOff)
    {
        // The prefix matches the query alone, so the caching calls made when the scene starts
        // still succeed in the throwing case.
        var services = new FakePromotions { Cached = cached, ThrowOn = throws ? "cache.HasInterstitial" : null };
        using var w = new JobWorld(seed: p => p.SetInt("PromotionsOff", promotionsOff ? 1 : 0), promotions: _ => services.Services);
        // Cached ahead when the scene starts.
        Assert.Equal(["cache.SetAutoCacheAds True", "cache.CacheInterstitial Default"], services.Calls.Where(c => c.StartsWith("cache.", StringComparison.Ordinal)).Take(2));
        services.Calls.Clear();
        // Read before the delivery so that the payment can be checked as a difference.
        var before = w.Prefs.GetInt("MyMoney");
        w.Deliver(0, 0);

        var cacheCalls = services.Calls.Where(c => c.StartsWith("cache.", StringComparison.Ordinal)).ToArray();
        // Off makes no call, and a throwing query ends the sequence after itself. A cached
        // interstitial is shown; with none, one is cached for later along with the in-play one.
        string[] expected = promotionsOff ? [] : throws ? ["cache.HasInterstitial Default"]
            : cached ? ["cache.HasInterstitial Default", "cache.ShowInterstitial Default"]
            : ["cache.HasInterstitial Default", "cache.CacheInterstitial Default", "cache.CacheInPlay Default"];
        Assert.Equal(expected, cacheCalls);
        if (throws) Assert.Contains("cache service: cache.HasInterstitial Default broke", w.Capture.Lines);
        // The delivery is paid whatever the cache service did.
        Assert.Equal(before + w.Settlement.LastTotal, w.Prefs.GetInt("MyMoney"));
        Assert.True(w.Pm.CompletePanel!.ActiveSelf);
    }

    [Fact]
    public void TheBannerComesWithTheDrivingHudAndGoesWithPagesAndTheSetting()
    {
        var services = new FakePromotions();
        using var w = new JobWorld(promotions: _ => services.Services);
        var pm = w.Pm;
        Assert.True(pm.admanager!.BannerShown);
        // The latest call that names the banner tells whether it is up now, so the number of
        // earlier shows and hides does not matter. Last throws if there was none, which also fails
        // the test.
        Assert.Equal("mediation.ShowBanner", services.Calls.Last(c => c.Contains("Banner", StringComparison.Ordinal)));

        w.OpenBoard(0);
        Assert.Equal("mediation.HideBanner", services.Calls.Last(c => c.Contains("Banner", StringComparison.Ordinal)));
        w.Press(pm.JobPanel!, "Decline");
        Assert.Equal("mediation.ShowBanner", services.Calls.Last(c => c.Contains("Banner", StringComparison.Ordinal)));

        // Switched off in the settings: the banner goes at once and is not asked for again.
        var settings = pm.GetComponent<PromotionSettingsPanel>()!;
        settings.Open();
        w.Press(settings.Panel!, "PromotionsSwitch");
        Assert.Equal("OFF", settings.PromotionsState!.Text);
        Assert.Equal(1, w.Prefs.GetInt("PromotionsOff"));
        Assert.Equal("mediation.HideBanner", services.Calls.Last(c => c.Contains("Banner", StringComparison.Ordinal)));
        // Counted after switching off: going back to the driving layout must add no show call, and
        // switching on again must add exactly one without any change of layout.
        var asked = services.Count("mediation.ShowBanner");
        pm.PanelSettings(Game.Flow.PanelLayout.Driving);
        Assert.Equal(asked, services.Count("mediation.ShowBanner"));
        w.Press(settings.Panel!, "PromotionsSwitch");
        Assert.Equal(asked + 1, services.Count("mediation.ShowBanner"));
    }

    [Fact]
    public void TheExitPromptShowsARandomPromotionEachTimeItComes()
    {
        // The flag is static, so it is set here whatever an earlier test left in it.
        SpleshPrompt.startup = true;
        using var game = new GameHarness("garage", promotions: _ => new FakePromotions().Services);
        var pm = game.Manager;
        var picture = pm.ExitPanel!.GetComponent<RandomSelect>()!;
        game.Press("ExitButton");
        Assert.True(pm.ExitPanel.ActiveSelf);
        // One index picks both picture and caption, so the two arrays must stay in step.
        Assert.Same(picture.ExitAdImage[picture.num], picture.ExitAd!.Sprite);
        Assert.Equal(picture.ExitAdText[picture.num], picture.ExitAdCaption!.Text);
        game.Press(pm.ExitPanel, "Box/No");
        Assert.False(pm.ExitPanel.ActiveSelf);

        // A fixed seed gives the same draws on every run, so the spread checked below cannot fail
        // by chance.
        picture.random = new Random(3);
        var seen = new int[picture.ExitAdImage.Length];
        // 90 openings per picture put the expected count at 90 for each; the accepted 60 to 120 is
        // a third either way.
        for (var i = 0; i < 90 * seen.Length; i++)
        {
            // Activating the panel is what draws a new picture, so it is closed at the end of each
            // round for the next opening to count.
            pm.ExitPanel.SetActive(true);
            Assert.Same(picture.ExitAdImage[picture.num], picture.ExitAd.Sprite);
            seen[picture.num]++;
            pm.ExitPanel.SetActive(false);
        }
        // Every picture, each about as often as the others.
        Assert.All(seen, n => Assert.InRange(n, 60, 120));
    }
}
