/*
 * Builds a PNG in memory and returns its bytes. Encode writes the signature, then the IHDR, IDAT
 * and IEND chunks in that order, and Chunk frames each one with its length and checksum. The
 * pixels travel as one zlib stream of unfiltered rows, starting at y = 0.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.IconPainter;

/// <summary>Writes a texture as an 8-bit RGBA PNG, the form desktop icon themes read.</summary>
public static class PngFile
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(Texture2D texture)
    {
        using var png = new MemoryStream();
        png.Write(Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA; compression, filter and interlace stay 0
        Chunk(png, "IHDR", header);

        using (var pixels = new MemoryStream())
        {
            // Disposing the zlib stream flushes its last data and trailer, so it must close before
            // pixels is read; leaveOpen keeps pixels usable after that.
            using (var zlib = new ZLibStream(pixels, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                // Reused for each row: a 16-pixel width gives 65 bytes, and only the 64 after the
                // filter byte are rewritten.
                var row = new byte[1 + texture.Width * 4]; // row[0] = 0: no filter
                for (var y = 0; y < texture.Height; y++)
                {
                    for (var x = 0; x < texture.Width; x++)
                    {
                        var (r, g, b, a) = texture.GetPixel(x, y).ToBytes();
                        row[1 + x * 4] = r;
                        row[2 + x * 4] = g;
                        row[3 + x * 4] = b;
                        row[4 + x * 4] = a;
                    }
                    zlib.Write(row);
                }
            }
            Chunk(png, "IDAT", pixels.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        png.Write(word);
        // The checksum covers type and body but not the length, so those two are joined first.
        // IEND's empty body still gives four bytes to sum.
        var typed = new byte[4 + body.Length];
        Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Engine.Persistence.Crc32.Compute(typed));
        png.Write(word);
    }
}
