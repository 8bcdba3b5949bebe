using System.Globalization;
using System.Text.Json;
using Gildmere.Engine.Android;
using Gildmere.Engine.Core;

namespace Gildmere.Sdk.Platform;

/// <summary>Purchases: the listener that receives them, orders kept until the game finishes them, the catalogue.</summary>
public sealed partial class SdkDevice
{
    private JavaProxy? _purchaseListener;

    internal void SetPurchaseListener(JavaProxy? listener)
    {
        lock (_lock)
        {
            _purchaseListener = listener;
        }
    }

    internal void Charge(string? optionsJson)
    {
        var options = ReadObject(optionsJson, "charge options");
        var productId = Text(options, "productId");
        var consumeExt = Text(options, "consume_ext");
        JavaProxy? listener;
        lock (_lock)
        {
            listener = _purchaseListener;
        }
        if (listener == null)
        {
            _context.Log.Write(LogLevel.Warning, $"VorelSDK: purchase of {productId} without a purchase listener; nobody will receive it.");
            return;
        }
        var product = Settings.Products.Find(p => p.ProductId == productId);
        if (product == null)
        {
            Later(() => GantryCallback.Finish(listener, 0, $"product not found: {productId}", null));
            return;
        }
        DeviceState.Order order;
        string? failure;
        lock (_lock)
        {
            _state.OrderCounter++;
            order = new DeviceState.Order
            {
                OrderSn = string.Create(CultureInfo.InvariantCulture, $"VS{DateTime.UtcNow:yyyyMMdd}{_state.OrderCounter:D6}"),
                ProductId = product.ProductId,
                ConsumeExt = consumeExt,
                ProductType = product.ProductType,
                Expires = product.Days > 0 ? NowMilliseconds() + (product.Days * 86_400_000L) : 0,
            };
            _state.UnfinishedOrders.Add(order);
            failure = SaveState();
        }
        Later(() => GantryCallback.Finish(listener, failure == null ? 1 : 0, failure ?? "success", OrderJson(order)));
    }

    /// <summary>Delivers every order the game has not finished again to the purchase listener.</summary>
    internal void Recover()
    {
        JavaProxy? listener;
        DeviceState.Order[] orders;
        lock (_lock)
        {
            listener = _purchaseListener;
            orders = [.. _state.UnfinishedOrders];
        }
        if (listener == null || orders.Length == 0)
        {
            return;
        }
        Later(() =>
        {
            foreach (var order in orders)
            {
                GantryCallback.Finish(listener, 1, "success", OrderJson(order));
            }
        });
    }

    internal void Finish(string? orderSn)
    {
        lock (_lock)
        {
            if (_state.UnfinishedOrders.RemoveAll(o => o.OrderSn == orderSn) > 0)
            {
                SaveState();
            }
        }
    }

    internal IReadOnlyList<string> UnfinishedOrders()
    {
        lock (_lock)
        {
            return [.. _state.UnfinishedOrders.Select(o => o.OrderSn)];
        }
    }

    internal void Products(string? productIdsJson, JavaProxy? callback)
    {
        HashSet<string>? wanted = null;
        if (productIdsJson is not null and not "null")
        {
            try
            {
                wanted = [.. JsonSerializer.Deserialize<List<string?>>(productIdsJson)?.OfType<string>() ?? []];
            }
            catch (JsonException e)
            {
                throw new ArgumentException($"product ids: expected a JSON array of strings ({e.Message}).", e);
            }
        }
        var entries = Settings.Products
            .Where(p => wanted == null || wanted.Contains(p.ProductId))
            .Select(p => new Dictionary<string, object?>
            {
                ["productId"] = p.ProductId,
                ["money"] = p.Money,
                ["num"] = p.Num,
                ["currency"] = p.Currency,
                ["gameProductIds"] = p.GameProductIds,
            })
            .ToList();
        var text = Json(entries);
        Later(() => GantryCallback.Finish(callback, 1, "success", text));
    }

    private static string OrderJson(DeviceState.Order order) => Json(new Dictionary<string, object?>
    {
        ["orderSn"] = order.OrderSn,
        ["consume_ext"] = order.ConsumeExt ?? "",
        ["productId"] = order.ProductId,
        ["productType"] = order.ProductType,
        ["expires"] = order.Expires,
        ["is_effect"] = true,
    });
}
