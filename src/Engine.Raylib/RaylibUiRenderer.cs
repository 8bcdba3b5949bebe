using System.Runtime.InteropServices;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Scene;
using Gildmere.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gildmere.Engine.Raylib;

/// <summary>
/// Draws the shown canvases of the running context into the current raylib frame at the engine's render step, in the
/// UI's draw order: panels, pictures, sliders and text. Textures are uploaded at their first use and dropped
/// when they have not been drawn for a while.
/// </summary>
public sealed class RaylibUiRenderer : IRenderer, IDisposable
{
    private const int UnusedFramesBeforeUnload = 600;

    private readonly TextFont _font;
    private readonly Dictionary<PixelTexture, (Texture2D Texture, long LastFrame)> _textures = new(ReferenceEqualityComparer.Instance);
    private long _frame;
    private bool _disposed;

    public RaylibUiRenderer(TextFont font)
    {
        _font = font ?? throw new ArgumentNullException(nameof(font));
    }

    public void Render()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _frame++;
        var ui = EngineContext.Current.Ui;
        foreach (var canvas in ui.RootCanvases())
        {
            foreach (var element in ui.DrawOrder(canvas))
            {
                Draw(element, canvas.Scale);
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
        var size = TextFont.PixelSizeFor(label.FontSize * scale);
        _font.Prepare(size, label.Text);
        var lines = TextWrap.Lines(label.Text, label.Wrap ? rect.Width : null, r => _font.Advance(size, r));
        var lineHeight = TextFont.LineHeight(size);
        var height = lines.Count * lineHeight;
        var y = label.VerticalAlignment switch
        {
            VerticalAlignment.Middle => rect.Y + (rect.Height - height) / 2,
            VerticalAlignment.Bottom => rect.Y + rect.Height - height,
            _ => rect.Y,
        };
        var color = ToColor(label.Color);
        foreach (var line in lines)
        {
            var width = 0f;
            foreach (var rune in line.EnumerateRunes())
            {
                width += _font.Advance(size, rune);
            }
            var x = label.Alignment switch
            {
                HorizontalAlignment.Center => rect.X + (rect.Width - width) / 2,
                HorizontalAlignment.Right => rect.X + rect.Width - width,
                _ => rect.X,
            };
            _font.DrawLine(line, size, MathF.Round(x), MathF.Round(y), color);
            y += lineHeight;
        }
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
            _textures[source] = (known.Texture, _frame);
            return known.Texture;
        }
        var texture = source.Png is { } png ? FromPng(png, source.Name) : FromPixels(source);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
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
            RL.UnloadImage(image);
        }
    }

    private static unsafe Texture2D FromPixels(PixelTexture source)
    {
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

    private static Texture2D CheckTexture(Texture2D texture, string name) =>
        RL.IsTextureValid(texture) ? texture : throw new InvalidOperationException($"raylib could not upload the texture '{name}' to the GPU.");

    private void DropUnusedTextures()
    {
        foreach (var (source, (texture, last)) in _textures.ToArray())
        {
            if (_frame - last >= UnusedFramesBeforeUnload)
            {
                RL.UnloadTexture(texture);
                _textures.Remove(source);
            }
        }
    }

    // Whole pixels keep edges and text sharp.
    private static Rectangle Pixels(RectArea r)
    {
        var x = MathF.Round(r.X);
        var y = MathF.Round(r.Y);
        return new Rectangle(x, y, MathF.Round(r.Right) - x, MathF.Round(r.Bottom) - y);
    }

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
}
