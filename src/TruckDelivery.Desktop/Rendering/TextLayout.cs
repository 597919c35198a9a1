namespace TruckDelivery.Desktop.Rendering;

/// <summary>Lines and size of a text in its box: word wrap at the box width and best-fit shrinking.</summary>
public static class TextLayout
{
    public const float LineSpacing = 1.2f;
    public const float MinBestFitSize = 6f;

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (a word too long for a line is split).</summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var words = paragraph.Split(' ');
            var line = "";
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(candidate) > maxWidth)
                {
                    lines.Add(line);
                    candidate = word;
                }
                // One word wider than the box: cut it where it stops fitting.
                while (candidate.Length > 1 && measure(candidate) > maxWidth)
                {
                    var cut = candidate.Length - 1;
                    while (cut > 1 && measure(candidate[..cut]) > maxWidth) cut--;
                    lines.Add(candidate[..cut]);
                    candidate = candidate[cut..];
                }
                line = candidate;
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>
    /// The size to draw at and the lines: wrapped when <paramref name="wrap"/>, shrunk from
    /// <paramref name="size"/> until it fits the box when <paramref name="bestFit"/>.
    /// <paramref name="measure"/> gives a string's width at a size.
    /// </summary>
    public static (float Size, List<string> Lines) Layout(string text, float size, float boxWidth, float boxHeight, bool wrap, bool bestFit,
        Func<string, float, float> measure)
    {
        var current = size;
        while (true)
        {
            var s = current;
            var lines = wrap ? Wrap(text, boxWidth, t => measure(t, s)) : [.. text.Replace("\r\n", "\n").Split('\n')];
            if (!bestFit || current <= MinBestFitSize || Fits(text, lines, s, boxWidth, boxHeight, measure)) return (s, lines);
            current = MathF.Max(MinBestFitSize, current - MathF.Max(1f, current * 0.06f));
        }
    }

    public static float BlockHeight(int lineCount, float size) => lineCount <= 0 ? 0f : size + (lineCount - 1) * size * LineSpacing;

    private static bool Fits(string text, List<string> lines, float size, float width, float height, Func<string, float, float> measure)
    {
        if (BlockHeight(lines.Count, size) > height + 0.5f) return false;
        // Shrinking should keep words whole, not only lines inside the box.
        foreach (var word in text.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries))
            if (measure(word, size) > width + 0.5f) return false;
        foreach (var line in lines)
            if (measure(line, size) > width + 0.5f) return false;
        return true;
    }
}
