namespace Gildmere.Engine.Ui;

/// <summary>Shows a texture as it is, stretched over its rectangle and multiplied by <see cref="Tint"/>.</summary>
public sealed class PictureView : UiElement
{
    public PixelTexture? Texture { get; set; }

    public Rgba Tint { get; set; } = Rgba.White;
}
