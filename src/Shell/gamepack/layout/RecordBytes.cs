using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tolvane.GamePack;

/// <summary>
/// Converts fixed-layout records to and from their byte image in one block copy, or views one as the other without
/// copying. The image is the record's memory, which is the little-endian wire form on every host the app runs on.
/// </summary>
public static class RecordBytes
{
    /// <summary>The size in bytes of the record's image.</summary>
    public static int SizeOf<T>() where T : unmanaged => Unsafe.SizeOf<T>();

    /// <summary>A new array holding the record's image.</summary>
    public static byte[] ToBytes<T>(in T record) where T : unmanaged => AsReadOnlyBytes(in record).ToArray();

    /// <summary>Copies the record's image into <paramref name="destination"/>, which must be exactly the record's size.</summary>
    public static void Write<T>(in T record, Span<byte> destination) where T : unmanaged
    {
        CheckLength<T>(destination.Length, nameof(destination));
        AsReadOnlyBytes(in record).CopyTo(destination);
    }

    /// <summary>A copy of the record held in <paramref name="bytes"/>, which must be exactly the record's size.</summary>
    public static T FromBytes<T>(ReadOnlySpan<byte> bytes) where T : unmanaged
    {
        CheckLength<T>(bytes.Length, nameof(bytes));
        return MemoryMarshal.Read<T>(bytes);
    }

    /// <summary>Copies the record held in <paramref name="bytes"/> into an existing record (for records too large to return by value).</summary>
    public static void Read<T>(ReadOnlySpan<byte> bytes, ref T record) where T : unmanaged
    {
        CheckLength<T>(bytes.Length, nameof(bytes));
        bytes.CopyTo(AsBytes(ref record));
    }

    /// <summary>The record's image as a writable view over the record itself.</summary>
    public static Span<byte> AsBytes<T>(ref T record) where T : unmanaged =>
        MemoryMarshal.AsBytes(MemoryMarshal.CreateSpan(ref record, 1));

    /// <summary>The record's image as a read-only view over the record itself.</summary>
    public static ReadOnlySpan<byte> AsReadOnlyBytes<T>(in T record) where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in record));

    /// <summary>The record stored in <paramref name="bytes"/>, viewed in place; the span must be exactly the record's size.</summary>
    public static ref T AsRecord<T>(Span<byte> bytes) where T : unmanaged
    {
        CheckLength<T>(bytes.Length, nameof(bytes));
        return ref MemoryMarshal.AsRef<T>(bytes);
    }

    /// <summary>The record stored in <paramref name="bytes"/>, viewed read-only in place; the span must be exactly the record's size.</summary>
    public static ref readonly T AsReadOnlyRecord<T>(ReadOnlySpan<byte> bytes) where T : unmanaged
    {
        CheckLength<T>(bytes.Length, nameof(bytes));
        return ref MemoryMarshal.AsRef<T>(bytes);
    }

    // A short or long buffer means the sender and this build disagree on the record; reading part of it would hand
    // the game a table state that was never sent.
    private static void CheckLength<T>(int length, string paramName) where T : unmanaged
    {
        int size = Unsafe.SizeOf<T>();
        if (length != size)
            throw new ArgumentException($"{typeof(T).FullName} is {size} bytes, but {length} bytes were given.", paramName);
    }
}
