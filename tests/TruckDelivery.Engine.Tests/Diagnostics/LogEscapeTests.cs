/*
 * Checks how Log.Escape quotes outside text for a log line. The cases pair raw text with its exact
 * escaped form, and HasUnsafeCharacter then looks over the result on its own, by Unicode category,
 * so a wrong expectation in the table can show too. A separate test covers the length limit.
 */
using System.Globalization;
using TruckDelivery.Engine.Diagnostics;

namespace TruckDelivery.Engine.Tests.Diagnostics;

public sealed class LogEscapeTests
{
    /// <summary>True when the line holds a character that can break it or act on a terminal.</summary>
    internal static bool HasUnsafeCharacter(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            if (char.IsSurrogatePair(line, i))
            {
                // Steps over the low half too; tested alone, it has the category Surrogate and
                // would condemn an ordinary emoji.
                i++;
                continue;
            }
            if (char.GetUnicodeCategory(line[i]) is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) return true;
        }
        return false;
    }

    /// <summary>
    /// An escape is a backslash, a u and four lower-case hex digits per UTF-16 unit. Whole
    /// surrogate pairs stay readable, while half a pair is escaped.
    /// </summary>
    public static TheoryData<string?, string> Cases => new()
    {
        { "plain /tmp/saves/prefs.dat", "plain /tmp/saves/prefs.dat" },
        { "héllo 日本語 🚚", "héllo 日本語 🚚" },
        { "a\nb\r\nc\td", "a\\u000ab\\u000d\\u000ac\\u0009d" },
        { "x\u2028y\u2029z", "x\\u2028y\\u2029z" },
        { "next\u0085line", "next\\u0085line" },
        { "\u001b[31mred\u001b[0m", "\\u001b[31mred\\u001b[0m" },
        { "file\u202Egnp.exe", "file\\u202egnp.exe" },
        { "zero\u200Bwidth\uFEFF", "zero\\u200bwidth\\ufeff" },
        { "nul\0", "nul\\u0000" },
        { "lone \uD83D high", "lone \\ud83d high" },
        { "lone \uDE9A low", "lone \\ude9a low" },
        { "end \uD83D", "end \\ud83d" },
        { null, "(null)" },
        { "", "" },
    };

    // Lone surrogates do not survive the test runner's serialization of case data: cases are built at run time.
    [Theory]
    [MemberData(nameof(Cases), DisableDiscoveryEnumeration = true)]
    public void OutsideTextIsQuotedWithEveryLineBreakingOrInvisibleCharacterEscaped(string? text, string expected)
    {
        var quoted = Log.Escape(text);
        Assert.Equal(expected, quoted);
        Assert.False(HasUnsafeCharacter(quoted));
    }

    [Fact]
    public void LongTextIsCutWithoutSplittingACharacter()
    {
        Assert.Equal(new string('a', 1000) + "...", Log.Escape(new string('a', 5000)));
        // The text is 9 + 2 + 2 = 13 UTF-16 units. A cut at 10 would halve the first truck, so it
        // falls back to 9.
        Assert.Equal(new string('a', 9) + "...", Log.Escape(new string('a', 9) + "🚚🚚", maxLength: 10));
        // The limit counts source characters: two newlines pass, though they become 12 characters.
        Assert.Equal("\\u000a\\u000a...", Log.Escape("\n\n\n", maxLength: 2));
    }
}
