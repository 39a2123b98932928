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
        ImageHeader.TryReadSize(bytes, out int width, out int height);
        Width = width;
        Height = height;
    }

    /// <summary>Process-unique id, for a backend's texture cache.</summary>
    public int Id { get; }

    /// <summary>The name (the resource path for built-in resources).</summary>
    public string Name { get; }

    /// <summary>The encoded image file.</summary>
    public byte[] Bytes { get; }

    /// <summary>Width in pixels as the image's header declares it (<see cref="ImageHeader"/>), 0 when it declares none.</summary>
    public int Width { get; }

    /// <summary>Height in pixels as the image's header declares it, 0 when it declares none.</summary>
    public int Height { get; }

    /// <inheritdoc />
    public override string ToString() => $"texture {Name} ({Bytes.Length} bytes)";
}
