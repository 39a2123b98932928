namespace Desktop;

/// <summary>
/// The glyphs of one font stack (a font and its fallbacks) at every size in use. Each size keeps the set of
/// characters seen in the texts drawn at it; a text with a character not yet in its size's set adds it, and that
/// size's atlas is baked again, the other sizes stay as they are. Texts already checked at a size are remembered by
/// reference, so a text drawn every frame costs one lookup.
/// </summary>
internal sealed class GlyphStack : IDisposable
{
    /// <summary>Number of distinct sizes an atlas can be baked at.</summary>
    public const int SizeSlots = 15;

    private const int SeenLimit = 4096;

    private readonly IReadOnlyList<FontFace> _faces;
    private readonly GlyphAtlas? _builtIn;
    private readonly Slot?[] _slots = new Slot?[SizeSlots];
    private readonly Action<GlyphAtlas> _retire;

    /// <summary>A stack over fonts; with none, every size uses the window library's built-in font.</summary>
    public GlyphStack(IReadOnlyList<FontFace> faces, Action<GlyphAtlas> retire)
    {
        _faces = faces;
        _retire = retire;
        if (faces.Count == 0)
        {
            _builtIn = GlyphAtlas.FromBuiltInFont(version: 0);
        }
    }

    /// <summary>How many atlases were baked so far.</summary>
    public int Bakes { get; private set; }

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

    /// <summary>
    /// The atlas for a text drawn at <paramref name="pixels"/> (its code points already decoded), baked again first
    /// when the text brings characters the size has not had yet.
    /// </summary>
    public GlyphAtlas AtlasFor(string text, ReadOnlySpan<int> codepoints, float pixels)
    {
        if (_builtIn is not null)
        {
            return _builtIn;
        }

        Slot slot = SlotFor(pixels);
        if (!slot.Seen.Contains(text))
        {
            foreach (int c in codepoints)
            {
                if (c >= 32)
                {
                    slot.Needed.Add(c);
                }
            }

            if (slot.Seen.Count >= SeenLimit)
            {
                slot.Seen.Clear();
            }

            slot.Seen.Add(text);
        }

        return Current(slot);
    }

    /// <summary>Whether a character has a glyph of its own at a drawn size (adding it to that size when new).</summary>
    public bool Has(int codepoint, float pixels)
    {
        if (_builtIn is not null)
        {
            return _builtIn.Has(codepoint);
        }

        Slot slot = SlotFor(pixels);
        slot.Needed.Add(codepoint);
        return Current(slot).Has(codepoint);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (Slot? slot in _slots)
        {
            slot?.Atlas?.Dispose();
        }

        Array.Clear(_slots);
    }

    private static int SlotIndex(int size) => size switch
    {
        <= 32 => (size - 8) / 4,
        <= 64 => 7 + (size - 40) / 8,
        _ => 11 + (size - 80) / 16,
    };

    private Slot SlotFor(float pixels)
    {
        int size = BakedSize(pixels);
        return _slots[SlotIndex(size)] ??= new Slot(size);
    }

    private GlyphAtlas Current(Slot slot)
    {
        GlyphAtlas? atlas = slot.Atlas;
        if (atlas is not null && atlas.Version == slot.Needed.Version)
        {
            return atlas;
        }

        // No face has any wanted character only when the fonts are broken; the built-in font still shows Latin text.
        GlyphAtlas baked = GlyphAtlas.Bake(_faces, slot.Needed.ToSortedArray(), slot.Size, slot.Needed.Version)
            ?? GlyphAtlas.FromBuiltInFont(slot.Needed.Version);
        Bakes++;
        if (atlas is not null)
        {
            _retire(atlas);
        }

        slot.Atlas = baked;
        return baked;
    }

    /// <summary>One size: its characters, the texts already checked, its atlas.</summary>
    private sealed class Slot
    {
        public Slot(int size)
        {
            Size = size;
            // Printable ASCII and the fallback glyph from the start: most texts then need no bake of their own.
            Needed.AddRange(32, 126);
        }

        public int Size { get; }

        public CodepointSet Needed { get; } = new();

        public HashSet<string> Seen { get; } = new(ReferenceEqualityComparer.Instance);

        public GlyphAtlas? Atlas { get; set; }
    }
}
