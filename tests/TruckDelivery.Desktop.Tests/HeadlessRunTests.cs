/*
 * Runs the game from the command line without a window and judges it by exit code, output streams
 * and the files it leaves. Each test gives the game a temporary save directory where it needs one,
 * mostly waits for the end through GameProcess.Run, and then reads the result. The save-folder
 * test instead keeps one game running in the background while a second plays on the same folder.
 * Between them the tests pin the exit codes: 0 for a normal end, 1 for a run that failed, 2 for
 * refused arguments.
 */
using TruckDelivery.Engine.Tests.Audio;

namespace TruckDelivery.Desktop.Tests;

/// <summary>The built game run as a player's shell would run it, without a window.</summary>
public class HeadlessRunTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    [Theory]
    [InlineData("garage")]
    [InlineData("PlayOne")]
    [InlineData("Home")]
    public void TenSecondsOfEachSceneRunToANormalEnd(string scene)
    {
        using var saves = new TempDir();
        // At 60 frames a second, 600 frames are the ten seconds of game time in the test's name.
        var run = GameProcess.Run(["--headless", "--frames", "600", "--scene", scene, "--save-dir", saves.Path], Timeout);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"scene '{scene}' loaded", run.Stderr);
        // Headless means no sound device is even looked for.
        Assert.DoesNotContain("audio:", run.Stderr);
    }

    [Theory]
    [InlineData("garage")]
    [InlineData("PlayOne")]
    [InlineData("Home")]
    public void TenSecondsOfEachSceneLogNoErrors(string scene)
    {
        // A component fault is logged and the frame goes on, so the exit code alone does not show it.
        using var saves = new TempDir();
        var run = GameProcess.Run(["--headless", "--frames", "600", "--scene", scene, "--save-dir", saves.Path], Timeout);
        // Only lines that begin with "error:" count, so the word inside another message does no
        // harm. The offending lines become the failure text.
        var errors = run.Stderr.Split('\n').Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void VersionPrintsOneLineWithTheGamesVersionAndStartsNothing()
    {
        using var saves = new TempDir();
        var run = GameProcess.Run(["--version", "--save-dir", saves.Path], Timeout);
        Assert.True(run.ExitCode == 0, run.ToString());
        // The comparison is exact, newline included: one extra line on stdout would fail it.
        Assert.Equal($"truck-delivery {Engine.Services.AppVersion.Current}\n", run.Stdout);
        Assert.Equal("", run.Stderr);
        // An empty directory shows that --version ended before anything was saved.
        Assert.Empty(Directory.EnumerateFileSystemEntries(saves.Path));
    }

    [Fact]
    public void TheDemoDeliversAJobAndEndsWithItsLine()
    {
        using var saves = new TempDir();
        var run = GameProcess.Run(["--headless", "--demo", "--save-dir", saves.Path], Timeout);
        Assert.True(run.ExitCode == 0, run.ToString());
        // Progress lines share the "demo:" prefix, so the last one is taken as the summary. The
        // pattern is anchored at both ends and wants the load time with exactly two decimals, such
        // as 1.25.
        var last = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.StartsWith("demo:", StringComparison.Ordinal));
        Assert.Matches(@"^demo: delivered .+ from .+ to .+ in \d+ s, total \d+, gold \d+ -> \d+; scene loaded in \d+\.\d\d s, then simulated at \d+x real time$", last);
        Assert.Contains("demo: accepted", run.Stderr);
    }

    [Fact]
    public void ADemoThatCannotFinishSaysWhyAndExitsOne()
    {
        using var saves = new TempDir();
        // 120 frames are two seconds of game time, too short for a delivery, so the demo has to
        // give up.
        var run = GameProcess.Run(["--headless", "--demo", "--frames", "120", "--save-dir", saves.Path], Timeout);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("demo: could not finish the delivery", run.Stderr);
    }

    [Fact]
    public void AnUnwritableSaveDirectoryIsReportedAndTheGameStillRuns()
    {
        using var temp = new TempDir();
        // A path below a regular file cannot be created by any user, whereas permission bits would
        // not stop a test run as root.
        var notADirectory = Path.Combine(temp.Path, "a-file");
        File.WriteAllText(notADirectory, "");
        var run = GameProcess.Run(["--headless", "--frames", "30", "--save-dir", Path.Combine(notADirectory, "saves")], Timeout);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("error:", run.Stderr);
        Assert.Contains("error line(s) were logged", run.Stderr);
    }

    [Fact]
    public void ASecondGameOnASaveFolderInUseSaysSoOncePlaysAndLeavesTheSaveAlone()
    {
        using var saves = new TempDir();
        var save = Path.Combine(saves.Path, "prefs.dat");
        // The first game holds the folder for as long as it runs; it has saved once its scene started.
        using var first = GameProcess.Start(["--headless", "--frames", "2000000000", "--save-dir", saves.Path]);
        try
        {
            // Waits for the first save, which shows the first game is up and has the folder. It
            // stops early if that game exits, since no save could follow.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (!File.Exists(save) && DateTime.UtcNow < deadline && !first.HasExited) Thread.Sleep(50);
            Assert.True(File.Exists(save), "the first game never saved");

            var second = GameProcess.Run(["--headless", "--demo", "--save-dir", saves.Path], Timeout);

            Assert.True(second.ExitCode == 0, second.ToString());
            Assert.Contains("demo: delivered", second.Stderr);
            var told = second.Stderr.Split('\n').Where(l => l.Contains("in use by another copy of the game")).ToList();
            // The notice must come exactly once, not again with later saves.
            Assert.True(told.Count == 1, second.ToString());
            Assert.StartsWith("warning: ", told[0]);
            Assert.False(first.HasExited);
            // What the second game earned never reached the save (read here without taking the folder).
            using var look = Engine.Persistence.PrefStore.Open(saves.Path);
            // The first game still holds the folder, so this store opens as not persistent, yet it
            // can read the saved values.
            Assert.False(look.IsPersistent);
            // The second game finished a delivery, so the unchanged 200 and the missing DropCount
            // show that its progress stayed out of the file.
            Assert.Equal(200, look.GetInt("MyMoney"));
            Assert.False(look.HasKey("DropCount"));
        }
        finally
        {
            // Disposing a Process does not end it, so it is killed here. Waiting for the exit lets
            // it let go of the save folder before TempDir deletes that.
            first.Kill();
            first.WaitForExit();
        }
    }

    /// <summary>
    /// The values after the exit code are gathered into args, so a row can pass one argument or
    /// several.
    /// </summary>
    [Theory]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--frames", "0")]
    [InlineData(2, "--headless", "--screenshot", "x.png")]
    [InlineData(0, "--help")]
    public void ExitCodesAndUsage(int code, params string[] args)
    {
        var run = GameProcess.Run(args, Timeout);
        Assert.True(run.ExitCode == code, run.ToString());
        // Usage goes to stdout when asked for, to stderr with a refusal.
        var usage = code == 0 ? run.Stdout : run.Stderr;
        Assert.Contains("usage: truck-delivery", usage);
        if (code != 0) Assert.StartsWith("truck-delivery: ", run.Stderr);
    }

    [Fact]
    public void AHeadlessRunWritesItsMixAFramesTimeAtATimeToTheSoundFile()
    {
        using var temp = new TempDir();
        // The "out" directory does not exist yet; the game has to create it.
        var wav = Path.Combine(temp.Path, "out", "garage.wav");
        var run = GameProcess.Run(["--headless", "--frames", "120", "--audio-out", wav, "--save-dir", temp.Path], Timeout);
        Assert.True(run.ExitCode == 0, run.ToString());
        var (rate, left, right) = SoundMeasure.ReadWav(File.ReadAllBytes(wav));
        // 1/60 s a frame at 44.1 kHz: 735 samples a frame, no more, no fewer.
        Assert.Equal(44100, rate);
        // 44100 / 60 = 735, so 120 frames give 88200 samples per channel, the 2.0 s named in the
        // log line below.
        Assert.Equal(120 * 735, left.Length);
        // The garage's music plays, unclipped.
        Assert.True(SoundMeasure.Rms(left) > 0.01 && SoundMeasure.Rms(right) > 0.01, run.ToString());
        Assert.True(SoundMeasure.Peak(left) < 0.9f);
        Assert.Contains("audio: wrote 2.0 s of sound to", run.Stderr);
        Assert.DoesNotContain("sound device", run.Stderr);
    }

    [SkippableTheory]
    [InlineData("a directory in the way", "cannot write the sound file")]
    [InlineData("a full disk", "could not write the sound file")]
    public void ASoundFileThatCannotBeWrittenEndsTheRunWithOneClearLineAndLeavesNoFile(string trouble, string told)
    {
        using var temp = new TempDir();
        var place = Path.Combine(temp.Path, "disk");
        Directory.CreateDirectory(place);
        // 600 frames make 441000 samples per channel, far more than 24k can hold, so the disk
        // fills during the run. In the other case disk is null, which using accepts.
        using var disk = trouble == "a full disk" ? SmallDisk.TryMount(place, "24k") : null;
        Skip.If(trouble == "a full disk" && disk == null, "a small tmpfs cannot be mounted here (needs root)");
        var wav = Path.Combine(place, "mix.wav");
        if (trouble == "a directory in the way") Directory.CreateDirectory(wav);
        // The saves go beside the small disk, not on it, so that only the sound file meets the
        // trouble.
        var run = GameProcess.Run(["--headless", "--frames", "600", "--audio-out", wav, "--save-dir", Path.Combine(temp.Path, "saves")], Timeout);

        Assert.True(run.ExitCode == 1, run.ToString());
        var line = Assert.Single(run.Stderr.Split('\n'), l => l.Contains(told));
        Assert.StartsWith("truck-delivery: ", line);
        Assert.Contains(wav, line);
        // File.Exists is false for a directory, so this also holds when one is in the way; on the
        // full disk it means the partial file was removed.
        Assert.False(File.Exists(wav));
    }

    [Fact]
    public void AWindowedRunWithoutADisplayEndsWithOneClearLine()
    {
        using var saves = new TempDir();
        var run = GameProcess.Run(["--frames", "5", "--save-dir", saves.Path], Timeout,
            new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" });
        Assert.True(run.ExitCode == 1, run.ToString());
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Single makes this the whole of stderr: a stack trace or a second message would fail the
        // test.
        Assert.Equal("truck-delivery: cannot open a window: no display (DISPLAY is not set); use --headless to run without one", Assert.Single(lines));
    }
}
