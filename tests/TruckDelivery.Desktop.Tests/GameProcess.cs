/*
 * Launches the built game through dotnet as a child process and makes throwaway directories for it
 * to write in. Run calls Start, waits up to a limit and returns the exit code with both output
 * streams; a caller that needs the game alive meanwhile uses Start directly and must end it
 * itself. TempDir belongs in a using statement, since its directory goes only on Dispose.
 */
using System.Diagnostics;

namespace TruckDelivery.Desktop.Tests;

/// <summary>Runs the built game (TruckDelivery.dll beside this test assembly) as its own process.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout ---\n{Stdout}\n--- stderr ---\n{Stderr}";
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "TruckDelivery.dll");

    public static Result Run(IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string>? environment = null)
    {
        using var process = Start(args, environment);
        // Both reads start before the wait, because a pipe holds a limited amount and a child
        // blocked on a full one would never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Killing the tree matters for the next lines: a surviving descendant could hold the
            // pipes open, and the two reads would then never complete.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"the game did not finish within {timeout.TotalSeconds:0} s\n{stdout.Result}\n{stderr.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game and leaves it running; the caller reads its output and ends it.</summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        Assert.True(File.Exists(GameDll), $"the game was not built next to the tests: {GameDll}");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment) start.Environment[k] = v;
        return Process.Start(start)!;
    }
}

/// <summary>A fresh directory under the temp folder, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    /// <summary>
    /// The Path initializer runs before this constructor body, so the name is already set here.
    /// </summary>
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "td-desktop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
