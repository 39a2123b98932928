/*
 * Writes the bytes of minimal TrueType files, all numbers big-endian. Font builds the character
 * map from its segments and groups, then wraps it and a filler table in a table directory.
 * Collection takes such finished fonts apart again and lays them out behind one shared header.
 * Nothing is sorted or checked on the way, so callers must pass segments and groups in ascending
 * order.
 */
using System.Buffers.Binary;

namespace Desktop.Tests;

/// <summary>
/// Makes small font files by hand: a table directory with a character map (and a filler table), and collections of
/// such fonts. They have no outlines; they are for reading coverage and collection layouts.
/// </summary>
internal static class FontFileBuilder
{
    /// <summary>A segment of a format 4 map: characters first..last, either by a delta or by explicit glyph ids (0: missing).</summary>
    public sealed record Segment(int First, int Last, int Delta = 1, int[]? Glyphs = null);

    /// <summary>A group of a format 12 map.</summary>
    public sealed record Group(int First, int Last, int FirstGlyph = 1);

    /// <summary>A font whose map has a Unicode format 4 subtable and, when groups are given, a format 12 one.</summary>
    public static byte[] Font(Segment[] segments, Group[]? groups = null, int fillerLength = 37)
    {
        byte[] cmap = Cmap(segments, groups);
        // The filler's odd length makes the table after it need padding in a collection.
        return Directory([("cmap", cmap), ("zzzz", Enumerable.Range(0, fillerLength).Select(i => (byte)(i * 7)).ToArray())]);
    }

    /// <summary>A collection of fonts, each font's tables placed after all the directories.</summary>
    public static byte[] Collection(params byte[][] fonts)
    {
        var output = new List<byte>();
        // The collection header is 12 bytes and one 4-byte offset per font, so 20 bytes for two
        // fonts.
        int header = 12 + 4 * fonts.Length;
        var directories = new List<byte[]>();
        int directoriesLength = 0;
        foreach (byte[] font in fonts)
        {
            // The table count is the 16-bit number at byte 4 of a font, after the 4-byte version.
            int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
            directoriesLength += 12 + 16 * tables;
        }

        // All directories must be measured before any table is placed, as the tables start behind
        // the last one. Two fonts of two tables each have directories of 12 + 16 * 2 = 44 bytes,
        // so the tables start at 20 + 88 = 108.
        int tableArea = header + directoriesLength;
        var tableBytes = new List<byte>();
        foreach (byte[] font in fonts)
        {
            int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
            // A copy, so that the offsets can be rewritten without changing the caller's font.
            byte[] directory = font.AsSpan(0, 12 + 16 * tables).ToArray();
            for (int t = 0; t < tables; t++)
            {
                int record = 12 + 16 * t;
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
                int length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12));
                // Offsets in a collection count from the start of the whole file, not of the font,
                // so each record is pointed at its table's new place. The length in the record
                // stays as it was.
                BinaryPrimitives.WriteUInt32BigEndian(directory.AsSpan(record + 8), (uint)(tableArea + tableBytes.Count));
                tableBytes.AddRange(font.AsSpan(offset, length).ToArray());
                // Each table starts on a multiple of 4. Padding the relative position is enough,
                // because the table area itself starts on one.
                while (tableBytes.Count % 4 != 0)
                {
                    tableBytes.Add(0);
                }
            }

            directories.Add(directory);
        }

        output.AddRange("ttcf"u8.ToArray());
        output.AddRange(U32(0x00010000));
        output.AddRange(U32((uint)fonts.Length));
        // The offsets follow the directories in the order they are written below: 20 and 64 for
        // two fonts of two tables each.
        int at = header;
        foreach (byte[] directory in directories)
        {
            output.AddRange(U32((uint)at));
            at += directory.Length;
        }

        foreach (byte[] directory in directories)
        {
            output.AddRange(directory);
        }

        output.AddRange(tableBytes);
        return output.ToArray();
    }

    /// <summary>
    /// Writes a single font: a 12-byte header, a 16-byte record per table, then the tables. Records
    /// keep the order given, so the caller has to pass the tags in ascending order, as the format
    /// wants them.
    /// </summary>
    private static byte[] Directory((string Tag, byte[] Data)[] tables)
    {
        var output = new List<byte>();
        output.AddRange(U32(0x00010000));
        output.AddRange(U16(tables.Length));
        output.AddRange(U16(16));
        output.AddRange(U16(0));
        output.AddRange(U16(0));
        // Offsets count from the start of the font; with two tables the first one lies at 12 + 32
        // = 44.
        int offset = 12 + 16 * tables.Length;
        var data = new List<byte>();
        foreach ((string tag, byte[] bytes) in tables)
        {
            output.AddRange(System.Text.Encoding.ASCII.GetBytes(tag));
            output.AddRange(U32(0));
            output.AddRange(U32((uint)(offset + data.Count)));
            // The length is the unpadded one: a filler of 37 bytes is recorded as 37, though it
            // takes up 40.
            output.AddRange(U32((uint)bytes.Length));
            data.AddRange(bytes);
            while (data.Count % 4 != 0)
            {
                data.Add(0);
            }
        }

        output.AddRange(data);
        return output.ToArray();
    }

    /// <summary>
    /// Writes the map's header, one 8-byte record per subtable, then the subtables. Without groups
    /// there is only the format 4 one.
    /// </summary>
    private static byte[] Cmap(Segment[] segments, Group[]? groups)
    {
        byte[] format4 = Format4(segments);
        byte[]? format12 = groups is null ? null : Format12(groups);
        var output = new List<byte>();
        int count = format12 is null ? 1 : 2;
        output.AddRange(U16(0));
        output.AddRange(U16(count));
        // Subtable offsets count from the start of this table: the first subtable lies at 12 when
        // it is alone and at 20 when there are two.
        int offset = 4 + 8 * count;
        // Platform 3 with encoding 1 is the Windows map of the 16-bit characters; encoding 10,
        // below, is the one for all of Unicode.
        output.AddRange(U16(3));
        output.AddRange(U16(1));
        output.AddRange(U32((uint)offset));
        if (format12 is not null)
        {
            output.AddRange(U16(3));
            output.AddRange(U16(10));
            output.AddRange(U32((uint)(offset + format4.Length)));
        }

        output.AddRange(format4);
        if (format12 is not null)
        {
            output.AddRange(format12);
        }

        return output.ToArray();
    }

    private static byte[] Format4(Segment[] segments)
    {
        // Format 4 must end with a segment for 0xFFFF. It is added here, so callers leave it out,
        // and an empty list still gives a valid map that covers nothing.
        Segment[] all = [.. segments, new Segment(0xFFFF, 0xFFFF)];
        int n = all.Length;
        var ends = new List<byte>();
        var starts = new List<byte>();
        var deltas = new List<byte>();
        var ranges = new List<byte>();
        var glyphArray = new List<byte>();
        for (int i = 0; i < n; i++)
        {
            Segment s = all[i];
            ends.AddRange(U16(s.Last));
            starts.AddRange(U16(s.First));
            if (s.Glyphs is { } glyphs)
            {
                // With a delta of 0 the glyph ids in the array are used as they stand, and an id
                // of 0 stays "missing".
                deltas.AddRange(U16(0));
                // The offset counts from this segment's own range-offset word to its first glyph id.
                int fromHere = 2 * (n - i) + glyphArray.Count;
                // For the first of two segments this is 2 * (2 - 0) + 0 = 4: past its own word and
                // the next one, to the start of the glyph array. The array's count is in bytes
                // already, so only the words are doubled.
                ranges.AddRange(U16(fromHere));
                foreach (int g in glyphs)
                {
                    glyphArray.AddRange(U16(g));
                }
            }
            else
            {
                // The glyph id is the character plus the delta, modulo 65536. The closing segment
                // needs a delta of 1 so that 0xFFFF wraps to glyph 0, the missing glyph.
                deltas.AddRange(U16(s.First == 0xFFFF ? 1 : s.Delta));
                ranges.AddRange(U16(0));
            }
        }

        var body = new List<byte>();
        body.AddRange(U16(2 * n));
        body.AddRange(U16(0));
        body.AddRange(U16(0));
        body.AddRange(U16(0));
        body.AddRange(ends);
        // The format has a padding word between the end codes and the start codes; without it
        // every later array would be read 2 bytes off.
        body.AddRange(U16(0));
        body.AddRange(starts);
        body.AddRange(deltas);
        body.AddRange(ranges);
        body.AddRange(glyphArray);
        var output = new List<byte>();
        output.AddRange(U16(4));
        // The length covers the whole subtable, including the three words before the body: one
        // segment without glyph ids, plus the closing one, gives 6 + 26 = 32.
        output.AddRange(U16(6 + body.Count));
        output.AddRange(U16(0));
        output.AddRange(body);
        return output.ToArray();
    }

    private static byte[] Format12(Group[] groups)
    {
        var output = new List<byte>();
        output.AddRange(U16(12));
        output.AddRange(U16(0));
        // The length is a 16-byte header and 12 bytes per group, so 40 for two groups.
        output.AddRange(U32((uint)(16 + 12 * groups.Length)));
        output.AddRange(U32(0));
        output.AddRange(U32((uint)groups.Length));
        foreach (Group g in groups)
        {
            output.AddRange(U32((uint)g.First));
            output.AddRange(U32((uint)g.Last));
            output.AddRange(U32((uint)g.FirstGlyph));
        }

        return output.ToArray();
    }

    /// <summary>
    /// Only the low 16 bits are kept, so a negative delta comes out in two's complement: -1 is
    /// written as 0xFFFF.
    /// </summary>
    private static byte[] U16(int value)
    {
        var bytes = new byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(bytes, (ushort)value);
        return bytes;
    }

    private static byte[] U32(uint value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, value);
        return bytes;
    }
}
