/*
 * Checks how TextLayout breaks text into lines and picks a font size, without a window or a real
 * font. Each test passes Measure as the width callback, so a line's width is simply its length
 * times the size. The first tests compare exact lines; the best-fit tests check properties of the
 * result, since the chosen size is not fixed in advance.
 */
using TruckDelivery.Desktop.Rendering;

namespace TruckDelivery.Desktop.Tests;

public class TextLayoutTests
{
    // Every character is as wide as the size: easy widths to reason about.
    private static float Measure(string text, float size) => text.Length * size;

    /// <summary>
    /// "deliver the" has 11 characters, 110 wide at size 10: it just fits in 110 but not in 100,
    /// where "the" moves down. A 20-letter word in a width of 80 is cut into 8, 8 and 4.
    /// </summary>
    [Theory]
    [InlineData("deliver the cargo now", 10f, 110f, "deliver the|cargo now")]
    [InlineData("deliver the cargo now", 10f, 100f, "deliver|the cargo|now")]
    [InlineData("deliver the cargo now", 10f, 1000f, "deliver the cargo now")]
    [InlineData("one\ntwo three", 10f, 1000f, "one|two three")]
    [InlineData("supercalifragilistic", 10f, 80f, "supercal|ifragili|stic")]
    [InlineData("a  b", 10f, 1000f, "a  b")]
    public void WrapBreaksAtSpacesWithinTheWidth(string text, float size, float width, string expected)
    {
        var (_, lines) = TextLayout.Layout(text, size, width, 1000f, wrap: true, bestFit: false, Measure);
        Assert.Equal(expected, string.Join("|", lines));
    }

    [Fact]
    public void WithoutWrapOnlyNewlinesBreak()
    {
        var (size, lines) = TextLayout.Layout("a long line that runs on\nnext", 10f, 50f, 1000f, wrap: false, bestFit: false, Measure);
        Assert.Equal(10f, size);
        Assert.Equal(["a long line that runs on", "next"], lines);
    }

    [Theory]
    [InlineData("GOLD 1500", 40f, 200f, 50f, false)]
    [InlineData("press play to pick a city", 40f, 200f, 60f, true)]
    [InlineData("ok", 40f, 200f, 50f, true)]
    public void BestFitShrinksUntilTheTextFitsWithWordsWhole(string text, float size, float width, float height, bool wrap)
    {
        var (fit, lines) = TextLayout.Layout(text, size, width, height, wrap, bestFit: true, Measure);
        Assert.True(fit <= size);
        Assert.True(TextLayout.BlockHeight(lines.Count, fit) <= height + 0.5f, $"{lines.Count} lines at {fit}");
        Assert.All(lines, l => Assert.True(Measure(l, fit) <= width + 0.5f, $"'{l}' at {fit} is wider than {width}"));
        // Equal word counts before and after show that no word was cut in two to make it fit.
        Assert.Equal(text.Split(' ').Length, lines.Sum(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length));
        if (text == "ok") Assert.Equal(size, fit);
    }

    [Fact]
    public void BestFitStopsAtTheSmallestSizeWhenNothingFits()
    {
        var (fit, _) = TextLayout.Layout("far too much text for this", 30f, 5f, 5f, wrap: true, bestFit: true, Measure);
        Assert.Equal(TextLayout.MinBestFitSize, fit);
    }
}
