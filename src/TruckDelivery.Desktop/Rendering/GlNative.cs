using System.Runtime.InteropServices;

namespace TruckDelivery.Desktop.Rendering;

/// <summary>
/// The few plain OpenGL 1.1 calls raylib does not pass on, taken straight from the system's GL
/// library: which renderer runs (a software rasteriser wants other trade-offs than a GPU), a
/// texture's compare mode (the sun's depth map filtered by the sampler itself) and multisampling
/// switched off and on. Where the library
/// or a call is missing, callers get false and keep to what raylib offers.
/// </summary>
internal static unsafe class GlNative
{
    private const int GlRenderer = 0x1F01;
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureCompareMode = 0x884C;
    private const int GlTextureCompareFunc = 0x884D;
    private const int GlCompareRefToTexture = 0x884E;
    private const int GlLequal = 0x0203;
    private const int GlMultisample = 0x809D;

    private static readonly delegate* unmanaged<int, byte*> GetString;
    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri;
    private static readonly delegate* unmanaged<int, void> Enable, Disable;

    static GlNative()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "glGetString", out var getString)) GetString = (delegate* unmanaged<int, byte*>)getString;
            if (NativeLibrary.TryGetExport(library, "glTexParameteri", out var parameter)) TexParameteri = (delegate* unmanaged<int, int, int, void>)parameter;
            if (NativeLibrary.TryGetExport(library, "glEnable", out var enable)) Enable = (delegate* unmanaged<int, void>)enable;
            if (NativeLibrary.TryGetExport(library, "glDisable", out var disable)) Disable = (delegate* unmanaged<int, void>)disable;
            if (GetString != null) break;
        }
    }

    /// <summary>The renderer's name as the driver gives it, or null when it cannot be asked.</summary>
    public static string? Renderer
    {
        get
        {
            if (GetString == null) return null;
            var text = GetString(GlRenderer);
            return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
        }
    }

    /// <summary>Whether the GL draws on the processor (every pixel costs; multisampling costs four times over).</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
                             renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
                             renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) ||
                             renderer.Contains("software", StringComparison.OrdinalIgnoreCase) ||
                             renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase) ||
                             renderer.Contains("Basic Render", StringComparison.OrdinalIgnoreCase));

    /// <summary>Multisampling of a multisampled window on or off (the player's edge smoothing setting).</summary>
    public static bool SetMultisample(bool on)
    {
        if (on && Enable != null) Enable(GlMultisample);
        else if (!on && Disable != null) Disable(GlMultisample);
        else return false;
        return true;
    }

    /// <summary>Whether <see cref="SetDepthCompare"/> can work here.</summary>
    public static bool CanCompareDepth => TexParameteri != null;

    /// <summary>
    /// Sets a depth texture to compare against the looked-up depth (less or equal is lit), so a
    /// shadow sampler filters the lit-or-not answers itself. The texture must be bound.
    /// </summary>
    public static bool SetDepthCompare()
    {
        if (TexParameteri == null) return false;
        TexParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
        TexParameteri(GlTexture2D, GlTextureCompareFunc, GlLequal);
        return true;
    }
}
