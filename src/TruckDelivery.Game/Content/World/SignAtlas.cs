using System.Numerics;
using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Game.Content.World;

/// <summary>The faces of the world's signs, painted in code into one texture so every sign of a region is one draw.</summary>
public static class SignAtlas
{
    public enum Face { SpeedLimit, Depot, Trailers, BusStop, CityName0, CityName1, CityName2, CityName3 }

    public const int Width = 512;
    public const int Height = 512;
    private const int CellWidth = 256;
    private const int CellHeight = 128;

    /// <summary>The speed the round signs show: the lower band the fines start at.</summary>
    public const int SpeedLimit = 60;

    private static readonly Lazy<Texture2D> Shared = new(() => Make(SpeedLimit));

    public static Texture2D Texture => Shared.Value;

    /// <summary>The city board of a city.</summary>
    public static Face CityName(int city) => Face.CityName0 + city;

    /// <summary>A face's region of the atlas in pixels (origin top left); the round and square ones use the cell's left half.</summary>
    public static RectF Region(Face face)
    {
        var i = (int)face;
        var x = i % 2 * CellWidth;
        var y = i / 2 * CellHeight;
        return face is Face.SpeedLimit or Face.BusStop ? new RectF(x, y, CellHeight, CellHeight) : new RectF(x, y, CellWidth, CellHeight);
    }

    /// <summary>A plain white patch beside the round sign: surfaces coloured by their vertices alone (a signal's lenses) map to it.</summary>
    public static Vector2 White => new((CellHeight + CellWidth) / 2f / Width, 1f - CellHeight / 2f / Height);

    /// <summary>Texture coordinates of a face's bottom-left and top-right corners, as a quad takes them (v runs up).</summary>
    public static (Vector2 BottomLeft, Vector2 TopRight) Uv(Face face)
    {
        var r = Region(face);
        // Half a texel in, so filtering never reaches the next face.
        const float inset = 1.5f;
        return (new Vector2((r.X + inset) / Width, 1f - (r.YMax - inset) / Height),
            new Vector2((r.XMax - inset) / Width, 1f - (r.Y + inset) / Height));
    }

    /// <summary>Paints the atlas; <paramref name="speedLimit"/> is the number on the round signs.</summary>
    public static Texture2D Make(int speedLimit)
    {
        var t = new Texture2D(Width, Height, "signs");
        t.Fill(Color.FromHex("#8d9196"));
        for (var y = 8; y < CellHeight - 8; y++)
            for (var x = CellHeight + 8; x < CellWidth - 8; x++) t.SetPixel(x, y, Color.White);
        SpeedSign(t, Region(Face.SpeedLimit), speedLimit);
        Board(t, Region(Face.Depot), Color.FromHex("#f2c230"), Color.FromHex("#1b1b1b"), "JOB DEPOT");
        Board(t, Region(Face.Trailers), Color.FromHex("#2874a6"), Color.White, "TRAILERS");
        Board(t, Region(Face.BusStop), Color.FromHex("#1f5fa8"), Color.White, "BUS");
        for (var city = 0; city < WorldLayout.Cities.Length; city++)
            Board(t, Region(CityName(city)), Color.FromHex("#1f4f8f"), Color.White, WorldLayout.Cities[city].Name.ToUpperInvariant());
        return t;
    }

    private static void Board(Texture2D t, RectF r, Color background, Color ink, string text)
    {
        const int border = 6;
        for (var y = (int)r.Y; y < (int)r.YMax; y++)
            for (var x = (int)r.X; x < (int)r.XMax; x++)
            {
                var edge = Math.Min(Math.Min(x - (int)r.X, (int)r.XMax - 1 - x), Math.Min(y - (int)r.Y, (int)r.YMax - 1 - y));
                t.SetPixel(x, y, edge >= 3 && edge < border ? ink : background);
            }
        PixelFont.Draw(t, text, new RectF(r.X + 14, r.Y + 14, r.Width - 28, r.Height - 28), ink);
    }

    private static void SpeedSign(Texture2D t, RectF r, int limit)
    {
        var center = r.Center;
        var radius = r.Width / 2f - 2f;
        var red = Color.FromHex("#d0202a");
        for (var y = (int)r.Y; y < (int)r.YMax; y++)
            for (var x = (int)r.X; x < (int)r.XMax; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), center) / radius;
                if (d <= 1f) t.SetPixel(x, y, d > 0.78f ? red : Color.FromHex("#f6f6f2"));
            }
        var text = limit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        PixelFont.Draw(t, text, new RectF(center.X - radius * 0.55f, center.Y - radius * 0.45f, radius * 1.1f, radius * 0.9f), Color.FromHex("#151515"));
    }
}
