using System.Globalization;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Tests.Garage;

/// <summary>
/// The first-purchase achievement counts a truck as bought when its catalogue price is above 0
/// and its stored remaining price is 0.
/// </summary>
public class FirstPurchaseTests
{
    public static TheoryData<int[], string[], bool> States => new()
    {
        // authored prices, stored "key=value" pairs, counts as a first purchase
        { [800, 1500, 0], [], false },
        { [800, 1500, 0], ["Truck2=0"], false },             // the free starting truck is no purchase
        { [800, 1500, 0], ["Truck0=800", "Truck1=0"], true },
        { [800, 1500, 0, 0, 12000], ["=0"], true },          // truck 4 under the empty key
        { [800, 1500, 0], ["Truck0=1"], false },             // a stored 1 is a price, not a purchase
        { [800, 1500, 0], ["Truck1=-5"], false },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void OnlyABoughtTruckCounts(int[] authored, string[] stored, bool expected)
    {
        var prefs = PrefStore.InMemory();
        foreach (var pair in stored)
        {
            var parts = pair.Split('=');
            prefs.SetInt(parts[0], int.Parse(parts[1], CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, PlayManager.HasFirstPurchase(prefs, authored));
    }

    [Fact]
    public void BuyingATruckReportsOnceAndTheServicesConfirmationStoresTheFlag()
    {
        using var game = new GameHarness("Home", seed: p => p.SetInt("MyMoney", 5000));
        var pm = game.Manager;
        var reports = new List<Action>();
        pm.ReportFirstPurchase = reports.Add;
        game.Tick(3);
        Assert.Empty(reports);

        game.ShowTruck(1);
        game.BuyShownTruck();
        game.Tick(3);

        var confirm = Assert.Single(reports);
        Assert.Equal(0, game.Prefs.GetInt("FirstBuy"));
        confirm();
        Assert.Equal(1, game.Prefs.GetInt("FirstBuy"));
        game.Tick(3);
        Assert.Single(reports);
    }

    [Fact]
    public void WithoutAGameServiceNothingIsReportedOrStored()
    {
        using var game = new GameHarness("Home", seed: p => p.SetInt("MyMoney", 5000));
        game.ShowTruck(0);
        game.BuyShownTruck();
        game.Tick(2);
        Assert.False(game.Prefs.HasKey("FirstBuy"));
        game.AssertNoErrors();
    }
}
