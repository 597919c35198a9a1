using System.Reflection;

namespace TruckDelivery.Engine.Services;

/// <summary>The game's version as the build stamped it (Directory.Build.props), e.g. "0.1.0".</summary>
public static class AppVersion
{
    public static string Current { get; } = Read(typeof(AppVersion).Assembly);

    /// <summary>The informational version, without the source revision the build appends after '+'.</summary>
    private static string Read(Assembly assembly)
    {
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                      ?? assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = version.IndexOf('+');
        return plus > 0 ? version[..plus] : version;
    }
}
