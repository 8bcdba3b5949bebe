using System.Numerics;
using System.Text;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Texture2D = Gildmere.Engine.Rendering.Texture2D;

namespace Gildmere.Engine.Raylib;

/// <summary>
/// One font file drawn crisply at any pixel size: each size gets its own glyph atlas, made from the font's bytes
/// with only the characters drawn so far, and made again when a text brings new ones. raylib rasterises the glyphs;
/// the atlas is packed here, sized from the glyphs themselves, so it fits at every size, and becomes an engine
/// texture when it is first drawn. Characters the font has no glyph for, and those whose atlas could not be made,
/// are drawn as a box; a failed atlas is not tried again. The font file is read at once.
/// </summary>
public sealed class TextFont : IDisposable, IGlyphFont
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
    internal int AtlasGlyphCount(int pixelSize) => GetAtlas(pixelSize).Glyphs.Count;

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

    /// <inheritdoc/>
    public Texture2D GlyphAtlas(int pixelSize)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return GetAtlas(pixelSize).Texture(Name);
    }

    /// <inheritdoc/>
    public bool TryGetGlyph(int pixelSize, Rune rune, out AtlasGlyph glyph) => GetAtlas(pixelSize).Glyphs.TryGetValue(rune.Value, out glyph);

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

    private sealed class Atlas(int pixelSize)
    {
        private byte[]? _coverage;
        private int _width;
        private int _height;
        private Texture2D? _texture;

        /// <summary>Every glyph the atlas holds, with its rectangle (padding included) and placement.</summary>
        public Dictionary<int, AtlasGlyph> Glyphs { get; } = [];

        /// <summary>Characters whose atlas could not be made at this size; drawn as boxes, never tried again.</summary>
        public HashSet<int> Failed { get; } = [];

        /// <summary>Makes the atlas again with <paramref name="added"/> beside the glyphs it has; raises once for characters that do not fit.</summary>
        public void Add(TextFont owner, IReadOnlyCollection<int> added)
        {
            int[] codepoints = [.. Glyphs.Keys, .. added];
            try
            {
                Make(owner, codepoints);
            }
            catch (InvalidOperationException)
            {
                Failed.UnionWith(added);
                throw;
            }
        }

        /// <summary>The atlas as an engine texture: white, with the glyphs' coverage in alpha; made at the first call after each change.</summary>
        public Texture2D Texture(string fontName)
        {
            if (_texture == null)
            {
                var width = Math.Max(1, _width);
                var height = Math.Max(1, _height);
                var coverage = _coverage ?? new byte[width * height];
                var rgba = new byte[coverage.Length * 4];
                for (var i = 0; i < coverage.Length; i++)
                {
                    rgba[i * 4] = 255;
                    rgba[i * 4 + 1] = 255;
                    rgba[i * 4 + 2] = 255;
                    rgba[i * 4 + 3] = coverage[i];
                }
                _texture = new Texture2D(width, height, TextureFormat.Rgba8, mipChain: false)
                {
                    Name = $"{fontName} glyphs at {pixelSize} px",
                    Filter = FilterMode.Bilinear,
                };
                _texture.SetPixelData(rgba);
                // The texture keeps the pixels now; a change rasterises the glyphs again.
                _coverage = null;
            }
            return _texture;
        }

        public void Unload()
        {
            _texture?.Release();
            _texture = null;
            _coverage = null;
            Glyphs.Clear();
        }

        // raylib rasterises the glyphs; they are packed here into shelves of an atlas as large as they need, where
        // raylib's own packer guesses a square from the pixel size and drops what does not fit.
        private unsafe void Make(TextFont owner, int[] codepoints)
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
            try
            {
                var recs = new (int X, int Y)[count];
                var (width, height) = Pack(glyphs, recs, count);
                if ((long)width * height > int.MaxValue / 4)
                {
                    throw new InvalidOperationException($"The glyph atlas of '{owner.Name}' at {pixelSize} px ({width} x {height} for {count} characters) is too large.");
                }
                var coverage = Rasterise(glyphs, recs, count, width, height);
                Unload();
                _coverage = coverage;
                _width = width;
                _height = height;
                for (var i = 0; i < count; i++)
                {
                    var glyph = glyphs[i];
                    var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : glyph.Image.Width;
                    Glyphs[glyph.Value] = new AtlasGlyph(
                        recs[i].X - GlyphPadding, recs[i].Y - GlyphPadding, glyph.Image.Width + 2 * GlyphPadding, glyph.Image.Height + 2 * GlyphPadding,
                        glyph.OffsetX - GlyphPadding, glyph.OffsetY - GlyphPadding, advance);
                }
            }
            finally
            {
                RL.UnloadFontData(glyphs, count);
            }
        }

        // Shelves, tallest glyphs first, in an atlas whose width is the power of two nearest the square root of
        // the glyphs' area (at least the widest glyph) and whose height is what the shelves take.
        private static unsafe (int Width, int Height) Pack(GlyphInfo* glyphs, (int X, int Y)[] recs, int count)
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
                recs[i] = (x + GlyphPadding, y + GlyphPadding);
                x += w;
                shelf = Math.Max(shelf, h);
            }
            return (width, Math.Max(1, y + shelf));
        }

        // Each glyph's coverage at its place in the atlas; the rest stays empty.
        private static unsafe byte[] Rasterise(GlyphInfo* glyphs, (int X, int Y)[] recs, int count, int width, int height)
        {
            var coverage = new byte[width * height];
            for (var i = 0; i < count; i++)
            {
                var image = glyphs[i].Image;
                if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale)
                {
                    continue;
                }
                var source = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
                for (var row = 0; row < image.Height; row++)
                {
                    source.Slice(row * image.Width, image.Width).CopyTo(coverage.AsSpan((recs[i].Y + row) * width + recs[i].X));
                }
            }
            return coverage;
        }
    }
}
