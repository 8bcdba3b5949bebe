namespace Gildmere.Engine.Ui;

/// <summary>A plain rectangle in a colour, or a texture tinted by that colour.</summary>
public sealed class Panel : UiElement
{
    public Rgba Color { get; set; } = Rgba.White;

    public PixelTexture? Texture { get; set; }
}
