using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// One texture holding the glyphs of a set of characters at one pixel size, rasterised from a stack of fonts: each
/// character comes from the first font that has it, so Chinese and Latin text can share a line. Characters no font
/// has are drawn as the fallback glyph "?". Lookups by character are a dictionary probe, never a scan.
/// </summary>
internal sealed unsafe class GlyphAtlas : IGlyphAdvance, IDisposable
{
    private const int Fallback = '?';
    private const int Padding = 2;

    private readonly Dictionary<int, int> _index;
    private readonly Glyph[] _glyphs;
    private readonly int _fallback;
    private readonly bool _ownsTexture;
    private readonly float _tabAdvance;
    private bool _disposed;

    private GlyphAtlas(Texture2D texture, bool ownsTexture, int size, int version, Glyph[] glyphs, Rectangle whiteTexel)
    {
        Texture = texture;
        WhiteTexel = whiteTexel;
        _ownsTexture = ownsTexture;
        Size = size;
        Version = version;
        _glyphs = glyphs;
        _index = new Dictionary<int, int>(glyphs.Length);
        for (int i = 0; i < glyphs.Length; i++)
        {
            _index.TryAdd(glyphs[i].Codepoint, i);
        }

        _fallback = _index.TryGetValue(Fallback, out int q) ? q : 0;
        _tabAdvance = 4 * (_index.TryGetValue(' ', out int space) ? glyphs[space].Advance : size * 0.3f);
    }

    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    public int Size { get; }

    /// <summary>The version of the character set the atlas was baked for.</summary>
    public int Version { get; }

    /// <summary>Number of glyphs in the atlas.</summary>
    public int GlyphCount => _glyphs.Length;

    /// <summary>The texture.</summary>
    public Texture2D Texture { get; }

    /// <summary>
    /// A texel of the texture that is opaque white. Rectangles drawn with it instead of the default white texture
    /// share the texture with the glyphs around them, so a list of boxes and their labels needs no texture switch.
    /// </summary>
    public Rectangle WhiteTexel { get; }

    /// <summary>
    /// Rasterises <paramref name="codepoints"/> at <paramref name="size"/> pixels from the first face of
    /// <paramref name="faces"/> that has each; null when no face has any of them.
    /// </summary>
    public static GlyphAtlas? Bake(IReadOnlyList<FontFace> faces, int[] codepoints, int size, int version)
    {
        var perFace = new List<int>[faces.Count];
        for (int f = 0; f < faces.Count; f++)
        {
            perFace[f] = new List<int>();
        }

        foreach (int c in codepoints)
        {
            for (int f = 0; f < faces.Count; f++)
            {
                if (faces[f].Coverage.Contains(c))
                {
                    perFace[f].Add(c);
                    break;
                }
            }
        }

        int total = 0;
        foreach (List<int> list in perFace)
        {
            total += list.Count;
        }

        if (total == 0)
        {
            return null;
        }

        var parts = new (IntPtr Glyphs, int Count)[faces.Count];
        var merged = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        Rectangle* recs = null;
        try
        {
            int count = 0;
            for (int f = 0; f < faces.Count; f++)
            {
                int[] wanted = perFace[f].ToArray();
                if (wanted.Length == 0)
                {
                    continue;
                }

                GlyphInfo* part;
                fixed (byte* data = faces[f].Bytes)
                fixed (int* points = wanted)
                {
                    part = Raylib.LoadFontData(data, faces[f].Bytes.Length, size, points, wanted.Length, FontType.Default);
                }

                if (part == null)
                {
                    EngineLog.Warning($"The font {faces[f].Name} could not be rasterised at {size} px; its characters are left out.");
                    continue;
                }

                parts[f] = ((IntPtr)part, wanted.Length);
                Buffer.MemoryCopy(part, merged + count, (long)(total - count) * sizeof(GlyphInfo), (long)wanted.Length * sizeof(GlyphInfo));
                count += wanted.Length;
            }

            if (count == 0)
            {
                return null;
            }

            Image image = Raylib.GenImageFontAtlas(merged, &recs, count, size, Padding, 0);
            Texture2D texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            var glyphs = new Glyph[count];
            for (int i = 0; i < count; i++)
            {
                glyphs[i] = new Glyph(merged[i], recs[i], Padding);
            }

            // The atlas maker leaves a 3 x 3 block of opaque white in the bottom-right corner; its centre is the white texel.
            var white = new Rectangle(texture.Width - 2, texture.Height - 2, 1, 1);
            return new GlyphAtlas(texture, ownsTexture: true, size, version, glyphs, white);
        }
        finally
        {
            // The merged array shares the glyph images of the per-font arrays; those free the images.
            Raylib.MemFree(merged);
            if (recs != null)
            {
                Raylib.MemFree(recs);
            }

            foreach ((IntPtr glyphs, int n) in parts)
            {
                if (glyphs != IntPtr.Zero)
                {
                    Raylib.UnloadFontData((GlyphInfo*)glyphs, n);
                }
            }
        }
    }

    /// <summary>Wraps the window library's built-in font (basic Latin only), used when the system has no font file at all.</summary>
    public static GlyphAtlas FromBuiltInFont(int version)
    {
        Font font = Raylib.GetFontDefault();
        var glyphs = new Glyph[font.GlyphCount];
        for (int i = 0; i < glyphs.Length; i++)
        {
            glyphs[i] = new Glyph(font.Glyphs[i], font.Recs[i], font.GlyphPadding);
        }

        // The built-in font's last glyph is a solid block.
        Rectangle block = font.Recs[font.GlyphCount - 1];
        return new GlyphAtlas(font.Texture, ownsTexture: false, font.BaseSize, version, glyphs, new Rectangle(block.X + 1, block.Y + 1, 1, 1));
    }

    /// <summary>Whether the atlas has its own glyph for a character (not the fallback).</summary>
    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    /// <inheritdoc />
    public float Advance(int codepoint)
    {
        if (codepoint < 32)
        {
            return codepoint == '\t' ? _tabAdvance : 0;
        }

        return Find(codepoint).Advance;
    }

    /// <summary>Draws one character with its pen position at <paramref name="pen"/> (top of the line) and returns the advance.</summary>
    public float Draw(int codepoint, Vector2 pen, float scale, Color tint)
    {
        if (codepoint < 32)
        {
            return Advance(codepoint) * scale;
        }

        ref readonly Glyph glyph = ref Find(codepoint);
        if (glyph.Source.Width > 2 * Padding)
        {
            var target = new Rectangle(pen.X + glyph.OffsetX * scale, pen.Y + glyph.OffsetY * scale,
                glyph.Source.Width * scale, glyph.Source.Height * scale);
            Raylib.DrawTexturePro(Texture, glyph.Source, target, Vector2.Zero, 0, tint);
        }

        return glyph.Advance * scale;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_ownsTexture)
        {
            Raylib.UnloadTexture(Texture);
        }
    }

    private ref readonly Glyph Find(int codepoint) =>
        ref _glyphs[_index.TryGetValue(codepoint, out int i) ? i : _fallback];

    /// <summary>A glyph's place in the texture (padding included) and its placement relative to the pen.</summary>
    private readonly struct Glyph
    {
        public Glyph(GlyphInfo info, Rectangle rec, int padding)
        {
            Codepoint = info.Value;
            Source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2 * padding, rec.Height + 2 * padding);
            OffsetX = info.OffsetX - padding;
            OffsetY = info.OffsetY - padding;
            Advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width + info.OffsetX;
        }

        public int Codepoint { get; }

        public Rectangle Source { get; }

        public float OffsetX { get; }

        public float OffsetY { get; }

        public float Advance { get; }
    }
}
