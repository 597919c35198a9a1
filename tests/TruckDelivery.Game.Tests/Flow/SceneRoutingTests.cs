/*
 * Checks where the manager's scene buttons lead and what they leave in the save on the way. A
 * button call writes its flags at once, while the scene change needs frames, so the tests read the
 * store straight after the call and the scene name only after ticking. The "Preview" flag decides
 * whether the next drive opens with the intro, and the home button can be held up by the double
 * reward question or schedule a rating prompt for the garage.
 */
using TruckDelivery.Game.Ads;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Tests.Flow;

public class SceneRoutingTests
{
    [Fact]
    public void SceneTwoFromTheGarageArmsTheIntroAndLoadsTheDrive()
    {
        using var game = new GameHarness("garage");
        game.Manager.SceneTwo();
        Assert.Equal(1, game.Prefs.GetInt("ThisScene"));
        Assert.Equal(1, game.Prefs.GetInt("Preview"));
        Assert.True(game.Manager.LoadingScreen!.ActiveSelf);
        game.Tick();
        Assert.Equal("PlayOne", game.SceneName);
        game.AssertNoErrors();
    }

    [Fact]
    public void RetryKeepsThePreviewFlagAndSceneThreeFromTheDriveClearsIt()
    {
        using var game = new GameHarness("PlayOne", seed: p => p.SetInt("Preview", 0));
        game.Manager.Retry();
        game.Tick(2);
        Assert.Equal("PlayOne", game.SceneName);
        Assert.Equal(0, game.Prefs.GetInt("Preview"));

        // The flag is raised again so that the 0 read below can only come from SceneThree.
        game.Prefs.SetInt("Preview", 1);
        game.Manager.MissionActive = true;
        // Compared as a difference, because scene start or the retry may already have asked for an
        // interstitial.
        var requests = game.Manager.admanager!.InterstitialRequests;
        game.Manager.SceneThree();
        Assert.False(game.Manager.MissionActive);
        Assert.Equal(requests + 1, game.Manager.admanager.InterstitialRequests);
        Assert.Equal(0, game.Prefs.GetInt("Preview"));
        Assert.Equal(2, game.Prefs.GetInt("ThisScene"));
        game.Tick(2);
        Assert.Equal("Home", game.SceneName);
        game.AssertNoErrors();
    }

    [Fact]
    public void SceneThreeFromTheGarageArmsTheIntro()
    {
        using var game = new GameHarness("garage");
        game.Manager.SceneThree();
        Assert.Equal(1, game.Prefs.GetInt("Preview"));
    }

    [Fact]
    public void HomeOnTheTimeOutScreenShowsAnInterstitialAndLeaves()
    {
        var promotions = new Ads.FakePromotions { Cached = true };
        using var game = new GameHarness("PlayOne", promotions: _ => promotions.Services);
        var pm = game.Manager;
        pm.PanelSettings(PanelLayout.TimeOutOverHud);
        pm.RestartHome();
        Assert.Equal(1, promotions.Count("cache.ShowInterstitial Default"));
        Assert.Equal(0, game.Prefs.GetInt("ThisScene"));
        game.TickUntil(() => game.SceneName == "garage", 60);
        game.AssertNoErrors();
    }

    [Fact]
    public void HomeOnTheJobCompleteScreenAsksAboutTheDoubleRewardFirst()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        pm.CompletePanel!.SetActive(true);
        pm.DoubleClaim!.Interactable = true;
        pm.RestartHome();
        Assert.True(pm.DoublePrompt!.ActiveSelf);
        // Half a second without a scene change shows that the prompt holds the trip home back;
        // declining it below lets the trip go on.
        game.Tick(30);
        Assert.Equal("PlayOne", game.SceneName);

        pm.DoublePromptActive(false);
        game.TickUntil(() => game.SceneName == "garage", 60);
    }

    [Fact]
    public void RatingPromptIsScheduledAfterTheFirstHomePressThenEveryThird()
    {
        using var game = new GameHarness("garage");
        var due = new List<int>();
        for (var press = 1; press <= 8; press++)
        {
            // Cleared before each press, so an entry in the list tells what that press alone did.
            // Presses 1, 4 and 7 come out as 1.
            game.Prefs.SetInt("ShowRateusOnGarage", 0);
            game.Manager.RestartHome();
            due.Add(game.Prefs.GetInt("ShowRateusOnGarage"));
        }
        Assert.Equal([1, 0, 0, 1, 0, 0, 1, 0], due);
        Assert.Contains(game.Capture.Lines, l => l == "Home Count1");

        game.Prefs.SetInt("ratingdone", 1);
        // Four presses in a row cover a full cycle of three, so one of them would have scheduled
        // the prompt if the stored rating did not stop it.
        for (var press = 0; press < 4; press++) game.Manager.RestartHome();
        Assert.Equal(0, game.Prefs.GetInt("ShowRateusOnGarage"));
    }

    [Fact]
    public void GarageShowsADueRatingPromptOnce()
    {
        using var game = new GameHarness("garage", seed: p => p.SetInt("ShowRateusOnGarage", 1));
        Assert.True(game.Manager.RateUsPanel!.ActiveSelf);
        // Showing the prompt uses up the schedule flag, so the next garage start does not show it
        // again, and sets the pause flag.
        Assert.Equal((1, 0), (game.Prefs.GetInt("PauseRateUs"), game.Prefs.GetInt("ShowRateusOnGarage")));
    }
}
