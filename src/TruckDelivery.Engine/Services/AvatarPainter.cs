using TruckDelivery.Engine.Rendering;

namespace TruckDelivery.Engine.Services;

/// <summary>
/// The picture of a local profile: a disc in a colour of the name's own with its initials on it
/// (at most two, from the first and last word), or a head-and-shoulders outline on grey for a
/// guest and for a name without Latin letters or digits to draw.
/// </summary>
public static class AvatarPainter
{
    public const int DefaultSize = 96;

    private static readonly Color[] Palette =
    [
        Color.FromHex("#d35400"), Color.FromHex("#c0392b"), Color.FromHex("#8e44ad"), Color.FromHex("#2c6fbb"),
        Color.FromHex("#16a085"), Color.FromHex("#27ae60"), Color.FromHex("#b7950b"), Color.FromHex("#6d4c41"),
    ];

    private static readonly Color GuestColor = Color.FromHex("#5d6d7e");

    public static Texture2D Paint(string? name, int size = DefaultSize)
    {
        var initials = Initials(name);
        var texture = new Texture2D(size, size, "avatar") { Repeat = false, GenerateMipmaps = false };
        var disc = string.IsNullOrEmpty(name) ? GuestColor : Palette[Hash(name) % (uint)Palette.Length];
        var radius = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(Sq(x + 0.5f - radius) + Sq(y + 0.5f - radius));
                var coverage = Math.Clamp(radius - d, 0f, 1f); // a soft edge one pixel wide
                texture.SetPixel(x, y, disc.WithAlpha(coverage));
            }
        if (initials.Length == 0) Outline(texture);
        else Letters(texture, initials);
        texture.Apply();
        return texture;
    }

    /// <summary>Up to two letters or digits to draw: the first of the first word and of the last.</summary>
    public static string Initials(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "";
        var words = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var first = Drawable(words[0]);
        var last = words.Length > 1 ? Drawable(words[^1]) : null;
        return first is { } f ? last is { } l ? $"{f}{l}" : f.ToString() : last?.ToString() ?? "";
    }

    // The word's first letter without its accents, upper case, if the painter has it. The accents
    // come off by a table of the Latin letters: the game may run without the culture data that
    // decomposes them.
    private static char? Drawable(string word)
    {
        var c = word[0];
        var bare = c switch
        {
            >= 'a' and <= 'z' => char.ToUpperInvariant(c),
            >= 'A' and <= 'Z' or >= '0' and <= '9' => c,
            >= '\u00c0' and <= '\u017f' => LatinBases[c - 0xC0],
            _ => '.',
        };
        return bare == '.' ? null : bare;
    }

    // U+00C0 to U+017F (Latin-1 letters and Latin Extended-A), each to its base letter; '.' for the signs among them.
    private const string LatinBases =
        "AAAAAAACEEEEIIII" + "DNOOOOO.OUUUUYTS" + "AAAAAAACEEEEIIII" + "DNOOOOO.OUUUUYTY" +
        "AAAAAACCCCCCCCDDDDEEEEEEEEEEGGGGGGGGHHHHIIIIIIIIIIIIJJKKKLLLLLLLLLLNNNNNNNNNOOOOOOOORRRRRRSSSSSSSSTTTTTTUUUUUUUUUUUUWWYYYZZZZZZS";

    private static void Letters(Texture2D texture, string initials)
    {
        var size = texture.Width;
        const int glyphWidth = 5, glyphHeight = 7, gap = 1;
        var columns = initials.Length * glyphWidth + (initials.Length - 1) * gap;
        // Whole pixels per cell keep the letters crisp; they take about half the disc.
        var cell = Math.Max(1, (int)(size * (initials.Length == 1 ? 0.42f : 0.5f) / Math.Max(columns, glyphHeight * 0.8f)));
        var left = (size - columns * cell) / 2;
        var top = (size - glyphHeight * cell) / 2;
        for (var i = 0; i < initials.Length; i++)
        {
            var rows = Glyphs[initials[i]];
            var x0 = left + i * (glyphWidth + gap) * cell;
            for (var row = 0; row < glyphHeight; row++)
                for (var col = 0; col < glyphWidth; col++)
                    if (rows[row][col] == '#') Block(texture, x0 + col * cell, top + row * cell, cell);
        }
    }

    private static void Block(Texture2D texture, int x0, int y0, int cell)
    {
        for (var y = y0; y < y0 + cell; y++)
            for (var x = x0; x < x0 + cell; x++)
                if ((uint)x < texture.Width && (uint)y < texture.Height) texture.SetPixel(x, y, Color.White);
    }

    // A head and shoulders, cut to the disc.
    private static void Outline(Texture2D texture)
    {
        var size = (float)texture.Width;
        for (var y = 0; y < texture.Height; y++)
            for (var x = 0; x < texture.Width; x++)
            {
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                var head = 0.17f - MathF.Sqrt(Sq(u - 0.5f) + Sq(v - 0.38f));
                var shoulders = 1f - MathF.Sqrt(Sq((u - 0.5f) / 0.3f) + Sq((v - 0.9f) / 0.3f));
                var inside = MathF.Max(head * size, shoulders * 0.3f * size);
                var coverage = Math.Clamp(inside + 0.5f, 0f, 1f);
                var under = texture.GetPixel(x, y);
                if (coverage <= 0f || under.A <= 0f) continue;
                var shade = Color.FromHex("#e8ecf1");
                texture.SetPixel(x, y, new Color(Mix(under.R, shade.R, coverage), Mix(under.G, shade.G, coverage), Mix(under.B, shade.B, coverage), under.A));
            }
    }

    private static float Mix(float a, float b, float t) => a + (b - a) * t;

    private static float Sq(float v) => v * v;

    // FNV-1a: the same name gets the same colour on every run and machine.
    private static uint Hash(string name)
    {
        var h = 2166136261u;
        foreach (var c in name) h = (h ^ c) * 16777619u;
        return h;
    }

    // 5 x 7 cells a glyph, rows top to bottom.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".###."],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = [".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['J'] = ["..###", "...#.", "...#.", "...#.", "#..#.", "#..#.", ".##.."],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['Q'] = [".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#"],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['V'] = ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."],
        ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "#.#.#", ".#.#."],
        ['X'] = ["#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#"],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        ['Z'] = ["#####", "....#", "...#.", "..#..", ".#...", "#....", "#####"],
        ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        ['3'] = ["####.", "....#", "....#", ".###.", "....#", "....#", "####."],
        ['4'] = ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
        ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        ['6'] = [".###.", "#....", "#....", "####.", "#...#", "#...#", ".###."],
        ['7'] = ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
        ['8'] = [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
        ['9'] = [".###.", "#...#", "#...#", ".####", "....#", "....#", ".###."],
    };
}
