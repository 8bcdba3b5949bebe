namespace Gildmere.Sdk.Platform;

/// <summary>What the emulated SDK keeps on the device between runs: the device id, the account, linked types, transfer and purchase data.</summary>
internal sealed class DeviceState
{
    public string DeviceId { get; set; } = "";

    /// <summary>The guest account of this device; a new one after an account is deleted.</summary>
    public string Uid { get; set; } = "";

    public bool LoggedIn { get; set; }

    public string LoginType { get; set; } = "guest";

    public List<string> Linked { get; set; } = [];

    public string DisplayName { get; set; } = "";

    public string PhotoUrl { get; set; } = "";

    public string? Country { get; set; }

    public int? Score { get; set; }

    public string? RoleId { get; set; }

    public string? RoleName { get; set; }

    public string? ServerId { get; set; }

    public string? TransferId { get; set; }

    public string? TransferPwd { get; set; }

    public long OrderCounter { get; set; }

    public List<Order> UnfinishedOrders { get; set; } = [];

    public sealed class Order
    {
        public string OrderSn { get; set; } = "";

        public string ProductId { get; set; } = "";

        public string? ConsumeExt { get; set; }

        public int ProductType { get; set; }

        public long Expires { get; set; }
    }
}
