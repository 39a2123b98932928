/*
 * Supplies the fixed-length inline buffers that the records embed. Each struct declares a single
 * field, and the InlineArray attribute makes the runtime repeat it N times, so the size is N times
 * that of T and the elements live inside the containing record, not on the heap. The unmanaged
 * constraint keeps object references out, which lets a record be treated as plain bytes. Assigning
 * default zeroes the elements, and assigning another value copies them all.
 */
using System.Runtime.CompilerServices;

namespace Tolvane.GamePack;

// Arrays held inline in a record: exactly N elements, always all present, so a record stays one flat block of
// bytes. Index them like arrays or take them as a Span<T>. One type per length the records use.

[InlineArray(2)]
public struct FixedArray2<T> where T : unmanaged
{
    /// <summary>
    /// Stands for element 0 and reserves the room for the rest. An inline array must have exactly
    /// one instance field, so nothing such as a count can be added beside it.
    /// </summary>
    private T _element0;
}

[InlineArray(3)]
public struct FixedArray3<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(4)]
public struct FixedArray4<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(5)]
public struct FixedArray5<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(6)]
public struct FixedArray6<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(7)]
public struct FixedArray7<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(8)]
public struct FixedArray8<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(9)]
public struct FixedArray9<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(10)]
public struct FixedArray10<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(12)]
public struct FixedArray12<T> where T : unmanaged
{
    private T _element0;
}

/// <summary>
/// The number counts elements, not bytes: FixedArray16&lt;byte&gt; takes 16 bytes and
/// FixedArray16&lt;int&gt; takes 64.
/// </summary>
[InlineArray(16)]
public struct FixedArray16<T> where T : unmanaged
{
    private T _element0;
}

/// <summary>
/// Alignment comes from T, so with bytes the length of 17 is not rounded up here; the containing
/// record adds three padding bytes when an int follows.
/// </summary>
[InlineArray(17)]
public struct FixedArray17<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(20)]
public struct FixedArray20<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(24)]
public struct FixedArray24<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(25)]
public struct FixedArray25<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(40)]
public struct FixedArray40<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(48)]
public struct FixedArray48<T> where T : unmanaged
{
    private T _element0;
}

/// <summary>
/// The element's own padding is repeated too: 54 records of 12 bytes, each with 10 bytes of fields,
/// take 648.
/// </summary>
[InlineArray(54)]
public struct FixedArray54<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(60)]
public struct FixedArray60<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(72)]
public struct FixedArray72<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(80)]
public struct FixedArray80<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(100)]
public struct FixedArray100<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(108)]
public struct FixedArray108<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(128)]
public struct FixedArray128<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(162)]
public struct FixedArray162<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(192)]
public struct FixedArray192<T> where T : unmanaged
{
    private T _element0;
}

/// <summary>
/// With large elements, prefer ref or a span over passing by value, because each by-value pass
/// copies 200 elements.
/// </summary>
[InlineArray(200)]
public struct FixedArray200<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(256)]
public struct FixedArray256<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(288)]
public struct FixedArray288<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(300)]
public struct FixedArray300<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(325)]
public struct FixedArray325<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(500)]
public struct FixedArray500<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(540)]
public struct FixedArray540<T> where T : unmanaged
{
    private T _element0;
}

[InlineArray(1000)]
public struct FixedArray1000<T> where T : unmanaged
{
    private T _element0;
}

/// <summary>
/// The length is part of the type, so a buffer of another size needs another struct, and an index
/// outside 0 to 3399 is rejected rather than reaching the next field.
/// </summary>
[InlineArray(3400)]
public struct FixedArray3400<T> where T : unmanaged
{
    private T _element0;
}
