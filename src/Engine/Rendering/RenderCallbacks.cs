namespace Gildmere.Engine.Rendering;

/// <summary>
/// A component on a renderer's object that wants to know when a camera is about to draw that object: called
/// once per camera and object, before the camera draws anything, with <see cref="Camera.Current"/> set.
/// </summary>
public interface IWillRenderObject
{
    void OnWillRenderObject();
}

/// <summary>
/// A component on a camera's object that turns the camera's finished image into its output. Effects on one
/// camera run in component order, each from the previous one's output; the last writes the camera's output.
/// </summary>
public interface IImageEffect
{
    /// <summary>Must fill <paramref name="destination"/> (copy <paramref name="source"/> when there is nothing to do).</summary>
    void OnRenderImage(RenderTexture source, RenderTexture destination);
}
