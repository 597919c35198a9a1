namespace TruckDelivery.Desktop.Tests;

/// <summary>The built game in a real window on an X display, judged by its screenshot.</summary>
[Collection(DisplayCollection.Name)]
public class WindowRunTests(XDisplay display)
{
    [Fact]
    public void TwoSecondsInAWindowEndWithAFullSizeScreenshotOfARealPicture()
    {
        display.RequireDisplay();
        using var temp = new TempDir();
        var shot = Path.Combine(temp.Path, "shots", "garage.png");
        var run = GameProcess.Run(["--frames", "120", "--screenshot", shot, "--save-dir", Path.Combine(temp.Path, "saves")],
            TimeSpan.FromMinutes(3), display.ChildEnvironment);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), $"no screenshot was written\n{run}");

        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // A lit world under a UI has thousands of shades; a blank or one-colour frame has a handful.
        Assert.True(png.DistinctColors() > 500, $"only {png.DistinctColors()} distinct colours in the screenshot");
        Assert.DoesNotContain("error:", run.Stderr);
    }

    [Fact]
    public void TheWindowFollowsTheSizeAskedFor()
    {
        display.RequireDisplay();
        using var temp = new TempDir();
        var shot = Path.Combine(temp.Path, "small.png");
        var run = GameProcess.Run(["--frames", "3", "--width", "480", "--height", "270", "--screenshot", shot, "--save-dir", temp.Path],
            TimeSpan.FromMinutes(2), display.ChildEnvironment);
        Assert.True(run.ExitCode == 0, run.ToString());
        var png = Png.Read(shot);
        Assert.Equal((480, 270), (png.Width, png.Height));
    }
}
