using System.Buffers.Binary;

namespace TruckDelivery.Engine.Audio;

/// <summary>
/// Writes interleaved stereo floats as a 16-bit PCM WAV file while they come. The header's sizes
/// are brought up to date about once a second of sound and at the end, so a run that is killed
/// still leaves a file that plays up to its last second.
/// </summary>
public sealed class WavWriter : IDisposable
{
    public const int HeaderBytes = 44;
    private const int Channels = 2;
    private const int BytesPerFrame = Channels * sizeof(short);

    private readonly Stream _stream;
    private readonly bool _ownsStream;
    private byte[] _bytes = new byte[4096 * BytesPerFrame];
    private long _framesAtLastHeader;
    private bool _disposed;

    public WavWriter(Stream stream, int sampleRate = AudioMixer.DefaultSampleRate, bool ownsStream = true)
    {
        _stream = stream;
        _ownsStream = ownsStream;
        SampleRate = sampleRate;
        WriteHeader();
    }

    public int SampleRate { get; }

    /// <summary>Stereo sample frames written so far.</summary>
    public long FramesWritten { get; private set; }

    public TimeSpan Duration => TimeSpan.FromSeconds((double)FramesWritten / SampleRate);

    /// <summary>Appends interleaved left/right samples in -1..1; anything past full scale is held there.</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var frames = stereo.Length / Channels;
        if (frames == 0) return;
        var byteCount = frames * BytesPerFrame;
        if (byteCount > _bytes.Length) _bytes = new byte[byteCount];
        for (var i = 0; i < frames * Channels; i++)
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * sizeof(short)), ToPcm16(stereo[i]));
        _stream.Write(_bytes, 0, byteCount);
        FramesWritten += frames;
        if (FramesWritten - _framesAtLastHeader >= SampleRate) UpdateHeader();
    }

    /// <summary>A float sample as a 16-bit one, rounded, full scale held at ±32767, NaN as silence.</summary>
    public static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample)) return 0;
        return (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        var dataBytes = (uint)Math.Min(FramesWritten * BytesPerFrame, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], dataBytes + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * BytesPerFrame));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], BytesPerFrame);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], dataBytes);
        _stream.Write(h);
    }

    private void UpdateHeader()
    {
        _framesAtLastHeader = FramesWritten;
        if (!_stream.CanSeek) return;
        var end = _stream.Position;
        _stream.Position = 0;
        WriteHeader();
        _stream.Position = end;
        _stream.Flush();
    }

    public void Dispose()
    {
        if (_disposed) return;
        try
        {
            UpdateHeader();
        }
        finally
        {
            _disposed = true;
            if (_ownsStream) _stream.Dispose();
        }
    }
}
