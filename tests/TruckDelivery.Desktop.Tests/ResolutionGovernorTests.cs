using TruckDelivery.Desktop.Rendering;

namespace TruckDelivery.Desktop.Tests;

public class ResolutionGovernorTests
{
    private const double Period = 1000.0 / 60.0;

    private static ResolutionGovernor Run(params (double WorkMs, int Frames)[] spans)
    {
        var governor = new ResolutionGovernor(Period);
        foreach (var (work, frames) in spans)
            for (var i = 0; i < frames; i++) governor.Observe(work);
        return governor;
    }

    [Theory]
    // work per frame, frames, scale after
    [InlineData(8.0, 600, 1.0f)]     // a GPU with room: never drops
    [InlineData(14.0, 600, 1.0f)]    // inside the band: holds
    [InlineData(25.0, 29, 1.0f)]     // fewer frames than one decision needs
    [InlineData(25.0, 30, 0.95f)]    // one step per window
    [InlineData(25.0, 600, 0.7f)]    // long frames stop at the floor
    public void StepsOnlyOnAWindowsMean(double work, int frames, float scale)
    {
        Assert.Equal(scale, Run((work, frames)).Scale, 3);
    }

    [Fact]
    public void OneSlowFrameInAWindowMovesNothing()
    {
        var governor = new ResolutionGovernor(Period);
        for (var i = 0; i < 29; i++) governor.Observe(10.0);
        governor.Observe(80.0); // mean 12.3 ms: inside the band
        Assert.Equal(1f, governor.Scale);
    }

    [Fact]
    public void GivesThePixelsBackWhenThereIsRoomAgain()
    {
        var governor = Run((25.0, 300), (6.0, 300));
        Assert.Equal(1f, governor.Scale);
    }
}
