/*
 * Carries one purchase request from the game to the platform side. The constructor only copies its
 * arguments into public fields, which can still be changed afterwards. ToString builds the text
 * anew at each call, so it shows the field values of that moment.
 */
using Gildmere.Engine.Data;


namespace Gildmere.Client.Sdk;

/// <summary>A purchase request; <see cref="ToString"/> is the JSON text sent to the platform side.</summary>
public class ZephChargeOptions
{
    public string? productId;
    public string? consume_ext;
    public string? roleId;
    public string? roleName;
    public string? serverId;
    public string? gameProductId;
    public long roleLevel;

    /// <summary>
    /// Leaving out roleLevel stores 0, and the key is still written with that 0.
    /// </summary>
    public ZephChargeOptions(string? productId, string? consumeExt, string? roleId, string? roleName, string? serverId, string? gameProductId, long roleLevel = 0)
    {
        this.productId = productId;
        consume_ext = consumeExt;
        this.roleId = roleId;
        this.roleName = roleName;
        this.serverId = serverId;
        this.gameProductId = gameProductId;
        this.roleLevel = roleLevel;
    }

    /// <summary>
    /// The keys are literals, so renaming a field leaves the sent text unchanged.
    /// </summary>
    public override string ToString() => new JsonTextWriter(160)
        .BeginObject()
        .WriteMember("productId", productId)
        .WriteMember("consume_ext", consume_ext)
        .WriteMember("roleId", roleId)
        .WriteMember("roleName", roleName)
        .WriteMember("serverId", serverId)
        .WriteMember("gameProductId", gameProductId)
        .WriteMember("roleLevel", roleLevel)
        .EndObject()
        .ToString();
}
