/*
 * Checks buying, browsing and the readouts that depend on them, mostly in the "Home" scene. Tests
 * seed the store with gold or prices, bring a truck on show, press the real buttons and compare
 * the manager, the store and the panels, which must agree. A truck counts as bought when its price
 * is 0, both in memory and in the save, and a stored price takes precedence over the catalogue's.
 * Trucks are numbered 0 to 4, and the same index is used for the catalogue, the manager's prices
 * and the truck objects.
 */
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Garage;

namespace TruckDelivery.Game.Tests.Garage;

/// <summary>Gold, prices and browsing in the showroom, where the truck panel is up from the start.</summary>
public class EconomyTests
{
    /// <summary>
    /// Expected prices come from the catalogue, so changing a price there does not break these
    /// tests. The order matters, because the index is the truck number.
    /// </summary>
    private static readonly int[] Authored = TruckModels.Catalogue.Select(t => t.Price).ToArray();

    private static GameHarness Showroom(Action<PrefStore>? seed = null, PrefStore? prefs = null) => new("Home", prefs, seed);

    [Fact]
    public void AFreshStoreStartsWith200GoldOnTruck3AndTheFirstShowingStoresEveryAuthoredPrice()
    {
        using var game = Showroom();
        var pm = game.Manager;

        Assert.Equal((200, 3), (pm.Gold, pm.CurrentTruck));
        Assert.Equal(200, game.Prefs.GetInt("MyMoney"));
        // The keys are listed in truck order, so the stored prices line up with the catalogue
        // array.
        Assert.Equal(Authored, new[] { "Truck0", "Truck1", "Truck2", "Truck3", "" }.Select(game.Prefs.GetInt));
        Assert.Equal("200", pm.GoldText!.Text);
        Assert.Equal((TruckModels.Catalogue[3].Name, "0"), (pm.NameText!.Text, pm.PriceText!.Text));
        game.AssertNoErrors();
    }

    [Theory]
    [InlineData(0, 0)]   // exactly the price: bought, nothing left
    [InlineData(2, 0)]
    [InlineData(4, 0)]   // truck 4 keeps its price under the empty key
    [InlineData(1, 250)] // more than enough: the change stays
    public void GoldEqualToThePriceOrMoreBuysTheTruckAndTheDriveButtonWorksAtOnce(int truck, int spare)
    {
        var price = Authored[truck];
        using var game = Showroom(p => p.SetInt("MyMoney", price + spare));
        var pm = game.Manager;
        game.ShowTruck(truck);
        // Checked before the purchase, so the button being enabled afterwards can only be the
        // result of buying.
        Assert.False(pm.DriveButton!.Interactable);

        game.BuyShownTruck();
        game.Tick();

        // The price is taken off the gold and then itself becomes 0: with 250 to spare, 250 gold
        // remains and the truck is owned.
        Assert.Equal((spare, 0), (pm.Gold, pm.TruckPrice[truck]));
        Assert.Equal(spare, game.Prefs.GetInt("MyMoney"));
        Assert.Equal(0, game.Prefs.GetInt(truck < 4 ? "Truck" + truck : ""));
        Assert.True(pm.DriveButton.Interactable);
        Assert.False(pm.BuyInGarage!.ActiveSelf);
        Assert.False(pm.NoCoinPromptPanel!.ActiveSelf);
    }

    [Fact]
    public void OneGoldShortShowsTheNotEnoughGoldPromptAndChangesNothing()
    {
        var price = Authored[2];
        // One below the price is the closest failing amount; together with the exact-price rows
        // above it fixes the comparison at "gold at least equal to price".
        using var game = Showroom(p => p.SetInt("MyMoney", price - 1));
        var pm = game.Manager;
        game.ShowTruck(2);

        game.BuyShownTruck();
        game.Tick();

        Assert.True(pm.NoCoinPromptPanel!.ActiveSelf);
        Assert.Equal((price - 1, price), (pm.Gold, pm.TruckPrice[2]));
        Assert.Equal((price - 1, price), (game.Prefs.GetInt("MyMoney"), game.Prefs.GetInt("Truck2")));
        Assert.False(pm.DriveButton!.Interactable);
    }

    [Fact]
    public void APurchaseOfTruck4UnderTheEmptyKeySurvivesARestart()
    {
        var prefs = PrefStore.InMemory();
        // The block disposes the first game before the second one opens on the same store, so only
        // what was saved can carry over.
        using (var game = Showroom(p => p.SetInt("MyMoney", Authored[4]), prefs))
        {
            game.ShowTruck(4);
            game.BuyShownTruck();
        }
        using var again = Showroom(prefs: prefs);
        again.Tick();
        // If the purchase were not found in the store, the price would be back at the catalogue's
        // value here.
        Assert.Equal(0, again.Manager.TruckPrice[4]);
        Assert.Equal(0, again.Manager.Gold);
    }

    [Fact]
    public void AStoredPriceWinsOverAChangedAuthoredPrice()
    {
        using var game = Showroom(p => p.SetInt("Truck2", 123));
        var pm = game.Manager;
        game.ShowTruck(2);

        Assert.Equal(123, pm.TruckPrice[2]);
        Assert.Equal("123", pm.PriceText!.Text);
        // Truck 1 has no stored price, so it still takes the catalogue's; the override works per
        // truck.
        Assert.Equal(Authored[1], pm.TruckPrice[1]);
    }

    /// <summary>
    /// With five trucks the step wraps at both ends: 4 goes on to 0, and 0 goes back to 4. The rows
    /// from 2 cover the plain steps.
    /// </summary>
    [Theory]
    [InlineData(4, true, 0)]
    [InlineData(0, false, 4)]
    [InlineData(2, true, 3)]
    [InlineData(2, false, 1)]
    public void BrowsingWrapsBothWaysShowsExactlyOneTruckAndRemembersIt(int from, bool next, int expected)
    {
        using var game = Showroom();
        var pm = game.Manager;
        game.ShowTruck(from);

        game.PressGuiButton(next ? "Next" : "Previous");

        Assert.Equal(expected, pm.CurrentTruck);
        Assert.Equal(expected, game.Prefs.GetInt("ThisTruck"));
        // Collects the indexes of the active trucks, so a second truck left visible fails as
        // surely as a missing one.
        Assert.Equal([expected], pm.playerTruck.Select((t, i) => (t, i)).Where(x => x.t.ActiveSelf).Select(x => x.i));
    }

    [Fact]
    public void TheTrailerPanelStepsThroughTheShownTrucksVariantsAndWraps()
    {
        using var game = Showroom();
        var pm = game.Manager;
        game.Press(pm.TruckPanel!, "TrailerButton");
        var variants = pm.TManager!.PlayerLoader;
        // The manager's trailer component is the one on the shown truck, so it must be read again
        // after browsing, as the end of this test does.
        Assert.Same(pm.playerTruck[3].GetComponent<TruckDelivery.Game.Jobs.TrailerManager>(), pm.TManager);

        // Starting on the last variant makes one press wrap forward to 0 and the next wrap back to
        // the end.
        pm.CurrentTrailer = variants.Length - 1;
        game.Press(pm.TrailerPanel!, "Next");
        Assert.Equal(0, pm.CurrentTrailer);
        Assert.True(variants[0].ActiveSelf);
        game.Press(pm.TrailerPanel!, "Prev");
        Assert.Equal(variants.Length - 1, pm.CurrentTrailer);
        Assert.Equal([variants.Length - 1], variants.Select((v, i) => (v, i)).Where(x => x.v.ActiveSelf).Select(x => x.i));

        // The next truck on show carries the same variant.
        game.PressGuiButton("Next");
        Assert.True(pm.TManager!.PlayerLoader[^1].ActiveSelf);
        game.AssertNoErrors();
    }

    [Fact]
    public void TheStatBarsFollowTheTruckOnShow()
    {
        using var game = Showroom();
        var pm = game.Manager;
        var bars = game.Runtime.FindObjectOfType<TruckConfig>()!;
        // A bar's value is the number of its segments that are active.
        int Lit(TruckDelivery.Engine.Scene.SceneObject[] bar) => bar.Count(s => s.ActiveSelf);

        Assert.Equal((5, 4, 5), (Lit(bars.speed), Lit(bars.pickup), Lit(bars.handling)));
        // The order jumps about and includes drops, such as speed from 5 to 4 between trucks 4 and
        // 2, so segments must be switched off as well as on.
        foreach (var (truck, stats) in new[] { (0, (2, 5, 3)), (1, (3, 4, 3)), (4, (5, 5, 4)), (2, (4, 3, 4)) })
        {
            game.ShowTruck(truck);
            Assert.Equal(stats, (Lit(bars.speed), Lit(bars.pickup), Lit(bars.handling)));
        }
    }

    [Fact]
    public void ATruckPastTheStatTableKeepsTheBarsItHad()
    {
        // Created without a scene, since CurTruck can work out the numbers alone. Truck 2 fills in
        // 4, 3, 4, and index 9 must leave them untouched instead of throwing.
        var bars = new TruckConfig { truck = 2 };
        bars.CurTruck();
        bars.truck = 9;
        bars.CurTruck();
        Assert.Equal((4, 3, 4), (bars.SpeedL, bars.PickupL, bars.HandlingL));
    }

    [Fact]
    public void GoldReadoutsOutsideTheTopBarFollowTheGold()
    {
        using var game = new GameHarness("PlayOne");
        var pm = game.Manager;
        pm.PanelSettings(PanelLayout.Paused);
        game.Tick();
        var readout = pm.PausePanel!.GetComponentInChildren<GoldLabel>()!.GetComponent<TruckDelivery.Engine.Ui.UiText>()!;
        Assert.Equal("200", readout.Text);

        pm.GetMoreGold(55);
        // Game time is stopped on the pause panel, so the label has to refresh per frame and not
        // by elapsed time: 200 plus 55 shows as 255.
        game.Tick();
        Assert.Equal("255", readout.Text);
    }
}
