/*
 * Checks what bad driving costs during a job, and the guidance and map shown while driving. The
 * fine and cargo tests mostly switch MissionActive on by hand and feed PlayManager speeds or hits,
 * then read coins, sliders and panels. The fine-notice and crash tests let real frames run
 * instead, because closing by itself and colliding need time to pass. The remaining tests cover
 * the charge for lost quality, the route target and the two map sizes.
 */
using System.Globalization;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Tests.RoadRules;

public class FineAndCargoTests
{
    /// <summary>
    /// Starts with the given coins and the mission flag on, but with no job accepted from a board.
    /// The caller must dispose the harness.
    /// </summary>
    private static GameHarness JobRunning(int coins)
    {
        var game = new GameHarness("PlayOne", seed: p => p.SetInt("MyMoney", coins));
        var pm = game.Manager;
        pm.MissionActive = true;
        pm.playerIns = null; // speeds are scripted
        return game;
    }

    /// <summary>Feeds speed readings one check at a time; "close" closes the fine panel.</summary>
    private static void Drive(PlayManager pm, params object[] readings)
    {
        foreach (var r in readings)
        {
            // Hides the panel directly and makes no speed check, so the episode itself goes on.
            if (r is string) { pm.FinePanel!.SetActive(false); continue; }
            pm.speed = Convert.ToSingle(r, CultureInfo.InvariantCulture);
            pm.GetSpeedFine();
        }
    }

    /// <summary>
    /// Over 60 costs 100 and over 80 costs 500, while exactly 60 or 80 costs nothing and ends the
    /// episode. So 90, 80, 90 is fined twice, and 65 then 90 once, at the first rate. A fine takes
    /// coins no lower than 0: 300 becomes 0, and a balance of -250 stays.
    /// </summary>
    [Theory]
    // start coins, readings, coins left
    [InlineData(1000, new object[] { 65f, 65f, 65f, 64f }, 900)]
    [InlineData(1000, new object[] { 65f, 90f }, 900)]
    [InlineData(1000, new object[] { 65f, "close", 90f, 90f }, 900)]
    [InlineData(1000, new object[] { 90f, 80f, 90f }, 0)]
    [InlineData(1000, new object[] { 65f, 60f, 65f }, 800)]
    [InlineData(300, new object[] { 90f }, 0)]
    [InlineData(-250, new object[] { 90f }, -250)]
    [InlineData(1000, new object[] { 60f, 80f, 30f }, 1000)]
    public void OneFinePerSpeedingEpisode(int coins, object[] readings, int left)
    {
        using var game = JobRunning(coins);
        Drive(game.Manager, readings);
        Assert.Equal(left, game.Manager.Gold);
        Assert.Equal(left, game.Prefs.GetInt("MyMoney"));
    }

    [Fact]
    public void FinePanelShowsTheBandsLimitAndTheFineCharged()
    {
        using var game = JobRunning(1000);
        var pm = game.Manager;
        pm.InCityLimit = 60f;
        pm.OutCityLimit = 80f;
        // Going from 65 to 90 stays in one episode, so the notice returns with the higher band's
        // limit while the fine still reads the 100 charged at first. Slowing to 40 then takes the
        // panel down and resets its text.
        Drive(pm, 65f, "close", 90f);
        Assert.True(pm.FinePanel!.ActiveSelf);
        Assert.Equal("Regular speed limit = 80 KMPH\nTotal Fine = 100 $", pm.SpeedFineText!.Text);
        Drive(pm, 40f);
        Assert.False(pm.FinePanel.ActiveSelf);
        Assert.Equal("No Mission Active Now", pm.SpeedFineText.Text);
    }

    /// <summary>
    /// Left alone, the notice is still up after 2 seconds and gone after 4.5. Entering the higher
    /// band brings it back without a new charge, staying in the same band does not, and dropping to
    /// 50 ends the episode, so the next 65 costs another 100.
    /// </summary>
    [Theory]
    // steps: a speed is held for a frame, "x" presses the panel's close control, "wait N" holds the speed N seconds;
    // then whether the panel is up, the limit it shows and the coins left
    [InlineData("65 x wait 2", false, null, 900)]
    [InlineData("65 wait 2", true, "60", 900)]
    [InlineData("65 wait 4.5", false, null, 900)]
    [InlineData("65 wait 4.5 90", true, "80", 900)]
    [InlineData("65 x 90", true, "80", 900)]
    [InlineData("90 x 90 wait 1", false, null, 500)]
    [InlineData("65 x 50 65", true, "60", 800)]
    public void TheFineNoticeClosesByItsControlOrByItselfAndStaysAwayInTheSameBand(string steps, bool shown, string? limit, int left)
    {
        // Once the truck is handed over, so no later screen change takes the panel down.
        using var game = new GameHarness("PlayOne", seed: p => p.SetInt("MyMoney", 1000));
        var pm = game.Manager;
        game.TickUntil(() => pm.PlayerControle!.canControl, 120);
        pm.MissionActive = true;
        pm.playerIns = null;
        pm.InCityLimit = 60f;
        pm.OutCityLimit = 80f;
        var words = steps.Split(' ');
        for (var i = 0; i < words.Length; i++)
        {
            if (words[i] == "x") game.Press(pm.FinePanel!, "Close");
            else if (words[i] == "wait") game.Tick((int)(float.Parse(words[++i], System.Globalization.CultureInfo.InvariantCulture) * 60f));
            else
            {
                pm.speed = float.Parse(words[i], System.Globalization.CultureInfo.InvariantCulture);
                game.Tick();
            }
        }
        Assert.Equal(shown, pm.FinePanel!.ActiveSelf);
        if (limit != null) Assert.StartsWith($"Regular speed limit = {limit} KMPH", pm.SpeedFineText!.Text);
        Assert.Equal(left, pm.Gold);
        game.AssertNoErrors();
    }

    [Fact]
    public void NoJobNoFineAndThePanelStaysAsItWas()
    {
        using var game = JobRunning(1000);
        var pm = game.Manager;
        pm.MissionActive = false;
        // The panel is put up first because a speed of 10 would close it during a job; without
        // one, the check must leave it untouched.
        pm.FinePanel!.SetActive(true);
        Drive(pm, 120f, 10f);
        Assert.Equal(1000, pm.Gold);
        Assert.True(pm.FinePanel.ActiveSelf);
    }

    /// <summary>
    /// The hit that brings quality to 0 does not stop the game; the next one does. So from 1, one
    /// contact ends at 0 with no screen, and two bring the screen up. Quality never goes below 0.
    /// </summary>
    [Theory]
    // quality before, contact points, quality after, goods screen up
    [InlineData(100f, 4, 96f, false)]
    [InlineData(1f, 2, 0f, true)]
    [InlineData(1f, 1, 0f, false)]
    [InlineData(0f, 1, 0f, true)]
    public void EveryContactPointCostsAPointOfQuality(float before, int contacts, float after, bool stopped)
    {
        using var game = JobRunning(1000);
        var pm = game.Manager;
        pm.GoodsDamageSlider!.Value = before;
        for (var i = 0; i < contacts; i++) pm.CargoHit();
        Assert.Equal(after, pm.GoodsDamageSlider.Value);
        Assert.Equal(stopped, pm.GoodsPanel!.ActiveSelf);
        if (stopped) Assert.Equal(0f, game.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void WithoutAJobHitsDoNothing()
    {
        using var game = JobRunning(1000);
        var pm = game.Manager;
        pm.MissionActive = false;
        pm.GoodsDamageSlider!.Value = 50f;
        pm.CargoHit();
        Assert.Equal(50f, pm.GoodsDamageSlider.Value);
    }
}

public class CargoCollisionTests
{
    [Fact]
    public void DrivingIntoTheBarriersDuringAJobCostsCargoQuality()
    {
        var (game, truck) = Vehicle.TestGroundDrivingTests.HandedOver();
        using var _ = game;
        var pm = game.Manager;
        pm.MissionActive = true;
        pm.GoodsDamageSlider!.Value = 100f;
        // Held still while it is moved and for ten frames after, so physics does not push the
        // truck about before the run begins.
        truck.rigid!.IsKinematic = true;
        truck.Transform.Position = new System.Numerics.Vector3(0f, 0.3f, 300f);
        truck.Transform.Rotation = System.Numerics.Quaternion.Identity;
        game.Tick(10);
        truck.rigid.IsKinematic = false;
        game.Runtime.Input.SetKey(Engine.Input.Key.W, true);
        game.Tick(60 * 8);
        // How many contact points the crash gives is not fixed, so any loss of quality passes.
        Assert.True(pm.GoodsDamageSlider.Value < 100f, "no cargo damage from the crash");
    }
}

public class DamageChargeTests
{
    /// <summary>
    /// The charge is the lost share of the pay, kept as a negative number: quality 40 loses 60
    /// percent, and 60 percent of 1500 is -900.
    /// </summary>
    [Theory]
    [InlineData(100f, 1500f, 0f)]
    [InlineData(40f, 1500f, -900f)]
    [InlineData(0f, 800f, -800f)]
    public void LostQualityIsChargedAsTheSameShareOfThePay(float quality, float pay, float charge)
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        var gm = Jobs.NewGameManager.instance!;
        // Writes the pay straight into the current mission, so the result does not depend on the
        // amounts the game's jobs carry.
        gm.CurrentMission._cashPoints = pay;
        pm.GoodsDamageSlider!.Value = quality;
        pm.GetDamageFine();
        Assert.Equal(charge, pm.GoodsDamage, 2);
    }
}

public class RouteGuidanceTests
{
    [Fact]
    public void InFreeDriveTheMapShowsTheWayToTheNearestDepot()
    {
        using var game = new GameHarness("PlayOne");
        // The guide gets some frames to set its target and path before they are read.
        game.Tick(40);
        var guide = game.Manager.Owner.GetComponent<Game.RoadRules.RouteGuidance>()!;
        var depot = Content.WorldLayout.Cities[0].Depot;
        Assert.NotNull(guide.Target);
        Assert.True(System.Numerics.Vector3.Distance(guide.Target!.Value, depot) < 1f);
        Assert.False(guide.Path.IsEmpty);
        // The path's end has a wider margin than the target: it may stop up to 15 units from the
        // depot, while the target must lie within 1.
        Assert.True(System.Numerics.Vector3.Distance(guide.Path.End, depot) < 15f);
    }

    [Fact]
    public void DuringAJobTheTargetIsThePickupThenTheDropPoint()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        var gm = Jobs.NewGameManager.instance!;
        gm._currentCityNo = 2;
        pm.MissionActive = true;
        Assert.Equal(pm.PickPoints[2].Transform.Position, Game.RoadRules.RouteGuidance.CurrentTarget(pm));
        // Setting the trailer is what moves the target on from city 2's pick-up point to the drop
        // point; the mission flag alone leaves it at the pick-up.
        pm.TrailerSet(0);
        Assert.Equal(gm.CurrentMission._dropPoint!.Position, Game.RoadRules.RouteGuidance.CurrentTarget(pm));
    }
}

public class MiniMapLayoutTests
{
    [Fact]
    public void MapButtonSwitchesToFullScreenAndBackToTheCorner()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        var element = pm.MiniMap!.GetComponent<Engine.Ui.UiElement>()!;
        var map = pm.MiniMap.GetComponentInChildren<Engine.Ui.MiniMap>()!;
        // Position, size and view size are noted before the first click, and the second click must
        // restore them exactly, so no drift builds up from repeated switching.
        var corner = (element.AnchoredPosition, element.SizeDelta, map.ViewSize);
        pm.MapClick();
        Assert.True(map.FullScreen);
        Assert.True(element.SizeDelta.X > corner.SizeDelta.X && map.ViewSize > corner.ViewSize);
        pm.MapClick();
        Assert.False(map.FullScreen);
        Assert.Equal(corner, (element.AnchoredPosition, element.SizeDelta, map.ViewSize));
    }
}
