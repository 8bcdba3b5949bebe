/*
 * Checks how DesktopOptions.Parse turns a command line into settings: the defaults for no
 * arguments, the value each listed flag sets, and the refusal of bad flags or bad combinations.
 * Those cases call Parse inside the test process and look at the returned options or the
 * ArgumentException. The last test starts the built program through dotnet instead, because an
 * exit code and text on stderr exist only for a real process.
 */
using System.Diagnostics;
using Gildmere.Engine.Services;

namespace Gildmere.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Defaults_emulate_a_japanese_android_phone_on_a_local_network()
    {
        var options = DesktopOptions.Parse([]);

        Assert.Equal(Platform.Android, options.Platform);
        Assert.Equal(Language.Japanese, options.Language);
        Assert.Equal(Reachability.LocalNetwork, options.Network);
        Assert.EndsWith("Gildmere", options.DataDir, StringComparison.Ordinal);
        Assert.Null(options.Frames);
    }

    [Theory]
    [InlineData(new[] { "--platform", "iphone" }, "Platform", "IPhonePlayer")]
    [InlineData(new[] { "--platform", "windows-editor" }, "Platform", "WindowsEditor")]
    [InlineData(new[] { "--language", "41" }, "Language", "ChineseTraditional")]
    [InlineData(new[] { "--language", "english" }, "Language", "English")]
    [InlineData(new[] { "--network", "none" }, "Network", "None")]
    [InlineData(new[] { "--network", "carrier" }, "Network", "CarrierData")]
    [InlineData(new[] { "--frames", "10" }, "Frames", "10")]
    [InlineData(new[] { "--width", "800" }, "Width", "800")]
    [InlineData(new[] { "--language", "40" }, "Language", "ChineseSimplified")]
    [InlineData(new[] { "--headless", "--unpaced" }, "Unpaced", "True")]
    [InlineData(new[] { "--version" }, "ShowVersion", "True")]
    [InlineData(new[] { "--edit-mode" }, "EditMode", "True")]
    [InlineData(new string[0], "EditMode", "False")]
    public void Flags_set_their_value(string[] args, string property, string expected)
    {
        var options = DesktopOptions.Parse(args);

        // Reading the property by name lets one theory cover enums, numbers and switches, compared
        // as text: "--language 41" must come out as "ChineseTraditional" and "--frames 10" as
        // "10". A renamed property makes GetProperty return null, which shows only when the test
        // runs, not when it is built.
        var value = typeof(DesktopOptions).GetProperty(property)!.GetValue(options);
        Assert.Equal(expected, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'")]
    [InlineData(new[] { "--platform", "nintendo" }, "--platform: unknown platform 'nintendo'")]
    [InlineData(new[] { "--frames", "0" }, "--frames: expected a whole number of at least 1, found '0'")]
    [InlineData(new[] { "--frames", "ten" }, "found 'ten'")]
    [InlineData(new[] { "--network" }, "--network needs a value")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --frames N")]
    [InlineData(new[] { "--language", "99" }, "--language: unknown language number 99; expected one of 6, 10,")]
    [InlineData(new[] { "--unpaced" }, "--unpaced is for --headless runs")]
    public void Bad_flags_are_refused_with_a_message_naming_them(string[] args, string message)
    {
        // Throws accepts ArgumentException itself and not a type derived from it, so a bad number
        // must not surface as an ArgumentOutOfRangeException.
        var error = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_flag_ends_the_program_with_code_2_and_the_error_on_stderr()
    {
        var start = new ProcessStartInfo("dotnet", [typeof(DesktopOptions).Assembly.Location, "--frames", "-3"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        using var process = Process.Start(start)!;
        // Stderr is read to its end before the wait, since a child that fills this pipe while
        // nobody reads it would never exit.
        var stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();

        Assert.Equal(2, process.ExitCode);
        Assert.Contains("error: --frames: expected a whole number of at least 1, found '-3'", stderr, StringComparison.Ordinal);
    }
}
