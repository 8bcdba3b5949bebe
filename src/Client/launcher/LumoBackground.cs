using System.Numerics;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;

namespace Gildmere.Client.Launcher;

/// <summary>
/// Sizes a full-screen picture so that it covers its canvas with its own aspect ratio kept: as large as the
/// canvas in one direction, at least as large in the other. Fits once, at its first activation.
/// </summary>
[RunInEditMode]
[RequiresComponent(typeof(PictureView))]
public class LumoBackground : Component
{
    protected override void OnCreate()
    {
        if (GetComponent<PictureView>() == null)
        {
            AddComponent<PictureView>();
        }
    }

    protected override void OnStart() => FitScreen();

    private void FitScreen()
    {
        var picture = GetComponent<PictureView>()!;
        var canvas = picture.Rect.Canvas
            ?? throw new InvalidOperationException($"The background '{Name}' has no canvas above it to cover.");
        var texture = picture.Texture
            ?? throw new InvalidOperationException($"The background '{Name}' shows no texture, so there is nothing to fit.");
        var cw = canvas.Size.X;
        var ch = canvas.Size.Y;
        var tw = (float)texture.Width;
        var th = (float)texture.Height;
        int width;
        int height;
        if (tw / th > cw / ch)
        {
            height = (int)MathF.Ceiling(ch);
            width = (int)MathF.Ceiling(height / th * tw);
        }
        else
        {
            width = (int)MathF.Ceiling(cw);
            height = (int)MathF.Ceiling(width / tw * th);
        }
        picture.Rect.SizeDelta = new Vector2(width, height);
    }
}
