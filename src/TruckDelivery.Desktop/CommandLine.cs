/*
 * Turns the argument list into either a LaunchOptions or one error message. Parse walks the
 * arguments once, left to right, keeping each setting in a local; the first bad argument ends the
 * walk. Within one argument, TakeValue, Flag, FilePath and NumberInRange report through a shared
 * error variable, and the loop turns it into a refusal. Checks that join two options wait until
 * after the loop, so they hold in whatever order the options were typed. The environment is
 * consulted only when no save directory was given.
 */
using System.Globalization;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Game;

namespace TruckDelivery.Desktop;

/// <summary>How this run of the game was asked to start.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>A headless run without --frames stops here: ten minutes of game time.</summary>
    public const int HeadlessFrameCap = 36000;

    /// <summary>
    /// Empty when only help or the version was asked for without --save-dir: Parse returns before
    /// it works out the default folder.
    /// </summary>
    public required string SaveDir { get; init; }
    public string Scene { get; init; } = TruckDeliveryGame.FirstScene;
    public bool Headless { get; init; }
    /// <summary>Exit after this many frames; null runs until the game quits or the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>Absolute path of the PNG to write from the last frame.</summary>
    public string? Screenshot { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>--width or --height was given: the run's window size wins over the stored one.</summary>
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>The truck drives itself through one delivery; handed to the game at launch.</summary>
    public bool Demo { get; init; }
    /// <summary>Absolute path of the WAV file that gets the game's mixed sound while it runs.</summary>
    public string? AudioOut { get; init; }
    /// <summary>Logs where the buttons on screen are whenever they change (for scripts and the window tests).</summary>
    public bool LogButtons { get; init; }
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
}

/// <summary>Either options to run with, or the reason the command line was refused.</summary>
public sealed record ParseResult(LaunchOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two, so when this is false Error holds the reason.
    /// </summary>
    public bool Ok => Options != null;
}

/// <summary>The game's command line: <c>--name value</c> or <c>--name=value</c>, flags without values.</summary>
public static class CommandLine
{
    public const string ProgramName = "truck-delivery";
    /// <summary>
    /// Upper bound for --width and --height alike: 16384 passes, 16385 is refused as out of range.
    /// </summary>
    private const int MaxWindowSide = 16384;

    /// <summary>
    /// Defaults, scene names and the frame cap come from the values the parser itself uses, so they
    /// stay in step. The option names are typed both here and in Parse's switch: a new option must
    /// be added in both places.
    /// </summary>
    public static string Usage => $"""
        usage: {ProgramName} [options]

          --save-dir DIR      keep the save store in DIR
                              (default: $XDG_DATA_HOME/truck-delivery, or ~/.local/share/truck-delivery)
          --scene NAME        start in another scene: {string.Join(", ", TruckDeliveryGame.StartableScenes)}
                              (default: {TruckDeliveryGame.FirstScene})
          --headless          no window and no sound; frame time fixed at 1/60 s, as fast as it can;
                              without --frames it stops after {LaunchOptions.HeadlessFrameCap} frames or when the game quits
          --frames N          exit after N frames
          --screenshot FILE   in a window: save the last frame as PNG before exiting
          --width W           window width in pixels (default {LaunchOptions.DefaultWidth})
          --height H          window height in pixels (default {LaunchOptions.DefaultHeight})
          --fullscreen        start fullscreen (F11 switches while playing)
                              (--width, --height and --fullscreen win over the GRAPHICS settings for the run)
          --demo              the truck drives itself through one whole delivery
          --audio-out FILE    write the game's mixed sound to FILE as 16-bit stereo WAV while it runs
                              (with --headless too: the sound is mixed at the game's frame time)
          --log-buttons       log the name and window rectangle of every button a click can reach,
                              each time the buttons on screen settle into a new set
          --help              show this text
          --version           print the game's version

        exit codes: 0 normal end, 1 a fault stopped the game, 2 bad command line
        """;

    /// <summary>Reads the arguments; <paramref name="environment"/> looks up variables (tests pass their own).</summary>
    public static ParseResult Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? saveDir = null;
        var scene = TruckDeliveryGame.FirstScene;
        bool headless = false, fullscreen = false, demo = false, logButtons = false, help = false, version = false;
        int? frames = null;
        string? screenshot = null, audioOut = null;
        int width = LaunchOptions.DefaultWidth, height = LaunchOptions.DefaultHeight;
        // Kept apart from the numbers because --width 1280 equals the default, yet still counts as
        // a size the player asked for.
        var sizeGiven = false;

        // TakeValue moves i as well, so a value is not read again as an option. A repeated option
        // overwrites the earlier one: --frames 5 --frames 9 gives 9.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Refuses stray words, single-dash forms such as -h, and a bare "--".
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                return Fail($"unexpected argument '{Log.Escape(arg)}'");
            var name = arg;
            string? inlineValue = null;
            // Splits at the first '=' only, so the value may hold more of them: --save-dir=a=b
            // gives the value "a=b".
            var eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            // Declared inside the loop, so each argument starts with no error; the local functions
            // below write to this same variable.
            string? error = null;
            string TakeValue()
            {
                if (inlineValue != null)
                {
                    if (inlineValue.Length == 0) error = $"{name} needs a value";
                    return inlineValue;
                }
                // A following word that starts with "--" counts as the next option, so --save-dir
                // --headless reports a missing value. A value that really starts that way needs
                // the --name=value form.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{name} needs a value";
                    return "";
                }
                // Leaves i on the value, so the loop's own step lands on the next option.
                return args[++i];
            }

            bool Flag()
            {
                // A flag is switched on by its presence alone; --headless=false is an error, not a
                // way to turn it off.
                if (inlineValue == null) return true;
                error = $"{name} takes no value";
                return false;
            }

            switch (name)
            {
                case "--help": help = Flag(); break;
                case "--version": version = Flag(); break;
                case "--headless": headless = Flag(); break;
                case "--fullscreen": fullscreen = Flag(); break;
                case "--demo": demo = Flag(); break;
                case "--log-buttons": logButtons = Flag(); break;
                case "--save-dir":
                    saveDir = TakeValue();
                    break;
                case "--scene":
                {
                    var value = TakeValue();
                    // Leaves the switch early so that a missing value is not reported as an
                    // unknown scene.
                    if (error != null) break;
                    // Case is ignored in what was typed, but the list's own spelling is what gets
                    // stored.
                    var match = TruckDeliveryGame.StartableScenes.FirstOrDefault(s => string.Equals(s, value, StringComparison.OrdinalIgnoreCase));
                    if (match == null) error = $"unknown scene '{Log.Escape(value)}' (choose from {string.Join(", ", TruckDeliveryGame.StartableScenes)})";
                    else scene = match;
                    break;
                }
                case "--frames":
                    // TakeValue runs before NumberInRange is entered, so a missing value is
                    // already in error when the number is checked.
                    frames = NumberInRange(name, TakeValue(), int.MaxValue, ref error);
                    break;
                case "--width":
                    width = NumberInRange(name, TakeValue(), MaxWindowSide, ref error);
                    sizeGiven = true;
                    break;
                case "--height":
                    height = NumberInRange(name, TakeValue(), MaxWindowSide, ref error);
                    sizeGiven = true;
                    break;
                case "--screenshot":
                    screenshot = FilePath(name, TakeValue(), ref error);
                    break;
                case "--audio-out":
                    audioOut = FilePath(name, TakeValue(), ref error);
                    break;
                default:
                    return Fail($"unknown option '{Log.Escape(name)}'");
            }
            if (error != null) return Fail(error);
        }

        // Help wins over the version, and both skip the checks below. A bad argument still comes
        // first, since the loop has already returned for it.
        if (help) return new ParseResult(new LaunchOptions { SaveDir = saveDir ?? "", ShowHelp = true }, null);
        if (version) return new ParseResult(new LaunchOptions { SaveDir = saveDir ?? "", ShowVersion = true }, null);
        if (headless && screenshot != null) return Fail("--screenshot needs a window: it cannot be used with --headless");
        // Catches a blank directory, such as an empty quoted argument; null means the option was
        // absent and the default applies.
        if (saveDir != null && saveDir.Trim().Length == 0) return Fail("--save-dir needs a directory");

        return new ParseResult(new LaunchOptions
        {
            SaveDir = saveDir ?? DefaultSaveDir(environment),
            Scene = scene,
            Headless = headless,
            Frames = frames,
            Screenshot = screenshot,
            Width = width,
            Height = height,
            SizeGiven = sizeGiven,
            Fullscreen = fullscreen,
            Demo = demo,
            AudioOut = audioOut,
            LogButtons = logButtons,
        }, null);
    }

    /// <summary>$XDG_DATA_HOME/truck-delivery; relative or empty values are ignored, as the XDG rules say.</summary>
    public static string DefaultSaveDir(Func<string, string?> environment)
    {
        var dataHome = environment("XDG_DATA_HOME");
        // For example, /data gives /data/truck-delivery, while unset, empty or "data" falls
        // through to .local/share under the home folder.
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dataHome = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(dataHome, "truck-delivery");
    }

    /// <summary>The absolute form of a file name given on the command line.</summary>
    private static string? FilePath(string name, string value, ref string? error)
    {
        // Keeps the earlier "needs a value" message, which the empty string would otherwise
        // replace with one about an unusable name.
        if (error != null) return null;
        try
        {
            // Relative names are resolved against the current directory; whether the file can be
            // written is not tested here.
            return Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"{name}: '{Log.Escape(value)}' is not a usable file name";
            return null;
        }
    }

    /// <summary>A whole number from 1 to <paramref name="max"/>; a number past either end is told apart from a value that is no number.</summary>
    private static int NumberInRange(string name, string value, int max, ref string? error)
    {
        if (error != null) return 0;
        // The minus is dropped only to choose the message: "-5" is a number out of range, while
        // "5x", "+5" and "-" are not numbers.
        var digits = value.StartsWith('-') ? value[1..] : value;
        if (digits.Length == 0 || !digits.All(char.IsAsciiDigit))
        {
            error = $"{name} needs a whole number from 1 to {max}, not '{Log.Escape(value)}'";
            return 0;
        }
        // A length difference means there was a minus. With only digits left, TryParse fails on
        // overflow, as with 99999999999, and zero is caught by n < 1.
        if (digits.Length != value.Length || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > max)
        {
            error = $"{name} {Log.Escape(value)} is out of range: it takes a whole number from 1 to {max}";
            return 0;
        }
        return n;
    }

    /// <summary>
    /// Leaves Options null, so settings read before the fault are dropped.
    /// </summary>
    private static ParseResult Fail(string message) => new(null, message);
}
