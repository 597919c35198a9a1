using TruckDelivery.Engine.Audio;
using TruckDelivery.Engine.Diagnostics;

namespace TruckDelivery.Desktop.Audio;

/// <summary>
/// The sound file of <c>--audio-out</c>: the game's mix as 16-bit stereo WAV, written while it runs.
/// A file that cannot be made or written stops the game with one clear line, and a half-written
/// one is taken away rather than left looking like a whole recording.
/// </summary>
internal sealed class AudioFileOutput : IDisposable
{
    private readonly string _path;
    private readonly WavWriter _writer;
    private bool _abandoned;

    private AudioFileOutput(string path, WavWriter writer)
    {
        _path = path;
        _writer = writer;
    }

    public static AudioFileOutput Open(string path, int sampleRate)
    {
        try
        {
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            return new AudioFileOutput(path, new WavWriter(stream, sampleRate));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new HostException($"cannot write the sound file '{path}': {e.Message}");
        }
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        try
        {
            _writer.Write(stereo);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Abandon();
            throw new HostException($"could not write the sound file '{_path}': {e.Message}");
        }
    }

    private void Abandon()
    {
        _abandoned = true;
        try
        {
            _writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file is going anyway.
        }
        try
        {
            File.Delete(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"audio: could not remove the unfinished sound file {Log.Escape(_path)} ({e.Message})");
        }
    }

    public void Dispose()
    {
        if (_abandoned) return;
        try
        {
            _writer.Dispose();
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"audio: wrote {_writer.Duration.TotalSeconds:F1} s of sound to {Log.Escape(_path)}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Abandon();
            throw new HostException($"could not finish the sound file '{_path}': {e.Message}");
        }
    }
}
