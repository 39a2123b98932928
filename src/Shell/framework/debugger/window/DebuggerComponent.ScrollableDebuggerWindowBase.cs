/*
 * Gives the information windows a shared frame: a scroll view around their content, and helpers
 * that format values into rows. Initialize must run first, since it stores the debugger that
 * OnDraw and the subclasses reach through the Debugger property. OnDraw then opens the scroll
 * view, calls the subclass's OnDrawScrollableWindow and closes the view.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Tolvane.Debugger;

namespace OrvelGame;

public sealed partial class DebuggerComponent
{
    /// <summary>
    /// Base of the information windows: their content scrolls within the space under the tabs, as rows of a title and
    /// a value. The first registration argument is the debugger component that draws them.
    /// </summary>
    internal abstract class ScrollableDebuggerWindowBase : IDebuggerWindow
    {
        /// <summary>Shown where the engine or the framework cannot tell a fact.</summary>
        protected const string Unknown = "unknown";

        /// <summary>
        /// Fixed width of the title column in GUI units, so the values of successive rows line up.
        /// </summary>
        private const float TitleWidth = 260f;

        private Vector2 m_ScrollPosition;
        private DebuggerComponent? m_Debugger;

        protected DebuggerComponent Debugger => m_Debugger ?? throw new InvalidOperationException("The window was not registered with the debugger.");

        public virtual void Initialize(params object[] args)
        {
            // The first argument must be the DebuggerComponent; its Register method passes itself
            // here.
            m_Debugger = (DebuggerComponent)args[0];
        }

        public virtual void Shutdown()
        {
        }

        public virtual void OnEnter()
        {
        }

        public virtual void OnLeave()
        {
        }

        public virtual void OnUpdate(float elapseSeconds, float realElapseSeconds)
        {
        }

        public void OnDraw()
        {
            ImmediateGui gui = Debugger.Gui;
            // The GUI returns the new scroll offset, which has to be kept for the next draw or
            // scrolling would not stick. ContentHeight depends on the tab rows already drawn, and
            // it throws outside the debugger's GUI pass.
            m_ScrollPosition = gui.BeginScrollView(m_ScrollPosition, Debugger.ContentHeight);
            OnDrawScrollableWindow(gui);
            gui.EndScrollView();
        }

        protected static void DrawItem(ImmediateGui gui, string title, string? content)
        {
            gui.BeginRow();
            gui.Label(title, TitleWidth);
            // Null and empty text both show as unknown, so callers can pass optional values
            // unchecked.
            gui.Label(string.IsNullOrEmpty(content) ? Unknown : content);
            gui.EndRow();
        }

        /// <summary>
        /// Also takes int arguments, because C# prefers widening int to long over converting it to
        /// float.
        /// </summary>
        protected static void DrawItem(ImmediateGui gui, string title, long value) =>
            DrawItem(gui, title, value.ToString(CultureInfo.InvariantCulture));

        protected static void DrawItem(ImmediateGui gui, string title, float value) =>
            DrawItem(gui, title, value.ToString("0.###", CultureInfo.InvariantCulture));

        protected static void DrawItem(ImmediateGui gui, string title, bool value) =>
            DrawItem(gui, title, value ? "true" : "false");

        /// <summary>A byte count the way a person reads it ("12.34 MB").</summary>
        protected static string GetByteLengthString(long byteLength)
        {
            // Each unit starts exactly at its power of 1024: 1023 gives "1023 Bytes", 1024 gives
            // "1.00 KB" and 1536 gives "1.50 KB".
            if (byteLength < 1024L)
            {
                return byteLength.ToString(CultureInfo.InvariantCulture) + " Bytes";
            }

            if (byteLength < 1024L * 1024L)
            {
                return (byteLength / 1024f).ToString("F2", CultureInfo.InvariantCulture) + " KB";
            }

            if (byteLength < 1024L * 1024L * 1024L)
            {
                return (byteLength / 1024f / 1024f).ToString("F2", CultureInfo.InvariantCulture) + " MB";
            }

            // The largest unit, so bigger sizes just grow the number: 2048 GB prints as "2048.00
            // GB".
            return (byteLength / 1024f / 1024f / 1024f).ToString("F2", CultureInfo.InvariantCulture) + " GB";
        }

        protected abstract void OnDrawScrollableWindow(ImmediateGui gui);
    }
}
