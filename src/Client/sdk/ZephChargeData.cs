using System.Collections.Immutable;
using Gildmere.Engine.Core;

namespace Gildmere.Client.Sdk;

/// <summary>A purchase result, delivered to the purchase listener.</summary>
public class ZephChargeData
{
    /// <summary>Fourth key table of the ad-result signature (no negative entries); the SDK's native side holds the same.</summary>
    public static readonly ImmutableArray<int> AdEncryptKey3 =
    [
        1510035555, 1196428535, 1019989329, 1690421402, 457472745, 180443482,
        1869843828, 1004895362, 955008304, 566010563, 889985304,
    ];

    public string? OrderSn;
    public string? ConsumeExt;
    public string? ProductId;
    public int ProductType;
    public bool IsEffect;
    public long Expires;

    /// <summary>The record read from the platform side's text; null for no text or on a failure, which is logged.</summary>
    public static ZephChargeData? Parse(string? s)
    {
        if (string.IsNullOrEmpty(s))
        {
            return null;
        }
        try
        {
            var map = ZephFields.ReadObject(s);
            var data = new ZephChargeData();
            data.OrderSn = ZephFields.RequiredText(map, "orderSn");
            data.ConsumeExt = ZephFields.RequiredText(map, "consume_ext");
            data.ProductId = ZephFields.RequiredText(map, "productId");
            data.ProductType = ZephFields.Int32(map, "productType");
            data.Expires = ZephFields.Int64(map, "expires");
            data.IsEffect = ZephFields.Boolean(map, "is_effect");
            return data;
        }
        catch (FormatException e)
        {
            Log.Info("ZephChargeData exception - " + e.Message);
            return null;
        }
    }
}
