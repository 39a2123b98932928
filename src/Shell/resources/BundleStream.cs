using System.Numerics;
using GameBase;

namespace OrvelGame;

/// <summary>
/// A file read stream that undoes a one-byte XOR over everything it reads, for the hot-update modules' own files.
/// The XOR is a light scramble, not protection. The span and asynchronous reads of a derived file stream come
/// through <see cref="Read(byte[], int, int)"/>; the single-byte read and the copies do not, so they are overridden
/// too, and each byte is unscrambled exactly once whichever way it is read.
/// </summary>
public class BundleStream : FileStream
{
    /// <summary>Opens the file exactly as a file stream with the same arguments.</summary>
    public BundleStream(string path, FileMode mode, FileAccess access, FileShare share)
        : base(path, mode, access, share)
    {
    }

    /// <summary>Opens the file exactly as a file stream with the same arguments.</summary>
    public BundleStream(string path, FileMode mode)
        : base(path, mode)
    {
    }

    /// <summary>The XOR key (deployment setting "BundleKey").</summary>
    public static byte KEY => BaseGameConst.BundleKey[0];

    /// <summary>Reads like a file stream, then unscrambles the bytes this read delivered (and no others).</summary>
    public override int Read(byte[] array, int offset, int count)
    {
        int read = base.Read(array, offset, count);
        Unscramble(array.AsSpan(offset, read), KEY);
        return read;
    }

    /// <summary>Reads one byte like a file stream and unscrambles it; -1 at the end.</summary>
    public override int ReadByte()
    {
        // The file stream's buffered single-byte read does not come through Read(byte[], int, int).
        int value = base.ReadByte();
        return value < 0 ? value : value ^ KEY;
    }

    /// <summary>Copies the rest of the file, unscrambled, to <paramref name="destination"/>.</summary>
    public override void CopyTo(Stream destination, int bufferSize)
    {
        // The file stream's own copy reads past Read(byte[], int, int), so it would hand on scrambled bytes.
        ArgumentNullException.ThrowIfNull(destination);
        var buffer = new byte[Math.Max(bufferSize, 1)];
        int read;
        while ((read = Read(buffer, 0, buffer.Length)) > 0)
        {
            destination.Write(buffer, 0, read);
        }
    }

    /// <summary>Copies the rest of the file, unscrambled, to <paramref name="destination"/>.</summary>
    public override async Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var buffer = new byte[Math.Max(bufferSize, 1)];
        int read;
        while ((read = await ReadAsync(buffer.AsMemory(), cancellationToken).ConfigureAwait(false)) > 0)
        {
            await destination.WriteAsync(buffer.AsMemory(0, read), cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>XORs every byte of <paramref name="bytes"/> with <paramref name="key"/>, a vector at a time.</summary>
    internal static void Unscramble(Span<byte> bytes, byte key)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && bytes.Length >= Vector<byte>.Count)
        {
            var keys = new Vector<byte>(key);
            Span<Vector<byte>> vectors = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Vector<byte>>(bytes);
            for (int v = 0; v < vectors.Length; v++)
            {
                vectors[v] ^= keys;
            }

            i = vectors.Length * Vector<byte>.Count;
        }

        for (; i < bytes.Length; i++)
        {
            bytes[i] ^= key;
        }
    }
}
