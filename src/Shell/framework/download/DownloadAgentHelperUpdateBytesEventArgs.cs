namespace Tolvane.Download;

/// <summary>A block of the body arrived in the helper's shared buffer; valid only during the event.</summary>
public sealed class DownloadAgentHelperUpdateBytesEventArgs : EventArgs, IReference
{
    private byte[]? m_Bytes;

    /// <summary>Where the block starts in the buffer.</summary>
    public int Offset { get; private set; }

    /// <summary>The block's length.</summary>
    public int Length { get; private set; }

    /// <summary>
    /// Where the block belongs in the file, as the answer placed it (a ranged answer starts at its range, a whole
    /// answer at 0); -1 when the helper cannot tell.
    /// </summary>
    public long Position { get; private set; } = -1;

    /// <summary>
    /// What identifies the file this answer holds, for an If-Range of a later resume (its strong ETag, else its
    /// Last-Modified); null when the answer has none the helper can use.
    /// </summary>
    public string? Validator { get; private set; }

    /// <summary>A record from the pool for a block whose place in the file is not known.</summary>
    public static DownloadAgentHelperUpdateBytesEventArgs Create(byte[] bytes, int offset, int length) => Create(bytes, offset, length, -1);

    /// <summary>A record from the pool for a block that belongs at <paramref name="position"/> in the file.</summary>
    public static DownloadAgentHelperUpdateBytesEventArgs Create(byte[] bytes, int offset, int length, long position) =>
        Create(bytes, offset, length, position, null);

    /// <summary>A record from the pool for a block at <paramref name="position"/> of the answer that <paramref name="validator"/> identifies.</summary>
    public static DownloadAgentHelperUpdateBytesEventArgs Create(byte[] bytes, int offset, int length, long position, string? validator)
    {
        var args = ReferencePool.Acquire<DownloadAgentHelperUpdateBytesEventArgs>();
        args.m_Bytes = bytes;
        args.Offset = offset;
        args.Length = length;
        args.Position = position;
        args.Validator = validator;
        return args;
    }

    /// <summary>The buffer holding the block.</summary>
    public byte[] GetBytes() => m_Bytes!;

    /// <inheritdoc />
    public void Clear()
    {
        m_Bytes = null;
        Offset = 0;
        Length = 0;
        Position = -1;
        Validator = null;
    }
}
