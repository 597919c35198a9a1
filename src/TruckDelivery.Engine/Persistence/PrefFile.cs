using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace TruckDelivery.Engine.Persistence;

internal enum PrefKind : byte
{
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>One stored value. Floats are kept as their raw bits so NaN payloads and -0 survive untouched.</summary>
internal readonly struct PrefValue
{
    public readonly PrefKind Kind;
    public readonly int Bits;
    public readonly string? Text;

    private PrefValue(PrefKind kind, int bits, string? text)
    {
        Kind = kind;
        Bits = bits;
        Text = text;
    }

    public static PrefValue OfInt(int value) => new(PrefKind.Int, value, null);
    public static PrefValue OfFloat(float value) => new(PrefKind.Float, BitConverter.SingleToInt32Bits(value), null);
    public static PrefValue OfString(string value) => new(PrefKind.String, 0, value);
}

/// <summary>
/// The save file layout, little-endian throughout:
/// <code>
///   "TDPF"  u32 version  u32 entry count  u32 body length
///   body:   per entry  u8 kind, u32 key length, key as UTF-16 code units,
///           then i32 (int, float bits) or u32 length + UTF-16 code units (string)
///   u32 CRC-32 of everything before it
/// </code>
/// Strings go in as raw UTF-16 so any .NET string comes back identical, lone surrogates included.
/// The exact length and the checksum let a torn or damaged file be rejected whole instead of half-read.
/// </summary>
internal static class PrefFile
{
    private const uint Magic = 0x4650_4454; // "TDPF" as bytes
    private const uint FormatVersion = 1;
    private const int HeaderSize = 16;
    private const int TrailerSize = 4;

    /// <summary>
    /// The largest file written or read. The game's save is a few kilobytes; a file far past that is
    /// not a save, and reading it whole would cost the start its time and memory.
    /// </summary>
    public const int MaxFileSize = 8 << 20;

    /// <summary>Serializes every value into <paramref name="buffer"/> (grown if needed) and returns the byte count.</summary>
    public static int Write(Dictionary<string, PrefValue> values, ref byte[] buffer)
    {
        long size = HeaderSize + TrailerSize;
        foreach (var (key, value) in values)
        {
            size += 1 + 4 + 2L * key.Length;
            size += value.Kind == PrefKind.String ? 4 + 2L * value.Text!.Length : 4;
        }
        if (size > MaxFileSize)
            throw new IOException($"the settings are too large to save ({size} bytes, at most {MaxFileSize})");
        if (buffer.Length < size)
            buffer = new byte[(int)Math.Min(MaxFileSize, Math.Max(size, 2L * buffer.Length))];

        var span = buffer.AsSpan(0, (int)size);
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], values.Count);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], (int)size - HeaderSize - TrailerSize);

        var at = HeaderSize;
        foreach (var (key, value) in values)
        {
            span[at++] = (byte)value.Kind;
            at = WriteChars(span, at, key);
            if (value.Kind == PrefKind.String)
            {
                at = WriteChars(span, at, value.Text!);
            }
            else
            {
                BinaryPrimitives.WriteInt32LittleEndian(span[at..], value.Bits);
                at += 4;
            }
        }
        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], Crc32.Compute(span[..at]));
        return (int)size;
    }

    /// <summary>
    /// Reads a whole save file. On any damage returns false with a short reason and leaves
    /// <paramref name="into"/> untouched.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, Dictionary<string, PrefValue> into, out string problem)
    {
        if (data.Length == 0) return Fail("the file is empty", out problem);
        if (data.Length < HeaderSize + TrailerSize)
            return Fail($"the file is too short ({data.Length} bytes)", out problem);
        if (BinaryPrimitives.ReadUInt32LittleEndian(data) != Magic)
            return Fail("it is not a save file (unknown header)", out problem);
        var version = BinaryPrimitives.ReadUInt32LittleEndian(data[4..]);
        if (version != FormatVersion)
            return Fail($"unsupported format version {version}", out problem);

        var count = BinaryPrimitives.ReadUInt32LittleEndian(data[8..]);
        var bodyLength = BinaryPrimitives.ReadUInt32LittleEndian(data[12..]);
        long expected = HeaderSize + (long)bodyLength + TrailerSize;
        if (expected != data.Length)
            return Fail($"the file is truncated or overlong ({data.Length} bytes, expected {expected})", out problem);
        var checkedPart = data[..(data.Length - TrailerSize)];
        if (Crc32.Compute(checkedPart) != BinaryPrimitives.ReadUInt32LittleEndian(data[checkedPart.Length..]))
            return Fail("checksum mismatch", out problem);

        var read = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        var at = HeaderSize;
        var end = checkedPart.Length;
        for (var i = 0u; i < count; i++)
        {
            if (at >= end) return Fail($"entry {i} is missing", out problem);
            var kind = (PrefKind)data[at++];
            if (kind is not (PrefKind.Int or PrefKind.Float or PrefKind.String))
                return Fail($"entry {i} has unknown type {(byte)kind}", out problem);
            if (!TryReadChars(data, ref at, end, out var key))
                return Fail($"entry {i} runs past the end", out problem);

            PrefValue value;
            if (kind == PrefKind.String)
            {
                if (!TryReadChars(data, ref at, end, out var text))
                    return Fail($"entry {i} runs past the end", out problem);
                value = PrefValue.OfString(text);
            }
            else
            {
                if (end - at < 4) return Fail($"entry {i} runs past the end", out problem);
                var bits = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
                at += 4;
                value = kind == PrefKind.Int ? PrefValue.OfInt(bits) : PrefValue.OfFloat(BitConverter.Int32BitsToSingle(bits));
            }
            if (!read.TryAdd(key, value))
                return Fail($"entry {i} repeats a key", out problem);
        }
        if (at != end) return Fail("unexpected data after the last entry", out problem);

        into.Clear();
        foreach (var (key, value) in read) into[key] = value;
        problem = "";
        return true;
    }

    private static int WriteChars(Span<byte> span, int at, string text)
    {
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], text.Length);
        at += 4;
        var target = span.Slice(at, 2 * text.Length);
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.AsBytes(text.AsSpan()).CopyTo(target);
        }
        else
        {
            for (var i = 0; i < text.Length; i++)
                BinaryPrimitives.WriteUInt16LittleEndian(target[(2 * i)..], text[i]);
        }
        return at + target.Length;
    }

    private static bool TryReadChars(ReadOnlySpan<byte> data, ref int at, int end, out string text)
    {
        text = "";
        if (end - at < 4) return false;
        var length = BinaryPrimitives.ReadUInt32LittleEndian(data[at..]);
        at += 4;
        if (length > (uint)(end - at) / 2) return false;
        var source = data.Slice(at, 2 * (int)length);
        at += source.Length;
        if (length == 0) return true;

        if (BitConverter.IsLittleEndian)
        {
            text = new string(MemoryMarshal.Cast<byte, char>(source));
            return true;
        }
        var chars = new char[length];
        for (var i = 0; i < chars.Length; i++)
            chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(source[(2 * i)..]);
        text = new string(chars);
        return true;
    }

    private static bool Fail(string reason, out string problem)
    {
        problem = reason;
        return false;
    }
}
