using System.IO.Compression;

namespace Tolvane;

/// <summary>
/// The gzip codec of the compression front. It never throws (any failure answers false), never closes the caller's
/// streams, and copies through one reused buffer, so one helper serves one operation at a time.
/// </summary>
public sealed class DefaultCompressionHelper : Utility.Compression.ICompressionHelper
{
    private const int CachedBytesLength = 4096;

    // Written into the gzip header's modification-time field (bytes 4 to 7 of the member) in place of the clock,
    // so the same input always gives the same bytes.
    private static ReadOnlySpan<byte> HeaderStamp => [0x19, 0x86, 0x02, 0x20];

    private readonly byte[] m_CachedBytes = new byte[CachedBytesLength];

    /// <inheritdoc />
    public bool Compress(byte[] bytes, int offset, int length, Stream compressedStream)
    {
        if (bytes == null || compressedStream == null || offset < 0 || length < 0 || length > bytes.Length - offset)
        {
            return false;
        }

        try
        {
            long memberStart = StartOf(compressedStream);
            using (var gzip = new GZipStream(compressedStream, CompressionMode.Compress, leaveOpen: true))
            {
                gzip.Write(bytes, offset, length);
            }

            ProcessHeader(compressedStream, memberStart);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <inheritdoc />
    public bool Compress(Stream stream, Stream compressedStream)
    {
        if (stream == null || compressedStream == null)
        {
            return false;
        }

        try
        {
            long memberStart = StartOf(compressedStream);
            using (var gzip = new GZipStream(compressedStream, CompressionMode.Compress, leaveOpen: true))
            {
                Copy(stream, gzip);
            }

            ProcessHeader(compressedStream, memberStart);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
        finally
        {
            Array.Clear(m_CachedBytes);
        }
    }

    /// <inheritdoc />
    public bool Decompress(byte[] bytes, int offset, int length, Stream decompressedStream)
    {
        if (bytes == null || decompressedStream == null || offset < 0 || length < 0 || length > bytes.Length - offset)
        {
            return false;
        }

        try
        {
            using var view = new MemoryStream(bytes, offset, length, writable: false);
            using var gzip = new GZipStream(view, CompressionMode.Decompress);
            Copy(gzip, decompressedStream);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
        finally
        {
            Array.Clear(m_CachedBytes);
        }
    }

    /// <inheritdoc />
    public bool Decompress(Stream stream, Stream decompressedStream)
    {
        if (stream == null || decompressedStream == null)
        {
            return false;
        }

        try
        {
            using var gzip = new GZipStream(stream, CompressionMode.Decompress, leaveOpen: true);
            Copy(gzip, decompressedStream);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
        finally
        {
            Array.Clear(m_CachedBytes);
        }
    }

    private void Copy(Stream source, Stream destination)
    {
        int read;
        while ((read = source.Read(m_CachedBytes, 0, CachedBytesLength)) > 0)
        {
            destination.Write(m_CachedBytes, 0, read);
        }
    }

    private static long StartOf(Stream stream) => stream.CanSeek ? stream.Position : -1;

    // The stamp goes into the header of the member just written, which begins where the stream stood before the
    // write; bytes the caller had already put in the stream are never touched. A stream that cannot seek keeps the
    // header as written.
    private static void ProcessHeader(Stream compressedStream, long memberStart)
    {
        if (memberStart < 0 || compressedStream.Length - memberStart < 8)
        {
            return;
        }

        long position = compressedStream.Position;
        compressedStream.Position = memberStart + 4;
        compressedStream.Write(HeaderStamp);
        compressedStream.Position = position;
    }
}
