namespace Desktop;

/// <summary>
/// A set of Unicode code points that only grows: a bit map for the basic plane, a hash set above it. Its version
/// counts the additions, so whoever baked glyphs for one version can tell in one comparison that it is out of date.
/// </summary>
internal sealed class CodepointSet
{
    private const int PlaneSize = 0x10000;

    private readonly ulong[] _basic = new ulong[PlaneSize / 64];
    private readonly HashSet<int> _supplementary = new();

    /// <summary>How many code points the set holds.</summary>
    public int Count { get; private set; }

    /// <summary>Raised by one with every code point added.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the set holds a code point.</summary>
    public bool Contains(int codepoint)
    {
        if ((uint)codepoint < PlaneSize)
        {
            return (_basic[codepoint >> 6] & (1UL << (codepoint & 63))) != 0;
        }

        return _supplementary.Contains(codepoint);
    }

    /// <summary>Adds a code point; false when it was there already or is not a Unicode scalar value.</summary>
    public bool Add(int codepoint)
    {
        if ((uint)codepoint < PlaneSize)
        {
            ref ulong word = ref _basic[codepoint >> 6];
            ulong bit = 1UL << (codepoint & 63);
            if ((word & bit) != 0)
            {
                return false;
            }

            word |= bit;
        }
        else if ((uint)codepoint > 0x10FFFF || !_supplementary.Add(codepoint))
        {
            return false;
        }

        Count++;
        Version++;
        return true;
    }

    /// <summary>Adds every code point in an inclusive range.</summary>
    public void AddRange(int first, int last)
    {
        for (int c = first; c <= last; c++)
        {
            Add(c);
        }
    }

    /// <summary>Every code point in ascending order.</summary>
    public int[] ToSortedArray()
    {
        var result = new int[Count];
        int n = 0;
        for (int w = 0; w < _basic.Length; w++)
        {
            ulong word = _basic[w];
            while (word != 0)
            {
                int bit = System.Numerics.BitOperations.TrailingZeroCount(word);
                result[n++] = w * 64 + bit;
                word &= word - 1;
            }
        }

        foreach (int c in _supplementary)
        {
            result[n++] = c;
        }

        Array.Sort(result, n - _supplementary.Count, _supplementary.Count);
        return result;
    }
}
