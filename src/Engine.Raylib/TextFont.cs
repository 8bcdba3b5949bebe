using System.Numerics;
using System.Text;
using Gildmere.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gildmere.Engine.Raylib;

/// <summary>
/// One font file drawn crisply at any pixel size: each size gets its own glyph atlas, made from the font's bytes
/// with only the characters drawn so far, and made again when a text brings new ones. The atlas is packed here,
/// sized from the glyphs themselves, so it fits at every size. Characters the font has no glyph for, and those
/// whose atlas could not be made, are drawn as a box; a failed atlas is not tried again. Atlases need the window;
/// the font file is read at once.
/// </summary>
public sealed class TextFont : IDisposable, ITextMeasure
{
    public const string DefaultFileName = "NotoSansCJK-Subset.otf";

    /// <summary>The smallest and largest pixel sizes text is drawn at; sizes outside are drawn at the nearest.</summary>
    public const int MinPixelSize = 4;
    public const int MaxPixelSize = 400;

    // Empty pixels around each glyph in the atlas, so bilinear filtering never picks up a neighbour.
    private const int GlyphPadding = 2;

    private readonly byte[] _data;
    private readonly string _fileType;
    private readonly Dictionary<int, Atlas> _atlases = [];
    private bool _disposed;

    public TextFont(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        Name = name ?? "font";
        _data = data;
        Characters = FontCharacterMap.Read(data, Name);
        _fileType = Path.GetExtension(Name).ToLowerInvariant() is ".ttf" ? ".ttf" : ".otf";
    }

    public string Name { get; }

    public FontCharacterMap Characters { get; }

    /// <summary>The font that ships beside the application, in assets/fonts.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", DefaultFileName);

    public static TextFont Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The UI font {path} is missing; it is copied from assets/fonts at build time.", path);
        }
        return new TextFont(File.ReadAllBytes(path), Path.GetFileName(path));
    }

    public static int PixelSizeFor(float size) => Math.Clamp((int)MathF.Round(size), MinPixelSize, MaxPixelSize);

    int ITextMeasure.PixelSizeFor(float size) => PixelSizeFor(size);

    float ITextMeasure.LineHeight(int pixelSize) => LineHeight(pixelSize);

    /// <summary>Whether the font has a glyph for the character; those it lacks are drawn as a box.</summary>
    public bool HasGlyph(Rune rune) => Characters.Contains(rune.Value);

    /// <summary>Makes sure the atlas of <paramref name="pixelSize"/> holds every character of <paramref name="text"/>.</summary>
    public void Prepare(int pixelSize, string text)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var atlas = GetAtlas(pixelSize);
        List<int>? missing = null;
        foreach (var rune in text.EnumerateRunes())
        {
            if (HasGlyph(rune) && !atlas.Glyphs.ContainsKey(rune.Value) && !atlas.Failed.Contains(rune.Value) && !(missing ??= []).Contains(rune.Value))
            {
                missing.Add(rune.Value);
            }
        }
        if (missing is { Count: > 0 })
        {
            atlas.Add(this, missing);
        }
    }

    /// <summary>How many characters the atlas of <paramref name="pixelSize"/> holds now.</summary>
    internal int AtlasGlyphCount(int pixelSize) => GetAtlas(pixelSize).Font.GlyphCount;

    /// <summary>The horizontal advance of one character in pixels; control characters take none.</summary>
    public float Advance(int pixelSize, Rune rune)
    {
        if (Rune.IsControl(rune))
        {
            return 0;
        }
        var atlas = GetAtlas(pixelSize);
        return atlas.Glyphs.TryGetValue(rune.Value, out var glyph) ? glyph.Advance : BoxAdvance(pixelSize);
    }

    /// <summary>Line height in pixels for a pixel size.</summary>
    public static float LineHeight(int pixelSize) => MathF.Round(pixelSize * 1.25f);

    /// <summary>Draws one line with its top-left corner at <paramref name="x"/>, <paramref name="y"/>; answers its width.</summary>
    public float DrawLine(string line, int pixelSize, float x, float y, Color color)
    {
        var atlas = GetAtlas(pixelSize);
        var left = x;
        // The line box is a little taller than the glyphs' own height; centre the glyphs in it.
        var top = MathF.Round(y + (LineHeight(pixelSize) - pixelSize) / 2);
        foreach (var rune in line.EnumerateRunes())
        {
            if (Rune.IsControl(rune))
            {
                continue;
            }
            if (atlas.Glyphs.TryGetValue(rune.Value, out var glyph))
            {
                if (!Rune.IsWhiteSpace(rune))
                {
                    RL.DrawTextCodepoint(atlas.Font, rune.Value, new System.Numerics.Vector2(MathF.Round(x), top), pixelSize, color);
                }
                x += glyph.Advance;
            }
            else
            {
                DrawBox(pixelSize, x, top, color);
                x += BoxAdvance(pixelSize);
            }
        }
        return x - left;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var atlas in _atlases.Values)
        {
            atlas.Unload();
        }
        _atlases.Clear();
    }

    private Atlas GetAtlas(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, MinPixelSize, MaxPixelSize);
        if (!_atlases.TryGetValue(pixelSize, out var atlas))
        {
            atlas = new Atlas(pixelSize);
            _atlases[pixelSize] = atlas;
            // Printable ASCII always, so that numbers and Latin captions never rebuild the atlas.
            atlas.Add(this, [.. Enumerable.Range(0x20, 0x5F).Where(Characters.Contains)]);
        }
        return atlas;
    }

    private static float BoxAdvance(int pixelSize) => MathF.Round(pixelSize * 0.7f);

    // A visible stand-in for a character the font cannot draw, so that a missing glyph never reads as nothing.
    private static void DrawBox(int pixelSize, float x, float top, Color color)
    {
        var width = MathF.Round(pixelSize * 0.55f);
        var height = MathF.Round(pixelSize * 0.8f);
        var thickness = Math.Max(1, MathF.Round(pixelSize / 16f));
        var box = new Rectangle(MathF.Round(x + pixelSize * 0.075f), top + MathF.Round(pixelSize * 0.1f), width, height);
        RL.DrawRectangleLinesEx(box, thickness, color);
    }

    private sealed class Atlas(int pixelSize)
    {
        public Font Font { get; private set; }

        public Dictionary<int, (int Index, float Advance)> Glyphs { get; } = [];

        /// <summary>Characters whose atlas could not be made at this size; drawn as boxes, never tried again.</summary>
        public HashSet<int> Failed { get; } = [];

        /// <summary>Makes the atlas again with <paramref name="added"/> beside the glyphs it has; raises once for characters that do not fit.</summary>
        public void Add(TextFont owner, IReadOnlyCollection<int> added)
        {
            int[] codepoints = [.. Glyphs.Keys, .. added];
            Font font;
            try
            {
                font = Make(owner, codepoints);
            }
            catch (InvalidOperationException)
            {
                Failed.UnionWith(added);
                throw;
            }
            Unload();
            Font = font;
            unsafe
            {
                for (var i = 0; i < font.GlyphCount; i++)
                {
                    var glyph = font.Glyphs[i];
                    var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
                    Glyphs[glyph.Value] = (i, advance);
                }
            }
        }

        public void Unload()
        {
            if (Font.GlyphCount > 0)
            {
                RL.UnloadFont(Font);
            }
            Font = default;
            Glyphs.Clear();
        }

        // raylib rasterises the glyphs; they are packed here into shelves of an atlas as large as they need, where
        // raylib's own packer guesses a square from the pixel size and drops what does not fit.
        private unsafe Font Make(TextFont owner, int[] codepoints)
        {
            GlyphInfo* glyphs;
            fixed (byte* data = owner._data)
            fixed (int* wanted = codepoints)
            {
                glyphs = RL.LoadFontData(data, owner._data.Length, pixelSize, wanted, codepoints.Length, FontType.Default);
            }
            if (glyphs == null)
            {
                throw new InvalidOperationException($"raylib could not read the glyphs of '{owner.Name}' at {pixelSize} px.");
            }
            var count = codepoints.Length;
            var recs = (Rectangle*)RL.MemAlloc((uint)(count * sizeof(Rectangle)));
            var packed = false;
            try
            {
                var (width, height) = Pack(glyphs, recs, count);
                var texture = Upload(glyphs, recs, count, width, height);
                if (!RL.IsTextureValid(texture))
                {
                    throw new InvalidOperationException($"The glyph atlas of '{owner.Name}' at {pixelSize} px ({width} x {height} for {count} characters) could not be uploaded to the GPU.");
                }
                RL.SetTextureFilter(texture, TextureFilter.Bilinear);
                packed = true;
                return new Font
                {
                    BaseSize = pixelSize,
                    GlyphCount = count,
                    GlyphPadding = GlyphPadding,
                    Texture = texture,
                    Recs = recs,
                    Glyphs = glyphs,
                };
            }
            finally
            {
                if (!packed)
                {
                    RL.UnloadFontData(glyphs, count);
                    RL.MemFree(recs);
                }
            }
        }

        // Shelves, tallest glyphs first, in an atlas whose width is the power of two nearest the square root of
        // the glyphs' area (at least the widest glyph) and whose height is what the shelves take.
        private static unsafe (int Width, int Height) Pack(GlyphInfo* glyphs, Rectangle* recs, int count)
        {
            long area = 0;
            var widest = 1;
            var order = new int[count];
            for (var i = 0; i < count; i++)
            {
                order[i] = i;
                var w = glyphs[i].Image.Width + 2 * GlyphPadding;
                var h = glyphs[i].Image.Height + 2 * GlyphPadding;
                area += (long)w * h;
                widest = Math.Max(widest, w);
            }
            var width = (int)Math.Max(64, BitOperations.RoundUpToPowerOf2((uint)Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area)))));
            var heights = new int[count];
            for (var i = 0; i < count; i++)
            {
                heights[i] = glyphs[i].Image.Height;
            }
            Array.Sort(heights, order);
            Array.Reverse(order);
            int x = 0, y = 0, shelf = 0;
            foreach (var i in order)
            {
                var w = glyphs[i].Image.Width + 2 * GlyphPadding;
                var h = glyphs[i].Image.Height + 2 * GlyphPadding;
                if (x + w > width)
                {
                    x = 0;
                    y += shelf;
                    shelf = 0;
                }
                recs[i] = new Rectangle(x + GlyphPadding, y + GlyphPadding, glyphs[i].Image.Width, glyphs[i].Image.Height);
                x += w;
                shelf = Math.Max(shelf, h);
            }
            return (width, Math.Max(1, y + shelf));
        }

        // White glyphs whose coverage is the alpha channel, as raylib's own font atlases are.
        private static unsafe Texture2D Upload(GlyphInfo* glyphs, Rectangle* recs, int count, int width, int height)
        {
            var pixels = new byte[width * height * 2];
            for (var p = 0; p < pixels.Length; p += 2)
            {
                pixels[p] = 255;
            }
            for (var i = 0; i < count; i++)
            {
                var image = glyphs[i].Image;
                if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale)
                {
                    continue;
                }
                var source = (byte*)image.Data;
                var left = (int)recs[i].X;
                var top = (int)recs[i].Y;
                for (var row = 0; row < image.Height; row++)
                {
                    var to = ((top + row) * width + left) * 2 + 1;
                    for (var col = 0; col < image.Width; col++, to += 2)
                    {
                        pixels[to] = source[row * image.Width + col];
                    }
                }
            }
            fixed (byte* data = pixels)
            {
                var atlas = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                return RL.LoadTextureFromImage(atlas);
            }
        }
    }
}
