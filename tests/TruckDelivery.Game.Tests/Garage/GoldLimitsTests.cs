/*
 * Pushes gold, experience and the delivery counters to the ends of the int range by three routes:
 * a direct GetMoreGold call, a truck purchase and a whole delivery. Each test seeds the store
 * before the game starts, acts, and then compares the live value with the stored one, so a limit
 * applied to only one of them shows up. The delivery has to run in order: accept, couple, arrive,
 * then time for the settlement.
 */
using TruckDelivery.Game.Tests.JobTests;

namespace TruckDelivery.Game.Tests.Garage;

/// <summary>Gold, experience and the delivery counters at the ends of their range: they stop there, never wrap.</summary>
public class GoldLimitsTests
{
    [Theory]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(200, -300, -100)]                      // an amount that lowers gold lowers it below zero
    [InlineData(int.MinValue + 10, -100, int.MinValue)]
    public void MoreGoldStopsAtTheLimits(int start, int money, int expected)
    {
        using var game = new GameHarness("Home", seed: p => p.SetInt("MyMoney", start));
        // In the first case 2147483637 plus 100 passes the top by 90; a plain int sum would wrap
        // to a large negative number.
        game.Manager.GetMoreGold(money);
        Assert.Equal((expected, expected), (game.Manager.Gold, game.Prefs.GetInt("MyMoney")));
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Manager.GoldText!.Text);
    }

    [Fact]
    public void ATruckWithANegativePriceIsNotSoldAndPaysNothing()
    {
        using var game = new GameHarness("Home", seed: p =>
        {
            p.SetInt("MyMoney", 100);
            p.SetInt("Truck2", -500);
        });
        var pm = game.Manager;
        game.ShowTruck(2);

        // A price of -500 is below the 100 gold held, so a bare "can afford" check would pass it,
        // and subtracting it would raise gold to 600.
        game.BuyShownTruck();
        game.Tick();

        Assert.Equal((100, 100), (pm.Gold, game.Prefs.GetInt("MyMoney")));
        Assert.Equal((-500, -500), (pm.TruckPrice[2], game.Prefs.GetInt("Truck2")));
        Assert.False(pm.DriveButton!.Interactable);
        Assert.Contains(game.Capture.Lines, l => l.Contains("price -500"));
    }

    [Theory]
    [InlineData(int.MaxValue - 5, 100f, 0f, int.MaxValue)]   // a paying delivery for a rich player
    [InlineData(int.MinValue + 5, 0f, 20f, int.MinValue)]    // a ruinous one for a player deep in debt
    public void ADeliveryAtTheLimitsStopsThere(int money, float quality, float tickets, int expected)
    {
        using var w = new JobWorld(p =>
        {
            p.SetInt("MyMoney", money);
            p.SetInt("xpPoints", int.MaxValue - 5);
            p.SetInt("DropCount", int.MaxValue);
            p.SetInt("DropCountCity", int.MaxValue);
        });
        w.Gm._trafficTickets = tickets;
        w.AcceptJob(0, 0);
        w.Couple(0);
        // Accepting a job sets this slider back to 100, so the quality has to be written after
        // that step.
        w.Pm.GoodsDamageSlider!.Value = quality;
        w.Arrive();
        w.TickSeconds(4f);

        // Confirms that the delivery really paid or really cost something; with a total of the
        // wrong sign the limit under test would not be reached.
        Assert.Equal(Math.Sign(expected), Math.Sign(w.Settlement.LastTotal));
        Assert.Equal((expected, expected), (w.Pm.Gold, w.Prefs.GetInt("MyMoney")));
        Assert.Equal(int.MaxValue, w.Prefs.GetInt("xpPoints"));
        Assert.Equal((int.MaxValue, int.MaxValue), (w.Prefs.GetInt("DropCount"), w.Prefs.GetInt("DropCountCity")));
        Assert.Empty(w.Capture.Errors);
    }
}
