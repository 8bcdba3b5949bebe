using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Core.Showcase;

/// <summary>
/// Keeps what the camera on its object shows across the screen whatever the screen's shape: the scenes are framed
/// for a wide screen at <see cref="FieldOfView"/>, and on a narrower one (a phone held upright) the camera's
/// vertical field widens until it sees as far to the sides as it would at <see cref="ReferenceAspect"/>.
/// </summary>
public sealed class ViewFit : Component
{
    /// <summary>The vertical field of view in degrees at the reference shape and wider.</summary>
    public float FieldOfView = 60;

    /// <summary>Width over height of the screen the scene is framed for.</summary>
    public float ReferenceAspect = 16 / 9f;

    /// <summary>Puts the fit on <paramref name="camera"/>'s object, keeping the field it has now as the framed one.</summary>
    public static ViewFit Keep(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var fit = camera.AddComponent<ViewFit>();
        fit.FieldOfView = camera.FieldOfView;
        fit.Apply();
        return fit;
    }

    // Every frame: the window may be resized.
    protected override void OnUpdate() => Apply();

    public void Apply()
    {
        var camera = GetComponent<Camera>();
        if (camera == null)
        {
            return;
        }
        var aspect = camera.Aspect;
        if (!(aspect > 0) || aspect >= ReferenceAspect)
        {
            camera.FieldOfView = FieldOfView;
            return;
        }
        var halfTan = MathF.Tan(FieldOfView * MathF.PI / 360) * ReferenceAspect / aspect;
        camera.FieldOfView = 2 * MathF.Atan(halfTan) * 180 / MathF.PI;
    }
}
