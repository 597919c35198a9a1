/*
 * Starts the game on a real display and checks that graphics preferences take effect, judging by
 * its log, a screenshot's size and the window's geometry. Two tests write preferences with Seed,
 * then let Run play 90 frames and save a picture. The third starts from an empty save, clicks
 * through to the graphics page with the mouse and watches the window change while the game runs.
 * Seeding has to be finished before the launch, since the game reads the stored values at its
 * start.
 */
using System.Diagnostics;
using System.Globalization;
using TruckDelivery.Engine.Persistence;

namespace TruckDelivery.Desktop.Tests;

/// <summary>The GRAPHICS page's settings in a real window: read at the start, changed while playing, and the command line over them.</summary>
[Collection(DisplayCollection.Name)]
public class GraphicsSettingsWindowTests(XDisplay display)
{
    /// <summary>
    /// Writes the preferences the game will find. The store is disposed on return, so this process
    /// no longer has the folder open when the game starts on it.
    /// </summary>
    private static void Seed(string saves, params (string Key, int Value)[] values)
    {
        using var store = PrefStore.Open(saves);
        foreach (var (key, value) in values) store.SetInt(key, value);
    }

    /// <summary>
    /// The display's environment goes to the child so that its window opens there; a test's extra
    /// arguments come last on the command line.
    /// </summary>
    private GameProcess.Result Run(string saves, string shot, params string[] more) =>
        GameProcess.Run(["--frames", "90", "--screenshot", shot, "--save-dir", saves, .. more], TimeSpan.FromMinutes(3), display.ChildEnvironment);

    /// <summary>
    /// The second row stores 960x540 and still expects 1280x720: in window mode 1 the stored size
    /// does not decide the window's. The third stores that same mode, yet a size on the command
    /// line makes it windowed.
    /// </summary>
    [Theory]
    [InlineData("windowed 960x540", 960, 540, new[] { "gfx.WindowMode", "0", "gfx.Width", "960", "gfx.Height", "540" }, new string[0])]
    [InlineData("borderless full screen 1280x720", 1280, 720, new[] { "gfx.WindowMode", "1", "gfx.Width", "960", "gfx.Height", "540" }, new string[0])]
    // The command line wins for its run.
    [InlineData("windowed 640x360", 640, 360, new[] { "gfx.WindowMode", "1", "gfx.Width", "960", "gfx.Height", "540" }, new[] { "--width", "640", "--height", "360" })]
    public void TheStoredWindowModeAndSizeMakeTheWindow(string logged, int width, int height, string[] stored, string[] args)
    {
        display.RequireDisplay();
        using var temp = new TempDir();
        var saves = Path.Combine(temp.Path, "saves");
        // Attribute arguments cannot be tuples, so keys and values alternate in one flat array.
        // Six strings make three pairs; i = 1 reads stored[2] and stored[3], "gfx.Width" and 960.
        Seed(saves, Enumerable.Range(0, stored.Length / 2).Select(i => (stored[2 * i], int.Parse(stored[2 * i + 1], CultureInfo.InvariantCulture))).ToArray());
        var shot = Path.Combine(temp.Path, "shot.png");
        var run = Run(saves, shot, args);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("window: " + logged, run.Stdout + run.Stderr);
        var png = Png.Read(shot);
        // The picture's own size backs up the log line, which alone would only show what the game
        // reported.
        Assert.Equal((width, height), (png.Width, png.Height));
    }

    [Fact]
    public void AFixedPictureScaleOfHalfShowsInTheFrameLog()
    {
        display.RequireDisplay();
        using var temp = new TempDir();
        var saves = Path.Combine(temp.Path, "saves");
        Seed(saves, ("gfx.PictureScale", 50), ("gfx.Shadows", 0));
        var run = Run(saves, Path.Combine(temp.Path, "shot.png"), "--width", "640", "--height", "360");
        Assert.True(run.ExitCode == 0, run.ToString());
        var output = run.Stdout + run.Stderr;
        Assert.Contains("picture scale 50 %, shadows off", output);
        // The stored 50 is a percentage, logged here as the fraction 0.50. Mean and last value
        // agree, as they should when the scale is fixed and does not adapt from frame to frame.
        Assert.Contains("3D picture scale (mean): 0.50 of the window, last 0.50", output);
    }

    [SkippableFact]
    public void ASmallerResolutionChosenOnTheGraphicsPageResizesTheWindowAtOnce()
    {
        Skip.If(display.Problem != null, display.Problem);
        Skip.If(!File.Exists("/usr/bin/xdotool"), "xdotool is not installed (apt-get install xdotool): the mouse cannot be driven");
        using var temp = new TempDir();
        // Declared after temp, the game is disposed first, before the directory holding its saves
        // is deleted. The 20000 frames keep it running while the clicks are made.
        using var game = RunningGame.Start(["--width", "640", "--height", "360", "--save-dir", Path.Combine(temp.Path, "saves"), "--frames", "20000", "--log-buttons"],
            display.ChildEnvironment);
        game.WaitFor("first frame drawn", TimeSpan.FromSeconds(30));
        // With --sync the search waits until a matching window exists. It prints one id per line,
        // and the first is used.
        var window = Xdotool("search", "--sync", "--name", "Truck Delivery").Split('\n')[0].Trim();
        // A first run: the splash, then the promotions question, then the garage menu.
        game.Click(display, window, "Skip");
        game.Click(display, window, "Decline");
        game.Click(display, window, "SettingsButton");
        game.Click(display, window, "GraphicsButton");
        game.Click(display, window, "ResolutionDown"); // one step down: 1024x576
        game.WaitFor("window: windowed 1024x576", TimeSpan.FromSeconds(10));
        // The log line can come before the window system has applied the new size, so the geometry
        // is polled for up to ten seconds. On a timeout the assertion below fails with the last
        // geometry read.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        string geometry;
        while (!(geometry = Xdotool("getwindowgeometry", window)).Contains("Geometry: 1024x576") && DateTime.UtcNow < deadline) Thread.Sleep(100);
        Assert.Contains("Geometry: 1024x576", geometry);
    }

    /// <summary>
    /// Runs xdotool on the same display as the game and returns what it printed; a call that takes
    /// longer than 15 seconds fails the test.
    /// </summary>
    private string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in display.ChildEnvironment) start.Environment[k] = v;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(15000), "xdotool " + string.Join(' ', args) + " did not finish");
        return output.Result;
    }
}
