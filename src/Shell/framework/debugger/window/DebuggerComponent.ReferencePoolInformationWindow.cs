/*
 * Lists the static reference pool's collections with their counters, queried again on each draw,
 * and lets the user switch its strict check.
 */
using Engine;
using Tolvane;

namespace OrvelGame;

public sealed partial class DebuggerComponent
{
    /// <summary>Every reference-pool collection with its counts, and the pool's strict-check switch.</summary>
    internal sealed class ReferencePoolInformationWindow : ScrollableDebuggerWindowBase
    {
        /// <summary>The toggle of the strict check.</summary>
        public const string StrictCheckToggle = "Enable Strict Check";

        protected override void OnDrawScrollableWindow(ImmediateGui gui)
        {
            gui.Label("<b>Reference Pool Information</b>");
            // The toggle takes the current value and returns the one to keep, so the property is
            // written on each draw; the setting is the pool's own and applies beyond this window.
            ReferencePool.EnableStrictCheck = gui.Toggle(ReferencePool.EnableStrictCheck, StrictCheckToggle);
            DrawItem(gui, "Reference Pool Count", ReferencePool.Count);
            ReferencePoolInfo[] infos = ReferencePool.GetAllReferencePoolInfos();
            if (infos.Length == 0)
            {
                gui.Label("Reference pool is empty.");
                return;
            }

            DrawItem(gui, "<b>Reference Type</b>", "<b>Unused / Using / Acquire / Release</b>");
            foreach (ReferencePoolInfo info in infos)
            {
                // FullName is null for some constructed types, such as open generic parameters, so
                // the short name stands in.
                DrawItem(gui, info.Type.FullName ?? info.Type.Name,
                    info.UnusedReferenceCount + " / " + info.UsingReferenceCount + " / " + info.AcquireReferenceCount + " / " + info.ReleaseReferenceCount);
            }
        }
    }
}
