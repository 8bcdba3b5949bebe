using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Gildmere.Engine.Core;
using Gildmere.Engine.Rendering;

namespace Gildmere.Engine.Ui;

/// <summary>
/// Draws the shown canvases over the cameras' output, once per frame after them, through the graphics device: every
/// element in the UI's draw order as textured quads (panels, pictures, slider parts, glyphs from the font's atlas),
/// into a target of the overlay's own that is drawn again only when what it shows changed, and then laid over the
/// screen with one full-screen copy; a UI that changes frame after frame is drawn straight onto the screen instead.
/// Textures are made at their first use and released when they have not been shown for a while. An element that
/// fails to draw is reported once and skipped; the elements after it are still drawn.
/// </summary>
public sealed class UiOverlay
{
    /// <summary>Frames a picture's texture stays on the device after it was last shown.</summary>
    public const int UnusedFramesBeforeRelease = 600;

    private const int QuadPass = 0;
    private const int OverPass = 1;
    private const int CoverPass = 2;

    private static readonly int TextureId = ShaderProperty.Id("_MainTex");
    private static readonly int ColorId = ShaderProperty.Id("_Color");

    private readonly UiSystem _ui;
    private readonly RenderSystem _render;
    private readonly IUiResources _resources;
    private readonly LogService _log;
    private readonly Dictionary<PixelTexture, (Texture2D Texture, long LastFrame)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<PixelTexture> _unused = [];
    private readonly Dictionary<UiElement, string> _failures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Quad> _quads = [];
    private readonly List<Run> _runs = [];
    private readonly List<PropertyBlock> _blocks = [];
    private readonly CommandList _list = new("UI overlay");
    private readonly Mesh _mesh = new() { Name = "UI quads" };
    private List<Shown> _shown = [];
    private List<Shown> _next = [];
    private Material? _material;
    private Texture2D? _white;
    private RenderTexture? _target;
    private ColorF? _drawnBackground;
    private bool _targetCurrent;
    private bool _changedBefore;
    private long _frame;

    internal UiOverlay(UiSystem ui, RenderSystem render, IUiResources resources, LogService log)
    {
        _ui = ui;
        _render = render;
        _resources = resources;
        _log = log;
    }

    private enum Kind
    {
        Failed,
        Fill,
        Picture,
        Slider,
        Label,
    }

    /// <summary>How many times the UI was drawn again, into the overlay's target or straight onto the screen (for tests and diagnostics).</summary>
    public int Redraws { get; private set; }

    /// <summary>How many pictures have a texture on the device now.</summary>
    public int TextureCount => _textures.Count;

    /// <summary>The engine's overlay step, after the cameras.</summary>
    internal void Render()
    {
        _frame++;
        Collect(_next);
        (_shown, _next) = (_next, _shown);
        var changed = !Same(_shown, _next);
        _next.Clear();
        var busy = changed && _changedBefore;
        _changedBefore = changed;
        if (_shown.Count == 0)
        {
            // Nothing to show: the screen is left as it is.
        }
        else if (busy)
        {
            // A UI that changes frame after frame is drawn straight onto the screen: a target would only add a copy.
            Redraw(null, null);
            _targetCurrent = false;
        }
        else
        {
            var width = Math.Max(1, _render.ScreenWidth);
            var height = Math.Max(1, _render.ScreenHeight);
            if (_target is not { } target || target.Width != width || target.Height != height)
            {
                _target?.Release();
                // Whole texels only: the copy to the screen reads them one for one, never filtered.
                _target = new RenderTexture(width, height) { Name = "UI overlay", Filter = FilterMode.Point };
                _targetCurrent = false;
            }
            // Over a screen nothing else was drawn onto, the target holds the background too and is copied as it
            // is: no clear, no blending. Over a camera's image it is laid over as a premultiplied image.
            var background = _render.ScreenBackground is { } colour && !_render.ScreenDrawn ? colour : (ColorF?)null;
            if (changed || !_targetCurrent || background != _drawnBackground)
            {
                Redraw(_target, background);
                _targetCurrent = true;
            }
            _render.BlitToScreen(_target, Material, background != null ? CoverPass : OverPass, covers: background != null);
        }
        if (_frame % UnusedFramesBeforeRelease == 0)
        {
            ReleaseUnused();
        }
    }

    // What each shown element looks like this frame; a frame that looks like the last one is not drawn again.
    private void Collect(List<Shown> into)
    {
        var font = _resources.Font;
        // Index loops: a foreach over the list interfaces would box an enumerator every frame.
        var items = _ui.DrawList();
        for (var i = 0; i < items.Count; i++)
        {
            var element = items[i].Element;
            try
            {
                if (Look(element, items[i].Canvas.Scale, font) is { } shown)
                {
                    into.Add(shown);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                ReportOnce(element, e);
                into.Add(new Shown(element, Kind.Failed, default, default, default, 0, null, null));
            }
        }
    }

    private Shown? Look(UiElement element, float scale, IGlyphFont font)
    {
        var rect = Pixels(element.Rect.ScreenRect);
        switch (element)
        {
            case Panel { Texture: { } texture } panel:
                return Picture(element, rect, texture, panel.Color);
            case Panel panel when panel.Color.A > 0:
                return new Shown(element, Kind.Fill, rect, panel.Color, default, 0, null, null);
            case PictureView { Texture: { } texture } picture:
                return Picture(element, rect, texture, picture.Tint);
            case ValueSlider slider:
                var fill = MathF.Round(rect.Width * Math.Clamp(slider.Fraction, 0, 1));
                return new Shown(element, Kind.Slider, rect, slider.TrackColor, slider.FillColor, fill, null, null);
            case TextLabel label when label.Text.Length > 0:
                var layout = label.GetLayout(font, rect.Size, scale);
                return new Shown(element, Kind.Label, rect, label.Color, default, 0, layout, font.GlyphAtlas(layout.PixelSize));
            default:
                return null;
        }
    }

    private Shown Picture(UiElement element, RectArea rect, PixelTexture texture, Rgba tint)
    {
        // A picture on screen is in use whether or not the overlay draws it again this frame.
        ref var known = ref CollectionsMarshal.GetValueRefOrNullRef(_textures, texture);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref known))
        {
            known.LastFrame = _frame;
        }
        return new Shown(element, Kind.Picture, rect, tint, default, 0, texture, null);
    }

    private static bool Same(List<Shown> a, List<Shown> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }
        for (var i = 0; i < a.Count; i++)
        {
            if (!a[i].Equals(b[i]))
            {
                return false;
            }
        }
        return true;
    }

    // Into the overlay's target over the background or a clear start, or (no target) straight onto the screen.
    private void Redraw(RenderTexture? target, ColorF? background)
    {
        Redraws++;
        _drawnBackground = background;
        _quads.Clear();
        _runs.Clear();
        foreach (var shown in _shown)
        {
            var quads = _quads.Count;
            var runs = _runs.Count;
            try
            {
                AddQuads(shown);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _quads.RemoveRange(quads, _quads.Count - quads);
                _runs.RemoveRange(runs, _runs.Count - runs);
                if (_runs.Count > 0)
                {
                    var last = _runs[^1];
                    _runs[^1] = last with { Count = quads - last.First };
                }
                ReportOnce(shown.Element, e);
            }
        }
        FillMesh();
        _list.Reset();
        if (target != null)
        {
            _list.SetTarget(target);
            _list.ClearTarget(false, true, background ?? ColorF.Clear);
        }
        // Pixels from the top-left, as raylib's own 2D drawing places them: the target holds the picture in the
        // screen's row order (it is only ever copied to the screen texel for texel), so every pixel comes out as a
        // draw straight onto the screen would make it.
        var width = (float)(target?.Width ?? Math.Max(1, _render.ScreenWidth));
        var height = (float)(target?.Height ?? Math.Max(1, _render.ScreenHeight));
        var pixels = new Matrix4x4(
            2f / width, 0, 0, -1,
            0, 2f / -height, 0, 1,
            0, 0, 1, 0,
            0, 0, 0, 1);
        for (var i = 0; i < _runs.Count; i++)
        {
            if (_blocks.Count == i)
            {
                _blocks.Add(new PropertyBlock());
            }
            var block = _blocks[i];
            block.SetTexture(TextureId, _runs[i].Texture);
            block.SetColor(ColorId, _runs[i].Color);
            _list.DrawMesh(_mesh, pixels, Material, i, QuadPass, block);
        }
        _render.Execute(_list);
        _list.Reset();
        for (var i = 0; i < _blocks.Count; i++)
        {
            _blocks[i].SetTexture(TextureId, null);
        }
    }

    private void AddQuads(in Shown shown)
    {
        var r = shown.Rect;
        switch (shown.Kind)
        {
            case Kind.Fill:
                AddQuad(White, shown.Color, r.X, r.Y, r.Width, r.Height, 0, 0, 1, 1);
                break;
            case Kind.Picture:
                var texture = TextureOf((PixelTexture)shown.Source!);
                AddQuad(texture, shown.Color, r.X, r.Y, r.Width, r.Height, 0, 0, 1, 1);
                break;
            case Kind.Slider:
                AddQuad(White, shown.Color, r.X, r.Y, r.Width, r.Height, 0, 0, 1, 1);
                if (shown.Fill > 0)
                {
                    AddQuad(White, shown.Second, r.X, r.Y, shown.Fill, r.Height, 0, 0, 1, 1);
                }
                break;
            case Kind.Label:
                AddLabel((TextLayout)shown.Source!, shown.Atlas!, r, shown.Color);
                break;
        }
    }

    private void AddLabel(TextLayout layout, Texture2D atlas, RectArea rect, Rgba color)
    {
        var font = _resources.Font;
        var size = layout.PixelSize;
        atlas.EnsureCreated();
        var lines = layout.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = MathF.Round(rect.X + line.X);
            var y = MathF.Round(rect.Y + line.Y);
            // The line box is a little taller than the glyphs' own height; the glyphs sit in its middle.
            var top = MathF.Round(y + (font.LineHeight(size) - size) / 2);
            foreach (var rune in line.Text.EnumerateRunes())
            {
                if (Rune.IsControl(rune))
                {
                    continue;
                }
                if (font.TryGetGlyph(size, rune, out var glyph))
                {
                    if (!Rune.IsWhiteSpace(rune))
                    {
                        AddQuad(atlas, color, MathF.Round(x) + glyph.OffsetX, top + glyph.OffsetY, glyph.Width, glyph.Height,
                            (float)glyph.X / atlas.Width, (float)glyph.Y / atlas.Height,
                            (float)(glyph.X + glyph.Width) / atlas.Width, (float)(glyph.Y + glyph.Height) / atlas.Height);
                    }
                    x += glyph.Advance;
                }
                else
                {
                    AddBox(size, x, top, color);
                    x += font.Advance(size, rune);
                }
            }
        }
    }

    // A visible stand-in for a character the font cannot draw, so that a missing glyph never reads as nothing: an
    // outline of four bars.
    private void AddBox(int pixelSize, float x, float top, Rgba color)
    {
        var width = MathF.Round(pixelSize * 0.55f);
        var height = MathF.Round(pixelSize * 0.8f);
        var thick = Math.Max(1, MathF.Round(pixelSize / 16f));
        if (thick > width || thick > height)
        {
            thick = width >= height ? height / 2 : width / 2;
        }
        var left = MathF.Round(x + pixelSize * 0.075f);
        var y = top + MathF.Round(pixelSize * 0.1f);
        AddQuad(White, color, left, y, width, thick, 0, 0, 1, 1);
        AddQuad(White, color, left, y - thick + height, width, thick, 0, 0, 1, 1);
        AddQuad(White, color, left, y + thick, thick, height - thick * 2, 0, 0, 1, 1);
        AddQuad(White, color, left - thick + width, y + thick, thick, height - thick * 2, 0, 0, 1, 1);
    }

    private void AddQuad(Texture2D texture, Rgba color, float x, float y, float width, float height, float u0, float v0, float u1, float v1)
    {
        var tint = new ColorF(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        if (_runs.Count > 0 && _runs[^1] is var last && ReferenceEquals(last.Texture, texture) && last.Color == tint)
        {
            _runs[^1] = last with { Count = last.Count + 1 };
        }
        else
        {
            _runs.Add(new Run(_quads.Count, 1, texture, tint));
        }
        _quads.Add(new Quad(x, y, x + width, y + height, u0, v0, u1, v1));
    }

    // Corners top-left, bottom-left, bottom-right, top-right, split into triangles 0-1-2 and 0-2-3: the order
    // raylib's 2D drawing uses, so that shared edges are filled the same way.
    private void FillMesh()
    {
        var count = _quads.Count;
        var vertices = new Vector3[count * 4];
        var uv = new Vector2[count * 4];
        for (var i = 0; i < count; i++)
        {
            var q = _quads[i];
            vertices[i * 4] = new Vector3(q.X0, q.Y0, 0);
            vertices[i * 4 + 1] = new Vector3(q.X0, q.Y1, 0);
            vertices[i * 4 + 2] = new Vector3(q.X1, q.Y1, 0);
            vertices[i * 4 + 3] = new Vector3(q.X1, q.Y0, 0);
            uv[i * 4] = new Vector2(q.U0, q.V0);
            uv[i * 4 + 1] = new Vector2(q.U0, q.V1);
            uv[i * 4 + 2] = new Vector2(q.U1, q.V1);
            uv[i * 4 + 3] = new Vector2(q.U1, q.V0);
        }
        _mesh.Vertices = vertices;
        _mesh.Uv = uv;
        _mesh.SubMeshCount = Math.Max(1, _runs.Count);
        for (var s = 0; s < _runs.Count; s++)
        {
            var run = _runs[s];
            var indices = new int[run.Count * 4];
            for (var i = 0; i < indices.Length; i++)
            {
                indices[i] = run.First * 4 + i;
            }
            _mesh.SetIndices(indices, MeshTopology.Quads, s);
        }
    }

    private Texture2D TextureOf(PixelTexture source)
    {
        if (_textures.TryGetValue(source, out var known))
        {
            _textures[source] = (known.Texture, _frame);
            return known.Texture;
        }
        var pixels = source.Png != null ? _resources.DecodePng(source) : source.Rgba!;
        if (pixels.Length != source.Width * source.Height * 4)
        {
            throw new InvalidOperationException($"The picture '{source.Name}' decoded to {pixels.Length} bytes; expected {source.Width * source.Height * 4} for {source.Width} x {source.Height} RGBA pixels.");
        }
        var texture = new Texture2D(source.Width, source.Height, TextureFormat.Rgba8, mipChain: false) { Name = source.Name, Filter = FilterMode.Bilinear };
        texture.SetPixelData(pixels);
        texture.EnsureCreated();
        _textures[source] = (texture, _frame);
        return texture;
    }

    private void ReleaseUnused()
    {
        _unused.Clear();
        foreach (var (source, (texture, last)) in _textures)
        {
            if (_frame - last >= UnusedFramesBeforeRelease)
            {
                texture.Release();
                _unused.Add(source);
            }
        }
        foreach (var source in _unused)
        {
            _textures.Remove(source);
        }
        _unused.Clear();
    }

    // The same failure of the same element is written once, not once a frame.
    private void ReportOnce(UiElement element, Exception e)
    {
        var text = e.GetType().Name + ": " + e.Message;
        if (_failures.TryGetValue(element, out var known) && known == text)
        {
            return;
        }
        _failures[element] = text;
        _log.Write(LogLevel.Error, $"The UI element '{element.Name}' could not be drawn and is skipped: {text}", e.StackTrace ?? string.Empty);
    }

    // Whole pixels keep edges and text sharp.
    private static RectArea Pixels(RectArea r)
    {
        var x = MathF.Round(r.X);
        var y = MathF.Round(r.Y);
        return new RectArea(x, y, MathF.Round(r.Right) - x, MathF.Round(r.Bottom) - y);
    }

    private Material Material => _material ??= new Material(Shader.Find("Ui"));

    private Texture2D White
    {
        get
        {
            if (_white == null)
            {
                _white = new Texture2D(1, 1, TextureFormat.Rgba8, mipChain: false) { Name = "UI white", Filter = FilterMode.Point };
                _white.SetPixelData([255, 255, 255, 255]);
            }
            return _white;
        }
    }

    /// <summary>One element as it looks: its whole-pixel rectangle, colours, slider fill, and the picture or layout and atlas it shows.</summary>
    private readonly record struct Shown(UiElement Element, Kind Kind, RectArea Rect, Rgba Color, Rgba Second, float Fill, object? Source, Texture2D? Atlas);

    private readonly record struct Quad(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1);

    /// <summary>Quads in a row that share a texture and a tint: one draw.</summary>
    private readonly record struct Run(int First, int Count, Texture2D Texture, ColorF Color);
}
