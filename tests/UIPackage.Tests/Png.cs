/*
 * Builds a PNG in memory by hand. Solid compresses one identical row per image line, then passes
 * header, pixel data and end marker to Chunk, which appends them to the output in call order.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine;
using UIPackage;

namespace UIPackage.Tests;

/// <summary>Real PNG files of one colour, so that the fixtures could be drawn by a window backend as they are.</summary>
public static class Png
{
    public static byte[] Solid(int width, int height, Rgba colour)
    {
        using var pixels = new MemoryStream();
        // The inner scope disposes the zlib stream before pixels is read, since its final block
        // and checksum are written only then; leaveOpen keeps pixels readable afterwards.
        using (var zlib = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
        {
            // The first byte is PNG's filter type and stays 0, meaning no filter; a width of 2
            // gives 1 + 2 * 4 = 9 bytes.
            var row = new byte[1 + width * 4];
            for (int x = 0; x < width; x++)
            {
                row[1 + x * 4] = colour.R;
                row[2 + x * 4] = colour.G;
                row[3 + x * 4] = colour.B;
                row[4 + x * 4] = colour.A;
            }

            for (int y = 0; y < height; y++)
            {
                zlib.Write(row);
            }
        }

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(file, "IHDR"u8, header);
        Chunk(file, "IDAT"u8, pixels.ToArray());
        Chunk(file, "IEND"u8, []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, ReadOnlySpan<byte> type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        file.Write(number);
        // The checksum must cover type and data together but not the length.
        byte[] typed = [.. type, .. data];
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, DescriptionFormat.Checksum(typed));
        file.Write(number);
    }
}
