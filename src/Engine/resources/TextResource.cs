using System.Text;

namespace Engine;

/// <summary>A file's bytes and, on demand, its text (UTF-8, a leading byte-order mark dropped).</summary>
public sealed class TextResource
{
    private string? _text;

    /// <summary>Wraps file bytes under a name.</summary>
    public TextResource(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name;
        Bytes = bytes;
    }

    /// <summary>The name (the resource path for built-in resources).</summary>
    public string Name { get; }

    /// <summary>The file's bytes.</summary>
    public byte[] Bytes { get; }

    /// <summary>The file's text, decoded as UTF-8.</summary>
    public string Text => _text ??= Decode(Bytes);

    /// <inheritdoc />
    public override string ToString() => $"text {Name} ({Bytes.Length} bytes)";

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }
}
