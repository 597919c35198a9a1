/*
 * Follows a job from the depot's board to the coupled trailer, with declining and the goods panel
 * as side branches. Each test builds its own JobWorld, opens a board or accepts a job, and reads
 * the outcome from the play manager, the job manager and the timer. The city and job indexes tie
 * these together: they select the mission data, the pick-up point, the parked trailer and the slot
 * in the flat mission list. Coupling comes only after acceptance, which decides the trailer
 * variant.
 */
using TruckDelivery.Game.Jobs;

namespace TruckDelivery.Game.Tests.JobTests;

public class AcceptanceTests
{
    [Fact]
    public void AcceptingWithoutAClickStartsTheFirstJobOfTheCity()
    {
        using var w = new JobWorld();
        w.OpenBoard(2);
        // No entry is pressed first, so the job index keeps its starting value 0 and the city's
        // first job is taken.
        w.Press(w.Pm.JobPanel!, "Accept");
        w.Tick();
        var pm = w.Pm;
        var job = w.Gm._gmMissionsLevels[2]._missions[0];
        Assert.Equal(0, w.Gm._currMissionIndex);
        // The slot is city times five plus job: 2 * 5 + 0 = 10. The check on pm.Mission below
        // expects that slot alone to be active.
        Assert.Equal(10, pm.MissionNum);
        Assert.True(pm.MissionActive);
        Assert.False(pm.PlayerRB!.IsKinematic);
        Assert.False(pm.JobPanel!.ActiveSelf);
        Assert.True(pm.QualityPanel!.ActiveSelf);
        Assert.Equal((100f, 100f), (pm.GoodsDamageSlider!.MaxValue, pm.GoodsDamageSlider.Value));
        // This slider is scaled to the job's time allowance, not to a fixed maximum.
        Assert.Equal(job._timers, pm.FuelSlider!.MaxValue);
        Assert.Equal([false, false, true, false], pm.PickPoints.Select(p => p.ActiveSelf));
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i == 10), pm.Mission.Select(m => m.ActiveSelf));
        var parked = pm.PlayerTrailer[2].GetComponent<TrailerManager>()!;
        Assert.True(parked.Owner.ActiveSelf);
        Assert.Equal(job._trailerIndex, parked.CurrentTrailer);
        Assert.True(parked.PlayerLoader[job._trailerIndex].ActiveSelf);
        // Single throws unless exactly one drop point exists, so this checks the count as well as
        // the place.
        Assert.Equal(job._dropPoint!.Position, w.DropPoints.Single().Transform.Position);
        Assert.True(w.Timer.startCounter);
        // One tick has passed since acceptance: the clock must have started, yet have lost less
        // than a second.
        Assert.True(w.Timer.RemainingSeconds < job._timers && w.Timer.RemainingSeconds > job._timers - 1f);
        Assert.Equal(TImerScript.Format(w.Timer.minutes, w.Timer.seconds), w.Timer.timerText!.Text);
        Assert.Same(pm.TimerPanel, w.Timer.timerText.Transform.Parent!.Owner);
        Assert.Empty(w.Capture.Errors);
    }

    [Fact]
    public void ASecondAcceptanceLeavesOnlyItsOwnDropPoint()
    {
        using var w = new JobWorld();
        w.AcceptJob(0, 0);
        // A depot stays shut while a job runs: the button's operation stands in.
        w.OpenBoard(3);
        // Job 1 of city 3 has another destination than the running job 0 of city 0, so a drop
        // point left over from the first would be noticed.
        w.Gm._currMissionIndex = 1;
        w.Accept.AcceptClickButton();
        w.Tick();
        Assert.Equal(w.Gm.CurrentMission._dropPoint!.Position, w.DropPoints.Single().Transform.Position);
    }

    [Fact]
    public void CouplingShowsTheTrucksTrailerInTheJobsVariant()
    {
        using var w = new JobWorld();
        w.AcceptJob(1, 1);
        var variant = w.Gm.CurrentMission._trailerIndex;
        var trigger = w.Pm.PlayerTrailer[1].GetComponentInChildren<SelectTrailerTriggerScript>()!;

        // Another vehicle enters first: the trigger already carries the job's variant, but the
        // trailer must stay parked.
        trigger.Enter(w.Stranger());
        Assert.Equal(variant, trigger.Number);
        Assert.True(w.Pm.PlayerTrailer[1].ActiveSelf);
        Assert.False(w.Pm.TManager!.Trailer!.ActiveSelf);

        w.Couple(1);
        // Coupling swaps two objects: the parked trailer is hidden and the truck's own trailer
        // appears with the same cargo variant.
        Assert.False(w.Pm.PlayerTrailer[1].ActiveSelf);
        Assert.True(w.Pm.TManager.Trailer.ActiveSelf);
        Assert.Equal(variant, w.Pm.CurrentTrailer);
        Assert.True(w.Pm.TManager.PlayerLoader[variant].ActiveSelf);
        Assert.Single(w.Pm.TManager.PlayerLoader, l => l.ActiveSelf);
        Assert.False(w.Pm.PlayerRB!.IsKinematic);
    }

    [Fact]
    public void DeclineBringsTheDepotBackAfterTenSeconds()
    {
        using var w = new JobWorld();
        w.OpenBoard(0);
        w.Press(w.Pm.JobPanel!, "Decline");
        Assert.False(w.Pm.PlayerRB!.IsKinematic);
        Assert.False(w.Pm.JobPanel!.ActiveSelf);
        Assert.False(w.Pm.MissionActive);
        // The two waits bracket the delay: at 9.8 s the depot is still away, at 10.1 s it is back.
        w.TickSeconds(9.8f);
        Assert.False(w.Depot(0).Owner.ActiveSelf);
        w.TickSeconds(0.3f);
        Assert.True(w.Depot(0).Owner.ActiveSelf);
    }

    [Fact]
    public void DeclineWithTheBoardAlreadyClosedReleasesTheTruckButKeepsTheDepotAway()
    {
        using var w = new JobWorld();
        w.OpenBoard(0);
        // Nothing on screen declines a closed board: the operation stands in.
        w.Pm.JobPanel!.SetActive(false);
        w.Pm.DeclineMission();
        Assert.False(w.Pm.PlayerRB!.IsKinematic);
        // Eleven seconds outlast the ten-second return, so a depot still hidden means that no
        // return was started.
        w.TickSeconds(11f);
        Assert.False(w.Depot(0).Owner.ActiveSelf);
    }

    [Fact]
    public void GoodsInfoTogglesAndDescribesOnlyARunningJob()
    {
        using var w = new JobWorld();
        var pm = w.Pm;
        // The marker text shows whether the toggle writes anything; without a running job it must
        // survive both opening and closing.
        pm.GoodsInfoText!.Text = "old";
        pm.GetGoodsInfo();
        Assert.True(pm.GoodsInfoPanel!.ActiveSelf);
        Assert.Equal("old", pm.GoodsInfoText.Text);
        pm.GetGoodsInfo();
        Assert.False(pm.GoodsInfoPanel.ActiveSelf);

        w.AcceptJob(0, 1);
        var m = w.Gm.CurrentMission;
        // With a job running, opening the panel fills it from the current mission's fields.
        w.Press(pm.QualityPanel!, "GoodsInfoButton");
        Assert.Equal($"Logistics = {m.CouriorCompany}\nProduct = {m.CouriorType}\nDestination = {m.CouriorCity}\nEarnings = {m._cashPoints} Coins\nTravel Distance = {m.ShowDistance}\n{m.ShowTime}",
            pm.GoodsInfoText.Text);
    }
}
