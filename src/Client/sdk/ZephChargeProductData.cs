/*
 * Turns the product query's JSON array into a list, reading each element through the field rules
 * of ZephFields. Those rules report a bad element by FormatException, which ends the loop, so
 * later elements are not read even if they are well formed.
 */
using Gildmere.Engine.Core;


namespace Gildmere.Client.Sdk;

/// <summary>One product of the product query.</summary>
public class ZephChargeProductData
{
    public string? ProductId;
    public string? Money;
    public string? Num;
    public string? Currency;
    public List<string?> GameProductIds = [];

    /// <summary>The entries read from the platform side's JSON array, never null; a failure is logged and keeps the entries before it.</summary>
    public static List<ZephChargeProductData> Parse(string? s)
    {
        var products = new List<ZephChargeProductData>();
        if (string.IsNullOrEmpty(s))
        {
            return products;
        }
        try
        {
            var elements = ZephFields.ReadArray(s);
            for (var i = 0; i < elements.Count; i++)
            {
                var map = ZephFields.Entry(elements[i], i);
                var product = new ZephChargeProductData();
                // A JSON number or boolean passes here too, as its text: a money value of 4.99
                // becomes "4.99".
                product.ProductId = ZephFields.RequiredText(map, "productId");
                product.Money = ZephFields.RequiredText(map, "money");
                product.Num = ZephFields.RequiredText(map, "num");
                product.Currency = ZephFields.RequiredText(map, "currency");
                product.GameProductIds = ZephFields.OptionalTextList(map, "gameProductIds");
                // Added only after its last field is read, so no half-filled product gets into the
                // list: a fault in element 2 of 5 returns elements 0 and 1.
                products.Add(product);
            }
        }
        catch (FormatException e)
        {
            Log.Info("ZephChargeProductData exception - " + e.Message + ", " + s);
        }
        return products;
    }
}
