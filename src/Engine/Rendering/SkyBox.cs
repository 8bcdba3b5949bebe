using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Rendering;

/// <summary>
/// The sky of the camera on the same object, drawn after the clear when the camera clears with the sky box.
/// The material's pass 0 runs over the whole target; <c>gm_InverseViewProjection</c> and <c>gm_CameraPosition</c>
/// give it the view direction (the built-in "Sky" shader shows a vertical gradient).
/// </summary>
[RunInEditMode]
public sealed class SkyBox : Component
{
    public Material? Material { get; set; }
}
