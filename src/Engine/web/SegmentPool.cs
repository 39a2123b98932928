using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The 64 KiB segments streamed bodies are read into, kept for reuse across transfers. A fast download has up to
/// its whole in-flight bound (many MiB) in segments at once; from the shared array pool, which keeps only a few
/// per core, most of them were new arrays, and every collection that found them still queued copied them into an
/// older generation: pauses of tens of milliseconds in the main thread's frame. These are allocated once on the
/// pinned heap, which no collection moves, and come back here.
/// </summary>
internal static class SegmentPool
{
    // What stays kept once no transfer uses it: one fast download's worth. A busier moment's extra segments are
    // left to the collector as they come back.
    private const int MaxKept = 256;

    private static readonly ConcurrentBag<byte[]> s_Kept = new();

    public static byte[] Rent() =>
        s_Kept.TryTake(out byte[]? segment) ? segment : GC.AllocateUninitializedArray<byte>(StreamedBody.SegmentSize, pinned: true);

    public static void Return(byte[] segment)
    {
        if (s_Kept.Count < MaxKept)
        {
            s_Kept.Add(segment);
        }
    }
}
