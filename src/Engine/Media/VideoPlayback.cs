using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Media;

/// <summary>
/// A video clip placed on a scene object. The desktop engine decodes no video, so it holds the clip's path for
/// the scene and never plays it.
/// The Media folder owns video clips on objects; it uses Scene.
/// </summary>
public sealed class VideoPlayback : Component
{
    /// <summary>The clip's file, relative to the streaming-assets folder, or empty.</summary>
    public string ClipPath { get; set; } = string.Empty;
}
