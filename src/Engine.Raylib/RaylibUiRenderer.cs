/*
 * Each Render call walks the context's draw list, and Draw picks the raylib calls by element type.
 * Pictures and textured panels pass through Upload, which keeps one GPU texture per PixelTexture
 * object and stamps it with the current frame number; a periodic sweep compares those stamps to
 * decide what to unload. Render belongs inside an open raylib frame, and Dispose must run while
 * the window still exists, because unloading a texture needs its OpenGL context.
 */
using System.Runtime.InteropServices;
using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gildmere.Engine.Raylib;

/// <summary>
/// Draws the shown canvases of the running context into the current raylib frame at the engine's render step, in the
/// UI's draw order: panels, pictures, sliders and text, with the text laid out by the engine. Textures are
/// uploaded at their first use and dropped when they have not been drawn for a while. An element that fails to
/// draw is reported once and skipped; the elements after it are still drawn.
/// </summary>
public sealed class RaylibUiRenderer : IRenderer, IDisposable
{
    /// <summary>
    /// Serves both as the age limit and as the sweep interval, so an idle texture goes between 600
    /// and 1199 frames after its last use: last drawn in frame 600 it is dropped at 1200, last
    /// drawn in 601 it stays until 1800.
    /// </summary>
    private const int UnusedFramesBeforeUnload = 600;

    private readonly TextFont _font;
    /// <summary>
    /// Keyed by reference: two PixelTexture objects with equal content get separate GPU textures.
    /// </summary>
    private readonly Dictionary<PixelTexture, (Texture2D Texture, long LastFrame)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<PixelTexture> _unused = [];
    /// <summary>
    /// Holds the last failure text written for an element, which ReportOnce compares with the new
    /// one.
    /// </summary>
    private readonly Dictionary<UiElement, string> _failures = new(ReferenceEqualityComparer.Instance);
    private long _frame;
    private bool _disposed;

    public RaylibUiRenderer(TextFont font)
    {
        _font = font ?? throw new ArgumentNullException(nameof(font));
    }

    public void Render()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Advanced before drawing, so the textures used below carry this frame's number and the
        // sweep at the end sees them with age 0.
        _frame++;
        // Index loops: a foreach over the list interfaces would box an enumerator every frame.
        var items = EngineContext.Current.Ui.DrawList();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            try
            {
                Draw(item.Element, item.Canvas.Scale);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Catching inside the loop confines a failure to its own element; only running out
                // of memory ends the frame's drawing.
                ReportOnce(item.Element, e);
            }
        }
        if (_frame % UnusedFramesBeforeUnload == 0)
        {
            DropUnusedTextures();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // The GPU memory is not garbage collected, so each texture still cached is unloaded by
        // hand.
        foreach (var (texture, _) in _textures.Values)
        {
            RL.UnloadTexture(texture);
        }
        _textures.Clear();
    }

    private void Draw(UiElement element, float scale)
    {
        var rect = Pixels(element.Rect.ScreenRect);
        switch (element)
        {
            // Must come before the plain panel case, which would match textured panels too and
            // paint them as flat rectangles.
            case Panel panel when panel.Texture is { } texture:
                DrawTexture(texture, rect, panel.Color);
                break;
            case Panel panel:
                if (panel.Color.A > 0)
                {
                    RL.DrawRectangleRec(rect, ToColor(panel.Color));
                }
                break;
            case PictureView picture when picture.Texture is { } texture:
                DrawTexture(texture, rect, picture.Tint);
                break;
            case ValueSlider slider:
                RL.DrawRectangleRec(rect, ToColor(slider.TrackColor));
                // The clamp keeps the fill inside the track: at width 200, a fraction of 0.25
                // fills 50 pixels and 1.3 fills 200.
                var fill = MathF.Round(rect.Width * Math.Clamp(slider.Fraction, 0, 1));
                if (fill > 0)
                {
                    RL.DrawRectangleRec(rect with { Width = fill }, ToColor(slider.FillColor));
                }
                break;
            case TextLabel label when label.Text.Length > 0:
                DrawLabel(label, rect, scale);
                break;
        }
    }

    private void DrawLabel(TextLabel label, Rectangle rect, float scale)
    {
        var layout = label.GetLayout(_font, new System.Numerics.Vector2(rect.Width, rect.Height), scale);
        var color = ToColor(label.Color);
        var lines = layout.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Line positions are relative to the label's rectangle; rounding after the sum puts
            // each line on a whole pixel.
            _font.DrawLine(line.Text, layout.PixelSize, MathF.Round(rect.X + line.X), MathF.Round(rect.Y + line.Y), color);
        }
    }

    // The same failure of the same element is written once, not once a frame.
    private void ReportOnce(UiElement element, Exception e)
    {
        var text = e.GetType().Name + ": " + e.Message;
        // Only the latest text is remembered, so an element that alternates between two errors is
        // logged at each change.
        if (_failures.TryGetValue(element, out var known) && known == text)
        {
            return;
        }
        _failures[element] = text;
        EngineContext.Current.Log.Write(LogLevel.Error, $"The UI element '{element.Name}' could not be drawn and is skipped: {text}", e.StackTrace ?? string.Empty);
    }

    private void DrawTexture(PixelTexture source, Rectangle rect, Rgba tint)
    {
        var texture = Upload(source);
        RL.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, System.Numerics.Vector2.Zero, 0, ToColor(tint));
    }

    private Texture2D Upload(PixelTexture source)
    {
        if (_textures.TryGetValue(source, out var known))
        {
            // Renews the stamp on every draw, which is what keeps a texture in use out of the
            // sweep.
            _textures[source] = (known.Texture, _frame);
            return known.Texture;
        }
        var texture = source.Png is { } png ? FromPng(png, source.Name) : FromPixels(source);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Reached only after a successful upload: a failed one leaves no entry and is tried again
        // the next time the element is drawn.
        _textures[source] = (texture, _frame);
        return texture;
    }

    private static Texture2D FromPng(byte[] png, string name)
    {
        var image = RL.LoadImageFromMemory(".png", png);
        if (!RL.IsImageValid(image))
        {
            throw new InvalidOperationException($"raylib could not decode the PNG texture '{name}'.");
        }
        try
        {
            return CheckTexture(RL.LoadTextureFromImage(image), name);
        }
        finally
        {
            // The decoded image is only needed for the upload; the texture has its own copy on the
            // GPU.
            RL.UnloadImage(image);
        }
    }

    private static unsafe Texture2D FromPixels(PixelTexture source)
    {
        // Pinned so the garbage collector cannot move the array while raylib reads it through a
        // raw pointer. The image made from it must not go to UnloadImage, since its memory belongs
        // to the managed array.
        var handle = GCHandle.Alloc(source.Rgba!, GCHandleType.Pinned);
        try
        {
            var image = new Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = source.Width,
                Height = source.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return CheckTexture(RL.LoadTextureFromImage(image), source.Name);
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>
    /// raylib signals a failed upload by an invalid texture; throwing here brings it to ReportOnce
    /// through Render's catch.
    /// </summary>
    private static Texture2D CheckTexture(Texture2D texture, string name) =>
        RL.IsTextureValid(texture) ? texture : throw new InvalidOperationException($"raylib could not upload the texture '{name}' to the GPU.");

    private void DropUnusedTextures()
    {
        _unused.Clear();
        foreach (var (source, (texture, last)) in _textures)
        {
            if (_frame - last >= UnusedFramesBeforeUnload)
            {
                RL.UnloadTexture(texture);
                // Collected first and removed in a second loop, so the dictionary is not changed
                // while it is enumerated.
                _unused.Add(source);
            }
        }
        foreach (var source in _unused)
        {
            _textures.Remove(source);
        }
        _unused.Clear();
    }

    // Whole pixels keep edges and text sharp.
    private static Rectangle Pixels(RectArea r)
    {
        var x = MathF.Round(r.X);
        var y = MathF.Round(r.Y);
        // Rounds the edges, not the width, so neighbours sharing an edge meet without a gap: X
        // 10.4 and Right 20.6 give x 10 and width 11, and a neighbour starting at 20.6 begins at
        // 21.
        return new Rectangle(x, y, MathF.Round(r.Right) - x, MathF.Round(r.Bottom) - y);
    }

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
}
