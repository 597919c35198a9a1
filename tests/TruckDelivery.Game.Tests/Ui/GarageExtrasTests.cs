/*
 * Clicks two smaller garage controls, the MORE GAMES link and the store's Watch button, and checks
 * what follows. A FakeLinkOpener takes the place of the runtime's link opener, so the tests can
 * see which addresses were asked for.
 */
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Tests.Ui;

/// <summary>The garage's MORE GAMES link and the store's no-video notice.</summary>
public class GarageExtrasTests
{
    /// <summary>
    /// Finds buttons on hidden pages too, and throws if the panel has none of that name.
    /// </summary>
    private static UiButton ButtonIn(SceneObject panel, string name) =>
        panel.GetComponentsInChildren<UiButton>(includeInactive: true).First(b => b.Name == name);

    [Fact]
    public void MoreGamesOpensThePublishersPage()
    {
        using var game = new GameHarness("garage");
        var links = new FakeLinkOpener();
        // Must be replaced before the click, or the link would go to the runtime's own opener.
        game.Runtime.Links = links;
        var button = ButtonIn(game.Manager.ProfileBottomPanel!, "MoreGames");
        Assert.True(button.IsActiveAndEnabled);
        button.Click();
        Assert.Equal([GameLinks.Current.DeveloperPage], links.Opened);
        Assert.StartsWith("https://", GameLinks.Current.DeveloperPage);
    }

    [Theory]
    [InlineData("mailto:someone@example.com")]
    [InlineData("http://example.com/games")]
    [InlineData("file:///etc/passwd")]
    [InlineData("")]
    public void MoreGamesOpensNothingButAWebPage(string link)
    {
        using var game = new GameHarness("garage");
        var links = new FakeLinkOpener();
        game.Runtime.Links = links;
        // Called directly, to pass links that the button does not carry. Plain http is refused
        // along with mail, file and empty links.
        game.Manager.MoreGames(link);
        // The fake records a link before it judges it, so an empty list shows that the opener was
        // not even called.
        Assert.Empty(links.Opened);
        Assert.Contains(game.Capture.Lines, l => l.StartsWith("more games: only a web page opens", StringComparison.Ordinal));
    }

    [Fact]
    public void TheNoVideoNoticeComesInAgainEachTimeItIsShown()
    {
        using var game = new GameHarness("garage");
        var pm = game.Manager;
        UIAnimation.instance!.GarageToStore();
        game.Tick(30);
        var notice = pm.NoAdNotification!;
        var fade = notice.GetComponent<UiTween>();
        Assert.NotNull(fade);

        // The second round matters most: a fade left at its end by the first would start at 1 and
        // show the notice without coming in.
        for (var showing = 0; showing < 2; showing++)
        {
            ButtonIn(pm.StorePanel!, "Watch").Click();
            Assert.True(notice.ActiveSelf);
            // Read straight after the click with no frame in between, since a tick would already
            // move the fade.
            Assert.Equal(0f, fade.Progress);
            Assert.Equal(0f, notice.GetComponent<CanvasGroup>()!.Alpha);
            game.Tick(30);
            Assert.Equal(1f, fade.Progress);
            ButtonIn(notice, "Close").Click();
            Assert.False(notice.ActiveSelf);
        }
        game.AssertNoErrors();
    }
}
