/*
 * Draws the host's current screen state as text rows, read again on each draw so that a resize or
 * rotation shows up without any refresh step.
 */
using Engine;

namespace OrvelGame;

public sealed partial class DebuggerComponent
{
    /// <summary>The screen as the engine reports it this frame.</summary>
    internal sealed class ScreenInformationWindow : ScrollableDebuggerWindowBase
    {
        protected override void OnDrawScrollableWindow(ImmediateGui gui)
        {
            ScreenState screen = Debugger.Owner.Host.Screen;
            gui.Label("<b>Screen Information</b>");
            DrawItem(gui, "Width", screen.Width);
            DrawItem(gui, "Height", screen.Height);
            // A density of zero or less counts as not reported: 96.5 prints as "96.5", 0 as
            // "unknown".
            DrawItem(gui, "DPI", screen.Dpi > 0f ? screen.Dpi.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) : Unknown);
            DrawItem(gui, "Orientation", screen.Orientation.ToString());
            DrawItem(gui, "Safe Area", screen.SafeArea.ToString());
            DrawItem(gui, "Sleep Timeout", screen.SleepTimeout == ScreenState.NeverSleep ? "never sleep" : "system setting");
            DrawItem(gui, "Refresh Rate", Unknown);
        }
    }
}
