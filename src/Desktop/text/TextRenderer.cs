using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Measures and draws texts. Texts without a font of their own use the system stack (the Chinese font found at
/// start-up, then a Latin font); a font registered in the engine is used with its own bytes, falling back to the
/// system stack for characters it lacks. Nothing here allocates once a text's characters are baked.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    private readonly IReadOnlyList<FontFace> _systemFaces;
    private readonly GlyphStack _system;
    private readonly Dictionary<int, GlyphStack> _byFont = new();
    private readonly List<GlyphStack> _stacks = new();
    private readonly List<GlyphAtlas> _retired = new();
    private readonly List<TextLine> _lines = new();
    private int[] _codepoints = new int[256];

    /// <summary>Uses the system's fonts, best first (none: the window library's built-in Latin font).</summary>
    public TextRenderer(IReadOnlyList<FontFace> systemFaces)
    {
        _systemFaces = systemFaces;
        _system = NewStack(systemFaces);
    }

    /// <summary>
    /// Draws texts in <paramref name="font"/> with the system stack: for a resource made from the system's own
    /// Chinese font, which would otherwise be read and baked a second time.
    /// </summary>
    public void UseSystemStackFor(FontResource font) => _byFont[font.Id] = _system;

    /// <summary>How many glyph atlases were baked so far, over all fonts and sizes.</summary>
    public int Bakes
    {
        get
        {
            int total = 0;
            foreach (GlyphStack stack in _stacks)
            {
                total += stack.Bakes;
            }

            return total;
        }
    }

    /// <summary>The atlas the last text of this frame was drawn from (null before the first).</summary>
    public GlyphAtlas? LastDrawn { get; private set; }

    /// <summary>Size in pixels of a text without wrapping: the widest line and the height of all lines.</summary>
    public Vector2 Measure(string text, FontResource? font, float size)
    {
        ArgumentNullException.ThrowIfNull(text);
        GlyphAtlas atlas = Prepare(text, font, size, out int count);
        TextLayout.BreakLines(_codepoints.AsSpan(0, count), atlas, size / atlas.Size, 0, _lines);
        float width = 0;
        foreach (TextLine line in _lines)
        {
            width = MathF.Max(width, line.Width);
        }

        return new Vector2(width, TextLayout.BlockHeight(_lines.Count, size));
    }

    /// <summary>
    /// Draws a text in a rectangle by its alignment; with <paramref name="wrap"/> long lines break at the rectangle's
    /// width. <paramref name="bold"/> draws each glyph twice, a pixel apart.
    /// </summary>
    public void Draw(string text, FontResource? font, float size, RectF rect, TextAlign align, Color color, bool wrap, bool bold = false)
    {
        if (text.Length == 0 || !(size > 0))
        {
            return;
        }

        GlyphAtlas atlas = Prepare(text, font, size, out int count);
        LastDrawn = atlas;
        ReadOnlySpan<int> codepoints = _codepoints.AsSpan(0, count);
        float scale = size / atlas.Size;
        TextLayout.BreakLines(codepoints, atlas, scale, wrap ? rect.Width : 0, _lines);
        float boldShift = MathF.Max(1, MathF.Round(size / 28));
        for (int l = 0; l < _lines.Count; l++)
        {
            TextLine line = _lines[l];
            Vector2 origin = TextLayout.LineOrigin(rect, align, line.Width, l, _lines.Count, size);
            // Whole pixels keep glyphs drawn at their baked size sharp.
            var pen = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
            foreach (int c in codepoints.Slice(line.Start, line.Length))
            {
                if (bold)
                {
                    atlas.Draw(c, pen + new Vector2(boldShift, 0), scale, color);
                }

                pen.X += atlas.Draw(c, pen, scale, color);
            }
        }
    }

    /// <summary>Whether a character has a glyph of its own (not the fallback) in a font at a drawn size.</summary>
    public bool HasGlyph(int codepoint, FontResource? font, float size)
    {
        return StackFor(font).Has(codepoint, size);
    }

    /// <summary>Frees the textures of atlases replaced by newer bakes; call when no drawing that used them is pending.</summary>
    public void ReleaseRetired()
    {
        LastDrawn = null;
        foreach (GlyphAtlas atlas in _retired)
        {
            atlas.Dispose();
        }

        _retired.Clear();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        ReleaseRetired();
        foreach (GlyphStack stack in _stacks)
        {
            stack.Dispose();
        }

        _stacks.Clear();
        _byFont.Clear();
    }

    private GlyphAtlas Prepare(string text, FontResource? font, float size, out int count)
    {
        count = Decode(text);
        return StackFor(font).AtlasFor(text, _codepoints.AsSpan(0, count), size);
    }

    private GlyphStack StackFor(FontResource? font)
    {
        if (font is null)
        {
            return _system;
        }

        if (_byFont.TryGetValue(font.Id, out GlyphStack? stack))
        {
            return stack;
        }

        try
        {
            var faces = new List<FontFace> { FontFace.FromBytes(font.Name, font.Bytes) };
            faces.AddRange(_systemFaces);
            stack = NewStack(faces);
        }
        catch (InvalidDataException e)
        {
            EngineLog.Warning($"The font '{font.Name}' cannot be used ({e.Message}); its texts use the system font.");
            stack = _system;
        }

        _byFont[font.Id] = stack;
        return stack;
    }

    private GlyphStack NewStack(IReadOnlyList<FontFace> faces)
    {
        var stack = new GlyphStack(faces, _retired.Add);
        _stacks.Add(stack);
        return stack;
    }

    private int Decode(string text)
    {
        if (_codepoints.Length < text.Length)
        {
            _codepoints = new int[Math.Max(text.Length, _codepoints.Length * 2)];
        }

        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                _codepoints[n++] = char.ConvertToUtf32(c, text[++i]);
            }
            else
            {
                _codepoints[n++] = char.IsSurrogate(c) ? 0xFFFD : c;
            }
        }

        return n;
    }
}
