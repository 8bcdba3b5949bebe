using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gildmere.Engine.Raylib;

/// <summary>
/// One font file drawn crisply at any pixel size: each size gets its own glyph atlas, made from the font's bytes
/// with only the characters drawn so far, and made again when a text brings new ones. Characters the font has no
/// glyph for are drawn as a box. Atlases need the window; the font file is read at once.
/// </summary>
public sealed class TextFont : IDisposable
{
    public const string DefaultFileName = "NotoSansCJK-Subset.otf";

    private const int MinPixelSize = 4;
    private const int MaxPixelSize = 400;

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
            if (HasGlyph(rune) && !atlas.Glyphs.ContainsKey(rune.Value) && !(missing ??= []).Contains(rune.Value))
            {
                missing.Add(rune.Value);
            }
        }
        if (missing is { Count: > 0 })
        {
            atlas.Rebuild(this, [.. atlas.Glyphs.Keys, .. missing]);
        }
    }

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
            // Printable ASCII always, so that numbers and Latin captions never rebuild the atlas.
            atlas.Rebuild(this, [.. Enumerable.Range(0x20, 0x5F).Where(Characters.Contains)]);
            _atlases[pixelSize] = atlas;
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

        public unsafe void Rebuild(TextFont owner, int[] codepoints)
        {
            var failuresBefore = RaylibLog.PackingFailures;
            var font = RL.LoadFontFromMemory(owner._fileType, owner._data, pixelSize, codepoints, codepoints.Length);
            if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id)
            {
                throw new InvalidOperationException($"raylib could not load the font '{owner.Name}' at {pixelSize} px (it fell back to its default font).");
            }
            if (RaylibLog.PackingFailures != failuresBefore)
            {
                RL.UnloadFont(font);
                throw new InvalidOperationException($"The glyph atlas of '{owner.Name}' at {pixelSize} px is too small for its {codepoints.Length} characters.");
            }
            RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            Unload();
            Font = font;
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var glyph = font.Glyphs[i];
                var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
                Glyphs[glyph.Value] = (i, advance);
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
    }
}
