/*
 * Finds or starts the X server that the window tests share, and hands its name to them. The
 * constructor does the work once and records a failure in Problem instead of throwing, so each
 * test reports it through RequireDisplay. A server started here is published in this process'
 * environment for in-process windows and passed to child games by ChildEnvironment. Dispose stops
 * only that server.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TruckDelivery.Desktop.Tests;

/// <summary>
/// An X display for the real-window tests: the one in DISPLAY, or an Xvfb this fixture starts (and
/// stops) when none is set. Without either the tests fail and say what to install.
/// </summary>
public sealed partial class XDisplay : IDisposable
{
    /// <summary>
    /// Stays null when DISPLAY was already set, so Dispose leaves a server it did not start alone.
    /// </summary>
    private readonly Process? _xvfb;

    public XDisplay()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current))
        {
            Name = current;
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            Problem = "no DISPLAY is set and Xvfb is not installed: install it (apt-get install xvfb xauth libgl1-mesa-dri) " +
                      "or run the tests through ./run-tests.sh";
            return;
        }
        // The search starts between 90 and 139 by process id, so test processes running side by
        // side tend to try different numbers: id 1234 starts at 124.
        for (var number = 90 + Environment.ProcessId % 50; number < 400; number++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) continue;
            var start = new ProcessStartInfo(xvfb, [$":{number}", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            // Both pipes are drained, because a server writing to a full pipe would block.
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
            while (DateTime.UtcNow < deadline && !process.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}")) Thread.Sleep(50);
            // A server that exited, perhaps because another took the number first, means trying
            // the next one.
            if (process.HasExited) continue;
            _xvfb = process;
            Name = $":{number}";
            // The in-process window test opens its window through this process' own environment.
            if (setenv("DISPLAY", Name, 1) != 0) Problem = $"setenv DISPLAY failed: errno {Marshal.GetLastPInvokeError()}";
            // On Unix .NET keeps its own copy of the environment: setenv reaches native code such
            // as the window library, this call reaches managed readers.
            Environment.SetEnvironmentVariable("DISPLAY", Name);
            return;
        }
        Problem = "Xvfb did not start on any display number";
    }

    public string? Name { get; }
    public string? Problem { get; }

    public void RequireDisplay() => Assert.True(Problem == null, Problem);

    public Dictionary<string, string> ChildEnvironment => new() { ["DISPLAY"] = Name ?? "" };

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':')
        .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const int SigTerm = 15;

    public void Dispose()
    {
        if (_xvfb == null) return;
        try
        {
            // A terminated Xvfb removes its socket and lock file; a killed one leaves them behind.
            if (kill(_xvfb.Id, SigTerm) != 0 || !_xvfb.WaitForExit(5000)) _xvfb.Kill();
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}

/// <summary>
/// Test classes in this collection share one XDisplay and do not run in parallel with each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "X display";
}
