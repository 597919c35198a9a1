/*
 * Checks that play reports achievements at the right moments, and that the menus show sign-in,
 * names and unlocks correctly. AchievementSiteTests mostly drives a JobWorld and
 * AchievementMenuTests a GameHarness, usually with a FakeGameServices that records reports and can
 * be told to fail. Answers from the service arrive on later ticks, so tests act, tick a few frames
 * and only then read the reports and the stored flags. A flag is stored as 1 in the preferences
 * when the answer comes, and it keeps that site from reporting again.
 */
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Tests.JobTests;
using TruckDelivery.Game.Ui;
using static TruckDelivery.Game.Ui.AchievementIds;

namespace TruckDelivery.Game.Tests.Ui;

/// <summary>Where the game reports its achievements, and the flags and counters that keep each to one report.</summary>
public class AchievementSiteTests
{
    /// <summary>
    /// The preference keys the site tests look through for set flags. A flag missing from this list
    /// would go unnoticed in their comparisons.
    /// </summary>
    private static readonly string[] Flags =
    [
        "FirstJobDone", "drop2", "dropcity4", "drop5", "twin", "Secured", "whizz", "expert", "cash1", "cash2", "FirstBuy",
        "DeliveryAgent", "TwinCargo", "CashInThePocket", "TerrificTransporter",
    ];

    /// <summary>A drive with the fake service; the sign-in it starts with has come back.</summary>
    private static (JobWorld World, FakeGameServices Services) Drive(bool signedIn, Action<Engine.Persistence.PrefStore>? seed = null)
    {
        // The factory runs while JobWorld is being built, and the variable captures the fake so
        // the test can reach it. The two ticks after that let the sign-in answer arrive, which the
        // assertion confirms before a test begins.
        FakeGameServices? services = null;
        var world = new JobWorld(seed, services: rt => services = new FakeGameServices(rt) { SignInSucceeds = signedIn });
        world.Tick(2);
        Assert.Equal(signedIn, services!.IsAuthenticated);
        return (world, services);
    }

    /// <summary>
    /// Calls the speed check directly with a scripted speed. The fine panel is closed first, so
    /// repeated calls start from the same state, and no tick happens here: the caller decides when
    /// answers may arrive.
    /// </summary>
    private static void Speed(PlayManager pm, float kmh, bool job)
    {
        pm.MissionActive = job;
        pm.playerIns = null; // the speed is scripted
        pm.FinePanel!.SetActive(false);
        pm.speed = kmh;
        pm.GetSpeedFine();
    }

    /// <summary>
    /// The first column does double duty: Do picks the action by the exact text, and the signed-out
    /// test recognises the savings rows by the word "coins". Reword a row only together with both.
    /// </summary>
    public static TheoryData<string, string[], string[]> Sites => new()
    {
        // what the player does; the reports it makes signed in; the flags they set
        { "opens the first job board", [achievement_big_shot], ["FirstJobDone"] },
        // The board's report came back before the delivery: the delivery reports the second-delivery mark.
        { "delivers the first job", [achievement_big_shot, achievement_dropship], ["FirstJobDone", "drop2"] },
        { "is fined at 75 km/h", [achievement_whizz], ["whizz"] },
        { "is fined at 65 km/h", [], [] },
        { "drives at 100 km/h without a job", [achievement_expert_trucker], ["expert"] },
        { "drives at 99 km/h", [], [] },
        { "reaches 5 000 coins", [achievement_big_shot], ["cash1"] },
        { "reaches 10 000 coins at one refresh", [achievement_big_shot, achievement_cash_in_the_bank], ["cash1", "cash2"] },
    };

    private static void Do(JobWorld w, string what)
    {
        var pm = w.Pm;
        switch (what)
        {
            case "opens the first job board": w.OpenBoard(0); break;
            case "delivers the first job": w.Deliver(0, 0); break;
            case "is fined at 75 km/h": Speed(pm, 75f, job: true); break;
            case "is fined at 65 km/h": Speed(pm, 65f, job: true); break;
            case "drives at 100 km/h without a job": Speed(pm, 100f, job: false); break;
            case "drives at 99 km/h": Speed(pm, 99f, job: true); break;
            case "reaches 5 000 coins":
                // The balance is set directly and then refreshed once. At 10 000 the single
                // refresh has to notice both marks, as the lower one was never passed separately.
                pm.Gold = 5000;
                pm.PlayerUpdate();
                break;
            case "reaches 10 000 coins at one refresh":
                pm.Gold = 10000;
                pm.PlayerUpdate();
                break;
        }
        // Gives the service time to answer, since the flags are written with the answer and not
        // with the report.
        w.Tick(2);
    }

    [Theory]
    [MemberData(nameof(Sites))]
    public void SignedInEachSiteReportsItsAchievementAndItsFlagComesBackWithTheAnswer(string what, string[] reports, string[] flags)
    {
        var (w, services) = Drive(signedIn: true);
        using var _ = w;
        Do(w, what);
        // Both sides are sorted because the order of reports does not matter, but duplicates still
        // count: a site that reported twice would fail here.
        Assert.Equal(reports.Order(), services.Reported.Order());
        Assert.Equal(flags.Order(), Flags.Where(f => w.Prefs.GetInt(f) == 1).Order());
        Assert.Empty(w.Capture.Errors);
    }

    [Theory]
    [MemberData(nameof(Sites))]
    public void SignedOutOnlyTheSavingsMarksReport(string what, string[] reports, string[] flags)
    {
        var (w, services) = Drive(signedIn: false);
        using var _ = w;
        Do(w, what);
        // Only the rows about coins are expected to report without a sign-in; all the others must
        // leave no trace.
        var savings = what.Contains("coins");
        Assert.Equal(savings ? reports.Order() : [], services.Reported.Order());
        // HasKey is stricter than reading the value: a signed-out site may not even write a 0
        // under its flag.
        Assert.Equal(savings ? flags.Order() : [], Flags.Where(f => w.Prefs.HasKey(f)).Order());
    }

    [Fact]
    public void AFailedReportStillSetsItsFlagAndTheSiteStaysSilent()
    {
        var (w, services) = Drive(signedIn: true);
        using var _ = w;
        // The service still answers, only with a failure. The flag therefore means that an answer
        // came, not that the achievement was unlocked.
        services.ReportsSucceed = false;
        Speed(w.Pm, 120f, job: false);
        w.Tick(2);
        Assert.Equal(1, w.Prefs.GetInt("expert"));
        // Thirty more checks at the same speed would each report again if the failed answer had
        // left the flag unset.
        for (var i = 0; i < 30; i++) Speed(w.Pm, 120f, job: false);
        w.Tick(2);
        Assert.Equal(1, services.ReportsOf(achievement_expert_trucker));
        Assert.Empty(services.Unlocked);
    }

    [Fact]
    public void AReportOnItsWayIsNotSentAgainBeforeItsAnswerComes()
    {
        var (w, services) = Drive(signedIn: true);
        using var _ = w;
        // Every frame's speed check in the same frame, before the service has answered.
        for (var i = 0; i < 5; i++) Speed(w.Pm, 110f, job: false);
        // No tick has run yet, so the flag is still 0 and cannot be what held back the four
        // repeated calls. The single report counted below shows that a pending one blocks them
        // too.
        Assert.Equal(0, w.Prefs.GetInt("expert"));
        w.Tick(2);
        Assert.Equal(1, services.ReportsOf(achievement_expert_trucker));
        Assert.Equal(1, w.Prefs.GetInt("expert"));
    }

    /// <summary>Delivers job 0 of city 0 with the cargo at <paramref name="quality"/>, and goes back to driving.</summary>
    private static void DeliverAt(JobWorld w, float quality)
    {
        w.AcceptJob(0, 0);
        w.Couple(0);
        // Set after coupling and before arrival, so that this is the quality the delivery is
        // judged on.
        w.Pm.GoodsDamageSlider!.Value = quality;
        w.Arrive();
        // The wait lets the completion panel come up; its Continue button has to be pressed before
        // another job can be taken in the same drive.
        w.TickSeconds(4f);
        w.Press(w.Pm.CompletePanel!, "Continue");
        w.Tick(2);
    }

    [Theory]
    // cargo quality at each delivery; the damage-free deliveries counted; whether the secured mark is reported
    [InlineData(new[] { 100f }, 1, false)]
    [InlineData(new[] { 40f }, 0, false)]
    [InlineData(new[] { 40f, 100f }, 1, false)]      // judged on this delivery's damage, not the last one's
    [InlineData(new[] { 100f, 40f }, 1, false)]
    [InlineData(new[] { 100f, 100f, 100f }, 3, true)]
    [InlineData(new[] { 100f, 99f, 100f, 100f }, 3, true)]
    public void EachDeliveryWithoutCargoDamageCountsTowardTheSecuredMark(float[] qualities, int counted, bool secured)
    {
        var (w, services) = Drive(signedIn: true);
        using var _ = w;
        // All deliveries share one world, so the stored counter carries over from one to the next,
        // and a damaged delivery neither adds to it nor resets it.
        foreach (var quality in qualities) DeliverAt(w, quality);
        Assert.Equal(counted, w.Prefs.GetInt("SecuredDrop"));
        Assert.Equal(secured, w.Prefs.GetInt("Secured") == 1);
        // Four deliveries also pass the count mark that reports the same achievement under its own flag.
        var byCount = qualities.Length >= 4 ? 1 : 0;
        // For 100, 99, 100, 100 three deliveries count, which gives one report, and the fourth
        // delivery gives another under the other flag: two in all. Three clean deliveries give
        // just one.
        Assert.Equal((secured ? 1 : 0) + byCount, services.ReportsOf(achievement_secured));
    }

    [Theory]
    // stored delivery count before one more delivery (the counter reads 0 after the first); the flags that delivery sets
    [InlineData(2, new[] { "twin" })]
    [InlineData(7, new[] { "twin", "drop5", "dropcity4" })]   // marks passed while signed out are reported at the next delivery
    [InlineData(8, new[] { "twin", "drop5", "dropcity4", "DeliveryAgent" })]
    public void DeliveryCountMarksAreReportedOnceTheCountHasReachedThem(int storedCount, string[] flags)
    {
        var (w, services) = Drive(signedIn: true, p =>
        {
            // Both counters are seeded alike, as the marks are spread over them. One delivery
            // after a stored 7 leaves DeliveryAgent unset; after a stored 8 it sets it.
            p.SetInt("DropCount", storedCount);
            p.SetInt("DropCountCity", storedCount);
            // These two flags would otherwise be earned by this delivery as well, and their
            // reports would upset the exact count at the end.
            p.SetInt("FirstJobDone", 1);
            p.SetInt("drop2", 1);
        });
        using var _ = w;
        w.Deliver(0, 0);
        w.Tick(2);
        var counted = new[] { "twin", "drop5", "dropcity4", "DeliveryAgent" };
        Assert.Equal(flags.Order(), counted.Where(f => w.Prefs.GetInt(f) == 1).Order());
        // One report per expected flag and nothing besides, so an unexpected achievement fails
        // here even if its flag is not among the four.
        Assert.Equal(flags.Length, services.Reported.Count);
    }

    [Fact]
    public void TwoDeliveriesInOneDriveEarnTwinCargo()
    {
        var (w, services) = Drive(signedIn: true);
        using var _ = w;
        // The first delivery must not earn it alone. Both run in the same world because the
        // achievement is for two deliveries within one drive.
        DeliverAt(w, 100f);
        Assert.Equal(0, services.ReportsOf(achievement_twin_cargo));
        DeliverAt(w, 100f);
        Assert.Equal(1, services.ReportsOf(achievement_twin_cargo));
        Assert.Equal(1, w.Prefs.GetInt("TwinCargo"));
    }

    [Theory]
    // seconds of the allowance used (25 coins each); whether the payout earns Cash in the Pocket
    [InlineData(20f, false)]
    [InlineData(200f, true)]
    public void ADeliveryThatPaysFiveThousandCoinsEarnsCashInThePocket(float secondsUsed, bool earned)
    {
        var (w, services) = Drive(signedIn: true);
        using var _ = w;
        w.AcceptJob(0, 0);
        w.Couple(0);
        // Remaining time is the allowance less the seconds used. At 25 coins a second, 20 s make
        // 500 coins and 200 s make 5 000.
        w.SetRemaining(w.Gm.CurrentMission._timers - secondsUsed);
        w.Arrive();
        w.TickSeconds(4f);
        // Checks the payout itself first, so that a change in the pay rates shows up here and not
        // as a puzzling missing report.
        Assert.Equal(earned, w.Settlement.LastTotal >= PlayManager.PocketPayout);
        Assert.Equal(earned ? 1 : 0, services.ReportsOf(achievement_cash_in_the_pocket));
        Assert.Equal(earned ? 1 : 0, w.Prefs.GetInt("CashInThePocket"));
    }

    [Fact]
    public void ReachingLevelFiveEarnsTerrificTransporter()
    {
        // The stored points are chosen so that the points from a single delivery are enough to
        // reach the level.
        var (w, services) = Drive(signedIn: true, p => p.SetInt("xpPoints", 1790));
        using var _ = w;
        w.Deliver(0, 0);
        w.Tick(2);
        Assert.True(w.Prefs.GetInt("curLvl") >= PlayManager.TerrificLevel);
        Assert.Equal(1, services.ReportsOf(achievement_terrific_transporter));
    }

    [Fact]
    public void BuyingATruckSignedInReportsTheFirstPurchaseThroughTheGameService()
    {
        FakeGameServices? services = null;
        // The seeded money has to cover the truck selected below, or the buy button could not
        // complete the purchase.
        using var game = new GameHarness("Home", seed: p => p.SetInt("MyMoney", 50000), services: rt => services = new FakeGameServices(rt));
        game.Tick(3);
        var pm = game.Manager;
        pm.CurrentTruck = 1;
        pm.CurrentSelectTruck();
        game.Tick();
        game.Press("BuyInGarage");
        game.Tick(3);
        Assert.Equal(1, services!.ReportsOf(achievement_big_shot));
        Assert.Equal(1, game.Prefs.GetInt("FirstBuy"));
        // More frames run after the flag is set, to show that the purchase is not reported a
        // second time.
        game.Tick(10);
        Assert.Equal(1, services.ReportsOf(achievement_big_shot));
    }
}

/// <summary>Sign-in, the player's name in the menus, the achievements button and the list page.</summary>
public class AchievementMenuTests
{
    /// <summary>
    /// Opens the garage scene with the fake service and waits for the sign-in that runs at the
    /// start. The caller disposes of the game.
    /// </summary>
    private static (GameHarness Game, FakeGameServices Services) Garage(bool signInSucceeds, Action<Engine.Persistence.PrefStore>? seed = null)
    {
        FakeGameServices? services = null;
        SpleshPrompt.startup = true; // the splash of a run's first scene is over
        var game = new GameHarness("garage", seed: seed, services: rt => services = new FakeGameServices(rt) { SignInSucceeds = signInSucceeds });
        game.Tick(2);
        return (game, services!);
    }

    [Theory]
    // sign-in goes through; stored name; the name the profile bar shows after the sign-in at the start
    [InlineData(true, "", "Ada Lovelace")]
    [InlineData(false, "", "Welcome guest")]
    [InlineData(false, "Grace", "Grace")]    // the name kept from the last sign-in, not an empty one
    public void TheSignInAtTheStartPutsTheNameInTheProfileBar(bool succeeds, string stored, string shown)
    {
        // The key is written only when the row has a name, so the other rows start as a player who
        // has never signed in.
        var (game, _) = Garage(succeeds, p => { if (stored.Length > 0) p.SetString("name", stored); });
        using var _ = game;
        Assert.Equal(shown, game.Manager.PlayerNameText!.Text);
        // A successful sign-in stores the profile's name; a failed one must leave the stored name
        // as it was.
        Assert.Equal(succeeds ? "Ada Lovelace" : stored, game.Prefs.GetString("name"));
    }

    [Fact]
    public void TheAchievementsButtonSignedOutSignsInAndThenOpensTheList()
    {
        var (game, services) = Garage(signInSucceeds: false);
        using var _ = game;
        var pm = game.Manager;
        // Switched on only after the sign-in at the start has failed, so that the button's own
        // attempt is what signs the player in.
        services.SignInSucceeds = true;
        services.Unlocked[achievement_whizz] = new DateTimeOffset(2025, 3, 14, 12, 0, 0, TimeSpan.Zero);

        // A single press has to do both things: sign in, then open the list once the answer has
        // come.
        game.Press("AchievementsButton");
        game.Tick(3);

        Assert.True(services.IsAuthenticated);
        Assert.True(pm.AchievementsPanel!.ActiveSelf);
        Assert.Equal("Ada Lovelace", pm.PlayerNameText!.Text);
        Assert.Equal("Ada Lovelace", game.Prefs.GetString("name"));
        var page = pm.Owner.GetComponent<AchievementsPage>()!;
        // Rows stand in the order of the catalogue, so the index found there also picks the row on
        // the page.
        var whizz = page.Rows[Catalogue.ToList().FindIndex(a => a.Id == achievement_whizz)];
        Assert.Equal("Whizz", whizz.Name.Text);
        // Noon UTC is the 14th in every time zone.
        Assert.Equal("Unlocked 14 Mar 2025", whizz.Status.Text);
        Assert.All(page.Rows.Where(r => r != whizz), r => Assert.Equal("Locked", r.Status.Text));
        Assert.Equal("1 of 11 unlocked", page.Summary!.Text);

        game.Press(pm.AchievementsPanel, "Back");
        Assert.False(pm.AchievementsPanel.ActiveSelf);
    }

    [Fact]
    public void WithSignInTurnedOffTheButtonOpensNothingAndSaysHowToSignIn()
    {
        var (game, services) = Garage(signInSucceeds: true);
        using var _ = game;
        var pm = game.Manager;
        // The game started signed in, so both switches are needed: the first ends the session, the
        // second keeps the button from starting a new one.
        services.IsAuthenticated = false;
        services.SignInEnabled = false;

        game.Press("AchievementsButton");
        game.Tick(3);

        Assert.False(pm.AchievementsPanel!.ActiveSelf);
        Assert.Equal(PlayManager.GuestName, pm.PlayerNameText!.Text);
        // With no list to open, the toast is the only place the player learns why.
        var toast = AchievementToast.instance!;
        Assert.True(toast.Showing);
        Assert.Equal(AchievementToast.SignedOutTitle, toast.Title!.Text);
    }

    [Fact]
    public void TheGamesOwnServiceTakesEveryReportAndKeepsTheUnlocksForTheList()
    {
        // The machine's client, not the fake: a report of an identifier it was not set up with would be refused.
        using var w = new JobWorld(services: rt => new Engine.Services.LocalGameServices(Engine.Persistence.PrefStore.InMemory(), "Ada Lovelace", rt.NextFrame.Post));
        w.Tick(2);
        w.Deliver(0, 0);
        // The delivery accounts for the first two expected achievements, and this scripted speed
        // check for the third.
        w.Pm.speed = 120f;
        w.Pm.playerIns = null;
        w.Pm.GetSpeedFine();
        w.Tick(3);
        var services = w.Runtime.GameServices;
        Assert.True(services.LocalUser.IsAuthenticated);
        // This service keeps no list of reports as the fake does, so each identifier is looked up
        // through the interface and filtered by whether it is completed.
        var unlocked = All.Where(id => services.GetAchievement(id)?.Completed == true).Order();
        Assert.Equal(new[] { achievement_big_shot, achievement_dropship, achievement_expert_trucker }.Order(), unlocked);
        Assert.DoesNotContain(w.Capture.Lines, l => l.Contains("refused"));
        Assert.Equal(11, All.Distinct().Count());
        Assert.All(Catalogue, a => Assert.False(string.IsNullOrWhiteSpace(a.Name) || string.IsNullOrWhiteSpace(a.Description)));
    }

    [Fact]
    public void AnUnlockShowsTheToastForAFewSecondsAndItTakesNoClicks()
    {
        var (game, services) = Garage(signInSucceeds: true);
        using var _ = game;
        game.Manager.ReportAchievement(achievement_whizz, "whizz");
        game.Tick(3);
        var toast = AchievementToast.instance!;
        Assert.True(toast.Showing);
        Assert.Equal((AchievementToast.UnlockedTitle, "Whizz"), (toast.Title!.Text, toast.Line!.Text));
        game.Tick(30);
        // The centre of the toast's box is probed while it is showing. Hitting nothing, or
        // something that lies outside the toast, both mean that clicks pass through.
        var hit = game.Runtime.Ui.HitTest(ScreenRects.Rect(toast.Box!.Owner).Center);
        Assert.True(hit == null || !hit.Transform.IsChildOf(toast.Box.Owner.Transform), $"the toast takes the click ({hit?.Name})");
        // A full duration comes on top of the 33 frames already run, so rounding down to whole
        // frames cannot leave the toast just short of its end.
        game.Tick((int)(AchievementToast.Duration / GameHarness.Frame));
        Assert.False(toast.Showing);
        Assert.False(toast.Box!.Owner.ActiveSelf);
    }

    [Fact]
    public void TheProfilePageChangesTheNameAndSignsOutAndInAgain()
    {
        var (game, services) = Garage(signInSucceeds: true);
        using var _ = game;
        var pm = game.Manager;
        game.Press("SettingsButton");
        game.Press("ProfileButton");
        var profile = pm.Owner.GetComponent<ProfileSettings>()!;
        Assert.Equal("Ada Lovelace", profile.NameField!.Text);

        game.Press(pm.ProfilePanel!, "Box/NameField");
        // Eight backspaces remove "Lovelace" and leave "Ada" with its space, to which "Byron" is
        // then added. The key goes down and up in separate frames so that each round counts as a
        // new press.
        for (var i = 0; i < 8; i++)
        {
            game.Runtime.Input.SetKey(Engine.Input.Key.Backspace, true);
            game.Tick();
            game.Runtime.Input.SetKey(Engine.Input.Key.Backspace, false);
            game.Tick();
        }
        foreach (var c in "Byron") game.Runtime.Input.AddTypedCharacter(c);
        game.Tick();
        // Enter commits the edit. The frames after it let the new name reach the service, the
        // profile bar and the preferences, which are all checked.
        game.Runtime.Input.SetKey(Engine.Input.Key.Enter, true);
        game.Tick();
        game.Runtime.Input.SetKey(Engine.Input.Key.Enter, false);
        game.Tick(3);
        Assert.Equal("Ada Byron", services.ProfileName);
        Assert.Equal("Ada Byron", pm.PlayerNameText!.Text);
        Assert.Equal("Ada Byron", game.Prefs.GetString("name"));

        // Turning the toggle off has to end the session as well as disable sign-in; the session
        // and the name are checked once the page is closed.
        game.Press(pm.ProfilePanel!, "Box/SignInToggle");
        Assert.False(services.SignInEnabled);
        game.Press(pm.ProfilePanel!, "Box/Done");
        Assert.False(pm.ProfilePanel!.ActiveSelf);
        // Signed out, the profile check finds no name.
        Assert.False(services.IsAuthenticated);
        Assert.Equal(PlayManager.SignedOutGuestName, pm.PlayerNameText.Text);
    }
}
