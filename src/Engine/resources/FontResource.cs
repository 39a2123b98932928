namespace Engine;

/// <summary>A font file's bytes (TrueType or OpenType) with a process-unique id; backends load it themselves.</summary>
public sealed class FontResource
{
    private static int s_NextId;

    /// <summary>Wraps font bytes under a name.</summary>
    public FontResource(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name;
        Bytes = bytes;
        Id = Interlocked.Increment(ref s_NextId);
    }

    /// <summary>Process-unique id, for a backend's font cache.</summary>
    public int Id { get; }

    /// <summary>The name (the resource path for a font read from the built-in resources; a supplied font keeps its own).</summary>
    public string Name { get; }

    /// <summary>The font file.</summary>
    public byte[] Bytes { get; }

    /// <inheritdoc />
    public override string ToString() => $"font {Name} ({Bytes.Length} bytes)";
}
