/*
 * Checks what a delivery pays, from the bare sums up to the whole flow. The first tests give
 * JobSettlement plain numbers, and the display test steps the counters by hand without a game. The
 * others accept a job in a JobWorld, hook on the trailer where the case needs it, arrive, and
 * compare coins, page texts and scene state. In those the order matters: the clock is set after
 * coupling, because coupling lets frames pass.
 */
using TruckDelivery.Game.Jobs;

namespace TruckDelivery.Game.Tests.JobTests;

public class SettlementTests
{
    /// <summary>
    /// The bonus is 25 coins per second used, with the seconds rounded first and halves going to
    /// the even number: 2.5 becomes 2 and pays 50, 3.5 becomes 4 and pays 100. A negative time used
    /// pays 0.
    /// </summary>
    [Theory]
    [InlineData(600f, 480f, 3000f)]   // 120 s used
    [InlineData(600f, 597.5f, 50f)]   // 2.5 s counts as 2
    [InlineData(600f, 596.5f, 100f)]  // 3.5 s counts as 4
    [InlineData(600f, 600f, 0f)]
    [InlineData(110f, 117.6f, 0f)]    // more on the clock than allowed (time granted after a time-out)
    [InlineData(110f, 1650f, 0f)]     // a clock of a quarter of the allowance in minutes
    public void TimeBonusPaysForTheTimeUsed(float allowance, float left, float bonus) =>
        Assert.Equal(bonus, JobSettlement.TimeBonus(allowance, left));

    /// <summary>
    /// Quality 40 loses 60 percent of 1500, so 3000 + 200 + 1500 - 900 = 3800. A ticket costs 250,
    /// so two give 4200. Rounding happens once, on the sum: 4698.5 becomes 4699. With quality 0 and
    /// 20 tickets, 4700 - 1500 - 5000 = -1800.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 4700)]
    [InlineData(40f, 0f, 3800)]
    [InlineData(100f, 2f, 4200)]
    [InlineData(99.97f, 0f, 4700)]    // 0.45 coins of damage: nearest coin
    [InlineData(99.9f, 0f, 4699)]     // 1.5 coins of damage: halves away from zero
    [InlineData(0f, 20f, -1800)]      // the total may go below zero
    public void TotalOfAJobPaying1500With120SecondsUsed(float quality, float tickets, int total)
    {
        var damage = JobSettlement.DamageFine(1500f, quality);
        Assert.Equal(total, JobSettlement.Total(3000f, 200f, 1500f, damage, JobSettlement.TrafficPenalty(tickets)));
    }

    /// <summary>
    /// The unit is chosen on the unrounded value, so 59.6 is still under a minute and reads "60
    /// secs". From 60 on, leftover seconds are not shown: 125 reads "2 mins".
    /// </summary>
    [Theory]
    [InlineData(59f, "59 secs")]
    [InlineData(59.6f, "60 secs")]
    [InlineData(60f, "1 mins")]
    [InlineData(125f, "2 mins")]
    [InlineData(0f, "0 secs")]
    public void TimeTakenText(float seconds, string text) => Assert.Equal(text, JobSettlement.TimeTakenText(seconds));

    [Fact]
    public void JumpingDisplaysMeetTheirTargetAndTheTotalCountsUpOrDropsAtOnce()
    {
        // One step is enough to reach the target and stop. The value keeps its sign while the
        // shown figure drops it, so a charge of -900 reads 900.
        var jump = new GoodDamageCharges();
        jump.Show(-900f);
        jump.Step(GameHarness.Frame);
        Assert.Equal((-900f, 900f, false), (jump._rewards, jump.Shown, jump._startCounter));

        var total = new TotalRevenueBonus();
        total.Show(4700f);
        total.Step(GameHarness.Frame);
        Assert.Equal(150f, total._rewards);   // 9000 a second, whole coins a frame
        // At 150 a step, 4700 takes 32 steps. The limit of 40 ends the loop even if the counter
        // never stops, and the assertions below then fail.
        for (var i = 0; i < 40 && total._startCounter; i++) total.Step(GameHarness.Frame);
        Assert.Equal(4700f, total._rewards);
        Assert.False(total._startCounter);

        // A second delivery in the same run starts from the last total.
        total.Show(3800f);
        // The new target is below the value held, so it is reached in a single step instead of
        // being counted down.
        total.Step(GameHarness.Frame);
        Assert.Equal(3800f, total._rewards);
    }

    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(40f, 0f)]
    [InlineData(100f, 30f)]
    public void ADeliveryIsPaidOnceEvenWhenEveryTruckColliderArrivesInOneFrame(float quality, float tickets)
    {
        using var w = new JobWorld();
        w.Gm._trafficTickets = tickets;
        w.AcceptJob(1, 1);
        var job = w.Gm.CurrentMission;
        w.Couple(1);
        // Set after coupling and with no frame before the arrival, so exactly 120 seconds are used
        // and the bonus is 3000.
        w.SetRemaining(job._timers - 120f);
        // Set apart from the remaining time: it feeds the "2 mins" text, while the bonus comes
        // from what is left on the clock.
        w.Timer._thetimetaken = 125f;
        w.Pm.GoodsDamageSlider!.Value = quality;
        var before = w.Prefs.GetInt("MyMoney");

        // With a single collider the arrival could not be reported twice, and the test would prove
        // nothing.
        Assert.True(w.TruckColliders.Length > 1);
        w.Arrive();
        Assert.False(w.Pm.MissionActive);
        w.TickSeconds(4f);

        // Worked out here without JobSettlement, so an error in its formulas cannot hide in the
        // expected value too.
        var damage = job._cashPoints * (1f - quality / 100f);
        var expected = (int)Math.Round(3000f + 200f + job._cashPoints - damage - 250f * tickets, MidpointRounding.AwayFromZero);
        Assert.Equal(before + expected, w.Prefs.GetInt("MyMoney"));
        Assert.Equal(before + expected, w.Pm.Gold);
        Assert.Equal(0, w.Prefs.GetInt("DropCount"));          // created at 0 by the first delivery
        Assert.Equal((int)job._expPoints, w.Prefs.GetInt("xpPoints"));
        Assert.Empty(w.DropPoints);

        var s = w.Settlement;
        Assert.Equal("3000", s._toytymBonus!._thistext!.Text);
        Assert.Equal("200", s._dstb!._thistext!.Text);
        Assert.Equal(job._cashPoints.ToString(System.Globalization.CultureInfo.InvariantCulture), s._jbInst!._thistext!.Text);
        Assert.Equal(damage.ToString(System.Globalization.CultureInfo.InvariantCulture), s._gdch!._thistext!.Text);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), s._totalrvnInst!._thistext!.Text);
        Assert.Equal("2 mins", s._timetakentextminutes!.Text);
        Assert.Equal("90 km", s._distancetakentext!.Text);
        Assert.True(w.Pm.CompletePanel!.ActiveSelf);
        Assert.False(w.Pm.Mission[1 * 5 + 1].ActiveSelf);
        Assert.False(w.Pm.TManager!.Trailer!.ActiveSelf);
        Assert.Empty(w.Capture.Errors);
    }

    [Fact]
    public void DrivingIntoThePlacedDropPointSettlesTheJob()
    {
        // Job 2 of Harbor Bay opens after a delivery of job 1: its key is stored.
        using var w = new JobWorld(p => p.SetInt("7", 1));
        w.AcceptJob(0, 2);
        w.Couple(0);
        w.Pm.PlayerHolt();
        // Moves the truck itself into the drop point and lets frames run, so the arrival has to
        // come from the game's own collision handling instead of a direct Arrive call.
        w.Pm.playerIns!.Transform.Position = w.Gm.CurrentMission._dropPoint!.Position + new System.Numerics.Vector3(0, 0.5f, 0);
        w.Tick(5);
        Assert.False(w.Pm.MissionActive);
        Assert.True(w.Pm.CompletePanel!.ActiveSelf);
        Assert.Empty(w.DropPoints);
    }

    [Fact]
    public void ArrivingWithoutTheTrailerOrInAnotherCarDoesNothing()
    {
        using var w = new JobWorld();
        w.AcceptJob(0, 0);
        var drop = w.DropPoints.Single();
        // The trailer was never hooked on, so even the player's own truck must leave the job and
        // its drop point as they are.
        drop.Arrive(w.TruckCollider);
        drop.Arrive(w.Stranger());
        w.Tick();
        Assert.True(w.Pm.MissionActive);
        Assert.Single(w.DropPoints);
        Assert.False(w.Pm.CompletePanel!.ActiveSelf);
    }

    [Fact]
    public void ContinueReturnsToFreeDrive()
    {
        using var w = new JobWorld();
        w.AcceptJob(2, 0);
        w.Couple(2);
        w.TickSeconds(1f);
        w.Arrive();
        w.TickSeconds(4f);
        // The truck is held while the settlement page is up; the check after continuing means
        // something because of this one.
        Assert.True(w.Pm.PlayerRB!.IsKinematic);

        w.Pm.MissionContinue();
        w.Tick();
        Assert.False(w.Pm.CompletePanel!.ActiveSelf);
        Assert.False(w.Pm.PlayerRB.IsKinematic);
        Assert.True(w.Depot(2).Owner.ActiveSelf);
        Assert.False(w.Pm.PlayerTrailer[2].ActiveSelf);
        Assert.All(w.Pm.PickPoints, p => Assert.True(p.ActiveSelf));
        Assert.False(w.Pm.QualityPanel!.ActiveSelf);
        Assert.Empty(w.Capture.Errors);
    }
}
