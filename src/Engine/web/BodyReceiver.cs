namespace Engine;

/// <summary>
/// Receives the body of an <see cref="HttpTransfer"/> as it arrives: on the main thread, in blocks copied into
/// <see cref="Buffer"/>, each no larger than the buffer. Only the body of a 2xx answer is ever handed over.
/// </summary>
public abstract class BodyReceiver
{
    /// <summary>Makes a receiver over a buffer of its own; the buffer's length bounds every block.</summary>
    protected BodyReceiver(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (buffer.Length == 0)
        {
            throw new ArgumentException("The receive buffer must hold at least one byte.", nameof(buffer));
        }

        Buffer = buffer;
    }

    /// <summary>The buffer each block is copied into, starting at index 0.</summary>
    public byte[] Buffer { get; }

    /// <summary>
    /// Called on the main thread for each block: <paramref name="count"/> bytes (at least 1) now at the start of
    /// <see cref="Buffer"/>, valid until this call returns. An exception ends the transfer as a body error.
    /// </summary>
    protected abstract void OnBlock(int count);

    /// <summary>
    /// Called on the main thread once the transfer is done (after its last block, or as it failed), so its end is dealt
    /// with in the same hand-over that brought its last byte. Not called for an aborted transfer.
    /// </summary>
    protected virtual void OnEnd()
    {
    }

    internal void Receive(int count) => OnBlock(count);

    internal void End() => OnEnd();
}
