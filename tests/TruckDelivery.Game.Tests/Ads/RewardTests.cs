/*
 * Drives the reward buttons and the rewarded ad controller, and checks what each ending of a
 * promotion leaves in the preferences, the HUD and the active scene. Garage cases run on a
 * GameHarness and job cases on a JobWorld, both fed by a FakePromotions whose settings decide how
 * a video ends and whose call list shows which service was asked. The garage cases start from a
 * balance of 200, so their expected totals are 200 plus the grant. The double-reward cases start
 * from a job already delivered and paid, and compare the balance with one or two times its total.
 */
using System.Globalization;
using TruckDelivery.Engine.Services;
using TruckDelivery.Game.Ads;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Tests.JobTests;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Tests.Ads;

/// <summary>
/// Every reward button, pressed as a player does, with the promotion services' answers set by a
/// test double: what a promotion watched to the end grants, and what happens without one.
/// </summary>
public class RewardTests
{
    /// <summary>
    /// Opens the garage scene over the given double. SpleshPrompt.startup is static and outlives a
    /// single game, so it is set before each harness is built and does not depend on which test ran
    /// earlier.
    /// </summary>
    private static GameHarness Garage(FakePromotions services, Action<Engine.Persistence.PrefStore>? seed = null)
    {
        SpleshPrompt.startup = true;
        return new GameHarness("garage", seed: seed, promotions: _ => services.Services);
    }

    /// <summary>A video ending one way, or none there at all (null).</summary>
    private static FakePromotions Video(VideoResult? ends) => new() { VideoReady = ends != null, VideoEnds = ends };

    /// <summary>
    /// Columns: the pack's object name, the kind expected in btnindex, how the video ends (null for
    /// none ready), the coins granted, and whether the no-ad notice shows. A skip is silent, while
    /// a failure or a missing video raises the notice.
    /// </summary>
    public static TheoryData<string, int, VideoResult?, int, bool> CoinPacks => new()
    {
        { "Pack200", 0, VideoResult.Finished, 200, false },
        { "Pack200", 0, VideoResult.Skipped, 0, false },
        { "Pack200", 0, VideoResult.Failed, 0, true },
        { "Pack200", 0, null, 0, true },
        { "Pack500", 1, VideoResult.Finished, 500, false },
        { "Pack1000", 6, VideoResult.Finished, 1000, false },
        { "Pack1000", 6, null, 0, true },
    };

    [Theory]
    [MemberData(nameof(CoinPacks))]
    public void AStoreCoinPackPaysOnlyForAPromotionWatchedToTheEnd(string pack, int kind, VideoResult? ends, int coins, bool notice)
    {
        var services = Video(ends);
        using var game = Garage(services);
        var pm = game.Manager;
        game.Press("StoreButton");
        game.Press(pm.StorePanel!, pack + "/Watch");

        // The press stores the kind even when nothing is granted, so this holds for the skipped,
        // failed and missing rows too.
        Assert.Equal(kind, game.Prefs.GetInt("btnindex"));
        // Pack500 watched to the end gives 200 + 500 = 700. The stored balance and the label are
        // checked apart, because one could change without the other.
        Assert.Equal(200 + coins, game.Prefs.GetInt("MyMoney"));
        Assert.Equal((200 + coins).ToString(CultureInfo.InvariantCulture), pm.GoldText!.Text);
        Assert.Equal(notice, pm.NoAdNotification!.ActiveSelf);
        // Coins never fall back to the mediation service's video.
        Assert.DoesNotContain("mediation.IsRewardedVideoAvailable", services.Calls);
        if (ends == VideoResult.Skipped) Assert.Contains("The ad was skipped before reaching the end.", game.Capture.Lines);
        if (ends == VideoResult.Failed) Assert.Contains("The ad failed to be shown.", game.Capture.Lines);
        game.AssertNoErrors();
    }

    [Fact]
    public void TheFreeCoinPromptPaysFiveHundredAndClosesBackToTheModePage()
    {
        using var game = Garage(Video(VideoResult.Finished));
        var pm = game.Manager;
        // The transition is called directly instead of through a button, so the Watch press is the
        // only input under test.
        UIAnimation.instance!.GarageToCityMap();
        game.Press(pm.FreeCoinPrompt!, "Box/Watch");
        Assert.Equal(700, game.Prefs.GetInt("MyMoney"));
        Assert.Equal("700", pm.GoldText!.Text);
        Assert.False(pm.FreeCoinPrompt!.ActiveSelf);
        Assert.True(pm.ModeSelectPanel!.ActiveSelf);
    }

    /// <summary>
    /// Columns: the video's ending, the service call on which the double throws (null for none),
    /// and whether the notice shows. In the last row video.Show throws, and the drive must start
    /// all the same, without a notice.
    /// </summary>
    public static TheoryData<VideoResult?, string?, bool> FreeDrives => new()
    {
        { VideoResult.Finished, null, false },
        { VideoResult.Skipped, null, false },
        { VideoResult.Failed, null, true },
        { null, null, true },
        { VideoResult.Finished, "video.Show", false },
    };

    [Theory]
    [MemberData(nameof(FreeDrives))]
    public void FreeDriveStartsHoweverItsPromotionEnds(VideoResult? ends, string? throwOn, bool notice)
    {
        var services = Video(ends);
        services.ThrowOn = throwOn;
        using var game = Garage(services);
        var garage = game.Manager;
        game.Press("PlayButton");
        game.Press(garage.ModeSelectPanel!, "FreeMode");
        Assert.Equal(7, game.Prefs.GetInt("btnindex"));
        Assert.Equal(notice, garage.NoAdNotification!.ActiveSelf);
        // The exception is caught and logged as an error instead of reaching the press, which is
        // why this test cannot end with AssertNoErrors as the coin test does.
        if (throwOn != null) Assert.Contains(game.Capture.Errors, l => l.StartsWith("System exception message  : InvalidOperationException", StringComparison.Ordinal));
        // The scene change is not immediate, so the game is ticked until Home is the current
        // scene.
        game.TickUntil(() => game.SceneName == "Home", 60);
        // Both ends count, so spawn points 0, 1 and 2 all pass; the test does not pin which one is
        // picked.
        Assert.InRange(game.Prefs.GetInt("SpawnPoint"), 0, 2);
        Assert.Equal(2, game.Prefs.GetInt("FreeMode"));
    }

    // ---- the screens that stop a job ----

    public enum Answer { Finished, Skipped, Failed, NoVideoNoMediation, NoVideoMediationWatched, NoVideoMediationLeft, PromotionsOff }

    /// <summary>
    /// Crosses both kinds with each Answer, 2 × 7 = 14 cases. A value added to Answer is picked up
    /// here by itself, but the test's switch sends it to the default arm, where no video is ready,
    /// until it gets an arm of its own.
    /// </summary>
    public static TheoryData<int, Answer> StoppedJobs()
    {
        var cases = new TheoryData<int, Answer>();
        foreach (var kind in new[] { RewardGrants.MoreTime, RewardGrants.CargoRepair })
            foreach (var answer in Enum.GetValues<Answer>())
                cases.Add(kind, answer);
        return cases;
    }

    [Theory]
    [MemberData(nameof(StoppedJobs))]
    public void MoreTimeAndRepairCargoGrantOnlyForAPromotionWatchedToTheEnd(int kind, Answer answer)
    {
        // The default arm serves NoVideoNoMediation and leaves the mediation settings at the
        // double's defaults. PromotionsOff is given a video that would finish, so a refusal there
        // can only come from the player's preference.
        var services = answer switch
        {
            Answer.Finished => Video(VideoResult.Finished),
            Answer.Skipped => Video(VideoResult.Skipped),
            Answer.Failed => Video(VideoResult.Failed),
            Answer.NoVideoMediationWatched => new FakePromotions { VideoReady = false, MediationRewarded = true },
            Answer.NoVideoMediationLeft => new FakePromotions { VideoReady = false, MediationRewarded = true, MediationCompletes = false },
            Answer.PromotionsOff => Video(VideoResult.Finished),
            _ => new FakePromotions { VideoReady = false },
        };
        using var w = new JobWorld(seed: p => p.SetInt("PromotionsOff", answer == Answer.PromotionsOff ? 1 : 0), promotions: _ => services.Services);
        var pm = w.Pm;
        w.AcceptJob(0, 0);
        var job = w.Gm.CurrentMission;
        var screen = kind == RewardGrants.MoreTime ? pm.TimeOutPanel! : pm.GoodsPanel!;
        // Each screen is brought up by its own cause: 0.3 s left on the timer with 0.5 s ticked,
        // or an emptied goods bar followed by a cargo hit.
        if (kind == RewardGrants.MoreTime)
        {
            w.SetRemaining(0.3f);
            w.TickSeconds(0.5f);
        }
        else
        {
            pm.GoodsDamageSlider!.Value = 0f;
            pm.CargoHit();
        }
        Assert.True(screen.ActiveSelf);
        // Read while the screen is up and before the press, so the added time is measured from the
        // value the job stopped at.
        var remaining = w.Timer.RemainingSeconds;

        w.Press(screen, "CarryOn");

        // A promotion watched through grants, whichever of the two services showed it. A grant
        // closes the screen and sets the time scale back to 1; otherwise the screen stays and the
        // scale remains 0.
        var granted = answer is Answer.Finished or Answer.NoVideoMediationWatched;
        Assert.Equal(!granted, screen.ActiveSelf);
        Assert.Equal(granted ? 1f : 0f, w.Runtime.Clock.TimeScale);
        if (kind == RewardGrants.MoreTime)
        {
            // One more minute and sixty more seconds: two minutes in all, the clock running, a quarter of the fuel bar.
            // (the frame after the press counts down once more)
            if (granted) Assert.InRange(w.Timer.RemainingSeconds, remaining + 120f - 0.05f, remaining + 120f);
            else Assert.Equal(remaining, w.Timer.RemainingSeconds);
            Assert.Equal(granted, w.Timer.startCounter);
            // The quarter is taken of the job's own _timers: a job with 240 there would put the
            // bar between 60 and 60.05.
            if (granted) Assert.InRange(pm.FuelSlider!.Value, job._timers / 4f, job._timers / 4f + 0.05f);
        }
        else Assert.Equal(granted ? 50f : 0f, pm.GoodsDamageSlider!.Value);

        // The notice is for cases where no promotion could be played. A skipped video, or a
        // mediation video left early, did play, so the player gets neither grant nor notice.
        var notice = answer is Answer.Failed or Answer.NoVideoNoMediation or Answer.PromotionsOff;
        Assert.Equal(notice, pm.NoAdNotification!.ActiveSelf);
        // The label is found whether or not the notice is up, but its text is compared only when
        // it is; the two texts tell the player's own setting from a missing video.
        var message = pm.NoAdNotification.Transform.Find("Box/Message")!.Owner.GetComponent<Engine.Ui.UiText>()!.Text;
        if (notice) Assert.Equal(answer == Answer.PromotionsOff ? RewardedAdController.PromotionsOffText : RewardedAdController.NoVideoText, message);
        // Without a video the mediation service is asked, unless the player switched promotions off.
        var mediationAsked = answer is Answer.NoVideoNoMediation or Answer.NoVideoMediationWatched or Answer.NoVideoMediationLeft;
        // Failed is not in the list: mediation stands in for a video that was not ready, not for
        // one that failed while being shown.
        Assert.Equal(mediationAsked, services.Calls.Contains("mediation.IsRewardedVideoAvailable"));
        if (answer == Answer.NoVideoNoMediation) Assert.Contains("Rewarded ad is not ready yet", w.Capture.Lines);
        // No call at all with this prefix means the preference is checked before the video service
        // is even asked whether it is ready.
        if (answer == Answer.PromotionsOff) Assert.DoesNotContain(services.Calls, c => c.StartsWith("video.", StringComparison.Ordinal));
        Assert.Empty(w.Capture.Errors);
    }

    // ---- the double reward ----

    /// <summary>A job delivered and paid: the gold before it and the total it paid.</summary>
    private static (JobWorld World, int Before, int Total) Delivered(FakePromotions services)
    {
        var w = new JobWorld(promotions: _ => services.Services);
        // Read before the delivery, so the balance afterwards is before + total even without a
        // promotion.
        var before = w.Prefs.GetInt("MyMoney");
        w.Deliver(2, 0);
        // The callers tell one payment from two by this total; with 0 the two balances would be
        // equal and their checks would prove nothing.
        Assert.True(w.Settlement.LastTotal > 0);
        // The world is handed over undisposed. Callers take it with a separate using declaration,
        // since a deconstructed tuple cannot carry one.
        return (w, before, w.Settlement.LastTotal);
    }

    [Theory]
    [InlineData(VideoResult.Finished)]
    [InlineData(VideoResult.Skipped)]
    public void DoubleRewardCreditsTheTotalOnceMoreForAPromotionWatchedToTheEnd(VideoResult ends)
    {
        var services = Video(ends);
        var (w, before, total) = Delivered(services);
        using var _ = w;
        var pm = w.Pm;

        w.Press(pm.CompletePanel!, "DoubleClaim");
        w.TickSeconds(0.3f);
        var watched = ends == VideoResult.Finished;
        // With 200 before and a total of 300, a finished video leaves 200 + 600 = 800 and a
        // skipped one 500, because the delivery itself has already paid once.
        Assert.Equal(before + (watched ? 2 : 1) * total, w.Prefs.GetInt("MyMoney"));
        Assert.Equal((watched ? 2 * total : total).ToString(CultureInfo.InvariantCulture), w.Settlement._totalrvnInst!._thistext!.Text);
        // The button goes dead once it has paid and stays live after a skip, so the player can try
        // again.
        Assert.Equal(!watched, pm.DoubleClaim!.Interactable);

        // Watched again (a second try after a skip, or any later one): paid once, never twice.
        services.VideoEnds = VideoResult.Finished;
        w.Press(pm.CompletePanel!, "DoubleClaim");
        // Granting directly goes past the button and the video, so the once-only rule has to hold
        // in the grant itself and not just in the disabled button.
        RewardGrants.Grant(RewardGrants.DoubleReward);
        w.TickSeconds(0.3f);
        Assert.Equal(before + 2 * total, w.Prefs.GetInt("MyMoney"));
        Assert.Equal(before + 2 * total, pm.Gold);
    }

    [Theory]
    [InlineData(VideoResult.Finished)]
    [InlineData(VideoResult.Skipped)]
    public void TheDoublePromptOfHomePaysOnceAndThenGoesHome(VideoResult ends)
    {
        var (w, before, total) = Delivered(Video(ends));
        using var _ = w;
        var pm = w.Pm;
        w.Press(pm.CompletePanel!, "Home");
        Assert.True(pm.DoublePrompt!.ActiveSelf);

        w.Press(pm.DoublePrompt, "Watch");
        Assert.Equal(8, w.Prefs.GetInt("btnindex"));
        var watched = ends == VideoResult.Finished;
        Assert.Equal(before + (watched ? 2 : 1) * total, w.Prefs.GetInt("MyMoney"));
        // A finished video closes the prompt and leads home without another press; after a skip it
        // stays open and No is the way home.
        Assert.Equal(!watched, pm.DoublePrompt.ActiveSelf);
        if (!watched) w.Press(pm.DoublePrompt, "No");
        w.TickSeconds(2f);
        Assert.Equal(SceneNames.Garage, w.Runtime.ActiveScene!.Name);
        // Read again in the garage: going home must neither lose the credit nor add another.
        Assert.Equal(before + (watched ? 2 : 1) * total, w.Prefs.GetInt("MyMoney"));
    }

    // ---- the network service's path ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheNetworkVideoGrantsTheStoredKindWhenItCloses(bool reachesEnd)
    {
        var services = new FakePromotions { NetworkRewarded = true, NetworkReachesEnd = reachesEnd };
        using var game = Garage(services);
        game.Manager.GetComponent<RewardedAdController>()!.buttonIndexShow(RewardGrants.Coins200);
        // Both rows expect 200 + 200 = 400, since on this path the grant comes with the close of
        // the video, whether or not it reached its end.
        Assert.Equal(400, game.Prefs.GetInt("MyMoney"));
        Assert.DoesNotContain("video.Show rewardedVideo", services.Calls);
    }

    [Fact]
    public void WithoutANetworkVideoTheVideoServicesIsShown()
    {
        var services = new FakePromotions { NetworkRewarded = false };
        using var game = Garage(services);
        game.Manager.GetComponent<RewardedAdController>()!.buttonIndexShow(RewardGrants.Coins500);
        Assert.Contains("video.Show rewardedVideo", services.Calls);
        // With the double's other settings left at their defaults a video is ready and finishes,
        // hence 200 + 500 = 700.
        Assert.Equal(700, game.Prefs.GetInt("MyMoney"));
    }

    [Theory]
    [InlineData(RewardGrants.Coins200)]
    [InlineData(RewardGrants.FreeDrive)]
    public void ANetworkVideoThatFailsToShowGrantsNothingButFreeDrive(int kind)
    {
        // NetworkReachesEnd has three states: true or false for a video that closes at or before
        // its end, and null for one that fails to show.
        var services = new FakePromotions { NetworkRewarded = true, NetworkReachesEnd = null };
        using var game = Garage(services);
        var garage = game.Manager;
        garage.GetComponent<RewardedAdController>()!.buttonIndexShow(kind);
        Assert.Equal(200, game.Prefs.GetInt("MyMoney"));
        Assert.Contains(game.Capture.Lines, l => l.StartsWith("network rewarded video not shown", StringComparison.Ordinal));
        var freeDrive = kind == RewardGrants.FreeDrive;
        Assert.Equal(freeDrive, garage.NoAdNotification!.ActiveSelf);
        game.Tick(3);
        // Three ticks are enough for the free drive to reach Home, so the same wait also shows
        // that the coin kind stays in the garage.
        Assert.Equal(freeDrive ? "Home" : "garage", game.SceneName);
    }

    [Fact]
    public void TheNetworkDoubleRewardTakesTheDoubleButtonAway()
    {
        var (w, before, total) = Delivered(new FakePromotions { NetworkRewarded = true });
        using var _ = w;
        // The controller is called without the button, so the button going dead is the work of the
        // grant and not of the press.
        w.Pm.GetComponent<RewardedAdController>()!.buttonIndexShow(RewardGrants.DoubleReward);
        Assert.False(w.Pm.DoubleClaim!.Interactable);
        Assert.Equal(before + 2 * total, w.Prefs.GetInt("MyMoney"));
    }
}
