/*
 * Copies the window's current pixels into managed memory, so a test can still inspect colours
 * after raylib's native image is released; FromScreen fills the array row by row, and At and
 * Region read from it.
 */
using Raylib_cs;

namespace TruckDelivery.Desktop.Tests;

/// <summary>The window's picture as read back after drawing, pixel (0, 0) at the top left.</summary>
internal sealed class Picture
{
    private (int R, int G, int B)[] _pixels = [];
    private int _width;

    public static unsafe Picture FromScreen(int width, int height)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            // The colours come in a native buffer separate from the image, so each needs its own
            // unload.
            var colors = Raylib.LoadImageColors(image);
            var picture = new Picture { _pixels = new (int, int, int)[width * height], _width = width };
            for (var i = 0; i < width * height; i++) picture._pixels[i] = (colors[i].R, colors[i].G, colors[i].B);
            Raylib.UnloadImageColors(colors);
            return picture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// With a width of 160, pixel (3, 2) is entry 2 * 160 + 3 = 323.
    /// </summary>
    public (int R, int G, int B) At(int x, int y) => _pixels[y * _width + x];
    public (int R, int G, int B) At((int X, int Y) p) => At(p.X, p.Y);

    public List<(int X, int Y, (int R, int G, int B) Color)> Region(int x0, int y0, int w, int h)
    {
        var list = new List<(int, int, (int, int, int))>();
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
                list.Add((x, y, At(x, y)));
        return list;
    }
}
