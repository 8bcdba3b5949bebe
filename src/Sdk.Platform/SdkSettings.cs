using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gildmere.Sdk.Platform;

/// <summary>What the emulated SDK offers: its addresses, login types, product catalogue, A/B configuration and leaderboard.</summary>
public sealed class SdkSettings
{
    public const string FileName = "vorel-sdk.json";

    private static readonly JsonSerializerOptions s_json = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip };

    public string SdkVersion { get; set; } = "1.5.4.0-0c4bc86d";

    public string PrivacyUrl { get; set; } = "https://sdk.vorel.example/privacy";

    public string UserUrl { get; set; } = "https://sdk.vorel.example/terms";

    public List<string> LoginTypes { get; set; } = ["guest"];

    public string Country { get; set; } = "JP";

    public string Region { get; set; } = "jp";

    /// <summary>How long a video ad plays before it ends by itself.</summary>
    public double AdSeconds { get; set; } = 5;

    public List<Product> Products { get; set; } = [];

    public Dictionary<string, string> Abtest { get; set; } = [];

    public List<LeaderboardEntry> Leaderboard { get; set; } = [];

    /// <summary>Reads the settings file; raises naming the file when it is missing or malformed.</summary>
    public static SdkSettings Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            return JsonSerializer.Deserialize<SdkSettings>(File.ReadAllText(path), s_json)
                ?? throw new InvalidDataException($"The SDK settings file {path} holds null.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The SDK settings file {path} is not valid: {e.Message}", e);
        }
    }

    public sealed class Product
    {
        public string ProductId { get; set; } = "";

        public string Money { get; set; } = "";

        public string Num { get; set; } = "";

        public string Currency { get; set; } = "";

        /// <summary>1 consumable, 2 subscription.</summary>
        public int ProductType { get; set; } = 1;

        /// <summary>Length of a subscription period; 0 for consumables.</summary>
        public int Days { get; set; }

        public List<string> GameProductIds { get; set; } = [];
    }

    public sealed class LeaderboardEntry
    {
        public string DisplayName { get; set; } = "";

        public string PhotoUrl { get; set; } = "";

        public int Score { get; set; }

        public string Country { get; set; } = "";

        [JsonIgnore]
        public bool Current { get; set; }
    }
}
