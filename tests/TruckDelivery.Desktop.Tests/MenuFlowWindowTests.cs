using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using TruckDelivery.Engine.Persistence;

namespace TruckDelivery.Desktop.Tests;

/// <summary>
/// A player with a mouse in a real window: from launch through the menus to a city of their choice,
/// then out through the exit menu. Judged by the game's log and its save.
/// </summary>
[Collection(DisplayCollection.Name)]
public class MenuFlowWindowTests(XDisplay display)
{
    // A small window keeps the frames cheap under Xvfb.
    private const int Width = 640, Height = 360;

    [SkippableFact]
    public void MouseClicksFromTheGarageToAChosenCityStartTheDriveThere()
    {
        Skip.If(display.Problem != null, display.Problem);
        Skip.If(RunningGame.FindOnPath("xdotool") == null, "xdotool is not installed (apt-get install xdotool): the mouse cannot be driven");

        using var temp = new TempDir();
        var saves = Path.Combine(temp.Path, "saves");
        using var game = RunningGame.Start(["--width", $"{Width}", "--height", $"{Height}", "--save-dir", saves, "--frames", "20000", "--log-buttons"],
            display.ChildEnvironment);
        game.WaitFor("first frame drawn", TimeSpan.FromSeconds(30));
        var window = RunningGame.Xdotool(display, "search", "--sync", "--name", "Truck Delivery").Split('\n')[0].Trim();
        Assert.False(string.IsNullOrEmpty(window), "the game's window was not found\n" + game);

        // Each button is clicked where the game last listed it, once its page has come to rest.
        // A first run opens with the splash over the garage: SKIP takes it away.
        game.Click(display, window, "Skip");
        // A fresh save is asked about promotions once the splash has gone.
        game.WaitFor("consent: the player is asked about promotions", TimeSpan.FromSeconds(10));
        game.Click(display, window, "Decline"); // NO THANKS
        game.Click(display, window, "PlayButton");
        game.Click(display, window, "JobMode");
        game.WaitFor("Called", TimeSpan.FromSeconds(5));
        game.Click(display, window, "MapPoint0"); // city 1, Redrock
        game.WaitFor("scene 'PlayOne' loaded", TimeSpan.FromSeconds(30));
        game.WaitFor("map point 0: the drive starts in city 1", TimeSpan.FromSeconds(10));

        // The first drive of a save opens with the camera show: SKIP ends it and the driving screen comes up.
        game.Click(display, window, "IntroCanvas/SkipButton");
        // Out through the exit menu: Escape opens it, its EXIT button quits.
        game.WaitForButton("PlayPanel/PauseButton", RunningGame.PageTime);
        RunningGame.Key(display, window, "Escape");
        game.WaitFor("unknown read", TimeSpan.FromSeconds(5));
        game.Click(display, window, "ExitPanel/Box/Yes");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not quit from the exit menu\n" + game);
        Assert.True(game.ExitCode == 0, game.ToString());

        var save = PrefStore.Open(saves);
        Assert.Equal(1, save.GetInt("ThisScene"));
        Assert.Equal(0, save.GetInt("MapSelected"));
        Assert.Equal(1, save.GetInt("SpawnPoint"));
        Assert.Equal(1, save.GetInt("FreeMode"));
        Assert.Equal(1, save.GetInt("myconcent"));
        Assert.DoesNotContain("error:", game.Stderr);
    }
}
