using TruckDelivery.Desktop.Rendering;

namespace TruckDelivery.Desktop.Tests;

public class ResolutionGovernorTests
{
    private const double Period = 1000.0 / 60.0;

    /// <summary>Runs the governor on a machine whose frame costs <paramref name="work"/> at a scale; the share of frames at full scale too.</summary>
    private static (ResolutionGovernor Governor, double AtFull) Run(Func<float, double> work, int frames, ResolutionGovernor? governor = null)
    {
        governor ??= new ResolutionGovernor(Period);
        var full = 0;
        for (var i = 0; i < frames; i++)
        {
            if (governor.Scale >= 0.999f) full++;
            governor.Observe(work(governor.Scale));
        }
        return (governor, full / (double)frames);
    }

    // A software GL where the pixels are what a frame waits for: fewer pixels, less work.
    private static double PixelBound(float s) => 4.0 + 20.0 * s * s;

    // One where drawing the picture small and stretching it costs what the pixels saved.
    private static double StretchEatsIt(float s) => s >= 0.999f ? 22.0 : 21.5;

    public static TheoryData<string, Func<float, double>, float> Machines => new()
    {
        { "a GPU with room never drops", _ => 8.0, 1f },
        { "inside the band it holds", _ => 14.0, 1f },
        { "pixel-bound: down to where the frame fits", PixelBound, 0.7f },
        { "the stretch eats the saving: back to full", StretchEatsIt, 1f },
        { "nothing helps: a step is tried and taken back", _ => 30.0, 1f },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void LowersTheScaleOnlyWhileThatBuysTime(string machine, Func<float, double> work, float settled)
    {
        var (governor, atFull) = Run(work, 2400);
        Assert.Equal(settled, governor.Scale, 3);
        // Where lowering buys nothing, the probes stay short: most frames keep every pixel.
        if (settled == 1f) Assert.True(atFull > 0.85, $"{machine}: only {atFull:P0} of the frames at full scale");
    }

    [Fact]
    public void OneSlowFrameInAWindowMovesNothing()
    {
        var governor = new ResolutionGovernor(Period);
        for (var i = 0; i < ResolutionGovernor.Window - 1; i++) governor.Observe(10.0);
        governor.Observe(80.0); // the window's mean stays inside the band
        Assert.Equal(1f, governor.Scale);
    }

    [Fact]
    public void GivesThePixelsBackWhenTheLoadGoes()
    {
        var (governor, _) = Run(PixelBound, 1200);
        Assert.True(governor.Scale < 1f, "the load never lowered the scale");
        (governor, _) = Run(_ => 6.0, 1200, governor);
        Assert.Equal(1f, governor.Scale);
    }

    // A software GL with the edge smoothing pass: a fixed cost over the whole window, on top of the pixels.
    private static double Smoothed(ResolutionGovernor g, double pass) => PixelBound(g.Scale) - 10.0 + (g.Smoothing ? pass : 0.0);

    public static TheoryData<string, double, bool, float> SmoothingMachines => new()
    {
        { "room for the pass: it stays", 1.0, true, 1f },
        { "the pass is what runs over: it goes, every pixel stays", 7.0, false, 1f },
    };

    [Theory]
    [MemberData(nameof(SmoothingMachines))]
    public void DropsTheSmoothingPassBeforeAnyPixels(string machine, double pass, bool kept, float settled)
    {
        var governor = new ResolutionGovernor(Period, smoothingStep: true);
        for (var i = 0; i < 2400; i++) governor.Observe(Smoothed(governor, pass));
        Assert.True(kept == governor.Smoothing, machine);
        Assert.Equal(settled, governor.Scale, 3);
        Assert.Equal(1f, governor.PropShare);
    }

    [Fact]
    public void WithoutAPassToDropSmoothingIsNeverTakenAndDeepScalesThinTheProps()
    {
        var (governor, _) = Run(s => 4.0 + 40.0 * s * s, 2400);
        Assert.True(governor.Smoothing);
        Assert.True(governor.Scale < 0.8f, $"settled at {governor.Scale}");
        Assert.Equal(0.6f, governor.PropShare);
    }
}
