namespace TruckDelivery.Game.Tests.Garage;

/// <summary>What a player does in the showroom, with the buttons on screen.</summary>
internal static class ShowroomMoves
{
    /// <summary>Browses with the showcase's Next button until <paramref name="truck"/> is on show.</summary>
    public static void ShowTruck(this GameHarness game, int truck)
    {
        for (var i = 0; i < 5 && game.Manager.CurrentTruck != truck; i++) game.PressGuiButton("Next");
        Assert.Equal(truck, game.Manager.CurrentTruck);
    }

    /// <summary>Presses BUY on the truck card.</summary>
    public static void BuyShownTruck(this GameHarness game) => game.Press(game.Manager.TruckPanel!, "TruckCard/BuyInGarage");
}
