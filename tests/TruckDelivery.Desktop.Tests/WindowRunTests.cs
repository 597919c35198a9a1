/*
 * Runs the built game as a child process and judges it by exit code, error output and the files it
 * leaves. Each test first makes sure there is a display, passes the child its DISPLAY through
 * ChildEnvironment, and limits the run with a frame count and a timeout. The last test also needs
 * SmallDisk, which mounts a tiny tmpfs so that writing a screenshot really runs out of space.
 */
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
        // The exit code is checked before any file is read, so a failed run reports its own
        // details instead of a missing picture.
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

    [Fact]
    public void AWindowWithoutASoundDeviceStillMixesItsFramesIntoTheSoundFile()
    {
        display.RequireDisplay();
        using var temp = new TempDir();
        var wav = Path.Combine(temp.Path, "window.wav");
        // No sound device is needed here, because the mix is written to the file named by
        // --audio-out.
        var run = GameProcess.Run(["--frames", "60", "--width", "480", "--height", "270", "--audio-out", wav, "--save-dir", temp.Path],
            TimeSpan.FromMinutes(2), display.ChildEnvironment);
        Assert.True(run.ExitCode == 0, run.ToString());
        var (_, left, _) = Engine.Tests.Audio.SoundMeasure.ReadWav(File.ReadAllBytes(wav));
        // The frames' own times, each at most a tenth of a second: about one to six seconds of sound.
        Assert.InRange(left.Length / 44100.0, 0.5, 6.1);
        // A file of the right length could still hold only silence, so the loudness is checked
        // too.
        Assert.True(Engine.Tests.Audio.SoundMeasure.Rms(left) > 0.01, run.ToString());
    }

    [SkippableTheory]
    [InlineData("4k")]
    [InlineData("24k")]
    public void AScreenshotOnAFullDiskLeavesNoFileAndEndsTheRunWithOneClearLine(string room)
    {
        // Unlike the other tests, this one is skipped without a display, as it is without the
        // right to mount.
        Skip.If(display.Problem != null, display.Problem);
        // Declared before the mount, so disposal in reverse order unmounts the disk before this
        // directory is disposed.
        using var temp = new TempDir();
        var disk = Path.Combine(temp.Path, "full-disk");
        // A real file system with room for a fraction of the picture (about 35 kB): the write runs out of space part way.
        using var mount = SmallDisk.TryMount(disk, room);
        Skip.If(mount == null, "a small tmpfs cannot be mounted here (needs root)");
        var shot = Path.Combine(disk, "shot.png");
        // The saves go outside the small disk, so the screenshot alone competes for its space and
        // the final check can expect it empty.
        var run = GameProcess.Run(["--frames", "3", "--width", "480", "--height", "270", "--screenshot", shot, "--save-dir", Path.Combine(temp.Path, "saves")],
            TimeSpan.FromMinutes(2), display.ChildEnvironment);

        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.Stderr.Split('\n'), l => l.Contains("could not write the screenshot"));
        Assert.StartsWith("truck-delivery: ", line);
        Assert.Contains(shot, line);
        Assert.Contains("No space left on device", line);
        // Neither a cut-off picture nor a temporary file may remain after the failed write.
        Assert.Empty(Directory.GetFileSystemEntries(disk));
    }
}

/// <summary>A tmpfs of a given size mounted for one test, unmounted on dispose.</summary>
public sealed class SmallDisk : IDisposable
{
    private readonly string _path;

    /// <summary>
    /// Private, so an instance exists only once TryMount has mounted something for Dispose to
    /// unmount.
    /// </summary>
    private SmallDisk(string path) => _path = path;

    public static SmallDisk? TryMount(string path, string size)
    {
        // Mounting needs root on Linux; elsewhere null tells the caller to skip, as does a mount
        // command that fails.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return null;
        Directory.CreateDirectory(path);
        return Run("mount", "-t", "tmpfs", "-o", $"size={size}", "tmpfs", path) ? new SmallDisk(path) : null;
    }

    public void Dispose() => Run("umount", _path);

    private static bool Run(string program, params string[] args)
    {
        try
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(program, args)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be started, for example when it is
            // not installed; it counts as a failed command.
            return false;
        }
    }
}
