/*
 * Parses untrusted font bytes by hand, with no state kept between calls: each method works on the
 * byte array or span it is given. ExtractFont turns one font of a collection into a standalone
 * file, and ReadCoverage then walks that file's table directory to its character map and collects
 * the characters mapped to a glyph other than 0. ReadCoverage takes a single font only, since
 * CheckDirectory rejects a collection's tag. Both rely on CheckDirectory to prove that tables lie
 * inside the data before their offsets are used, and malformed structure is mostly reported as
 * InvalidDataException through Bad.
 */
using System.Buffers.Binary;

namespace Desktop;

/// <summary>
/// Reads what the window needs from TrueType and OpenType files: which characters a font has glyphs for (its
/// character map), and one font out of a collection (.ttc) as a file of its own, since the glyph rasteriser only
/// reads the first font of a file.
/// </summary>
internal static class TrueTypeFont
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint CmapTag = 0x636D6170;       // "cmap"

    /// <summary>Whether the bytes are a font collection.</summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && U32(data, 0) == CollectionTag;

    /// <summary>Number of fonts in a collection (1 for a single font file).</summary>
    public static int FontCount(ReadOnlySpan<byte> data)
    {
        if (!IsCollection(data))
        {
            return 1;
        }

        uint count = U32(data, 8);
        // A count of 0 or of 10,000 and more is taken as corrupt data, which also keeps the cast
        // to int in range.
        return count is > 0 and < 10_000 ? (int)count : throw Bad("the collection's font count is not valid");
    }

    /// <summary>
    /// The font at <paramref name="index"/> as a file of its own: a single font file is returned as it is; a
    /// collection member gets its own table directory with its tables copied behind it.
    /// </summary>
    public static byte[] ExtractFont(byte[] data, int index)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!IsCollection(data))
        {
            if (index != 0)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, "A single font file only has font 0.");
            }

            CheckDirectory(data, 0);
            // The caller gets its own array back, not a copy, so changing the result changes the
            // input.
            return data;
        }

        int count = FontCount(data);
        // As an unsigned number a negative index becomes huge, so one comparison rejects both
        // ends.
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collection holds {count} fonts.");
        }

        // Font offsets follow the 12-byte collection header, 4 bytes each: font 2's is read at 20.
        // An offset too big for int turns negative and is rejected by CheckDirectory.
        int start = (int)U32(data, Checked(data, 12 + 4 * index, 4));
        int tables = CheckDirectory(data, start);
        int directory = 12 + 16 * tables;
        long size = directory;
        for (int t = 0; t < tables; t++)
        {
            // Table lengths are rounded up to 4 here exactly as in the copy loop below; if the two
            // differed, the tables would not fit the array.
            size += Align4(U32(data, start + 12 + 16 * t + 12));
        }

        var result = new byte[size];
        data.AsSpan(start, 12).CopyTo(result);
        int write = directory;
        for (int t = 0; t < tables; t++)
        {
            int record = start + 12 + 16 * t;
            // Both casts hold because CheckDirectory has shown that offset plus length stays
            // within the array.
            int offset = (int)U32(data, record + 8);
            int length = (int)U32(data, record + 12);
            // Only the record's first 8 bytes, tag and checksum, carry over; the offset must be
            // rewritten because it counts from the start of the file, and the table has moved.
            data.AsSpan(record, 8).CopyTo(result.AsSpan(12 + 16 * t));
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12 + 16 * t + 8), (uint)write);
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12 + 16 * t + 12), (uint)length);
            data.AsSpan(offset, length).CopyTo(result.AsSpan(write));
            write += (int)Align4((uint)length);
        }

        return result;
    }

    /// <summary>The characters a single font file has glyphs for, read from its Unicode character map.</summary>
    public static CodepointSet ReadCoverage(ReadOnlySpan<byte> font)
    {
        int tables = CheckDirectory(font, 0);
        for (int t = 0; t < tables; t++)
        {
            int record = 12 + 16 * t;
            if (U32(font, record) == CmapTag)
            {
                int offset = (int)U32(font, record + 8);
                return ReadCmap(font, offset);
            }
        }

        throw Bad("the font has no character map");
    }

    private static CodepointSet ReadCmap(ReadOnlySpan<byte> font, int cmap)
    {
        Checked(font, cmap, 4);
        int count = U16(font, cmap + 2);
        int full = -1;
        int basic = -1;
        for (int i = 0; i < count; i++)
        {
            int record = Checked(font, cmap + 4 + 8 * i, 8);
            int platform = U16(font, record);
            int encoding = U16(font, record + 2);
            // Subtable offsets count from the start of the map, not of the file. The check runs
            // before the Unicode test, so a bad offset in a skipped record still fails the font.
            int subtable = Checked(font, cmap + (int)U32(font, record + 4), 2);
            int format = U16(font, subtable);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }

            if (format == 12 && full < 0)
            {
                full = subtable;
            }
            else if (format == 4 && basic < 0)
            {
                basic = subtable;
            }
        }

        var set = new CodepointSet();
        // Format 12 wins because it can reach characters above 0xFFFF, while format 4 holds 16-bit
        // codes only. The two are not merged.
        if (full >= 0)
        {
            ReadFormat12(font, full, set);
        }
        else if (basic >= 0)
        {
            ReadFormat4(font, basic, set);
        }
        else
        {
            throw Bad("the font has no Unicode character map of a known format");
        }

        return set;
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int table, CodepointSet set)
    {
        Checked(font, table, 16);
        uint groups = U32(font, table + 12);
        Checked(font, table + 16, checked((int)(groups * 12)));
        for (int g = 0; g < groups; g++)
        {
            int at = table + 16 + 12 * g;
            uint first = U32(font, at);
            // Capping at the last Unicode code point also guarantees the loop ends: with last at
            // 0xFFFFFFFF, c would wrap round and never exceed it.
            uint last = Math.Min(U32(font, at + 4), 0x10FFFF);
            uint glyph = U32(font, at + 8);
            for (uint c = first; c <= last; c++, glyph++)
            {
                // Glyph 0 stands for a missing character. A group 0x4E00 to 0x4E02 starting at
                // glyph 0 adds only 0x4E01 and 0x4E02.
                if (glyph != 0)
                {
                    set.Add((int)c);
                }
            }
        }
    }

    private static void ReadFormat4(ReadOnlySpan<byte> font, int table, CodepointSet set)
    {
        Checked(font, table, 14);
        // The file stores twice the segment count. Four parallel arrays of 2-byte values follow,
        // with 2 padding bytes after the first: for 3 segments they start at 14, 22, 28 and 34
        // from the table.
        int segments = U16(font, table + 6) / 2;
        int ends = table + 14;
        int starts = ends + 2 * segments + 2;
        int deltas = starts + 2 * segments;
        int ranges = deltas + 2 * segments;
        Checked(font, ends, 8 * segments + 2);
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + 2 * s);
            int start = U16(font, starts + 2 * s);
            int delta = U16(font, deltas + 2 * s);
            int rangeAt = ranges + 2 * s;
            int rangeOffset = U16(font, rangeAt);
            // 0xFFFF is not a character; format 4 uses it to close the segment list.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The delta works modulo 65536, so it can act as a negative number: character
                    // 65 with delta 65506 gives 65571, which wraps to glyph 35.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from the position of its own entry: entry at 100,
                    // offset 8 and the segment's fourth character give 114.
                    int at = rangeAt + rangeOffset + 2 * (c - start);
                    if (at + 2 > font.Length)
                    {
                        // Later characters of this segment would lie further out still, so only
                        // this segment ends; the next ones are read as usual.
                        break;
                    }

                    glyph = U16(font, at);
                    // A stored 0 must stay 0, since adding the delta would make a missing
                    // character look present.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    set.Add(c);
                }
            }
        }
    }

    /// <summary>Checks a table directory at an offset and returns its table count.</summary>
    private static int CheckDirectory(ReadOnlySpan<byte> data, int start)
    {
        Checked(data, start, 12);
        uint version = U32(data, start);
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565) // 1.0, "OTTO", "true"
        {
            throw Bad("it is not a TrueType or OpenType font");
        }

        int tables = U16(data, start + 4);
        Checked(data, start + 12, 16 * tables);
        for (int t = 0; t < tables; t++)
        {
            int record = start + 12 + 16 * t;
            // Summed as long, because two 32-bit values can overflow and slip under the length
            // test.
            long end = (long)U32(data, record + 8) + U32(data, record + 12);
            if (end > data.Length)
            {
                throw Bad("a table lies past the end of the file");
            }
        }

        return tables;
    }

    /// <summary>
    /// Returns the offset it was given, so a check can sit inside the expression that uses it. A
    /// length of 0 at the very end passes.
    /// </summary>
    private static int Checked(ReadOnlySpan<byte> data, int offset, int length)
    {
        if (offset < 0 || length < 0 || (long)offset + length > data.Length)
        {
            throw Bad("the file is cut short");
        }

        return offset;
    }

    /// <summary>
    /// Rounds up to a multiple of 4: 5 becomes 8, and 8 stays 8.
    /// </summary>
    private static long Align4(uint length) => (length + 3L) & ~3L;

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    /// <summary>
    /// Builds the exception without throwing it, so callers can use it in throw expressions.
    /// SystemFonts.First and TextRenderer.StackFor catch this type and go on with other fonts.
    /// </summary>
    private static InvalidDataException Bad(string why) => new($"Not a usable font file: {why}.");
}
