/*
 * Opens HOW TO PLAY from the garage's home screen at two window sizes, checks that it covers none
 * of the named home parts, and closes and reopens it.
 */
using TruckDelivery.Game.Ui;
using static TruckDelivery.Game.Tests.ScreenRects;

namespace TruckDelivery.Game.Tests.Ui;

public class HowToPlayTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void HowToPlayClearsTheHomeScreenAndItsCloseControlTakesItDown(int width, int height)
    {
        using var game = new GameHarness("garage");
        game.Window(width, height);
        var pm = game.Manager;
        game.Tick(30);

        game.Press(pm.HomeGarage!, "Menu/InfoButton");
        Assert.True(pm.InfoPanel!.ActiveInHierarchy);
        // Lets the panel come to rest, so that its final rectangle is the one compared.
        game.Tick(30);
        var info = Rect(pm.InfoPanel);
        var home = pm.HomeGarage!.Transform;
        foreach (var other in new[] { home.Find("GameTitle")!, home.Find("Tagline")!, home.Find("Menu")!, pm.GarageMiddlePanel!.Transform.Find("TruckPlate")! })
            Assert.False(Overlap(info, Rect(other.Owner)), $"HOW TO PLAY covers {other.Name} at {width}x{height}");
        // The panel's lower edge must also stay inside the window.
        Assert.InRange(info.YMax, 0f, height);

        game.Press(pm.InfoPanel, "Close");
        Assert.False(pm.InfoPanel.ActiveSelf);
        // Closing may take down only the panel itself; the pages around it have to be still up.
        Assert.All(new[] { pm.HomeGarage, pm.GarageMiddlePanel!, pm.ProfileTopPanel! }, p => Assert.True(p.ActiveSelf, p.Name));
        // And it opens again as before.
        game.Press(pm.HomeGarage, "Menu/InfoButton");
        Assert.True(pm.InfoPanel.ActiveSelf);
        game.AssertNoErrors();
    }
}
