/*
 * Feeds whole command lines to CommandLine.Parse and checks the options that come out or the
 * reason for refusal. The Parse helper splits a line into arguments and answers environment
 * lookups from a dictionary, so the save directory does not depend on the variables of the machine
 * running the tests. Good lines are checked through Options, bad ones through Ok and Error, and
 * the last test holds the usage text to the options and scenes.
 */
using TruckDelivery.Desktop;

namespace TruckDelivery.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Both variables are set, so the default case also shows that XDG_DATA_HOME wins over HOME.
    /// </summary>
    private static readonly Dictionary<string, string?> Env = new()
    {
        ["XDG_DATA_HOME"] = "/data/home",
        ["HOME"] = "/home/player",
    };

    /// <summary>
    /// Splits at each single space, so a test line cannot hold an argument with a space in it, and
    /// two spaces in a row would make an empty argument.
    /// </summary>
    private static ParseResult Parse(string line, IDictionary<string, string?>? env = null)
    {
        var vars = env ?? Env;
        // Splitting an empty string would give one empty argument, not none.
        var args = line.Length == 0 ? [] : line.Split(' ');
        // A variable missing from the dictionary reads as null, the same as one listed with a null
        // value.
        return CommandLine.Parse(args, name => vars.TryGetValue(name, out var v) ? v : null);
    }

    [Fact]
    public void NoOptionsStartTheGarageInA1280By720WindowSavingUnderXdgDataHome()
    {
        var options = Parse("").Options!;
        Assert.Equal("/data/home/truck-delivery", options.SaveDir);
        Assert.Equal("garage", options.Scene);
        Assert.Equal((1280, 720), (options.Width, options.Height));
        Assert.False(options.Headless || options.Fullscreen || options.Demo || options.ShowHelp || options.ShowVersion);
        Assert.Null(options.Frames);
        Assert.Null(options.Screenshot);
    }

    /// <summary>
    /// Unset, empty and relative values all fall back to HOME; a relative one would make the place
    /// of the saves depend on the working directory.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/dir")]
    public void WithoutAnAbsoluteXdgDataHomeSavesGoUnderHome(string? dataHome)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["HOME"] = "/home/player" };
        Assert.Equal("/home/player/.local/share/truck-delivery", Parse("", env).Options!.SaveDir);
    }

    /// <summary>
    /// Some rows pin more than a plain value: 'home' comes back as 'Home', leading zeros are
    /// accepted however many there are, the frame limit is the largest int, and '/tmp/a/../mix.wav'
    /// is reduced to '/tmp/mix.wav'. The help and version rows show that both work next to other
    /// options.
    /// </summary>
    [Theory]
    [InlineData("--save-dir /tmp/saves", "SaveDir", "/tmp/saves")]
    [InlineData("--save-dir=/tmp/saves", "SaveDir", "/tmp/saves")]
    [InlineData("--scene PlayOne", "Scene", "PlayOne")]
    [InlineData("--scene home", "Scene", "Home")]
    [InlineData("--scene=TestTrack", "Scene", "TestTrack")]
    [InlineData("--headless", "Headless", "True")]
    [InlineData("--frames 600", "Frames", "600")]
    [InlineData("--frames=1", "Frames", "1")]
    [InlineData("--frames 2147483647", "Frames", "2147483647")]
    [InlineData("--frames 000000000000000042", "Frames", "42")]
    [InlineData("--width 16384", "Width", "16384")]
    [InlineData("--width 800", "Width", "800")]
    [InlineData("--height 600", "Height", "600")]
    [InlineData("--fullscreen", "Fullscreen", "True")]
    [InlineData("--demo", "Demo", "True")]
    [InlineData("--audio-out /tmp/mix.wav", "AudioOut", "/tmp/mix.wav")]
    [InlineData("--headless --audio-out=/tmp/a/../mix.wav", "AudioOut", "/tmp/mix.wav")]
    [InlineData("--log-buttons", "LogButtons", "True")]
    [InlineData("--help", "ShowHelp", "True")]
    [InlineData("--headless --frames 5 --help", "ShowHelp", "True")]
    [InlineData("--version", "ShowVersion", "True")]
    [InlineData("--scene PlayOne --version", "ShowVersion", "True")]
    public void EachOptionSetsItsValue(string line, string property, string expected)
    {
        var result = Parse(line);
        Assert.True(result.Ok, result.Error);
        // The property is looked up by name, so renaming one in LaunchOptions compiles but breaks
        // its row here at run time.
        var value = typeof(LaunchOptions).GetProperty(property)!.GetValue(result.Options);
        // Values are compared as text, so a bool reads 'True' and 600 reads '600' in any culture.
        Assert.Equal(expected, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void ScreenshotPathIsMadeAbsoluteAgainstTheWorkingDirectory()
    {
        // The expected path is worked out at run time, since the working directory differs between
        // runs.
        var options = Parse("--screenshot out/shot.png --frames 3").Options!;
        Assert.Equal(Path.GetFullPath("out/shot.png"), options.Screenshot);
        Assert.Equal(3, options.Frames);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--Headless", "unknown option '--Headless'")]
    [InlineData("play", "unexpected argument 'play'")]
    [InlineData("-h", "unexpected argument '-h'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames 0", "--frames 0 is out of range: it takes a whole number from 1 to 2147483647")]
    [InlineData("--frames -3", "--frames -3 is out of range: it takes a whole number from 1 to 2147483647")]
    [InlineData("--frames 99999999999", "--frames 99999999999 is out of range: it takes a whole number from 1 to 2147483647")]
    [InlineData("--frames 2147483648", "--frames 2147483648 is out of range")]
    [InlineData("--frames 2.5", "--frames needs a whole number from 1 to 2147483647, not '2.5'")]
    [InlineData("--frames ten", "--frames needs a whole number from 1 to 2147483647, not 'ten'")]
    [InlineData("--width 0", "--width 0 is out of range: it takes a whole number from 1 to 16384")]
    [InlineData("--width 20000", "--width 20000 is out of range: it takes a whole number from 1 to 16384")]
    [InlineData("--height tall", "--height needs a whole number from 1 to 16384, not 'tall'")]
    [InlineData("--scene Moon", "unknown scene 'Moon'")]
    [InlineData("--scene Mo\u2028on", "unknown scene 'Mo\\u2028on'")]
    [InlineData("--frames 1\u001b[2J", "not '1\\u001b[2J'")]
    [InlineData("--bo\ngus", "unknown option '--bo\\u000agus'")]
    [InlineData("pl\u202Eay", "unexpected argument 'pl\\u202eay'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--save-dir", "--save-dir needs a value")]
    [InlineData("--save-dir=", "--save-dir needs a value")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--version=2", "--version takes no value")]
    [InlineData("--log-buttons=all", "--log-buttons takes no value")]
    [InlineData("--headless --screenshot shot.png", "cannot be used with --headless")]
    [InlineData("--audio-out", "--audio-out needs a value")]
    [InlineData("--audio-out --headless", "--audio-out needs a value")]
    [InlineData("--audio-out=bad\0name.wav", "--audio-out: 'bad\\u0000name.wav' is not a usable file name")]
    public void BadCommandLinesAreRefusedWithAReason(string line, string reason)
    {
        var result = Parse(line);
        Assert.False(result.Ok);
        // A row may give just a part of the message, as the one for 2147483648 does.
        Assert.Contains(reason, result.Error);
        // A value quoted back can neither break the line nor steer the terminal.
        Assert.DoesNotContain(result.Error!, c => char.IsControl(c) || c is '\u2028' or '\u202e');
    }

    [Fact]
    public void UsageNamesEveryOptionAndEveryStartableScene()
    {
        // This list is kept by hand, so a new option needs adding here; scenes come from
        // StartableScenes and are covered as they are added.
        foreach (var option in new[] { "--save-dir", "--scene", "--headless", "--frames", "--screenshot", "--width", "--height", "--fullscreen", "--demo", "--audio-out", "--log-buttons", "--help" })
            Assert.Contains(option, CommandLine.Usage);
        Assert.Contains("--version", CommandLine.Usage);
        foreach (var scene in TruckDelivery.Game.TruckDeliveryGame.StartableScenes)
            Assert.Contains(scene, CommandLine.Usage);
    }
}
