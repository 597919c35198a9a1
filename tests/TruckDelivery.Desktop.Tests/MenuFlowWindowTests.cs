using System.Diagnostics;
using TruckDelivery.Engine.Persistence;

namespace TruckDelivery.Desktop.Tests;

/// <summary>
/// A player with a mouse in a real window: from launch through the menus to a city of their choice,
/// then out through the exit menu. Judged by the game's log and its save.
/// </summary>
[Collection(DisplayCollection.Name)]
public class MenuFlowWindowTests(XDisplay display)
{
    // A small window keeps the frames cheap under Xvfb; every position below is for 1280x720, halved.
    private const int Width = 640, Height = 360;
    private const float Scale = Width / 1280f;

    // The splash overlay of a first run hides itself after 5 s of game time.
    private static readonly TimeSpan SplashTime = TimeSpan.FromSeconds(6);

    [SkippableFact]
    public void MouseClicksFromTheGarageToAChosenCityStartTheDriveThere()
    {
        Skip.If(display.Problem != null, display.Problem);
        Skip.If(FindOnPath("xdotool") == null, "xdotool is not installed (apt-get install xdotool): the mouse cannot be driven");

        using var temp = new TempDir();
        var saves = Path.Combine(temp.Path, "saves");
        using var game = RunningGame.Start(["--width", $"{Width}", "--height", $"{Height}", "--save-dir", saves, "--frames", "20000"],
            display.ChildEnvironment);
        game.WaitFor("first frame drawn", TimeSpan.FromSeconds(30));
        var window = Xdotool(display, "search", "--sync", "--name", "Truck Delivery").Split('\n')[0].Trim();
        Assert.False(string.IsNullOrEmpty(window), "the game's window was not found\n" + game);
        Thread.Sleep(SplashTime);
        // A fresh save is asked about promotions once the splash has gone.
        game.WaitFor("consent: the player is asked about promotions", TimeSpan.FromSeconds(10));
        Click(display, window, 480, 470); // NO THANKS
        Thread.Sleep(500);

        Click(display, window, 1098, 234); // PLAY: the mode page
        Thread.Sleep(900);
        Click(display, window, 450, 360); // DELIVERY JOBS: the city map
        game.WaitFor("Called", TimeSpan.FromSeconds(5));
        Thread.Sleep(1500);
        Click(display, window, 930, 520); // map point 0: city 1, Redrock, bottom right of the map
        game.WaitFor("scene 'PlayOne' loaded", TimeSpan.FromSeconds(30));
        game.WaitFor("map point 0: the drive starts in city 1", TimeSpan.FromSeconds(10));

        // Out through the exit menu: Escape opens it, its EXIT button quits.
        Thread.Sleep(1500);
        Key(display, window, "Escape");
        game.WaitFor("unknown read", TimeSpan.FromSeconds(5));
        Thread.Sleep(800);
        Click(display, window, 890, 424); // EXIT, in the box right of the truck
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

    private static void Click(XDisplay display, string window, int x, int y)
    {
        Xdotool(display, "mousemove", "--window", window, $"{(int)(x * Scale)}", $"{(int)(y * Scale)}");
        // Down and up in one frame would be lost.
        Xdotool(display, "mousedown", "1");
        Thread.Sleep(150);
        Xdotool(display, "mouseup", "1");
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
