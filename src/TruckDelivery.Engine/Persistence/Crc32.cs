/*
 * Folds each byte into a running 32-bit remainder through a lookup table built once, before its
 * first use.
 */
namespace TruckDelivery.Engine.Persistence;

/// <summary>CRC-32 (IEEE 802.3, the zip/png one) for the save file trailer.</summary>
internal static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFF_FFFFu;
        foreach (var b in data)
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        // Empty input gives 0.
        return ~crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (var i = 0u; i < 256; i++)
        {
            var c = i;
            // Entry 128 shifts down to 1 in seven rounds, and the eighth leaves 0xEDB88320 itself.
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB8_8320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }
}
