using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using TruckDelivery.Desktop.Host;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Game;

namespace TruckDelivery.Desktop.Tests;

/// <summary>The list of buttons on screen that --log-buttons writes, read back as a script reads it.</summary>
public class ButtonLogTests
{
    private static readonly Regex ButtonLine = new(@"^button '(?<name>.*)' at (?<x>-?\d+),(?<y>-?\d+) (?<w>\d+)x(?<h>\d+) \((?<path>.*)\)$");

    private sealed class Listed(GameRuntime runtime)
    {
        private readonly ButtonLog _log = new();

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                runtime.Tick(1f / 60f);
                _log.AfterFrame(runtime);
            }
        }

        /// <summary>Clicks the middle of a listed button with the mouse, one frame down and one up.</summary>
        public void Click(Match button)
        {
            int At(string group) => int.Parse(button.Groups[group].Value, CultureInfo.InvariantCulture);
            runtime.Input.SetPointer(new Vector2(At("x") + At("w") / 2f, At("y") + At("h") / 2f));
            runtime.Input.SetMouseButton(0, true);
            Frames(1);
            runtime.Input.SetMouseButton(0, false);
            Frames(1);
        }
    }

    /// <summary>The lists logged so far, each as its button lines.</summary>
    private static List<List<Match>> Lists(LogCapture capture)
    {
        var lists = new List<List<Match>>();
        foreach (var line in capture.Lines)
        {
            if (line.StartsWith("buttons: ", StringComparison.Ordinal)) lists.Add([]);
            else if (ButtonLine.Match(line) is { Success: true } button) lists[^1].Add(button);
        }
        return lists;
    }

    [Fact]
    public void EachSettledSetIsListedOnceAndAListedButtonIsPressedAtItsMiddle()
    {
        using var capture = Log.Capture();
        // A save that has answered the promotions question, so nothing comes between the splash and the menu.
        var prefs = PrefStore.InMemory();
        prefs.SetInt("myconcent", 1);
        var runtime = new GameRuntime(prefs);
        TruckDeliveryGame.Register(runtime);
        TruckDeliveryGame.Launch(runtime, "garage");
        var game = new Listed(runtime);

        // A first run: the splash covers the garage, so its SKIP is all a click can reach.
        game.Frames(30);
        var splash = Assert.Single(Lists(capture));
        var skip = Assert.Single(splash);
        Assert.Equal(("Skip", "Canvas/SplashScreen/Card/Skip"), (skip.Groups["name"].Value, skip.Groups["path"].Value));

        game.Click(skip);
        game.Frames(30);
        var menu = Lists(capture)[^1];
        Assert.Equal(["PlayButton", "StoreButton", "SettingsButton", "InfoButton", "AchievementsButton", "ExitButton", "MoreGames", "PlayerImage"], menu.Select(b => b.Groups["name"].Value));
        var play = runtime.Find("PlayButton")!.GetComponent<Engine.Ui.UiElement>()!.ScreenRect;
        Assert.Equal(new[] { play.X, play.Y, play.Width, play.Height }.Select(v => (int)MathF.Round(v)),
            new[] { "x", "y", "w", "h" }.Select(g => int.Parse(menu[0].Groups[g].Value, CultureInfo.InvariantCulture)));

        // Nothing moves: nothing more is listed. The mode page is listed once it has slid in.
        var listed = Lists(capture).Count;
        game.Frames(30);
        Assert.Equal(listed, Lists(capture).Count);
        game.Click(menu[0]);
        game.Frames(60);
        Assert.Equal(listed + 1, Lists(capture).Count);
        Assert.Equal(["JobMode", "FreeMode", "Back"], Lists(capture)[^1].Select(b => b.Groups["name"].Value));
        Assert.Empty(capture.Errors);
    }
}
