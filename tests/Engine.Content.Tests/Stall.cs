namespace Gildmere.Engine.Content.Tests;

/// <summary>Where a stalling server stops.</summary>
public enum Stall
{
    /// <summary>It takes the request and never answers.</summary>
    NoHeaders,

    /// <summary>It sends the answer headers, then nothing.</summary>
    HeadersOnly,

    /// <summary>It sends the headers, then one byte every 20 ms.</summary>
    Trickle,
}
