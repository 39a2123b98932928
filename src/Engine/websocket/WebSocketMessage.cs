namespace Engine;

/// <summary>
/// One whole message received by a <see cref="WebSocketConnection"/>: binary bytes or a text. The bytes are lent to the
/// handler and are valid only while the notification runs; copy what must be kept.
/// </summary>
public readonly struct WebSocketMessage
{
    private readonly byte[]? _bytes;
    private readonly int _length;

    internal WebSocketMessage(byte[]? bytes, int length, string? text)
    {
        _bytes = bytes;
        _length = length;
        Text = text;
    }

    /// <summary>True for a binary message.</summary>
    public bool IsBinary => Text is null;

    /// <summary>True for a text message.</summary>
    public bool IsText => Text is not null;

    /// <summary>The bytes of a binary message (empty for a text message); valid only during the notification.</summary>
    public ReadOnlySpan<byte> Bytes => _bytes is null ? ReadOnlySpan<byte>.Empty : new ReadOnlySpan<byte>(_bytes, 0, _length);

    /// <summary>The bytes of a binary message as memory, for readers that take a stream; valid only during the notification.</summary>
    public ReadOnlyMemory<byte> Memory => _bytes is null ? ReadOnlyMemory<byte>.Empty : new ReadOnlyMemory<byte>(_bytes, 0, _length);

    /// <summary>The text of a text message, or null for a binary message.</summary>
    public string? Text { get; }
}
