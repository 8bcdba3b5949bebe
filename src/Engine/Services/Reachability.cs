namespace Gildmere.Engine;

/// <summary>How the device reaches the internet.</summary>
public enum Reachability
{
    None,
    CarrierData,
    LocalNetwork,
}
