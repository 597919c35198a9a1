/*
 * Turns short strings into block lettering inside a texture's pixel array. The glyph table holds
 * the shapes, IsInk answers for a single glyph pixel, and Measure gives the line width from which
 * Draw works out its scale. Draw goes from texture pixels back to glyph pixels, asking IsInk at
 * several points in each, so one table serves every size. It only edits pixels: the caller runs
 * the texture's Apply afterwards so that a renderer uploads the result.
 */
namespace TruckDelivery.Engine.Rendering;

/// <summary>
/// A 5 × 7 block font for lettering painted into textures made in code (road signs, boards):
/// capitals, digits, space, '-', '.', and the arrows '&lt;' and '&gt;'. Other characters paint as gaps.
/// </summary>
public static class PixelFont
{
    /// <summary>
    /// Each table row must have this many characters and each glyph GlyphHeight rows, because IsInk
    /// checks x and y against these constants only and then indexes the strings directly.
    /// </summary>
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;

    // Rows top to bottom, '#' inked.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".####"],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = [".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['J'] = ["..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.."],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['N'] = ["#...#", "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#"],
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
        ['3'] = ["#####", "...#.", "..#..", "...#.", "....#", "#...#", ".###."],
        ['4'] = ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
        ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        ['6'] = ["..##.", ".#...", "#....", "####.", "#...#", "#...#", ".###."],
        ['7'] = ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
        ['8'] = [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
        ['9'] = [".###.", "#...#", "#...#", ".####", "....#", "...#.", ".##.."],
        ['-'] = [".....", ".....", ".....", "#####", ".....", ".....", "....."],
        ['.'] = [".....", ".....", ".....", ".....", ".....", ".##..", ".##.."],
        ['>'] = [".....", "..#..", "...#.", "#####", "...#.", "..#..", "....."],
        ['<'] = [".....", "..#..", ".#...", "#####", ".#...", "..#..", "....."],
    };

    /// <summary>Whether glyph pixel (x, y) of <paramref name="c"/> is inked (lower case reads as capitals).</summary>
    public static bool IsInk(char c, int x, int y) =>
        (uint)x < GlyphWidth && (uint)y < GlyphHeight &&
        Glyphs.TryGetValue(char.ToUpperInvariant(c), out var rows) && rows[y][x] == '#';

    /// <summary>Width of a line in glyph pixels: five per character and one between characters.</summary>
    public static int Measure(string text) => text.Length == 0 ? 0 : text.Length * (GlyphWidth + 1) - 1;

    /// <summary>
    /// Paints one line centred in <paramref name="area"/> (texture pixels, origin top left), as large
    /// as fits, its edges blended by coverage so the lettering stays smooth when the texture shrinks.
    /// </summary>
    public static void Draw(Texture2D texture, string text, RectF area, Color ink)
    {
        var columns = Measure(text);
        // Empty text measures 0 columns, which would otherwise be a divisor in the next step.
        if (columns == 0 || area.Width <= 0 || area.Height <= 0) return;
        // The tighter direction sets the scale, so glyph pixels stay square. "AB" is 11 columns:
        // in a 110 × 140 area the scale is min(10, 20) = 10, giving lettering 110 × 70 with 35
        // pixels spare above and below.
        var scale = MathF.Min(area.Width / columns, area.Height / GlyphHeight);
        var left = area.X + (area.Width - columns * scale) / 2f;
        var top = area.Y + (area.Height - GlyphHeight * scale) / 2f;
        // Sample points per side of a texture pixel, so 16 in each and coverage in steps of 1/16.
        const int samples = 4;
        // Bounds round outwards to take in partly covered edge pixels, then clamp to the texture,
        // so lettering that overhangs it is cut off instead of indexing outside the pixel array.
        // x1 and y1 are exclusive.
        var x0 = Math.Max(0, (int)MathF.Floor(left));
        var x1 = Math.Min(texture.Width, (int)MathF.Ceiling(left + columns * scale));
        var y0 = Math.Max(0, (int)MathF.Floor(top));
        var y1 = Math.Min(texture.Height, (int)MathF.Ceiling(top + GlyphHeight * scale));
        for (var py = y0; py < y1; py++)
            for (var px = x0; px < x1; px++)
            {
                var inked = 0;
                for (var sy = 0; sy < samples; sy++)
                    for (var sx = 0; sx < samples; sx++)
                    {
                        // The half step puts samples at 0.125, 0.375, 0.625 and 0.875 of the
                        // pixel; subtracting left and dividing by scale turns that into glyph
                        // pixels.
                        var gx = (px + (sx + 0.5f) / samples - left) / scale;
                        var gy = (py + (sy + 0.5f) / samples - top) / scale;
                        // Must come before the casts: they truncate towards zero, so -0.4 would
                        // become column 0 and thicken the left and top edges.
                        if (gx < 0f || gy < 0f) continue;
                        var column = (int)gx;
                        // Characters repeat every six columns. Column 8 is character 1, glyph
                        // column 2; a remainder of 5 is the gap, which IsInk rejects as out of
                        // range.
                        var character = column / (GlyphWidth + 1);
                        // At scales below 1 an edge pixel spans several glyph pixels, so a sample
                        // can land past the last character.
                        if (character >= text.Length) continue;
                        if (IsInk(text[character], column % (GlyphWidth + 1), (int)gy)) inked++;
                    }
                if (inked == 0) continue;
                // The ink's alpha acts as overall strength: 8 of 16 samples with alpha 0.5 blend a
                // quarter of the way to the ink.
                var coverage = inked / (float)(samples * samples) * ink.A;
                // Only the colour is blended; the texel keeps its own alpha, so lettering does not
                // alter the texture's transparency.
                texture.SetPixel(px, py, Color.Lerp(texture.GetPixel(px, py), ink with { A = 1f }, coverage) with { A = texture.GetPixel(px, py).A });
            }
    }
}
