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
    private const int StandardError = 2;
    private const int Interrupted = 4; // EINTR
    private const int Busy = 16; // EBUSY: Linux's dup2 racing an open on another thread
    private const int Tries = 8;

    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }
        Run(action, LibcDescriptors.Instance, FollowStandardError);
    }

    /// <summary>
    /// Points descriptor 2 at /dev/null, runs the call and points it back. When descriptor 2 cannot
    /// be given back, the copy of the real standard error stays open and goes to <paramref name="lost"/>.
    /// </summary>
    internal static void Run(Action action, IDescriptorCalls calls, Action<int> lost)
    {
        int saved = -1, devNull = -1;
        var silenced = false;
        try
        {
            saved = calls.Dup(StandardError);
            if (saved >= 0) devNull = calls.OpenNull();
            silenced = devNull >= 0 && Retry(calls, () => calls.Dup2(devNull, StandardError));
        }
        catch (Exception)
        {
            // Without the calls the native lines simply stay on.
        }
        try
        {
            action();
        }
        finally
        {
            // A close that fails has still let go of the descriptor on Linux: there is nothing to retry.
            if (devNull >= 0) _ = calls.Close(devNull);
            if (silenced && !Retry(calls, () => calls.Dup2(saved, StandardError))) lost(saved);
            else if (saved >= 0) _ = calls.Close(saved);
        }
    }

    private static bool Retry(IDescriptorCalls calls, Func<int> dup2)
    {
        for (var i = 0; i < Tries; i++)
        {
            if (dup2() >= 0) return true;
            if (calls.LastError is not (Interrupted or Busy)) return false;
        }
        return false;
    }

    /// <summary>The log and the command line write through the console's standard error: it moves to the copy.</summary>
    private static void FollowStandardError(int descriptor)
    {
        var stream = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(descriptor, ownsHandle: true), FileAccess.Write, 1);
#pragma warning disable RS0030 // Standard error itself moves; the log's lines go on through it.
        Console.SetError(new StreamWriter(stream) { AutoFlush = true });
#pragma warning restore RS0030
        Log.Warning("audio: standard error could not be given back after the sound device opened; the log goes on through a copy of it");
    }
}

/// <summary>The descriptor calls <see cref="NativeQuiet"/> makes; a test scripts their failures.</summary>
internal interface IDescriptorCalls
{
    int Dup(int fd);
    int Dup2(int fd, int fd2);
    int Close(int fd);
    /// <summary>Opens /dev/null for writing.</summary>
    int OpenNull();
    /// <summary>The error number of the last call that failed.</summary>
    int LastError { get; }
}

internal sealed class LibcDescriptors : IDescriptorCalls
{
    public static readonly LibcDescriptors Instance = new();

    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)] private static extern int open(string path, int flags);

    public int Dup(int fd) => dup(fd);
    public int Dup2(int fd, int fd2) => dup2(fd, fd2);
    public int Close(int fd) => close(fd);
    public int OpenNull() => open("/dev/null", 1);
    public int LastError => Marshal.GetLastPInvokeError();
}
