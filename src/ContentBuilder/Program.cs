/*
 * Builds game content from compiled game code and signs it, in two stages with separate exit
 * codes. The first stage turns the arguments into locals; a bad option prints the usage and ends
 * with 2. The second loads or makes the signing key, reserves catalog versions against that key's
 * path, then hands key and first version to the build; a failure there ends with 1. Success and
 * --help return 0.
 */
using Gildmere.ContentBuilder;

const string usage = """
    Usage: dotnet Gildmere.ContentBuilder.dll --code DIR --out DIR [options]

      --code DIR           folder of the built game code (Gildmere.Runtime.dll and its references)
      --out DIR            folder the dev server serves: DIR/Android/<app version>/<0|1>/...
      --app-version V      application version of the content root (default 1.0.0)
      --settings-out FILE  write the content-delivery settings with the public key here
      --key-file FILE      signing key (default: $GILDMERE_CONTENT_SIGNING_KEY, else ~/.local/share/Gildmere-dev/content-signing.key)
      --catalog-version N  first catalog version of this build; it must lie above the last one published with the
                           key (kept in FILE.version beside it), which is also the default's starting point
    """;

string? code = null, output = null, settingsOut = null, keyFile = null;
long? catalogVersion = null;
var appVersion = "1.0.0";
try
{
    for (var i = 0; i < args.Length; i++)
    {
        // Moves the loop's own index onto the value, so the next pass starts at the following
        // option. When nothing follows, the index has not moved and the message still names the
        // option.
        string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
        switch (args[i])
        {
            case "--code":
                code = Value();
                break;
            case "--out":
                output = Value();
                break;
            case "--app-version":
                appVersion = Value();
                break;
            case "--settings-out":
                settingsOut = Value();
                break;
            case "--key-file":
                keyFile = Value();
                break;
            case "--catalog-version":
                var text = Value();
                // Digits only: "7" passes, while "0", "+7", "-7" and a number too large for a long
                // are refused.
                catalogVersion = long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var version) && version > 0
                    ? version
                    : throw new ArgumentException($"--catalog-version needs a whole number above 0, found '{text}'.");
                break;
            case "--help" or "-h":
                Console.WriteLine(usage);
                return 0;
            default:
                throw new ArgumentException($"Unknown option '{args[i]}'.");
        }
    }
    // Checked after the loop, so --help works without either folder.
    if (code == null || output == null)
    {
        throw new ArgumentException("--code and --out are required.");
    }
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    Console.Error.WriteLine(usage);
    return 2;
}
try
{
    var keyPath = keyFile ?? SigningKeyStore.DefaultPath;
    using var key = SigningKeyStore.LoadOrCreate(keyPath);
    // Reserved before anything is built, because the build needs its first number; a null
    // catalogVersion leaves the starting point to the reservation.
    var first = await CatalogVersions.ReserveAsync(keyPath, GameContentBuild.VersionsPerBuild, catalogVersion);
    GameContentBuild.Build(code, output, appVersion, key, first, settingsOut);
    Console.WriteLine($"Content written to {Path.GetFullPath(output)}, catalog versions {first} and {first + 1}.");
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or BadImageFormatException or ArgumentException)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}
