/*
 * Draws facts about the machine, operating system and runtime from .NET's own environment classes,
 * with fixed unknown rows for device model and battery.
 */
using System.Runtime.InteropServices;
using Engine;

namespace OrvelGame;

public sealed partial class DebuggerComponent
{
    /// <summary>The device and operating system, as far as the runtime can tell them.</summary>
    internal sealed class SystemInformationWindow : ScrollableDebuggerWindowBase
    {
        protected override void OnDrawScrollableWindow(ImmediateGui gui)
        {
            gui.Label("<b>System Information</b>");
            DrawItem(gui, "Device Model", Unknown);
            DrawItem(gui, "Device Name", Environment.MachineName);
            DrawItem(gui, "Operating System", RuntimeInformation.OSDescription);
            DrawItem(gui, "Operating System Architecture", RuntimeInformation.OSArchitecture.ToString());
            // This is the architecture the process runs as; an x64 process emulated on an Arm64
            // system shows X64 here and Arm64 above.
            DrawItem(gui, "Processor Architecture", RuntimeInformation.ProcessArchitecture.ToString());
            DrawItem(gui, "Processor Count", Environment.ProcessorCount);
            // The memory the garbage collector may use, which a container or configured limit can
            // make smaller than the installed amount.
            DrawItem(gui, "System Memory", GetByteLengthString(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes));
            DrawItem(gui, "Runtime", RuntimeInformation.FrameworkDescription);
            DrawItem(gui, "Battery", Unknown);
        }
    }
}
