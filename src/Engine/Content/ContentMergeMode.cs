namespace Gildmere.Engine.Content;

/// <summary>How the locations of several keys combine.</summary>
public enum ContentMergeMode
{
    /// <summary>The content of every location that any of the keys names.</summary>
    Union,
}
