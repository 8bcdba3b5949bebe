using NSec.Cryptography;

namespace Gildmere.ContentBuilder;

/// <summary>
/// The key that signs catalogs. Development builds make one on first use in the user's data folder; a release
/// build points <see cref="PathVariable"/> (or --key-file) at the real key. Keys never live in the repository.
/// </summary>
public static class SigningKeyStore
{
    public const string PathVariable = "GILDMERE_CONTENT_SIGNING_KEY";

    /// <summary>The key file: the environment variable's path, else ~/.local/share/Gildmere-dev/content-signing.key.</summary>
    public static string DefaultPath =>
        Environment.GetEnvironmentVariable(PathVariable) is { Length: > 0 } path
            ? path
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Gildmere-dev", "content-signing.key");

    /// <summary>Reads the key at <paramref name="path"/>; makes and stores a new one when <paramref name="create"/> and there is none.</summary>
    public static Key LoadOrCreate(string path, bool create = true)
    {
        if (File.Exists(path))
        {
            return Import(File.ReadAllText(path).Trim(), path);
        }
        if (!create)
        {
            throw new FileNotFoundException($"No content signing key at {path}.", path);
        }
        using var key = Key.Create(SignatureAlgorithm.Ed25519, new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport });
        var text = Convert.ToBase64String(key.Export(KeyBlobFormat.RawPrivateKey));
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        try
        {
            using var writer = new StreamWriter(path, System.Text.Encoding.ASCII, options);
            writer.WriteLine(text);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another build made the key first: use that one.
            return LoadOrCreate(path, create: false);
        }
        Console.WriteLine($"Made a development content signing key at {path}.");
        return Import(text, path);
    }

    /// <summary>Base64 of the raw public key, the form the content settings hold.</summary>
    public static string PublicKeyText(Key key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Convert.ToBase64String(key.PublicKey.Export(KeyBlobFormat.RawPublicKey));
    }

    private static Key Import(string text, string source)
    {
        byte[] raw;
        try
        {
            raw = Convert.FromBase64String(text);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException($"The signing key {source} is not base64 of a raw Ed25519 private key.", e);
        }
        if (!Key.TryImport(SignatureAlgorithm.Ed25519, raw, KeyBlobFormat.RawPrivateKey, out var key, new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport }))
        {
            throw new InvalidDataException($"The signing key {source} is not a raw Ed25519 private key of 32 bytes.");
        }
        return key!;
    }
}
