/*
 * Turns the command line into one run of the game and an exit code: 2 for arguments that do not
 * parse, 0 for help or version, 1 for a fault, otherwise what the chosen host returns. Main parses
 * first, so neither host starts on bad arguments. A HostException is told in one line without a
 * stack, while other exceptions pass through CrashReport, which hands back the path Main prints.
 */
using TruckDelivery.Desktop.Host;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Services;

namespace TruckDelivery.Desktop;

public static class Program
{
#pragma warning disable RS0030 // The command line's own output: the usage, the version and the one closing line of a fault.
    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: {parsed.Error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"{CommandLine.ProgramName} {AppVersion.Current}");
            return 0;
        }

        try
        {
            return options.Headless ? HeadlessHost.Run(options) : WindowHost.Run(options);
        }
        catch (HostException e)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: {Log.Escape(e.Message)}");
            return 1;
        }
        catch (Exception e)
        {
            // Written before the message, which names the file only if Write returned a path.
            var details = CrashReport.Write(options.SaveDir, e);
            Console.Error.WriteLine($"{CommandLine.ProgramName}: the game stopped: {e.GetType().Name}: {Log.Escape(e.Message)}" +
                                    (details != null ? $" (details in {Log.Escape(details)})" : ""));
            return 1;
        }
    }
#pragma warning restore RS0030
}

/// <summary>A fault of the machine the game runs on (no display, a screenshot that cannot be written), told in one line.</summary>
public sealed class HostException(string message) : Exception(message);

/// <summary>Keeps the stack of a fault that stopped the game next to the save, so the one-line message can stay short.</summary>
internal static class CrashReport
{
    public static string? Write(string saveDir, Exception e)
    {
        try
        {
            Directory.CreateDirectory(saveDir);
            var path = Path.Combine(saveDir, "crash.log");
            // Replaces an earlier report, so the file holds just the latest fault.
            File.WriteAllText(path, $"{DateTime.UtcNow:O} {AppVersion.Current}\n{e}\n");
            return path;
        }
        catch
        {
            // A failure to write, such as a full disk, must not hide the fault being reported;
            // null makes Main leave out the details part.
            return null;
        }
    }
}
