/*
 * Turns the desktop host's arguments into one settings object that other classes can read but not
 * change. Parse starts from the defaults in the property initialisers and walks the arguments
 * once, overwriting a property for each flag; small parsers turn value text into enums, a bool or
 * a bounded number. Rules that span several flags are checked only after the walk, so the order of
 * flags does not matter. Bad input raises ArgumentException, and no half-filled object is
 * returned.
 */
using System.Globalization;
using Gildmere.Engine.Services;

namespace Gildmere.Desktop;

/// <summary>The desktop host's command line.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// The defaults and value names here are plain text, not derived from the code: a change to an
    /// initialiser or to a parser's cases must be repeated here.
    /// </summary>
    public const string Usage = """
        Usage: dotnet run --project src/Desktop -- [options]

          --platform NAME      platform to report: android (default), iphone, windows, windows-editor, linux, mac
          --language NAME      system language: japanese (default), english, chinese, chinese-simplified,
                               chinese-traditional, or its number
          --data-dir DIR       persistent-data folder (default: the user's data folder, Gildmere)
          --network KIND       reachability to report: local (default), carrier, none
          --width N            window width in pixels (default 1280)
          --height N           window height in pixels (default 720)
          --frames N           close after N frames
          --screenshot FILE    write the last frame to FILE (PNG); needs --frames
          --headless           run the frame loop without a window, paced like the window (60 frames a second)
          --unpaced            with --headless: run frames back to back, as fast as they go (for tests)
          --server MODE        dev server: embedded (default, on 127.0.0.1) or none
          --edit-mode          run the scene as if it were being edited: only components marked to run in edit
                               mode get their callbacks (the start-up does not run)
          --version            print the client's version
          --help               show this text

        In the window, F1 shows and hides the debug inspector.
        """;

    public Platform Platform { get; private set; } = Platform.Android;

    public Language Language { get; private set; } = Language.Japanese;

    /// <summary>
    /// DoNotVerify returns the path without checking or creating the folder, so merely making an
    /// options object leaves the disk alone.
    /// </summary>
    public string DataDir { get; private set; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Gildmere");

    public Reachability Network { get; private set; } = Reachability.LocalNetwork;

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>
    /// Null means no frame limit; the run then lasts until the game quits or it is stopped. Parse
    /// stores only values of 1 or more.
    /// </summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// Null when no picture is wanted. After Parse, a path here guarantees that Frames is set and
    /// Headless is false.
    /// </summary>
    public string? ScreenshotPath { get; private set; }

    public bool Headless { get; private set; }

    /// <summary>Run the dev server inside the host (on loopback) for the start-up to talk to.</summary>
    public bool EmbeddedServer { get; private set; } = true;

    /// <summary>Headless frames back to back instead of at the window's frame rate.</summary>
    public bool Unpaced { get; private set; }

    /// <summary>Run the world in edit mode: only the components that run while a scene is edited get callbacks.</summary>
    public bool EditMode { get; private set; }

    /// <summary>
    /// Parse only records the request and reads on, so "--help --bogus" still raises an error.
    /// Acting on it is left to the caller.
    /// </summary>
    public bool ShowHelp { get; private set; }

    public bool ShowVersion { get; private set; }

    /// <summary>Reads the arguments; raises <see cref="ArgumentException"/> naming the bad flag or value.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // Kept in a local because Value moves the index: the error messages must name the
            // flag, not its value.
            var flag = args[i];
            string Value()
            {
                // A following flag counts as a missing value, so "--data-dir --headless" fails
                // instead of using a folder called "--headless". A single dash gets through:
                // "--width -5" is refused later, by ParseCount.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new ArgumentException($"{flag} needs a value.");
                }
                // Steps the loop's index onto the value. For "--width 800" at index 0, this reads
                // index 1 and the loop goes on at 2.
                return args[++i];
            }
            // A flag given twice keeps its last value. Flag names match by exact case, unlike the
            // named values, which the parsers put in lower case first.
            switch (flag)
            {
                case "--help" or "-h":
                    options.ShowHelp = true;
                    break;
                case "--version":
                    options.ShowVersion = true;
                    break;
                case "--unpaced":
                    options.Unpaced = true;
                    break;
                case "--edit-mode":
                    options.EditMode = true;
                    break;
                case "--platform":
                    options.Platform = ParsePlatform(Value());
                    break;
                case "--language":
                    options.Language = ParseLanguage(Value());
                    break;
                case "--data-dir":
                    // Made absolute at once, against the current folder, so that a later change of
                    // folder cannot move the data.
                    options.DataDir = Path.GetFullPath(Value());
                    break;
                case "--network":
                    options.Network = ParseNetwork(Value());
                    break;
                case "--width":
                    options.Width = ParseCount(flag, Value(), 64);
                    break;
                case "--height":
                    options.Height = ParseCount(flag, Value(), 64);
                    break;
                case "--frames":
                    options.Frames = ParseCount(flag, Value(), 1);
                    break;
                case "--screenshot":
                    options.ScreenshotPath = Path.GetFullPath(Value());
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--server":
                    options.EmbeddedServer = ParseServer(Value());
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{flag}'. See --help.");
            }
        }
        // Looks at the finished options, so "--headless --screenshot a.png" and the reverse order
        // are both refused.
        if (options.ScreenshotPath != null && options.Headless)
        {
            throw new ArgumentException("--screenshot needs a window; it cannot be used with --headless.");
        }
        if (options.ScreenshotPath != null && options.Frames == null)
        {
            throw new ArgumentException("--screenshot needs --frames N: the screenshot is of the last frame, and without a frame limit there is none.");
        }
        // Only the headless loop reads Unpaced, so with a window the flag would have no effect; it
        // is refused rather than ignored.
        if (options.Unpaced && !options.Headless)
        {
            throw new ArgumentException("--unpaced is for --headless runs; the window keeps its own frame rate.");
        }
        return options;
    }

    /// <summary>
    /// The invariant lower case keeps matching independent of the user's culture: under Turkish
    /// rules "WINDOWS" would get a dotless i and match nothing.
    /// </summary>
    private static Platform ParsePlatform(string value) => value.ToLowerInvariant() switch
    {
        "android" => Platform.Android,
        "iphone" or "ios" => Platform.IPhonePlayer,
        "windows" => Platform.WindowsPlayer,
        "windows-editor" => Platform.WindowsEditor,
        "linux" => Platform.LinuxPlayer,
        "mac" => Platform.MacPlayer,
        _ => throw new ArgumentException($"--platform: unknown platform '{value}'; expected android, iphone, windows, windows-editor, linux or mac."),
    };

    private static Language ParseLanguage(string value)
    {
        // Numbers are tried first. Text that is not plain digits, such as "-1", or that overflows
        // an int falls through to the names below and is reported as an unknown language.
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            // A cast to an enum accepts any number, so IsDefined is what keeps out values that
            // Language does not declare. The message lists the valid numbers from the enum itself,
            // so it follows any change there.
            return Enum.IsDefined((Language)number)
                ? (Language)number
                : throw new ArgumentException($"--language: unknown language number {number}; expected one of {string.Join(", ", Enum.GetValues<Language>().Select(l => (int)l))}.");
        }
        return value.ToLowerInvariant() switch
        {
            "japanese" or "ja" => Language.Japanese,
            "english" or "en" => Language.English,
            "chinese" or "zh" => Language.Chinese,
            "chinese-simplified" or "zh-hans" => Language.ChineseSimplified,
            "chinese-traditional" or "zh-hant" => Language.ChineseTraditional,
            _ => throw new ArgumentException($"--language: unknown language '{value}'; expected japanese, english, chinese, chinese-simplified, chinese-traditional or a number."),
        };
    }

    private static Reachability ParseNetwork(string value) => value.ToLowerInvariant() switch
    {
        "local" => Reachability.LocalNetwork,
        "carrier" => Reachability.CarrierData,
        "none" => Reachability.None,
        _ => throw new ArgumentException($"--network: unknown reachability '{value}'; expected local, carrier or none."),
    };

    /// <summary>
    /// The mode becomes a bool, true for embedded; a third mode would need another type for
    /// EmbeddedServer.
    /// </summary>
    private static bool ParseServer(string value) => value.ToLowerInvariant() switch
    {
        "embedded" => true,
        "none" => false,
        _ => throw new ArgumentException($"--server: unknown mode '{value}'; expected embedded or none."),
    };

    private static int ParseCount(string flag, string value, int minimum)
    {
        // NumberStyles.None allows digits alone, so "+800", "1,280", " 800" and "-5" fail, as does
        // 3000000000, which overflows an int. The minimum itself is allowed: with 64, "64" passes
        // and "63" does not. There is no upper bound besides the int's own.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < minimum)
        {
            throw new ArgumentException($"{flag}: expected a whole number of at least {minimum}, found '{value}'.");
        }
        return number;
    }
}
