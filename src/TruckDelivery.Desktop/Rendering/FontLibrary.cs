using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TruckDelivery.Engine.Diagnostics;

namespace TruckDelivery.Desktop.Rendering;

/// <summary>
/// The UI's TrueType fonts (regular and bold, found through fontconfig), each rasterised at a few
/// sizes on first use so text from 12 to 128 px is drawn from an atlas close to its size. Without
/// fontconfig or the files it falls back to raylib's built-in font, with one log line.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private static readonly int[] Sizes = [12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128];

    private string? _regularPath;
    private string? _boldPath;
    private readonly Dictionary<(bool Bold, int Size), Font> _loaded = new();
    private readonly int[] _codepoints;
    private readonly Font _fallback;

    public FontLibrary()
    {
        _codepoints = BuildCodepoints();
        _fallback = Raylib.GetFontDefault();
        _regularPath = Find("DejaVu Sans", out var why);
        if (_regularPath == null)
        {
            Log.Warning($"ui: no TrueType font ({why}); using raylib's built-in font");
            return;
        }
        _boldPath = Find("DejaVu Sans:bold", out _) ?? _regularPath;
    }

    public bool HasTrueType => _regularPath != null;

    /// <summary>The font to draw <paramref name="pixelSize"/> text with.</summary>
    public Font Get(bool bold, float pixelSize)
    {
        if (_regularPath == null) return _fallback;
        var size = Sizes[^1];
        foreach (var s in Sizes)
            if (s >= pixelSize - 0.5f) { size = s; break; }
        if (_loaded.TryGetValue((bold, size), out var font)) return font;
        var path = bold ? _boldPath! : _regularPath;
        font = Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == _fallback.Texture.Id)
        {
            // One bad file is enough to know: stay on the built-in font from here on.
            Log.Warning($"ui: could not load '{path}'; using raylib's built-in font");
            _regularPath = _boldPath = null;
            return _fallback;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _loaded[(bold, size)] = font;
        return font;
    }

    /// <summary>Gap between letters: none for TrueType, raylib's usual tenth for its bitmap font.</summary>
    public float Spacing(Font font, float pixelSize) => font.Texture.Id == _fallback.Texture.Id ? pixelSize / 10f : 0f;

    public float Measure(string text, bool bold, float pixelSize)
    {
        if (text.Length == 0) return 0f;
        var font = Get(bold, pixelSize);
        return Raylib.MeasureTextEx(font, text, pixelSize, Spacing(font, pixelSize)).X;
    }

    public void Draw(string text, Vector2 position, bool bold, float pixelSize, Raylib_cs.Color color)
    {
        if (text.Length == 0) return;
        var font = Get(bold, pixelSize);
        Raylib.DrawTextEx(font, text, position, pixelSize, Spacing(font, pixelSize), color);
    }

    private static string? Find(string pattern, out string why)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process == null)
            {
                why = "fc-match did not start";
                return null;
            }
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                why = "fc-match did not answer";
                return null;
            }
            if (output.Length == 0 || !File.Exists(output))
            {
                why = output.Length == 0 ? $"fontconfig has no match for '{pattern}'" : $"'{output}' is missing";
                return null;
            }
            why = "";
            return output;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            why = "fontconfig's fc-match is not installed";
            return null;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        // Dashes, quotes, bullet, ellipsis, euro, arrows, check, star.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2605]);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var font in _loaded.Values)
            if (font.Texture.Id != _fallback.Texture.Id) Raylib.UnloadFont(font);
        _loaded.Clear();
    }
}
