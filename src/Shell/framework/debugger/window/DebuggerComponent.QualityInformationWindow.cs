/*
 * Draws the engine's time scale, frame count and running time from the host's frame clock, with
 * fixed unknown rows for the settings it has no source for.
 */
using Engine;

namespace OrvelGame;

public sealed partial class DebuggerComponent
{
    /// <summary>Quality and timing settings; the engine has no quality levels, so those are unknown.</summary>
    internal sealed class QualityInformationWindow : ScrollableDebuggerWindowBase
    {
        protected override void OnDrawScrollableWindow(ImmediateGui gui)
        {
            FrameTimes time = Debugger.Owner.Host.Time;
            gui.Label("<b>Quality Information</b>");
            DrawItem(gui, "Quality Level", Unknown);
            DrawItem(gui, "Anti Aliasing", Unknown);
            DrawItem(gui, "V Sync", Unknown);
            DrawItem(gui, "Target Frame Rate", Unknown);
            DrawItem(gui, "Time Scale", time.Scale);
            DrawItem(gui, "Frame Count", time.FrameCount);
            // The cast selects the float overload of DrawItem, which prints at most three
            // decimals.
            DrawItem(gui, "Time Since Start", (float)time.RealTimeSinceStart);
        }
    }
}
