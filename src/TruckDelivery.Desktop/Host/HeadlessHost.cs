using TruckDelivery.Desktop.Audio;
using TruckDelivery.Engine.Audio;

namespace TruckDelivery.Desktop.Host;

/// <summary>
/// Runs the game with no window at a fixed 1/60 s per frame, as fast as it can. There is no sound
/// device; with --audio-out the scene is still mixed, one frame's worth (735 samples) a frame, into the file.
/// </summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public static int Run(LaunchOptions options)
    {
        using var session = GameSession.Start(options, options.Width, options.Height);
        var mix = options.AudioOut != null ? new SceneAudio(session.Runtime) : null;
        using var file = options.AudioOut != null ? AudioFileOutput.Open(options.AudioOut, mix!.SampleRate) : null;
        while (!session.Finished)
        {
            session.Tick(FrameTime);
            if (mix != null) file!.Write(mix.RenderFor(FrameTime));
        }
        if (session.Demo is { ExitCode: null })
        {
#pragma warning disable RS0030 // The command line's closing line: why the demo exits with 1.
            Console.Error.WriteLine($"{CommandLine.ProgramName}: demo: could not finish the delivery: the frame limit came first");
#pragma warning restore RS0030
            return 1;
        }
        return session.ExitCode;
    }
}
