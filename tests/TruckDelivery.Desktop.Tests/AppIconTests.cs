/*
 * Checks the painted icon as a file and as a picture. The first test encodes each size, verifies
 * the chunk checksums with Chunks and BitwiseCrc, then reads the file back and compares it with
 * the painted pixels. The other two look at the painted pixels directly: alpha for the disc's
 * shape, colour counts for the truck.
 */
using System.Buffers.Binary;
using TruckDelivery.IconPainter;

namespace TruckDelivery.Desktop.Tests;

/// <summary>The desktop icon the release packages carry.</summary>
public class AppIconTests
{
    public static TheoryData<int> Sizes => new(AppIcon.Sizes);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EachThemeSizeIsAWholePngOfThatSizeHoldingThePaintedPixels(int size)
    {
        var icon = AppIcon.Paint(size);
        var bytes = PngFile.Encode(icon);
        // Icon loaders check every chunk's checksum and drop a file with a bad one.
        foreach (var (type, crc, computed) in Chunks(bytes))
            Assert.True(crc == computed, $"{type} chunk checksum {crc:x8}, computed {computed:x8}");

        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "icon.png");
        File.WriteAllBytes(path, bytes);
        var png = Png.Read(path);
        Assert.Equal((size, size), (png.Width, png.Height));
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var (r, g, b, a) = icon.GetPixel(x, y).ToBytes();
            // Four bytes a pixel, row after row: at size 16, pixel (3, 2) starts at (2 * 16 + 3) *
            // 4 = 140.
            var i = (y * size + x) * 4;
            Assert.Equal((r, g, b, a), (png.Pixels[i], png.Pixels[i + 1], png.Pixels[i + 2], png.Pixels[i + 3]));
        }
    }

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(512)]
    public void TheIconIsAnOpaqueDiscWithSmoothEdgesOnATransparentSquare(int size)
    {
        var icon = AppIcon.Paint(size);
        byte Alpha(int x, int y) => icon.GetPixel(x, y).ToBytes().A;

        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.Equal(0, Alpha(x, y));
        // Inside the disc nothing shows through, up to a pixel from its rim.
        var centre = size / 2f;
        // At size 48 this is 22.56 - 1.5 = 21.06 pixels, measured from the centre at 24 to each
        // pixel's middle, hence the 0.5 below.
        var inner = 0.47f * size - 1.5f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
            if (MathF.Sqrt((x + 0.5f - centre) * (x + 0.5f - centre) + (y + 0.5f - centre) * (y + 0.5f - centre)) < inner)
                Assert.True(Alpha(x, y) == 255, $"({x}, {y}) shows through");
        // The middle row crosses the rim, where a hard edge would give only 0 and 255.
        var row = Enumerable.Range(0, size).Select(x => Alpha(x, size / 2)).ToList();
        Assert.Contains(row, a => a is > 0 and < 255);
    }

    [Fact]
    public void AtMenuSizeTheTruckStandsOutFromTheDisc()
    {
        // 48 px is what a desktop's menu shows: the orange cargo box and the white cab must both be there.
        var icon = AppIcon.Paint(48);
        int orange = 0, white = 0;
        foreach (var c in icon.Pixels)
        {
            // Partly transparent rim pixels are not counted.
            if (c.A < 1f) continue;
            if (c.R > 0.85f && c.G is > 0.5f and < 0.7f && c.B < 0.2f) orange++;
            if (c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) white++;
        }
        // Of 2304 pixels, 230 to 768 must be orange and 46 to 288 white; the upper limits catch a
        // colour that floods the icon.
        Assert.InRange(orange, 48 * 48 / 10, 48 * 48 / 3);
        Assert.InRange(white, 48 * 48 / 50, 48 * 48 / 8);
    }

    private static IEnumerable<(string Type, uint Crc, uint Computed)> Chunks(byte[] png)
    {
        // Chunks start after the 8-byte signature. Length, type and checksum take 12 bytes besides
        // the data, so an empty last chunk just fits the condition.
        for (var at = 8; at + 12 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The checksum covers the type and the data but not the length.
            var typed = png.AsSpan(at + 4, 4 + length);
            yield return (System.Text.Encoding.ASCII.GetString(typed[..4]), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)), BitwiseCrc(typed));
            at += 12 + length;
        }
    }

    /// <summary>CRC-32 bit by bit, apart from the table the encoder uses.</summary>
    private static uint BitwiseCrc(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFF_FFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            // The subtraction gives all ones when the low bit is set and 0 otherwise, so the
            // polynomial is applied only for a set bit.
            for (var k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB8_8320u & (0u - (crc & 1)));
        }
        return ~crc;
    }
}
