using Gildmere.Engine.Core;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Rendering;

/// <summary>
/// A directional light along its object's forward axis. The first enabled one lights the scene (the lit shader
/// takes one directional light and <see cref="Lighting.Ambient"/>).
/// </summary>
[RunInEditMode]
public sealed class Light : Component
{
    public ColorF Color { get; set; } = ColorF.White;

    public float Intensity { get; set; } = 1;

    protected internal override void OnEnable() => Running<RenderSystem>.Instance.Lights.Add(this);

    protected internal override void OnDisable() => Running<RenderSystem>.Instance.Lights.Remove(this);
}
