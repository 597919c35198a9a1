using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace TruckDelivery.Bench;

/// <summary>Launch to first drawn frame: the built game in a real window (under Xvfb when there is no display).</summary>
public static partial class LaunchBench
{
    [GeneratedRegex(@"first frame drawn (\d+) ms after launch")]
    private static partial Regex FirstFrame();

    public static void Run()
    {
        var game = FindGame();
        if (game == null)
        {
            Console.WriteLine("launch to first frame: skipped (build src/TruckDelivery.Desktop in Release first)");
            return;
        }
        var samples = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            var saves = Path.Combine(Path.GetTempPath(), $"td-launch-{Environment.ProcessId}-{i}");
            var needsX = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            var info = needsX
                ? new ProcessStartInfo("xvfb-run", ["-a", "-s", "-screen 0 1280x720x24", "dotnet", game, "--frames", "3", "--save-dir", saves])
                : new ProcessStartInfo("dotnet", [game, "--frames", "3", "--save-dir", saves]);
            info.RedirectStandardError = true;
            info.RedirectStandardOutput = true;
            using var process = Process.Start(info)!;
            var output = process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var match = FirstFrame().Match(output);
            if (match.Success) samples.Add(double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
            if (Directory.Exists(saves)) Directory.Delete(saves, recursive: true);
        }
        if (samples.Count == 0)
        {
            Console.WriteLine("launch to first frame: no window could be opened here");
            return;
        }
        samples.Sort();
        Console.WriteLine($"launch to first drawn frame: median {samples[samples.Count / 2]:F0} ms over {samples.Count} launches (1280x720{(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? ", Xvfb" : "")})");
    }

    public static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "TruckDelivery.Desktop", "bin", "Release", "net10.0", "TruckDelivery.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
