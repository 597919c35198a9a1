/*
 * Measures how long the game takes to show its first frame, and how much of such a start goes into
 * painting textures. Run first times the painting inside this process, then starts the built game
 * five times as a child process and picks the launch time out of its printed output. FindGame
 * locates that build and also serves SceneBench. Without a build, or without a single usable
 * launch, a line saying so replaces the median.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace TruckDelivery.Bench;

/// <summary>Launch to first drawn frame: the built game in a real window (under Xvfb when there is no display).</summary>
public static partial class LaunchBench
{
    /// <summary>
    /// The pattern must match the line the game prints; if that wording changes, every launch
    /// counts as failed.
    /// </summary>
    [GeneratedRegex(@"first frame drawn (\d+) ms after launch")]
    private static partial Regex FirstFrame();

    public static void Run()
    {
        PaintTextures();
        var game = FindGame();
        if (game == null)
        {
            Console.WriteLine("launch to first frame: skipped (build src/TruckDelivery.Desktop in Release first)");
            return;
        }
        var samples = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            // Each launch gets a save directory of its own, so none starts with what an earlier
            // one saved.
            var saves = Path.Combine(Path.GetTempPath(), $"td-launch-{Environment.ProcessId}-{i}");
            var needsX = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            var info = needsX
                ? new ProcessStartInfo("xvfb-run", ["-a", "-s", "-screen 0 1280x720x24", "dotnet", game, "--frames", "3", "--save-dir", saves])
                : new ProcessStartInfo("dotnet", [game, "--frames", "3", "--save-dir", saves]);
            info.RedirectStandardError = true;
            info.RedirectStandardOutput = true;
            using var process = Process.Start(info)!;
            // Both streams are joined, so it does not matter on which one the game prints its
            // line.
            var output = process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var match = FirstFrame().Match(output);
            // A launch without the line adds no sample, so the median may rest on fewer than five;
            // with four it is the slower of the middle two.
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

    /// <summary>The world's textures and the sign atlas are painted in code at start-up, before the first frame.</summary>
    private static void PaintTextures()
    {
        var runs = new List<double>();
        var pixels = 0L;
        for (var round = 0; round < 5; round++)
        {
            var started = Stopwatch.GetTimestamp();
            // Reset each round, so the printed total is that of one round and not of five.
            pixels = 0;
            foreach (var surface in Enum.GetValues<TruckDelivery.Game.Content.World.Surface>())
            {
                var texture = TruckDelivery.Game.Content.World.WorldTextures.Make(surface, 1000 + (int)surface);
                // Widened to long before multiplying, so the product is not computed in int.
                pixels += (long)texture.Width * texture.Height;
            }
            var atlas = TruckDelivery.Game.Content.World.SignAtlas.Make(60);
            pixels += (long)atlas.Width * atlas.Height;
            runs.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        runs.Sort();
        // The extra texture in the count is the sign atlas. Indexes 0, 2 and 4 are the minimum,
        // median and maximum only because there are exactly five sorted rounds; change them
        // together with the loop.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"textures painted in code: {Enum.GetValues<TruckDelivery.Game.Content.World.Surface>().Length + 1} textures, {pixels / 1000} k pixels, median {runs[2]:F0} ms (min {runs[0]:F0}, max {runs[4]:F0}) over 5 rounds, one thread"));
    }

    public static string? FindGame()
    {
        // Climbs from the directory of the running program to the root, so it works from any depth
        // inside the repository. Only a Release build for this framework folder is found;
        // otherwise the result is null and callers skip their measurement.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "TruckDelivery.Desktop", "bin", "Release", "net10.0", "TruckDelivery.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
