using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace TruckDelivery.Desktop.Tests;

/// <summary>
/// The built game as a process whose log lines can be waited for while it runs, with the mouse and
/// keys of xdotool: buttons are clicked where the game lists them (<c>--log-buttons</c>).
/// </summary>
public sealed class RunningGame : IDisposable
{
    /// <summary>How long a page may take to come up and settle before its button is given up on.</summary>
    public static readonly TimeSpan PageTime = TimeSpan.FromSeconds(30);

    public static void Key(XDisplay display, string window, string key)
    {
        Xdotool(display, "keydown", "--window", window, key);
        Thread.Sleep(150);
        Xdotool(display, "keyup", "--window", window, key);
    }

    public static string Xdotool(XDisplay display, params string[] args)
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

    public static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':')
        .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);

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
