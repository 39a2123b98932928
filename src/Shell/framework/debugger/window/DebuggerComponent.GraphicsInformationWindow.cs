using Engine;

namespace OrvelGame;

public sealed partial class DebuggerComponent
{
    /// <summary>Graphics facts. The engine tells nothing of the graphics device, so most of them are unknown.</summary>
    internal sealed class GraphicsInformationWindow : ScrollableDebuggerWindowBase
    {
        protected override void OnDrawScrollableWindow(ImmediateGui gui)
        {
            gui.Label("<b>Graphics Information</b>");
            DrawItem(gui, "Backend", Debugger.Owner.Host.Backend.GetType().Name);
            DrawItem(gui, "Device Name", Unknown);
            DrawItem(gui, "Device Vendor", Unknown);
            DrawItem(gui, "Device Version", Unknown);
            DrawItem(gui, "Memory Size", Unknown);
            DrawItem(gui, "Max Texture Size", Unknown);
            DrawItem(gui, "Shader Level", Unknown);
        }
    }
}
