/*
 * Checks which links the game hands to the desktop and what happens to the rest.
 * LinkPolicy.Refusal returns null for an acceptable link or the reason against it, and both
 * openers return false and log a refusal for a link that fails. DesktopLinkOpener takes the
 * function that starts a process, so the tests record or fail the launch without opening anything.
 * Log.Capture collects the lines written in the meantime.
 */
using System.Diagnostics;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Services;

namespace TruckDelivery.Engine.Tests.Services;

public class LinkOpenerTests
{
    /// <summary>
    /// Query strings, percent escapes and reserved punctuation such as ; ( ) and # are valid in a
    /// URL as they stand and must pass unchanged.
    /// </summary>
    public static TheoryData<string> Accepted => new()
    {
        "https://play.google.com/store/apps/details?id=com.truckdelivery.game",
        "mailto:feedback@truckdelivery.game?subject=User%20Feedback%20-%202%20Stars&body=",
        "https://example.org/a/b;c?x=1&y=(2)#top",
    };

    /// <summary>
    /// Pairs a link with a fragment of the expected reason, so a link refused on other grounds
    /// fails the test. The scheme is compared case-sensitively, hence the refusal of "HTTPS".
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "http://example.org/", "scheme 'http'" },
        { "file:///etc/passwd", "scheme 'file'" },
        { "javascript:alert(1)", "scheme 'javascript'" },
        { "HTTPS://example.org/", "scheme 'HTTPS'" },
        { "--help", "no scheme" },
        { "", "empty" },
        { "https://", "not a web address" },
        { "https://user@example.org/", "user info" },
        { "mailto:?subject=x", "no mail address" },
        { "mailto:someone@", "no mail address" },
        { "https://example.org/ x", "' ' must be escaped" },
        { "https://example.org/`id`", "'`' must be escaped" },
        { "https://example.org/a|sh", "'|' must be escaped" },
        { "https://example.org/a>out", "'>' must be escaped" },
        { "https://example.org/\"q\"", "'\"' must be escaped" },
        { "https://example.org/a\\b", "'\\' must be escaped" },
        { "https://example.org/{x}", "'{' must be escaped" },
        { "https://example.org/\nrm", "control character" },
        { "https://example.org/\0", "control character" },
        { "https://example.org/\u00e9", "'\u00e9' must be escaped" },
        { "https://example.org/%zz", "broken percent escape" },
        { "https://example.org/%4", "broken percent escape" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void WebAndMailLinksWrittenAsValidUrlsAreHandedOverAsOneArgumentWithoutAShell(string url)
    {
        var started = new List<ProcessStartInfo>();
        // Returns null in place of a process, and Open still reports success: a launch without a
        // process object is not a failure.
        var opener = new DesktopLinkOpener(info => { started.Add(info); return null; });

        Assert.Null(LinkPolicy.Refusal(url));
        Assert.True(opener.Open(url));

        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        // The link travels in ArgumentList, where it stays one argument whatever it contains; a
        // value in Arguments would be split by quoting rules.
        Assert.Equal("", info.Arguments);
        Assert.Equal(url, info.ArgumentList[^1]);
        if (OperatingSystem.IsLinux()) Assert.Equal(("xdg-open", 1), (info.FileName, info.ArgumentList.Count));
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void OtherSchemesAndCharactersAValidUrlEscapesAreRefusedWithALoggedLine(string url, string reason)
    {
        using var log = Log.Capture();
        var started = 0;
        // Counting launches proves that the check comes before the start, which a false result
        // alone would not show.
        var opener = new DesktopLinkOpener(_ => { started++; return null; });

        Assert.Contains(reason, LinkPolicy.Refusal(url));
        Assert.False(opener.Open(url));

        Assert.Equal(0, started);
        // Single also requires that one refused link writes exactly one warning.
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning).Message;
        Assert.StartsWith("link refused", line);
        // The logged copy of the link cannot break the log into extra lines.
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\0', line);
    }

    /// <summary>
    /// Covers line and paragraph separators, a text direction override, a terminal escape, CR LF
    /// with a forged line, a separator inside the scheme and an unpaired surrogate. The scheme case
    /// matters because the reason may quote the scheme too.
    /// </summary>
    public static TheoryData<string> LinksWithLineBreakingCharacters => new()
    {
        "https://example.org/\u2028forged line",
        "https://example.org/\u2029",
        "https://example.org/\u0085next",
        "https://example.org/\u202Eexe.fdp",
        "https://example.org/\u001b[2J",
        "https://example.org/\r\nwarning: forged",
        "htt\u2028ps://example.org/",
        "https://example.org/\uD83D",
    };

    /// <summary>
    /// With discovery enumeration off, the runner does not have to serialise these strings into
    /// separate test cases, and an unpaired surrogate has no valid UTF-8 form.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinksWithLineBreakingCharacters), DisableDiscoveryEnumeration = true)]
    public void TheRefusalLineQuotesTheLinkAndTheReasonWithoutARawBreakingCharacter(string url)
    {
        foreach (ILinkOpener opener in new ILinkOpener[] { new DesktopLinkOpener(_ => null), new LoggingLinkOpener() })
        {
            // Captured anew per opener, so the Single check below counts the lines of one refusal.
            using var log = Log.Capture();
            Assert.False(opener.Open(url));
            var line = Assert.Single(log.Lines);
            Assert.StartsWith("link refused", line);
            Assert.False(Diagnostics.LogEscapeTests.HasUnsafeCharacter(line), line);
            // Looks for a literal backslash and u: the character must appear in escaped form, not
            // be dropped silently.
            Assert.Contains("\\u", line);
        }
    }

    [Fact]
    public void AnOpenerThatCannotStartReportsFailureAndTheGameGoesOn()
    {
        using var log = Log.Capture();
        // Process.Start throws this exception type when the program cannot be found; the opener
        // must turn it into a false result and a log line.
        var opener = new DesktopLinkOpener(_ => throw new System.ComponentModel.Win32Exception("xdg-open not found"));

        Assert.False(opener.Open("https://example.org/"));
        Assert.Contains(log.Lines, l => l.Contains("could not open link") && l.Contains("xdg-open not found"));
    }

    [Fact]
    public void ARuntimeWithoutADesktopOnlyLogsTheLinksItIsAskedToOpen()
    {
        using var log = Log.Capture();
        var runtime = new GameRuntime(Engine.Persistence.PrefStore.InMemory());

        Assert.IsType<LoggingLinkOpener>(runtime.Links);
        // An acceptable link counts as opened although it is merely logged, while the refusal
        // below shows that the link rules hold here too.
        Assert.True(runtime.Links.Open("https://example.org/"));
        Assert.False(runtime.Links.Open("ftp://example.org/"));
        Assert.Contains(log.Lines, l => l.Contains("not opened") && l.Contains("https://example.org/"));
        Assert.Contains(log.Lines, l => l.StartsWith("link refused", StringComparison.Ordinal));
    }
}
