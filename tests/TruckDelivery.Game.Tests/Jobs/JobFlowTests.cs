/*
 * Plays jobs through a running game by clicking its buttons, letting frames pass and then reading
 * panels, clock, truck state and stored coins. A case name comes in from Cases, is looked up in
 * Plays and runs the action found there. InADrive gives a play its own JobWorld in the driving
 * scene and checks the captured errors afterwards. The free-drive play begins in the garage
 * instead, so it builds a GameHarness itself and does its own error check. No world is shared
 * between cases, so stored coins and keys from one play cannot reach another.
 */
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Jobs;

namespace TruckDelivery.Game.Tests.JobTests;

/// <summary>
/// The ways a job can go, played with the buttons a player presses: each case ends where the
/// player can carry on, and nothing it does may change the pay, the job or the clock behind the
/// player's back.
/// </summary>
public class JobFlowTests
{
    /// <summary>
    /// The key is both the theory's argument and the way back to the play, so it must be unique:
    /// with this indexer form a repeated key silently replaces the earlier play instead of
    /// throwing.
    /// </summary>
    private static readonly Dictionary<string, Action> Plays = new()
    {
        ["MORE TIME after a time-out"] = InADrive(MoreTimeRestartsTheClockAndThePayIsNeverNegative),
        ["REPAIR CARGO after the cargo is destroyed"] = InADrive(RepairCargoHalvesTheDamageAndResumes),
        ["DOUBLE REWARD on the job-complete page"] = InADrive(DoubleRewardPaysOnceAndContinueStillLeaves),
        ["another city's depot while a job runs"] = InADrive(ADepotLeavesARunningJobAlone),
        ["Accept with an index picked in another city"] = InADrive(OnlyAnOpenJobStarts),
        ["a second job after a delivery"] = InADrive(EachJobStartsWithAnEmptyFuelGauge),
        ["the job-complete page's controls"] = InADrive(TheSettlementHoldsTheImmediateControlsUntilContinue),
        ["HOME before the total is in"] = InADrive(LeavingBeforeTheTotalIsInStillPaysTheDelivery),
        ["free drive from the garage"] = FreeDriveStartsInTheDrawnCity,
    };

    public static TheoryData<string> Cases => new(Plays.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void ThePlayerCanCarryOn(string play) => Plays[play]();

    /// <summary>
    /// Returns a deferred action, so filling the table starts no game; the world is built when the
    /// case runs. The using disposes it even if an assertion throws, and the error check is reached
    /// when the play itself passed.
    /// </summary>
    private static Action InADrive(Action<JobWorld> play) => () =>
    {
        using var w = new JobWorld();
        play(w);
        Assert.Empty(w.Capture.Errors);
    };

    private static void MoreTimeRestartsTheClockAndThePayIsNeverNegative(JobWorld w)
    {
        var pm = w.Pm;
        w.OpenBoard(0);
        w.Press(pm.JobPanel!, "Accept");
        var job = w.Gm.CurrentMission;
        Assert.Equal(110f, job._timers);   // shorter than the time MORE TIME grants
        w.Couple(0);
        // 0.3 seconds left against 0.5 seconds of frames makes the clock run out on its own,
        // rather than by calling the time-out directly.
        w.SetRemaining(0.3f);
        w.TickSeconds(0.5f);
        Assert.True(pm.TimeOutPanel!.ActiveSelf);
        Assert.Equal(0f, w.Runtime.Clock.TimeScale);

        w.Press(pm.TimeOutPanel, "CarryOn");
        Assert.False(pm.TimeOutPanel.ActiveSelf);
        Assert.True(pm.TimerPanel!.ActiveSelf);
        Assert.True(pm.QualityPanel!.ActiveSelf);
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
        // Minutes reads 1 although about 120 seconds were granted, because the timer holds them as
        // 1 minute and nearly 60 seconds. The range below leaves room for the frames the click
        // itself takes.
        Assert.Equal((1f, true), (w.Timer.minutes, w.Timer.startCounter));
        Assert.InRange(w.Timer.RemainingSeconds, 119f, 120f);
        // Carrying on puts the gauge at a quarter of the allowance: 110 / 4 = 27.5, plus at most
        // 0.1 for the frames since.
        Assert.InRange(pm.FuelSlider!.Value, job._timers / 4f, job._timers / 4f + 0.1f);
        w.TickSeconds(2f);
        Assert.InRange(w.Timer.RemainingSeconds, 117f, 118.1f);

        // Delivered with more on the clock than the job allowed: no time bonus, the rest is paid.
        var before = w.Prefs.GetInt("MyMoney");
        // About 118 seconds are left of an allowance of 110, so the time used would come out
        // negative. The bonus must stop at 0, leaving 200 plus the job's pay to be added.
        w.Arrive();
        w.TickSeconds(4f);
        Assert.Equal(0f, w.Settlement.timeBonus);
        Assert.Equal("0", w.Settlement._toytymBonus!._thistext!.Text);
        Assert.Equal(before + 200 + (int)job._cashPoints, w.Prefs.GetInt("MyMoney"));
    }

    private static void LeavingBeforeTheTotalIsInStillPaysTheDelivery(JobWorld w)
    {
        var pm = w.Pm;
        w.AcceptJob(0, 0);
        var job = w.Gm.CurrentMission;
        w.Couple(0);
        // No frame passes between this and the arrival, so exactly 10 seconds count as used. At 25
        // coins a second that is the 250 expected below.
        w.SetRemaining(job._timers - 10f);
        var before = w.Prefs.GetInt("MyMoney");
        w.Arrive();
        // Half a second is shorter than the 4 seconds other plays wait for the settlement, so Home
        // is pressed while the total is still outstanding. The payment must survive the change of
        // scene.
        w.TickSeconds(0.5f);
        w.Press(pm.CompletePanel!, "Home");
        w.TickSeconds(3f);
        Assert.Equal(SceneNames.Garage, w.Runtime.Scenes.ActiveScene!.Name);
        Assert.Equal(before + 25 * 10 + 200 + (int)job._cashPoints, w.Prefs.GetInt("MyMoney"));
        Assert.True(w.Prefs.GetInt("xpPoints") > 0);
    }

    private static void RepairCargoHalvesTheDamageAndResumes(JobWorld w)
    {
        var pm = w.Pm;
        w.AcceptJob(1, 0);
        // A hit on cargo already at 0 brings up the goods panel and stops the clock; the hit that
        // first reaches 0 does not.
        pm.GoodsDamageSlider!.Value = 0f;
        pm.CargoHit();
        Assert.True(pm.GoodsPanel!.ActiveSelf);
        Assert.Equal(0f, w.Runtime.Clock.TimeScale);

        w.Press(pm.GoodsPanel, "CarryOn");
        Assert.False(pm.GoodsPanel.ActiveSelf);
        Assert.Equal(1f, w.Runtime.Clock.TimeScale);
        // Quality 0 means 100 points of damage; half of that is taken away, leaving quality 50.
        // The next hit then costs one point as usual, giving 49.
        Assert.Equal(50f, pm.GoodsDamageSlider.Value);
        Assert.True(pm.QualityPanel!.ActiveSelf);
        var left = w.Timer.RemainingSeconds;
        w.TickSeconds(1f);
        Assert.True(w.Timer.RemainingSeconds < left - 0.9f, "the clock runs again");
        pm.CargoHit();
        Assert.Equal(49f, pm.GoodsDamageSlider.Value);

        // The job carries on to its delivery, charged for the damage that is left.
        var job = w.Gm.CurrentMission;
        var before = w.Prefs.GetInt("MyMoney");
        w.Couple(1);
        w.Arrive();
        w.TickSeconds(4f);
        // The time bonus is read back from the settlement because it depends on how many frames
        // the play used. The fine is for 51 percent of the pay, since quality stands at 49.
        var expected = JobSettlement.Total(w.Settlement.timeBonus, 200f, job._cashPoints, JobSettlement.DamageFine(job._cashPoints, 49f), 0f);
        Assert.Equal(before + expected, w.Prefs.GetInt("MyMoney"));
        Assert.True(pm.CompletePanel!.ActiveSelf);
    }

    private static void DoubleRewardPaysOnceAndContinueStillLeaves(JobWorld w)
    {
        var pm = w.Pm;
        var before = w.Prefs.GetInt("MyMoney");
        w.Deliver(2, 0);
        var total = w.Settlement.LastTotal;
        // With a total of 0, doubling once, twice or not at all would look the same.
        Assert.True(total > 0);
        Assert.Equal(before + total, w.Prefs.GetInt("MyMoney"));

        // The default promotions double grants at once, so the first click pays. The second finds
        // the button disabled and must add nothing: the result is twice the total, not three
        // times.
        w.Press(pm.CompletePanel!, "DoubleClaim");
        w.Press(pm.CompletePanel!, "DoubleClaim");
        w.TickSeconds(0.3f);   // the total display counts up to its new figure
        Assert.Equal(before + 2 * total, w.Prefs.GetInt("MyMoney"));
        Assert.Equal(before + 2 * total, pm.Gold);
        Assert.Equal((2 * total).ToString(System.Globalization.CultureInfo.InvariantCulture), w.Settlement._totalrvnInst!._thistext!.Text);
        Assert.False(pm.DoubleClaim!.Interactable);
        Assert.False(pm.DoublePrompt!.ActiveSelf);

        w.Press(pm.CompletePanel!, "Continue");
        Assert.False(pm.CompletePanel!.ActiveSelf);
        Assert.False(pm.PlayerRB!.IsKinematic);
        Assert.True(pm.PlayPanel!.ActiveSelf);
    }

    private static void ADepotLeavesARunningJobAlone(JobWorld w)
    {
        var pm = w.Pm;
        w.AcceptJob(0, 1);
        var job = w.Gm.CurrentMission;
        var drop = w.DropPoints.Single().Transform.Position;

        w.Depot(3).Enter(w.TruckCollider);
        // Waits as long as OpenBoard does after entering a depot, so a board that was going to
        // open would be up by now.
        w.TickSeconds(0.6f);
        Assert.False(pm.JobPanel!.ActiveSelf);
        Assert.False(pm.PlayerRB!.IsKinematic);
        Assert.Same(job, w.Gm.CurrentMission);
        Assert.Same(w.Depot(0).Owner, pm.currentMissionTrigger);
        Assert.True(w.Depot(3).Owner.ActiveSelf);
        Assert.Equal(drop, w.DropPoints.Single().Transform.Position);
    }

    private static void OnlyAnOpenJobStarts(JobWorld w)
    {
        var pm = w.Pm;
        // Job 2 is open in Redrock (its key is stored) but not in Harbor Bay.
        w.Prefs.SetInt("29", 1);
        w.OpenBoard(1);
        w.Press(pm.JobPanel!, "Entry2");
        Assert.Equal(2, w.Gm._currMissionIndex);
        // Declining leaves index 2 picked, and that is the state the next board opens with.
        w.Press(pm.JobPanel!, "Decline");

        w.OpenBoard(0);
        Assert.False(w.Gm.IsUnlocked(0, 2));
        Assert.False(w.Accept.ThisButton!.Interactable);
        w.Press(pm.JobPanel!, "Accept");
        // The click above does nothing on a disabled button, so the handler is also called
        // directly: it has to refuse a locked job by itself, not rely on the button's state.
        w.Accept.AcceptClickButton();
        w.Tick();
        Assert.False(pm.MissionActive);
        Assert.Empty(w.DropPoints);
        Assert.False(w.Timer.startCounter);

        // Picking an open job of this city makes Accept work again.
        w.Press(pm.JobPanel!, "Entry1");
        Assert.True(w.Accept.ThisButton.Interactable);
        w.Press(pm.JobPanel!, "Accept");
        Assert.True(pm.MissionActive);
        Assert.Equal(1, pm.MissionNum);
    }

    private static void EachJobStartsWithAnEmptyFuelGauge(JobWorld w)
    {
        var pm = w.Pm;
        w.AcceptJob(0, 0);
        w.TickSeconds(5f);
        // The gauge rises by one for each second of the job, so 5 seconds read as about 5. This
        // gives the second job a non-empty gauge to reset.
        Assert.InRange(pm.FuelSlider!.Value, 4.9f, 5.1f);
        w.Couple(0);
        w.Arrive();
        w.TickSeconds(4f);
        w.Press(pm.CompletePanel!, "Continue");

        w.AcceptJob(0, 1);
        Assert.Equal(w.Gm.CurrentMission._timers, pm.FuelSlider.MaxValue);
        // The upper bound of 0.05 is three frames, room for those that pass during the click on
        // Accept.
        Assert.InRange(pm.FuelSlider.Value, 0f, 0.05f);
    }

    private static void TheSettlementHoldsTheImmediateControlsUntilContinue(JobWorld w)
    {
        w.Deliver(0, 0);
        Assert.False(w.Runtime.Gui.Enabled);
        w.Press(w.Pm.CompletePanel!, "Continue");
        Assert.True(w.Runtime.Gui.Enabled);
    }

    private static void FreeDriveStartsInTheDrawnCity()
    {
        // The map point of the last job drive names a city the free-drive draw never picks.
        using var game = new GameHarness("garage", seed: p => p.SetInt("MapSelected", 1));
        Assert.Equal(3, MapSelection.CityOf(1));
        var pm = game.Manager;
        game.Press(pm.HomeGarage!, "Menu/PlayButton");
        game.Press(pm.ModeSelectPanel!, "FreeMode");
        var drawn = game.Prefs.GetInt("SpawnPoint");
        Assert.InRange(drawn, 0, 2);
        game.TickUntil(() => game.SceneName == "Home", 60);

        game.Press(game.Manager.TruckPanel!, "TruckCard/DriveButton");
        game.TickUntil(() => game.SceneName == "PlayOne", 60);
        game.Tick();
        // The city drawn on choosing the mode must still be stored after two scene changes; a
        // second draw on loading could move the truck elsewhere.
        Assert.Equal(drawn, game.Prefs.GetInt("SpawnPoint"));
        var truck = game.Manager.playerIns!.Transform.Position;
        Assert.Equal(drawn, Content.WorldLayout.NearestCity(truck));
        game.AssertNoErrors();
    }
}
