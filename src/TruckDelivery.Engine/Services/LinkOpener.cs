using System.Diagnostics;
using TruckDelivery.Engine.Diagnostics;

namespace TruckDelivery.Engine.Services;

/// <summary>Hands a web or mail link to whatever the desktop has for it.</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="url"/>; false when the link was refused or could not be handed over.</summary>
    bool Open(string url);
}

/// <summary>
/// Which links the game may hand to the desktop: absolute https links with a host and mailto
/// links with an address, written only with the characters a URL may carry unescaped.
/// </summary>
public static class LinkPolicy
{
    /// <summary>Null when the link may be opened, otherwise why not.</summary>
    public static string? Refusal(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "empty link";
        if (url.Length > 2048) return "link too long";
        for (var i = 0; i < url.Length; i++)
        {
            var c = url[i];
            if (c == '%')
            {
                if (i + 2 >= url.Length || !Uri.IsHexDigit(url[i + 1]) || !Uri.IsHexDigit(url[i + 2])) return "broken percent escape";
                i += 2;
                continue;
            }
            if (!IsUrlCharacter(c)) return char.IsControl(c) ? "control character" : $"character '{c}' must be escaped";
        }

        var colon = url.IndexOf(':');
        var scheme = colon > 0 ? url[..colon] : "";
        if (scheme == "https")
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps || uri.Host.Length == 0)
                return "not a web address";
            if (uri.UserInfo.Length > 0) return "web address with user info";
            return null;
        }
        if (scheme == "mailto")
        {
            var rest = url[(colon + 1)..];
            var query = rest.IndexOf('?');
            var address = query >= 0 ? rest[..query] : rest;
            var at = address.IndexOf('@');
            if (at <= 0 || at == address.Length - 1) return "no mail address";
            return null;
        }
        return scheme.Length == 0 ? "no scheme" : $"scheme '{scheme}' is not allowed";
    }

    // Unreserved and reserved characters; everything else (space, quotes, <>, \, ^, `, {}, |,
    // controls, non-ASCII) a valid link carries percent-escaped.
    private static bool IsUrlCharacter(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9'
            or '-' or '.' or '_' or '~'
            or ':' or '/' or '?' or '#' or '[' or ']' or '@'
            or '!' or '$' or '&' or '\'' or '(' or ')' or '*' or '+' or ',' or ';' or '=';
}

/// <summary>
/// Opens links with the desktop's opener (xdg-open on Linux, open on macOS, the shell's file
/// association on Windows), passed as one argument and never through a command line.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly Func<ProcessStartInfo, Process?> _start;

    public DesktopLinkOpener() : this(Process.Start) { }

    /// <summary>With another way to start the process (tests watch what would be started).</summary>
    public DesktopLinkOpener(Func<ProcessStartInfo, Process?> start) => _start = start;

    public bool Open(string url)
    {
        var refusal = LinkPolicy.Refusal(url);
        if (refusal != null)
        {
            Log.Warning($"link refused ({Log.Escape(refusal)}): {Log.Escape(url)}");
            return false;
        }
        var info = StartInfo(url);
        try
        {
            using var process = _start(info);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"could not open link {Log.Escape(url)}: {Log.Escape(e.Message)}");
            return false;
        }
    }

    /// <summary>The process that opens an accepted link.</summary>
    public static ProcessStartInfo StartInfo(string url)
    {
        var info = new ProcessStartInfo { UseShellExecute = false, RedirectStandardInput = false };
        if (OperatingSystem.IsWindows())
        {
            // rundll32 takes the link as one argument and opens it with its association.
            info.FileName = "rundll32";
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else info.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        info.ArgumentList.Add(url);
        return info;
    }
}

/// <summary>For runs without a desktop (headless, tests): checks and logs the link, opens nothing.</summary>
public sealed class LoggingLinkOpener : ILinkOpener
{
    public bool Open(string url)
    {
        var refusal = LinkPolicy.Refusal(url);
        if (refusal != null)
        {
            Log.Warning($"link refused ({Log.Escape(refusal)}): {Log.Escape(url)}");
            return false;
        }
        Log.Info("link not opened (no desktop): " + Log.Escape(url));
        return true;
    }
}
