namespace TruckDelivery.Desktop.Host;

/// <summary>Runs the game with no window and no sound at a fixed 1/60 s per frame, as fast as it can.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public static int Run(LaunchOptions options)
    {
        using var session = GameSession.Start(options, options.Width, options.Height);
        while (!session.Finished) session.Tick(FrameTime);
        if (session.Demo is { ExitCode: null })
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: demo: could not finish the delivery: the frame limit came first");
            return 1;
        }
        return session.ExitCode;
    }
}
