/*
 * Takes the garage scene through its splash to check when the consent question appears, how the
 * answer is saved under "myconcent" and what the promotion services are told. The saved value is 2
 * for agreed and 1 for declined. FirstGarage resets the static startup flag, builds the harness
 * and returns it with the fake, whose recorded calls and consent fields the tests read. A test
 * then ticks through the splash or skips it, and answers by pressing a button or the back key.
 */
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Ads;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Tests.Ads;

/// <summary>The consent question after the splash, the answer the services are given, and changing it later.</summary>
public class ConsentTests
{
    /// <summary>
    /// 310 frames: five seconds at 60 frames each, plus ten to spare.
    /// </summary>
    private const int SplashFrames = 5 * 60 + 10;

    /// <summary>The first garage of a run, with its splash up (no video ready to end it early).</summary>
    private static (GameHarness Game, FakePromotions Services) FirstGarage(Action<PrefStore>? seed = null, bool videoReady = false)
    {
        // The flag is static and outlives a harness, so it must be cleared before each build; a
        // test that left it true would otherwise change how this one starts.
        SpleshPrompt.startup = false;
        var services = new FakePromotions { VideoReady = videoReady };
        return (new GameHarness("garage", seed: seed, splash: true, promotions: _ => services.Services), services);
    }

    private static SceneObject Prompt(GameHarness game) => game.Runtime.FindObjectOfType<MyAppStart>()!.concentPromptObj!;

    [Fact]
    public void AFreshSaveIsAskedAfterTheSplashAndTheServicesStartBeforeTheAnswer()
    {
        var (game, services) = FirstGarage();
        using var _ = game;
        // 280 frames end short of the five seconds, so nothing has been asked or started. The 30
        // that follow complete SplashFrames.
        game.Tick(SplashFrames - 30);
        Assert.False(Prompt(game).ActiveSelf);
        Assert.False(services.Initialized);

        game.Tick(30);
        Assert.True(Prompt(game).ActiveSelf);
        // Not asked yet is not agreed: both services start without consent.
        Assert.True(services.Initialized);
        // Skips whatever was recorded before the first network.SetConsent, then pins the order:
        // each service hears the consent value before it is initialised.
        Assert.Equal(["network.SetConsent False", "network.Init truck-delivery-desktop", "mediation.SetUserConsent False", "mediation.Initialize"],
            services.Calls.SkipWhile(c => !c.StartsWith("network.SetConsent", StringComparison.Ordinal)).Take(4));
        game.AssertNoErrors();
    }

    [Fact]
    public void ARewardedVideoReadyEndsTheSplashAtOnceAndTheQuestionFollows()
    {
        var (game, _) = FirstGarage(videoReady: true);
        using var _ = game;
        // No tick comes before these checks, so building the harness is enough to end the splash.
        Assert.False(game.Runtime.FindObjectOfType<SpleshPrompt>()!.splashScreen!.ActiveSelf);
        Assert.True(Prompt(game).ActiveSelf);
    }

    [Theory]
    [InlineData("Agree", 2, true)]
    [InlineData("Decline", 1, false)]
    public void TheAnswerIsStoredAndTheServicesAreToldItAsGiven(string button, int stored, bool granted)
    {
        var (game, services) = FirstGarage();
        using var _ = game;
        game.Tick(SplashFrames);
        game.Press(Prompt(game), "Box/" + button);

        Assert.False(Prompt(game).ActiveSelf);
        Assert.Equal(stored, game.Prefs.GetInt("myconcent"));
        // Both fields start as null, so a service that was never told fails here even for the
        // declined answer.
        Assert.Equal((granted, granted), (services.NetworkConsent, services.MediationConsent));
        // This string uses another scale than the save: a stored 2 reads "1" and a stored 1 reads
        // "0".
        Assert.Equal(granted ? "1" : "0", game.Runtime.FindObjectOfType<MyAppStart>()!.consent);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void AnAnsweredSaveIsNotAskedAgainAndItsAnswerIsPassedOn(int stored, bool granted)
    {
        // The answer is in the save before the splash runs out, so the services start with it and
        // no button is pressed.
        var (game, services) = FirstGarage(p => p.SetInt("myconcent", stored));
        using var _ = game;
        game.Tick(SplashFrames);
        Assert.False(Prompt(game).ActiveSelf);
        Assert.True(services.Initialized);
        Assert.Equal((granted, granted), (services.NetworkConsent, services.MediationConsent));
    }

    [Fact]
    public void SkippingTheSplashStillAsksTheQuestion()
    {
        var (game, services) = FirstGarage();
        using var _ = game;
        game.Press(game.Runtime.FindObjectOfType<SpleshPrompt>()!.splashScreen!, "Card/Skip");
        Assert.True(Prompt(game).ActiveSelf);
        Assert.True(services.Initialized);
        // The back key takes the safe answer.
        game.Runtime.Input.SetKey(Key.Back, true);
        // One tick with the key down and one with it up make a single stroke, which stores 1, the
        // same as pressing Decline.
        game.Tick();
        game.Runtime.Input.SetKey(Key.Back, false);
        game.Tick();
        Assert.False(Prompt(game).ActiveSelf);
        Assert.Equal(1, game.Prefs.GetInt("myconcent"));
    }

    [Fact]
    public void TheSettingsChangeTheAnswerBothWays()
    {
        // With the flag already true the settings button can be pressed straight away, without
        // ticking through a splash.
        SpleshPrompt.startup = true;
        var services = new FakePromotions();
        using var game = new GameHarness("garage", seed: p => p.SetInt("myconcent", 1), splash: true, promotions: _ => services.Services);
        var pm = game.Manager;
        game.Press("SettingsButton");
        game.Press(pm.SettingPanel!, "PromotionsButton");
        var page = game.Runtime.Find("PromotionSettings")!;
        var caption = page.Transform.Find("Box/ConsentSwitch/Caption")!.Owner.GetComponent<Engine.Ui.UiText>()!;
        Assert.Equal("NO", caption.Text);

        game.Press(page, "Box/ConsentSwitch");
        // One press has to change the save, the caption and both services together; comparing them
        // as one tuple catches any that lags behind. The second press takes all four back.
        Assert.Equal((2, "YES", true, true), (game.Prefs.GetInt("myconcent"), caption.Text, services.NetworkConsent, services.MediationConsent));
        game.Press(page, "Box/ConsentSwitch");
        Assert.Equal((1, "NO", false, false), (game.Prefs.GetInt("myconcent"), caption.Text, services.NetworkConsent, services.MediationConsent));
        game.Press(page, "Box/Done");
        Assert.False(page.ActiveSelf);
        game.AssertNoErrors();
    }

    [Fact]
    public void AServiceThatThrowsIsLoggedAndTheGameGoesOn()
    {
        var (game, services) = FirstGarage();
        using var _ = game;
        // Set after the harness is built but before the splash ends, so the exception falls in the
        // start of the services. The match is by prefix, so the app key after the name does not
        // matter.
        services.ThrowOn = "network.Init";
        game.Tick(SplashFrames);
        Assert.Contains(game.Capture.Errors, l => l.StartsWith("System exception message : InvalidOperationException: network.Init ", StringComparison.Ordinal));
        // The question must still work and save its answer after the failed start.
        game.Press(Prompt(game), "Box/Agree");
        Assert.Equal(2, game.Prefs.GetInt("myconcent"));
        game.Tick(10);
        Assert.Equal("garage", game.SceneName);
    }
}
