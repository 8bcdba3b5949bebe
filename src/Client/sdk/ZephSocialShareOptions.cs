using Gildmere.Engine.Data;


namespace Gildmere.Client.Sdk;

/// <summary>Social share request; <see cref="ToString"/> is the JSON text sent to the platform side.</summary>
public class ZephSocialShareOptions
{
    public string? Type;
    public string? Url;
    public string? ImgPath;

    public ZephSocialShareOptions(string? type, string? url, string? imgPath)
    {
        Type = type;
        Url = url;
        ImgPath = imgPath;
    }

    public override string ToString() => new JsonTextWriter(64)
        .BeginObject()
        .WriteMember("type", Type)
        .WriteMember("url", Url)
        .WriteMember("imgPath", ImgPath)
        .EndObject()
        .ToString();
}
