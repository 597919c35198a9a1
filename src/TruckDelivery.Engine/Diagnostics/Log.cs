using System.Globalization;
using System.Text;

namespace TruckDelivery.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log: plain text lines. Lines go to the process-wide sink (standard error by default)
/// and to every capture opened on the current logical call chain, so tests running in parallel
/// only see their own lines.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    private static readonly object SinkLock = new();

    /// <summary>Where lines go besides captures. Replaced by hosts; null silences.</summary>
    public static Action<LogLevel, string>? Sink { get; set; } = WriteToStandardError;

    /// <summary>When false, lines only reach captures (tests keep their output quiet).</summary>
    public static bool Echo { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// A fault caught where the game goes on: one error with where it happened, the exception's type
    /// and message, and its stack on the lines below.
    /// </summary>
    public static void Exception(string where, Exception e) => Error($"{where}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        for (var capture = CurrentCapture.Value; capture != null; capture = capture.Outer)
            capture.Add(level, message);
        if (!Echo) return;
        var sink = Sink;
        if (sink == null) return;
        lock (SinkLock) sink(level, message);
    }

    /// <summary>
    /// Outside text (a link, a file name, a command-line value, a key read from a save) made fit to
    /// quote in a line: control characters, line and paragraph separators, invisible format marks
    /// (bidi overrides, zero-width characters) and lone surrogates become <c>\uXXXX</c>, so the text
    /// can neither break the line, forge another one nor steer a terminal; text past
    /// <paramref name="maxLength"/> characters is cut and ends in "...".
    /// </summary>
    public static string Escape(string? text, int maxLength = 1000)
    {
        if (text == null) return "(null)";
        var i = 0;
        while (i < text.Length && i < maxLength && !MustEscape(text, i)) i++;
        if (i == text.Length) return text;

        var sb = new StringBuilder(text, 0, i, Math.Min(text.Length, maxLength) + 16);
        for (; i < text.Length && i < maxLength; i++)
        {
            if (!MustEscape(text, i)) sb.Append(text[i]);
            else sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)text[i]:x4}");
        }
        if (i < text.Length)
        {
            if (sb.Length > 0 && char.IsHighSurrogate(sb[^1])) sb.Length--; // never cut a pair in half
            sb.Append("...");
        }
        return sb.ToString();
    }

    private static bool MustEscape(string text, int i)
    {
        var c = text[i];
        if (c is >= ' ' and < (char)0x7F) return false;
        // A surrogate pair (an emoji) is kept; half of one is not text.
        if (char.IsHighSurrogate(c)) return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(text[i - 1]);
        return char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
    }

    /// <summary>Records the lines written on this call chain until disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value);
        CurrentCapture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (CurrentCapture.Value == capture) CurrentCapture.Value = capture.Outer;
    }

    private static void WriteToStandardError(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
#pragma warning disable RS0030 // The log's default sink: the one place the game's lines reach the console.
        Console.Error.WriteLine(prefix + message);
#pragma warning restore RS0030
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _entries = new();
    internal LogCapture? Outer { get; }

    internal LogCapture(LogCapture? outer) => Outer = outer;

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IReadOnlyList<string> Lines => Entries.Select(e => e.Message).ToArray();

    public IReadOnlyList<string> Errors =>
        Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();

    internal void Add(LogLevel level, string message)
    {
        lock (_entries) _entries.Add((level, message));
    }

    public void Dispose() => Log.EndCapture(this);
}
