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
    private static readonly TimeSpan PageTime = TimeSpan.FromSeconds(30);

    [SkippableFact]
    public void MouseClicksFromTheGarageToAChosenCityStartTheDriveThere()
    {
        Skip.If(display.Problem != null, display.Problem);
        Skip.If(FindOnPath("xdotool") == null, "xdotool is not installed (apt-get install xdotool): the mouse cannot be driven");

        using var temp = new TempDir();
        var saves = Path.Combine(temp.Path, "saves");
        using var game = RunningGame.Start(["--width", $"{Width}", "--height", $"{Height}", "--save-dir", saves, "--frames", "20000", "--log-buttons"],
            display.ChildEnvironment);
        game.WaitFor("first frame drawn", TimeSpan.FromSeconds(30));
        var window = Xdotool(display, "search", "--sync", "--name", "Truck Delivery").Split('\n')[0].Trim();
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
        game.WaitForButton("PlayPanel/PauseButton", PageTime);
        Key(display, window, "Escape");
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

    private static void Key(XDisplay display, string window, string key)
    {
        Xdotool(display, "keydown", "--window", window, key);
        Thread.Sleep(150);
        Xdotool(display, "keyup", "--window", window, key);
    }

    private static string Xdotool(XDisplay display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in display.ChildEnvironment) start.Environment[k] = v;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(15000))
        {
            process.Kill();
            Assert.Fail("xdotool " + string.Join(' ', args) + " did not finish");
        }
        return output.Result;
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':')
        .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);

    /// <summary>The built game as a process whose log lines can be waited for while it runs.</summary>
    private sealed class RunningGame : IDisposable
    {
        private readonly Process _process;
        private readonly List<string> _stdout = new(), _stderr = new();

        private RunningGame(Process process)
        {
            _process = process;
            process.OutputDataReceived += (_, e) => Add(_stdout, e.Data);
            process.ErrorDataReceived += (_, e) => Add(_stderr, e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public static RunningGame Start(IEnumerable<string> args, IDictionary<string, string> environment)
        {
            Assert.True(File.Exists(GameProcess.GameDll), $"the game was not built next to the tests: {GameProcess.GameDll}");
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            start.ArgumentList.Add(GameProcess.GameDll);
            foreach (var a in args) start.ArgumentList.Add(a);
            foreach (var (k, v) in environment) start.Environment[k] = v;
            return new RunningGame(Process.Start(start)!);
        }

        private void Add(List<string> lines, string? line)
        {
            if (line == null) return;
            lock (lines) lines.Add(line);
        }

        public string Stderr
        {
            get { lock (_stderr) return string.Join('\n', _stderr); }
        }

        private bool Logged(string text)
        {
            lock (_stderr)
                if (_stderr.Any(l => l.Contains(text))) return true;
            lock (_stdout) return _stdout.Any(l => l.Contains(text));
        }

        // Lines of --log-buttons: a header with the count, then one line per button.
        private static readonly Regex ButtonsHeader = new(@"^buttons: (\d+) on screen$");
        private static readonly Regex ButtonLine = new(@"^button '(?<name>.*)' at (?<x>-?\d+),(?<y>-?\d+) (?<w>\d+)x(?<h>\d+) \((?<path>.*)\)$");

        // Button lists before this line are older than the last click.
        private int _listsFrom;

        /// <summary>
        /// Waits for a list of the buttons on screen, logged since the last click, that holds
        /// <paramref name="button"/> (its name, or the end of its path); returns its window rectangle.
        /// </summary>
        public (int X, int Y, int W, int H) WaitForButton(string button, TimeSpan timeout)
        {
            var deadline = DateTime.UtcNow + timeout;
            while (true)
            {
                if (FindButton(button) is { } found) return found;
                if (_process.HasExited || DateTime.UtcNow > deadline)
                    Assert.Fail($"the button '{button}' was not listed on screen within {timeout.TotalSeconds:0} s\n{this}");
                Thread.Sleep(50);
            }
        }

        private (int, int, int, int)? FindButton(string button)
        {
            string[] lines;
            lock (_stderr) lines = _stderr.Skip(_listsFrom).ToArray();
            // The newest complete list wins: where the button is now.
            for (var i = lines.Length - 1; i >= 0; i--)
            {
                var header = ButtonsHeader.Match(lines[i]);
                if (!header.Success) continue;
                var count = int.Parse(header.Groups[1].Value, CultureInfo.InvariantCulture);
                if (i + count >= lines.Length) continue;
                for (var j = i + 1; j <= i + count; j++)
                {
                    var line = ButtonLine.Match(lines[j]);
                    if (!line.Success) break;
                    var path = line.Groups["path"].Value;
                    if (line.Groups["name"].Value != button && path != button && !path.EndsWith("/" + button, StringComparison.Ordinal)) continue;
                    int At(string group) => int.Parse(line.Groups[group].Value, CultureInfo.InvariantCulture);
                    return (At("x"), At("y"), At("w"), At("h"));
                }
                return null;
            }
            return null;
        }

        /// <summary>Clicks the middle of a button where the game lists it, as a player's mouse does.</summary>
        public void Click(XDisplay display, string window, string button)
        {
            var (x, y, w, h) = WaitForButton(button, PageTime);
            lock (_stderr) _listsFrom = _stderr.Count;
            Xdotool(display, "mousemove", "--window", window, $"{x + w / 2}", $"{y + h / 2}");
            // Held over a frame: down and up within one frame would be lost.
            Xdotool(display, "mousedown", "1");
            Thread.Sleep(150);
            Xdotool(display, "mouseup", "1");
        }

        /// <summary>Waits for a log line containing <paramref name="text"/>; fails with the log so far when none comes.</summary>
        public void WaitFor(string text, TimeSpan timeout)
        {
            var deadline = DateTime.UtcNow + timeout;
            while (!Logged(text))
            {
                if (_process.HasExited || DateTime.UtcNow > deadline)
                    Assert.Fail($"no log line '{text}' within {timeout.TotalSeconds:0} s\n{this}");
                Thread.Sleep(50);
            }
        }

        public bool WaitForExit(TimeSpan timeout)
        {
            if (!_process.WaitForExit(timeout)) return false;
            _process.WaitForExit();
            return true;
        }

        public int ExitCode => _process.ExitCode;

        public override string ToString()
        {
            lock (_stdout)
            lock (_stderr)
                return $"--- stdout ---\n{string.Join('\n', _stdout)}\n--- stderr ---\n{string.Join('\n', _stderr.Where(l => !l.Contains("skidmarks")))}";
        }

        public void Dispose()
        {
            try
            {
                if (!_process.HasExited)
                {
                    _process.Kill(entireProcessTree: true);
                    _process.WaitForExit();
                }
            }
            catch (InvalidOperationException) { }
            _process.Dispose();
        }
    }
}
