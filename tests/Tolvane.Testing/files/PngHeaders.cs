using System.Buffers.Binary;

namespace Tolvane.Testing;

/// <summary>The start of a PNG file, as far as the size it declares: all that image checks read before any pixel.</summary>
public static class PngHeaders
{
    private static ReadOnlySpan<byte> SignatureAndHeaderChunk =>
        [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];

    /// <summary>33 bytes: the signature and an IHDR chunk declaring <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static byte[] Declaring(int width, int height)
    {
        var bytes = new byte[33];
        SignatureAndHeaderChunk.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }
}
