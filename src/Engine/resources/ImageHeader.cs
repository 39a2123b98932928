using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// What an image file says about itself before any pixel is decoded: its format, from its first bytes, and the size
/// in pixels its header declares. A decoder sizes its output from that header, so this is where an image too large
/// to decode is seen for what it is, whatever the file's own size.
/// </summary>
public static class ImageHeader
{
    /// <summary>The format the bytes begin like; <see cref="ImageFormat.Unknown"/> for none of them.</summary>
    public static ImageFormat FormatOf(ReadOnlySpan<byte> bytes) => bytes switch
    {
        [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, ..] => ImageFormat.Png,
        [0xFF, 0xD8, 0xFF, ..] => ImageFormat.Jpeg,
        [(byte)'B', (byte)'M', ..] => ImageFormat.Bmp,
        [(byte)'G', (byte)'I', (byte)'F', (byte)'8', (byte)'7' or (byte)'9', (byte)'a', ..] => ImageFormat.Gif,
        [(byte)'q', (byte)'o', (byte)'i', (byte)'f', ..] => ImageFormat.Qoi,
        _ => ImageFormat.Unknown,
    };

    /// <summary>
    /// The width and height the header declares, both positive; false when the format is unknown or its header is cut
    /// short, damaged or declares no size.
    /// </summary>
    public static bool TryReadSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        (long w, long h) = FormatOf(bytes) switch
        {
            ImageFormat.Png => PngSize(bytes),
            ImageFormat.Jpeg => JpegSize(bytes),
            ImageFormat.Bmp => BmpSize(bytes),
            ImageFormat.Gif => bytes.Length >= 10 ? (BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]), BinaryPrimitives.ReadUInt16LittleEndian(bytes[8..])) : (0L, 0L),
            ImageFormat.Qoi => bytes.Length >= 12 ? (BinaryPrimitives.ReadUInt32BigEndian(bytes[4..]), BinaryPrimitives.ReadUInt32BigEndian(bytes[8..])) : (0L, 0L),
            _ => (0L, 0L),
        };
        bool declared = w is > 0 and <= int.MaxValue && h is > 0 and <= int.MaxValue;
        width = declared ? (int)w : 0;
        height = declared ? (int)h : 0;
        return declared;
    }

    // The signature, then the IHDR chunk first: length (4), type (4), width (4), height (4), big-endian.
    private static (long, long) PngSize(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 24 && bytes.Slice(12, 4).SequenceEqual("IHDR"u8)
            ? (BinaryPrimitives.ReadUInt32BigEndian(bytes[16..]), BinaryPrimitives.ReadUInt32BigEndian(bytes[20..]))
            : (0, 0);

    // The file header (14 bytes), then the bitmap header: its own length (4), then the width and height, 16-bit in
    // the old 12-byte form, else 32-bit and signed (a negative height is a picture stored top-down).
    private static (long, long) BmpSize(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 18)
        {
            return (0, 0);
        }

        uint headerLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes[14..]);
        if (headerLength == 12)
        {
            return bytes.Length >= 22 ? (BinaryPrimitives.ReadUInt16LittleEndian(bytes[18..]), BinaryPrimitives.ReadUInt16LittleEndian(bytes[20..])) : (0, 0);
        }

        if (headerLength < 40 || bytes.Length < 26)
        {
            return (0, 0);
        }

        return (BinaryPrimitives.ReadInt32LittleEndian(bytes[18..]), Math.Abs((long)BinaryPrimitives.ReadInt32LittleEndian(bytes[22..])));
    }

    // Marker segments after the start of image, up to the first start-of-frame, whose body is the sample precision
    // (1), the height (2) and the width (2), big-endian. Markers without a body carry no length.
    private static (long, long) JpegSize(ReadOnlySpan<byte> bytes)
    {
        int at = 2;
        while (at + 4 <= bytes.Length)
        {
            if (bytes[at] != 0xFF)
            {
                return (0, 0);
            }

            byte marker = bytes[at + 1];
            if (marker == 0xFF)
            {
                // A fill byte before the marker.
                at++;
                continue;
            }

            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                at += 2;
                continue;
            }

            if (marker is 0xD9 or 0xDA)
            {
                // The end of the image, or the scan, before any frame header.
                return (0, 0);
            }

            int length = BinaryPrimitives.ReadUInt16BigEndian(bytes[(at + 2)..]);
            bool frame = marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
            if (frame)
            {
                return length >= 7 && at + 9 <= bytes.Length
                    ? (BinaryPrimitives.ReadUInt16BigEndian(bytes[(at + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(bytes[(at + 5)..]))
                    : (0, 0);
            }

            if (length < 2)
            {
                return (0, 0);
            }

            at += 2 + length;
        }

        return (0, 0);
    }
}
