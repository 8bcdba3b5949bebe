using Gildmere.Engine.Data;


namespace Gildmere.Client.Sdk;

/// <summary>Leaderboard profile update; <see cref="ToString"/> is the JSON text sent to the platform side.</summary>
public class ZephLbUserUpdateOptions
{
    public string? name;
    public string? photo;
    public string? country;

    public ZephLbUserUpdateOptions(string? name, string? photo, string? country)
    {
        this.name = name;
        this.photo = photo;
        this.country = country;
    }

    public override string ToString() => new JsonTextWriter(64)
        .BeginObject()
        .WriteMember("name", name)
        .WriteMember("photo", photo)
        .WriteMember("country", country)
        .EndObject()
        .ToString();
}
