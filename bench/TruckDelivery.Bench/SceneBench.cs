/*
 * Runs the demo delivery twice, once inside this process without a window and once as the built
 * game in a window. Headless ticks the runtime as fast as it can and compares simulated with wall
 * time, while counting the bytes each tick allocates. Window leaves the timing to the game itself:
 * it starts it with a fixed number of frames and reads the median and p99 from its output. The two
 * share no state, and Window is skipped when LaunchBench finds no build.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Game;

namespace TruckDelivery.Bench;

/// <summary>
/// The driving scene with the self-driving delivery: simulated seconds per wall second and bytes
/// per frame headless, then frame times in a real 1280×720 window driving through a city.
/// </summary>
public static partial class SceneBench
{
    /// <summary>
    /// The three groups are frame count, median and p99; they are printed as the text they were
    /// matched as, never parsed.
    /// </summary>
    [GeneratedRegex(@"frame times over (\d+) frames: median ([\d.]+) ms, p99 ([\d.]+) ms")]
    private static partial Regex FrameTimes();

    public static void Run()
    {
        Headless();
        Window();
    }

    private static void Headless()
    {
        Log.Echo = false;
        var runtime = new GameRuntime(PrefStore.InMemory());
        TruckDeliveryGame.Register(runtime);
        var demo = TruckDeliveryGame.LaunchDemo(runtime);
        const float frame = 1f / 60f;
        var frames = 0;
        var watch = Stopwatch.StartNew();
        long allocated = 0;
        var measured = 0;
        // The cap of 36000 frames is ten simulated minutes, so a demo that never finishes still
        // ends the loop.
        while (demo.ExitCode == null && frames < 60 * 60 * 10)
        {
            // Steady driving only: skip the first seconds (scene start, hand-over).
            var before = frames > 600 ? GC.GetAllocatedBytesForCurrentThread() : 0;
            runtime.Tick(frame);
            // The counter rises only at the end of the loop, so this test agrees with the one
            // before the tick. Frames 0 to 600 are left out and 601 is the first one measured.
            if (frames > 600)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                measured++;
            }
            frames++;
        }
        watch.Stop();
        // Takes in the skipped frames too, as the stopwatch also ran through them: 36000 frames
        // give 600 s.
        var simulated = frames * frame;
        // A demo that ends within the skipped frames leaves nothing measured, and the bytes are
        // then printed as 0.
        Console.WriteLine($"headless PlayOne with the demo drive: {simulated:F0} s simulated in {watch.Elapsed.TotalSeconds:F1} s wall = {simulated / watch.Elapsed.TotalSeconds:F0} simulated s per wall s; {(measured > 0 ? allocated / (double)measured : 0):F0} bytes allocated per frame while driving; demo {(demo.ExitCode == 0 ? "delivered" : "did not finish")}");
        Log.Echo = true;
    }

    private static void Window()
    {
        var game = LaunchBench.FindGame();
        if (game == null)
        {
            Console.WriteLine("window frame times: skipped (build src/TruckDelivery.Desktop in Release first)");
            return;
        }
        var saves = Path.Combine(Path.GetTempPath(), "td-scene-" + Environment.ProcessId);
        var needsX = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string[] gameArgs = [game, "--demo", "--frames", "1500", "--save-dir", saves];
        // With no display set, the same command runs inside a virtual X server; -a lets xvfb-run
        // pick a free server number.
        var info = needsX
            ? new ProcessStartInfo("xvfb-run", ["-a", "-s", "-screen 0 1280x720x24", "dotnet", .. gameArgs])
            : new ProcessStartInfo("dotnet", gameArgs);
        info.RedirectStandardError = true;
        info.RedirectStandardOutput = true;
        using var process = Process.Start(info)!;
        var output = process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (Directory.Exists(saves)) Directory.Delete(saves, recursive: true);
        var match = FrameTimes().Match(output);
        Console.WriteLine(match.Success
            ? $"window 1280x720{(needsX ? " under Xvfb (software GL)" : "")}, demo driving through Harbor Bay: median {match.Groups[2].Value} ms, p99 {match.Groups[3].Value} ms over {match.Groups[1].Value} frames"
            : "window frame times: no window could be opened here");
    }
}
