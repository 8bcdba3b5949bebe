using System.Text.Json;
using System.Text.Json.Serialization;
using Gildmere.Engine.Net;
using NSec.Cryptography;

namespace Gildmere.Engine.Content;

/// <summary>
/// Settings of the content-delivery system, shipped in the streaming-assets folder as
/// <see cref="FileName"/>. The remote location may name static members as {Namespace.Type.Member}.
/// </summary>
public sealed class ContentSettings
{
    public const string FileName = "content-delivery.json";

    private static readonly JsonSerializerOptions s_json = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    /// <summary>URL of the folder that holds the catalogs and bundles, e.g. "{App.WebServerConfig.Path}".</summary>
    [JsonPropertyName("remoteLocation")]
    public string RemoteLocation { get; set; } = string.Empty;

    /// <summary>Ids of the remote catalogs, in the order their keys are looked up.</summary>
    [JsonPropertyName("catalogs")]
    public List<string> Catalogs { get; set; } = [];

    /// <summary>Base64 of the raw 32-byte Ed25519 public key that every catalog must be signed with.</summary>
    [JsonPropertyName("publicKey")]
    public string PublicKey { get; set; } = string.Empty;

    /// <summary>Name of the system's own folder (catalogs) directly under the persistent-data folder.</summary>
    [JsonPropertyName("cacheFolder")]
    public string CacheFolder { get; set; } = "ContentCache";

    /// <summary>Name of the folder of downloaded bundles under the persistent-data folder.</summary>
    [JsonPropertyName("bundleCacheFolder")]
    public string BundleCacheFolder { get; set; } = "BundleCache";

    /// <summary>How many bundles download at once.</summary>
    [JsonPropertyName("maxConcurrentDownloads")]
    public int MaxConcurrentDownloads { get; set; } = 4;

    /// <summary>Seconds a request may wait from its start (connect included) for the server's answer headers.</summary>
    [JsonPropertyName("headerTimeoutSeconds")]
    public double HeaderTimeoutSeconds { get; set; } = TransferLimits.Default.HeaderTimeout.TotalSeconds;

    /// <summary>The slowest a body may come, in bytes per second on average over <see cref="SlowBodySeconds"/>; slower fails.</summary>
    [JsonPropertyName("minBodyBytesPerSecond")]
    public long MinBodyBytesPerSecond { get; set; } = TransferLimits.Default.MinBytesPerSecond;

    /// <summary>The window, in seconds, over which a body's speed is measured against the floor.</summary>
    [JsonPropertyName("slowBodySeconds")]
    public double SlowBodySeconds { get; set; } = TransferLimits.Default.SlowWindow.TotalSeconds;

    /// <summary>When a request of the system counts as stalled.</summary>
    [JsonIgnore]
    public TransferLimits Limits => new(TimeSpan.FromSeconds(HeaderTimeoutSeconds), MinBodyBytesPerSecond, TimeSpan.FromSeconds(SlowBodySeconds));

    public static ContentSettings Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new ContentException($"Content delivery settings not found at {path}; the content build writes them (build src/GameContent).");
        }
        ContentSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<ContentSettings>(File.ReadAllBytes(path), s_json);
        }
        catch (JsonException e)
        {
            throw new ContentException($"Content delivery settings {path} are not valid JSON: {e.Message}", e);
        }
        settings ??= new ContentSettings();
        settings.Check(path);
        return settings;
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, JsonSerializer.Serialize(this, s_json) + "\n");
    }

    /// <summary>The public key; raises when the settings hold none that Ed25519 can use.</summary>
    public PublicKey ImportPublicKey()
    {
        byte[] raw;
        try
        {
            raw = Convert.FromBase64String(PublicKey ?? string.Empty);
        }
        catch (FormatException e)
        {
            throw new ContentException("The content settings' publicKey is not base64.", e);
        }
        if (raw.Length != SignatureAlgorithm.Ed25519.PublicKeySize
            || !NSec.Cryptography.PublicKey.TryImport(SignatureAlgorithm.Ed25519, raw, KeyBlobFormat.RawPublicKey, out var key))
        {
            throw new ContentException($"The content settings' publicKey must be a raw Ed25519 key of {SignatureAlgorithm.Ed25519.PublicKeySize} bytes, found {raw.Length}.");
        }
        return key!;
    }

    internal void Check(string source)
    {
        if (string.IsNullOrWhiteSpace(RemoteLocation))
        {
            throw new ContentException($"Content delivery settings {source} have no remoteLocation.");
        }
        foreach (var id in Catalogs)
        {
            if (string.IsNullOrEmpty(id) || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.') || id[0] == '.')
            {
                throw new ContentException($"Content delivery settings {source} name the catalog id '{id}'; ids are letters, digits, '_', '-' and '.'.");
            }
        }
        CheckFolderName(source, "cacheFolder", CacheFolder);
        CheckFolderName(source, "bundleCacheFolder", BundleCacheFolder);
        if (MaxConcurrentDownloads is < 1 or > 64)
        {
            throw new ContentException($"Content delivery settings {source}: maxConcurrentDownloads must be 1 to 64, found {MaxConcurrentDownloads}.");
        }
        if (!(HeaderTimeoutSeconds > 0) || !(SlowBodySeconds > 0) || MinBodyBytesPerSecond < 1
            || HeaderTimeoutSeconds > int.MaxValue / 1000 || SlowBodySeconds > int.MaxValue / 1000)
        {
            throw new ContentException(FormattableString.Invariant(
                $"Content delivery settings {source}: headerTimeoutSeconds and slowBodySeconds must be above 0 (and at most {int.MaxValue / 1000}) and minBodyBytesPerSecond at least 1, found {HeaderTimeoutSeconds}, {SlowBodySeconds} and {MinBodyBytesPerSecond}."));
        }
    }

    private static void CheckFolderName(string source, string field, string value)
    {
        if (string.IsNullOrEmpty(value) || value.IndexOfAny(['/', '\\', ':']) >= 0 || value is "." or ".."
            || value.Equals(CatalogTrust.FileName, StringComparison.OrdinalIgnoreCase))
        {
            throw new ContentException($"Content delivery settings {source}: {field} must be a plain folder name other than {CatalogTrust.FileName}, found '{value}'.");
        }
    }
}
