using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// An image file's bytes with a process-unique id. Backends decode the bytes themselves and may cache what they
/// made under <see cref="Id"/>; the engine never decodes pixels.
/// </summary>
public sealed class TextureResource
{
    private static int s_NextId;

    /// <summary>Wraps image bytes (PNG, JPEG or BMP) under a name.</summary>
    public TextureResource(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name;
        Bytes = bytes;
        Id = Interlocked.Increment(ref s_NextId);
        (Width, Height) = ReadPngSize(bytes);
    }

    /// <summary>Process-unique id, for a backend's texture cache.</summary>
    public int Id { get; }

    /// <summary>The name (the resource path for built-in resources).</summary>
    public string Name { get; }

    /// <summary>The encoded image file.</summary>
    public byte[] Bytes { get; }

    /// <summary>Width in pixels read from a PNG header, 0 for other formats.</summary>
    public int Width { get; }

    /// <summary>Height in pixels read from a PNG header, 0 for other formats.</summary>
    public int Height { get; }

    /// <inheritdoc />
    public override string ToString() => $"texture {Name} ({Bytes.Length} bytes)";

    private static (int Width, int Height) ReadPngSize(byte[] bytes)
    {
        // Signature (8 bytes), then the IHDR chunk: length (4), "IHDR" (4), width (4, big-endian), height (4).
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(signature))
        {
            return (0, 0);
        }

        int width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4));
        int height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4));
        return width > 0 && height > 0 ? (width, height) : (0, 0);
    }
}
