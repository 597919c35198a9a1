using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using TruckDelivery.Engine.Persistence;

namespace TruckDelivery.Engine.Services;

/// <summary>
/// Display names as the profile keeps them. A name comes from outside (the system's account
/// database, the keyboard), so it is made fit to show and to log: no control, format or separator
/// characters, no runs of spaces, and at most <see cref="MaxLength"/> letters (a letter with its
/// accents counts once and is never cut apart).
/// </summary>
public static class ProfileNames
{
    public const int MaxLength = 24;

    /// <summary>The name fit to show, or the empty string when nothing of it is left.</summary>
    public static string Clean(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return "";
        var sb = new StringBuilder(Math.Min(raw.Length, 4 * MaxLength));
        var letters = 0;
        var space = false;
        var elements = StringInfo.GetTextElementEnumerator(raw);
        while (elements.MoveNext() && letters < MaxLength)
        {
            var element = (string)elements.Current;
            if (IsSpace(element))
            {
                space = sb.Length > 0;
                continue;
            }
            if (!IsShowable(element)) continue;
            if (space)
            {
                // A space is only worth its place with a letter after it.
                if (letters + 1 >= MaxLength) break;
                sb.Append(' ');
                letters++;
                space = false;
            }
            sb.Append(element);
            letters++;
        }
        return sb.ToString();
    }

    private static bool IsSpace(string element) =>
        element.Length == 1 && (char.IsWhiteSpace(element[0]) || char.GetUnicodeCategory(element[0]) is UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator);

    // A letter, digit or mark of a script; controls, invisible format marks (bidi overrides,
    // zero-width joiners on their own) and half surrogate pairs are left out.
    private static bool IsShowable(string element)
    {
        if (char.IsSurrogate(element[0]) && (element.Length < 2 || !char.IsSurrogatePair(element[0], element[1]))) return false;
        var category = CharUnicodeInfo.GetUnicodeCategory(element, 0);
        return category is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned);
    }
}

/// <summary>The account the game runs under, as the name a new profile starts with.</summary>
public static partial class LocalAccount
{
    /// <summary>The name when the system gives none that can be shown.</summary>
    public const string DefaultName = "Player";

    // The account database is kilobytes; anything far larger is not read.
    private const int MaxPasswdSize = 4 << 20;

    /// <summary>
    /// The account's full name when it has one (on Linux the first field of the user's GECOS entry
    /// in /etc/passwd), else its user name, cleaned for showing.
    /// </summary>
    public static string SystemName()
    {
        var user = Environment.UserName;
        if (!OperatingSystem.IsLinux()) return Pick(null, user);
        try
        {
            if (RegularFile.TryRead("/etc/passwd", MaxPasswdSize, out var data, out _) == RegularFile.Outcome.Read)
                return FromPasswd(Encoding.UTF8.GetString(data), GetUid(), user);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc to ask: the user name will do.
        }
        return Pick(null, user);
    }

    /// <summary>The full name of account <paramref name="uid"/> in passwd-format text, else <paramref name="userName"/>.</summary>
    public static string FromPasswd(string passwd, uint uid, string userName)
    {
        var id = uid.ToString(CultureInfo.InvariantCulture);
        foreach (var line in passwd.Split('\n'))
        {
            // name:password:uid:gid:gecos:home:shell
            var fields = line.Split(':');
            if (fields.Length < 5 || fields[2] != id) continue;
            var fullName = fields[4].Split(',')[0];
            return Pick(fullName, fields[0].Length > 0 ? fields[0] : userName);
        }
        return Pick(null, userName);
    }

    private static string Pick(string? fullName, string? userName)
    {
        var name = ProfileNames.Clean(fullName);
        if (name.Length == 0) name = ProfileNames.Clean(userName);
        return name.Length == 0 ? DefaultName : name;
    }

    private static uint GetUid() => getuid();

    [LibraryImport("libc", EntryPoint = "getuid")]
    private static partial uint getuid();
}
