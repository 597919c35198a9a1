/*
 * Checks when the rating prompt appears in the garage and what sending a rating does. The tests
 * call the play manager directly: RatePrompt(true) opens the prompt, EnableStars picks the stars,
 * and RatePrompt(false) sends. One to three stars lead to a feedback mail, four or five to the
 * market page, and no star to nothing. Results are read from the recorded links, the panel and the
 * saved "ratestar" and "ratingdone" values.
 */
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Tests.Ui;

public class RatingTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. The link opener is replaced before
    /// any rating is sent, so the tests can read the addresses from its list.
    /// </summary>
    private static (GameHarness Game, FakeLinkOpener Links) Garage(Action<Engine.Persistence.PrefStore>? seed = null)
    {
        var game = new GameHarness("garage", seed: seed);
        var links = new FakeLinkOpener();
        game.Runtime.Links = links;
        return (game, links);
    }

    /// <summary>
    /// Counts the stars lit on the panel, which can differ from the saved "ratestar" once the
    /// prompt has been reopened.
    /// </summary>
    private static int GoldStars(PlayManager pm) => pm.RateUsPanel!.GetComponent<RateUs>()!.GoldCount;

    /// <summary>The home button, then the garage's next start; true when that start showed the prompt.</summary>
    private static bool HomePressShowsPrompt(GameHarness game)
    {
        // Going home brings a new manager, so the old one is remembered to tell the two apart. The
        // panel is read one tick after the new manager has it.
        var before = game.Manager;
        before.RestartHome();
        game.TickUntil(() => PlayManager.instance != null && PlayManager.instance != before && PlayManager.instance.RateUsPanel != null);
        game.Tick();
        return game.Manager.RateUsPanel!.ActiveSelf;
    }

    [Fact]
    public void ThePromptComesAfterTheFirstHomePressThenEveryThirdUntilThePlayerRates()
    {
        var (game, links) = Garage();
        using var _ = game;
        Assert.False(game.Manager.RateUsPanel!.ActiveSelf);

        // Presses 1, 4 and 7 show the prompt; the two presses after each showing do not.
        var shown = Enumerable.Range(0, 7).Select(_ => HomePressShowsPrompt(game)).ToArray();
        Assert.Equal([true, false, false, true, false, false, true], shown);

        game.Manager.EnableStars(5);
        game.Manager.RatePrompt(false);
        Assert.Equal(1, game.Prefs.GetInt("ratingdone"));
        // Six more presses span two full rounds of three, so a prompt that was merely postponed
        // would show up here.
        Assert.All(Enumerable.Range(0, 6).Select(_ => HomePressShowsPrompt(game)), Assert.False);
        Assert.Single(links.Opened);
        game.AssertNoErrors();
    }

    [Fact]
    public void ThreeThenFiveStarsLeaveFiveGoldAndSendingOpensTheMarketPage()
    {
        var (game, links) = Garage();
        using var _ = game;
        var pm = game.Manager;
        pm.RatePrompt(true);

        pm.EnableStars(3);
        Assert.Equal(3, GoldStars(pm));
        // A second choice replaces the first: 3 then 5 leaves 5 gold stars, not 8.
        pm.EnableStars(5);
        Assert.Equal((5, 5), (GoldStars(pm), game.Prefs.GetInt("ratestar")));
        pm.RatePrompt(false);

        Assert.Equal([GameLinks.Current.MarketPage], links.Opened);
        Assert.False(pm.RateUsPanel!.ActiveSelf);
        Assert.Equal(1, game.Prefs.GetInt("ratingdone"));
        Assert.Contains("Entered", game.Capture.Lines);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void OneToThreeStarsOpenTheFeedbackMailWithEveryBlankSentAsPercent20(int stars)
    {
        var (game, links) = Garage();
        using var _ = game;
        var pm = game.Manager;
        pm.RatePrompt(true);
        pm.EnableStars(stars);
        pm.RatePrompt(false);

        var mail = Assert.Single(links.Opened);
        // For 2 stars the subject "User Feedback - 2 Stars" must arrive as
        // "User%20Feedback%20-%202%20Stars". The word stays plural for 1 as well.
        Assert.Equal($"mailto:{GameLinks.Current.FeedbackAddress}?subject=User%20Feedback%20-%20{stars}%20Stars&body=", mail);
        Assert.Equal($"User Feedback - {stars} Stars", pm.subjectMsg);
        Assert.Equal("", pm.body);
        Assert.Null(Engine.Services.LinkPolicy.Refusal(mail));
        Assert.Equal(1, game.Prefs.GetInt("ratingdone"));
    }

    [Fact]
    public void WithoutAStarSendingDoesNothingAndReopeningBlanksTheStarsButKeepsTheRating()
    {
        var (game, links) = Garage();
        using var _ = game;
        var pm = game.Manager;
        pm.RatePrompt(true);
        // Sending with no star chosen keeps the prompt open and does not mark the rating as done,
        // so the player can still rate.
        pm.RatePrompt(false);
        Assert.True(pm.RateUsPanel!.ActiveSelf);
        Assert.Empty(links.Opened);
        Assert.False(game.Prefs.HasKey("ratingdone"));

        pm.EnableStars(4);
        pm.RatePrompt(true);
        Assert.Equal(0, GoldStars(pm));
        Assert.Equal(4, game.Prefs.GetInt("ratestar"));
    }

    /// <summary>
    /// A literal plus must become %2B, since form encoding uses a bare plus for a blank. The
    /// accented letter becomes two escapes because it takes two bytes in UTF-8.
    /// </summary>
    [Theory]
    [InlineData("User Feedback - 2 Stars", "User%20Feedback%20-%202%20Stars")]
    [InlineData("", "")]
    [InlineData("a+b c", "a%2Bb%20c")]
    [InlineData("x&y=z?", "x%26y%3Dz%3F")]
    [InlineData("50% off", "50%25%20off")]
    [InlineData("caf\u00e9", "caf%C3%A9")]
    public void MyEscapeURLFormEncodesAndSendsSpacesAsPercent20(string text, string escaped)
    {
        var (game, _) = Garage();
        using var __ = game;
        Assert.Equal(escaped, game.Manager.MyEscapeURL(text));
    }

    [Fact]
    public void TheFeedbackAddressAndMarketPageAreSettings()
    {
        var (game, links) = Garage();
        using var _ = game;
        // The links belong to this game: no other game running beside it sees them.
        GameLinks.Current = GameLinks.Shipped with { MarketPage = "https://example.org/market", FeedbackAddress = "me@example.org" };
        // This manager is created by hand after the settings changed, so its address must come
        // from the current links and not from the shipped ones.
        var pm = new PlayManager();
        Assert.Equal("me@example.org", pm.email);
        // Four is the lowest rating that goes to the market page instead of the mail.
        game.Manager.EnableStars(4);
        game.Manager.RatePrompt(false);
        Assert.Equal(["https://example.org/market"], links.Opened);
        // The with expression made a copy, so the shipped values keep their own address.
        Assert.Equal("feedback@truckdelivery.game", GameLinks.Shipped.FeedbackAddress);
    }
}
