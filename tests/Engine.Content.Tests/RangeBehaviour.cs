namespace Gildmere.Engine.Content.Tests;

/// <summary>How the test CDN answers a request for part of a bundle.</summary>
public enum RangeBehaviour
{
    /// <summary>206 from the asked byte.</summary>
    Honour,

    /// <summary>200 with the whole file.</summary>
    Ignore,

    /// <summary>416, whatever was asked.</summary>
    NotSatisfiable,

    /// <summary>206, but from byte 0.</summary>
    FromStart,
}
