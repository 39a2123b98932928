using System.Collections.Concurrent;

namespace Engine;

/// <summary>What a <see cref="WebSocketNotification"/> reports.</summary>
internal enum WebSocketNotificationKind
{
    Open,
    Message,
    Error,
    Close,
}

/// <summary>
/// One notification on its way from a connection's background work to the main thread. Records are recycled with their
/// message buffers, so a steady stream of messages allocates nothing.
/// </summary>
internal sealed class WebSocketNotification
{
    private const int MaxFree = 4096;

    // Larger buffers are not kept: one big message must not pin its memory for the rest of the process.
    private const int MaxKeptBuffer = 64 * 1024;

    private static readonly ConcurrentQueue<WebSocketNotification> s_Free = new();

    public WebSocketNotificationKind Kind;
    public WebSocketConnection? Owner;
    public byte[]? Buffer;
    public int Length;
    public string? Text;
    public ushort Code;

    public static WebSocketNotification Rent(WebSocketConnection owner, WebSocketNotificationKind kind)
    {
        if (!s_Free.TryDequeue(out WebSocketNotification? notification))
        {
            notification = new WebSocketNotification();
        }

        notification.Owner = owner;
        notification.Kind = kind;
        return notification;
    }

    /// <summary>Copies a message's bytes in, growing the record's own buffer when it is too small.</summary>
    public void SetBytes(ReadOnlySpan<byte> bytes)
    {
        if (Buffer is null || Buffer.Length < bytes.Length)
        {
            Buffer = new byte[Math.Max(bytes.Length, 256)];
        }

        bytes.CopyTo(Buffer);
        Length = bytes.Length;
    }

    /// <summary>Takes a whole message that was joined for this record alone, without copying it again.</summary>
    public void TakeBytes(byte[] bytes)
    {
        Buffer = bytes;
        Length = bytes.Length;
    }

    public void Return()
    {
        if (Buffer is { Length: > MaxKeptBuffer })
        {
            Buffer = null;
        }

        Owner = null;
        Length = 0;
        Text = null;
        Code = 0;
        if (s_Free.Count < MaxFree)
        {
            s_Free.Enqueue(this);
        }
    }
}
