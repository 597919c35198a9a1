using System.Runtime.InteropServices;
using Raylib_cs;
using TruckDelivery.Engine.Audio;
using TruckDelivery.Engine.Diagnostics;

namespace TruckDelivery.Desktop.Audio;

/// <summary>
/// The sound device: one raylib stream of 44.1 kHz stereo floats, topped up each frame with the
/// scene's mix; every buffer it plays also goes to the sound file when one is asked for. Without a
/// device the game runs silent after one log line; an audio fault switches sound off the same way
/// and never stops the game.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private const int BufferFrames = 1024;

    private readonly float[] _buffer = new float[BufferFrames * 2];
    private SceneAudio _mix = null!;
    private AudioStream _stream;
    private bool _running;

    private AudioOutput() { }

    /// <summary>False once the device is gone or faulted: the host then feeds the sound file itself.</summary>
    public bool Running => _running;

    public static AudioOutput? TryStart(SceneAudio mix)
    {
        try
        {
            if (!LooksLikeThereIsADevice())
            {
                Log.Info("audio: no sound device, running silent");
                return null;
            }
            // The sound libraries print pages of errors when they find nothing; the one line below says it.
            NativeQuiet.Run(Raylib.InitAudioDevice);
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("audio: no sound device, running silent");
                return null;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var output = new AudioOutput { _mix = mix, _stream = Raylib.LoadAudioStream((uint)mix.SampleRate, 32, 2) };
            if (!Raylib.IsAudioStreamValid(output._stream))
            {
                Log.Warning("audio: the sound device refused a stream, running silent");
                Raylib.CloseAudioDevice();
                return null;
            }
            Raylib.PlayAudioStream(output._stream);
            output._running = true;
            return output;
        }
        catch (Exception e)
        {
            Log.Warning($"audio: could not start ({e.GetType().Name}: {e.Message}), running silent");
            return null;
        }
    }

    /// <summary>Tops the stream up with what the scene plays now; <paramref name="file"/> gets the same buffers.</summary>
    public void Update(AudioFileOutput? file)
    {
        if (!_running) return;
        // Two buffers at most per frame: a long frame skips sound rather than piling up delay.
        for (var i = 0; i < 2 && _running; i++)
        {
            try
            {
                if (!Raylib.IsAudioStreamProcessed(_stream)) break;
                _mix.Render(_buffer);
                fixed (float* data = _buffer) Raylib.UpdateAudioStream(_stream, data, BufferFrames);
            }
            catch (Exception e)
            {
                Log.Warning($"audio: stopped after a fault ({e.GetType().Name}: {e.Message}); the game goes on silent");
                _running = false;
                return;
            }
            file?.Write(_buffer);
        }
    }

    /// <summary>On Linux, no ALSA devices and no sound server socket means there is nothing to open.</summary>
    private static bool LooksLikeThereIsADevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeDir) &&
               (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")));
    }

    public void Dispose()
    {
        if (!_running) return;
        _running = false;
        try
        {
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
        }
        catch (Exception e)
        {
            Log.Warning($"audio: closing the device failed ({e.Message})");
        }
    }
}

/// <summary>Silences native standard error while a call runs (Linux only; elsewhere it just runs the call).</summary>
internal static class NativeQuiet
{
    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)] private static extern int open(string path, int flags);

    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }
        int saved = -1, devNull = -1;
        try
        {
            saved = dup(2);
            devNull = open("/dev/null", 1);
            if (saved >= 0 && devNull >= 0) dup2(devNull, 2);
        }
        catch (Exception)
        {
            saved = -1;
        }
        try
        {
            action();
        }
        finally
        {
            if (saved >= 0)
            {
                dup2(saved, 2);
                close(saved);
            }
            if (devNull >= 0) close(devNull);
        }
    }
}
