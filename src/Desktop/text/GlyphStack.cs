namespace Desktop;

/// <summary>
/// The glyphs of one font stack (a font and its fallbacks) at every size in use. It keeps the set of characters seen
/// in its texts; a text with a character not yet in the set adds it, and each size's atlas is baked again the next
/// time it is used. Texts already checked are remembered by reference, so a text drawn every frame costs one lookup.
/// </summary>
internal sealed class GlyphStack : IDisposable
{
    private const int SeenLimit = 4096;

    private readonly IReadOnlyList<FontFace> _faces;
    private readonly GlyphAtlas? _builtIn;
    private readonly CodepointSet _needed = new();
    private readonly HashSet<string> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly GlyphAtlas?[] _atlases = new GlyphAtlas?[SizeSlots];
    private readonly Action<GlyphAtlas> _retire;

    /// <summary>A stack over fonts; with none, every size uses the window library's built-in font.</summary>
    public GlyphStack(IReadOnlyList<FontFace> faces, Action<GlyphAtlas> retire)
    {
        _faces = faces;
        _retire = retire;
        // Printable ASCII and the fallback glyph from the start: most texts then need no bake of their own.
        _needed.AddRange(32, 126);
        if (faces.Count == 0)
        {
            _builtIn = GlyphAtlas.FromBuiltInFont(version: 0);
        }
    }

    /// <summary>Number of distinct sizes an atlas can be baked at.</summary>
    public const int SizeSlots = 15;

    /// <summary>How many atlases were baked so far.</summary>
    public int Bakes { get; private set; }

    /// <summary>The characters the atlases are baked for.</summary>
    public CodepointSet Needed => _needed;

    /// <summary>The baked pixel size used for text drawn at <paramref name="pixels"/>: steps of 4 up to 32, 8 up to 64, 16 up to 128.</summary>
    public static int BakedSize(float pixels)
    {
        int s = (int)MathF.Ceiling(float.IsFinite(pixels) ? pixels : 8);
        return s switch
        {
            <= 8 => 8,
            <= 32 => (s + 3) / 4 * 4,
            <= 64 => (s + 7) / 8 * 8,
            _ => Math.Min(128, (s + 15) / 16 * 16),
        };
    }

    /// <summary>Adds the characters of a text (its code points already decoded) to the set when it was not seen before.</summary>
    public void Include(string text, ReadOnlySpan<int> codepoints)
    {
        if (_seen.Contains(text))
        {
            return;
        }

        foreach (int c in codepoints)
        {
            if (c >= 32)
            {
                _needed.Add(c);
            }
        }

        if (_seen.Count >= SeenLimit)
        {
            _seen.Clear();
        }

        _seen.Add(text);
    }

    /// <summary>The atlas for a drawn size, baked again first when characters were added since its last bake.</summary>
    public GlyphAtlas AtlasFor(float pixels)
    {
        if (_builtIn is not null)
        {
            return _builtIn;
        }

        int size = BakedSize(pixels);
        int slot = Slot(size);
        GlyphAtlas? atlas = _atlases[slot];
        if (atlas is not null && atlas.Version == _needed.Version)
        {
            return atlas;
        }

        // No face has any wanted character only when the fonts are broken; the built-in font still shows Latin text.
        GlyphAtlas baked = GlyphAtlas.Bake(_faces, _needed.ToSortedArray(), size, _needed.Version)
            ?? GlyphAtlas.FromBuiltInFont(_needed.Version);
        Bakes++;
        if (atlas is not null)
        {
            _retire(atlas);
        }

        _atlases[slot] = baked;
        return baked;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        for (int i = 0; i < _atlases.Length; i++)
        {
            _atlases[i]?.Dispose();
            _atlases[i] = null;
        }
    }

    private static int Slot(int size) => size switch
    {
        <= 32 => (size - 8) / 4,
        <= 64 => 7 + (size - 40) / 8,
        _ => 11 + (size - 80) / 16,
    };
}
