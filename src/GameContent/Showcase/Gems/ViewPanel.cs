using System.Numerics;
using Gildmere.Client.Effects;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Core.Showcase.Gems;

/// <summary>
/// Keeps its object, a quad of edge 1 facing the camera (a child of <see cref="View"/>'s object), over one
/// rectangle of that camera's view at <see cref="Distance"/> in front of it, whatever the screen's shape. Its
/// renderer is shown only once <see cref="Source"/> has published its target: a scene made half-way through a frame
/// is drawn in that frame before its components' first updates, and the panel would show no picture there.
/// </summary>
public sealed class ViewPanel : Component
{
    public Camera? View;

    /// <summary>Where the panel's picture comes from.</summary>
    public RenderingTexture? Source;

    /// <summary>The rectangle as fractions of the view: from its top-left corner, x to the right and y down.</summary>
    public RectArea Area = new(0.7f, 0.66f, 0.28f, 0.28f);

    /// <summary>How far in front of the camera the panel hangs, in world units; beyond the camera's near plane.</summary>
    public float Distance = 0.5f;

    protected override void OnLateUpdate()
    {
        Place();
        // The panel's shader reads the published texture, which the source sets in its first update.
        var published = Source?.renderTexture is { } target && Gpu.GetGlobalTexture(RenderingTexture.GlobalTextureName) == target;
        if (GetComponent<MeshRenderer>() is { } renderer && renderer.Enabled != published)
        {
            renderer.Enabled = published;
        }
    }

    public void Place()
    {
        if (View == null)
        {
            return;
        }
        // The view's half height and half width at the panel's distance.
        var halfHeight = Distance * MathF.Tan(View.FieldOfView * MathF.PI / 360);
        var halfWidth = halfHeight * View.Aspect;
        var centre = new Vector2(Area.X + Area.Width / 2, Area.Y + Area.Height / 2);
        Transform.LocalPosition = new Vector3((2 * centre.X - 1) * halfWidth, (1 - 2 * centre.Y) * halfHeight, Distance);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(Area.Width * 2 * halfWidth, Area.Height * 2 * halfHeight, 1);
    }
}
