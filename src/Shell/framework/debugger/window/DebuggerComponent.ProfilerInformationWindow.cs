/*
 * Shows the runtime's garbage collector figures beside the operating system's view of the process,
 * read afresh on each draw.
 */
using System.Diagnostics;
using Engine;

namespace OrvelGame;

public sealed partial class DebuggerComponent
{
    /// <summary>Memory sizes of the runtime and of the process.</summary>
    internal sealed class ProfilerInformationWindow : ScrollableDebuggerWindowBase
    {
        protected override void OnDrawScrollableWindow(ImmediateGui gui)
        {
            // Describes the heap as of the latest collection, so the heap size can lag behind the
            // live figure from GetTotalMemory.
            GCMemoryInfo memory = GC.GetGCMemoryInfo();
            using Process process = Process.GetCurrentProcess();
            gui.Label("<b>Profiler Information</b>");
            // Passing false reads the current estimate without waiting for a collection, so
            // drawing does not force one.
            DrawItem(gui, "Managed Memory In Use", GetByteLengthString(GC.GetTotalMemory(false)));
            DrawItem(gui, "Managed Heap Size", GetByteLengthString(memory.HeapSizeBytes));
            DrawItem(gui, "Managed Heap Committed", GetByteLengthString(memory.TotalCommittedBytes));
            DrawItem(gui, "Allocated Since Start", GetByteLengthString(GC.GetTotalAllocatedBytes()));
            // Collecting an older generation also counts for the younger ones, so the first number
            // is at least the second.
            DrawItem(gui, "Collections (gen 0 / 1 / 2)", GC.CollectionCount(0) + " / " + GC.CollectionCount(1) + " / " + GC.CollectionCount(2));
            DrawItem(gui, "Process Working Set", GetByteLengthString(process.WorkingSet64));
            DrawItem(gui, "Process Private Memory", GetByteLengthString(process.PrivateMemorySize64));
            DrawItem(gui, "Graphics Memory", Unknown);
        }
    }
}
