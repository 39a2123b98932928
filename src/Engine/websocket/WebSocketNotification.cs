using System.Buffers;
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
/// One notification on its way from a connection's background work to the main thread. Records and their message
/// buffers are recycled, so a steady stream of messages allocates nothing.
/// </summary>
internal sealed class WebSocketNotification
{
    private const int MaxFree = 1024;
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

    public void Return()
    {
        if (Buffer is not null)
        {
            ArrayPool<byte>.Shared.Return(Buffer);
        }

        Owner = null;
        Buffer = null;
        Length = 0;
        Text = null;
        Code = 0;
        if (s_Free.Count < MaxFree)
        {
            s_Free.Enqueue(this);
        }
    }
}
