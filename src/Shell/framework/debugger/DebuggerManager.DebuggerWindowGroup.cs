/*
 * Resolves slash-separated paths in a tree of named debugger windows and passes calls down the
 * selected branch. Each group keeps an ordered list of entries, an entry being a window or another
 * group; registering, removing, finding and selecting each peel off one path segment and recurse
 * into the matching sub-group until the last segment names an entry. Updates, enters and leaves
 * travel the other way of choosing, each group forwarding to its selected entry. The name array is
 * a copy of the list's keys, so a change to the list must be followed by a refresh.
 */
namespace Tolvane.Debugger;

public sealed partial class DebuggerManager
{
    /// <summary>
    /// A group of named entries. A path splits at its first "/" unless that "/" is its last character: the part
    /// before names a sub-group, the rest is resolved inside it; otherwise the whole path names an entry here.
    /// </summary>
    private sealed class DebuggerWindowGroup : IDebuggerWindowGroup
    {
        private readonly List<KeyValuePair<string, IDebuggerWindow>> m_DebuggerWindows = new();
        /// <summary>
        /// Starts at 0, so the first entry counts as selected until another is chosen.
        /// </summary>
        private int m_SelectedIndex;
        /// <summary>
        /// Replaced as a whole and not edited in place, so an array a caller already holds keeps
        /// the old names.
        /// </summary>
        private string[] m_DebuggerWindowNames = Array.Empty<string>();

        public int DebuggerWindowCount => m_DebuggerWindows.Count;

        public int SelectedIndex
        {
            get => m_SelectedIndex;
            set => m_SelectedIndex = value;
        }

        /// <summary>
        /// The index setter takes any value, so the range is checked here; in an empty group this
        /// gives null and the forwarding calls do nothing.
        /// </summary>
        public IDebuggerWindow? SelectedWindow =>
            m_SelectedIndex >= 0 && m_SelectedIndex < m_DebuggerWindows.Count ? m_DebuggerWindows[m_SelectedIndex].Value : null;

        public string[] GetDebuggerWindowNames() => m_DebuggerWindowNames;

        public void Initialize(params object[] args)
        {
        }

        public void Shutdown()
        {
            // A nested group is an entry too, so its own Shutdown reaches the windows below it
            // before the list here is emptied.
            foreach (KeyValuePair<string, IDebuggerWindow> entry in m_DebuggerWindows)
            {
                entry.Value.Shutdown();
            }

            m_DebuggerWindows.Clear();
            RefreshDebuggerWindowNames();
        }

        public void OnEnter() => SelectedWindow?.OnEnter();

        public void OnLeave() => SelectedWindow?.OnLeave();

        public void OnUpdate(float elapseSeconds, float realElapseSeconds) => SelectedWindow?.OnUpdate(elapseSeconds, realElapseSeconds);

        public void OnDraw()
        {
            // Drawing belongs to the on-screen debugger, which draws the selected group's tabs itself.
        }

        public IDebuggerWindow? GetDebuggerWindow(string path)
        {
            if (string.IsNullOrEmpty(path))
            {
                return null;
            }

            if (!TrySplit(path, out string head, out string rest))
            {
                return Find(path);
            }

            // A head that is missing, or that names a plain window with nothing below it, gives
            // null.
            return Find(head) is DebuggerWindowGroup group ? group.GetDebuggerWindow(rest) : null;
        }

        public void RegisterDebuggerWindow(string path, IDebuggerWindow debuggerWindow)
        {
            if (string.IsNullOrEmpty(path))
            {
                throw new TolvaneException("Path is invalid.");
            }

            if (!TrySplit(path, out string head, out string rest))
            {
                // Names are unique within one group only, compared case-sensitively; another group
                // may use the same name.
                if (Find(path) != null)
                {
                    throw new TolvaneException("Debugger window has been registered.");
                }

                m_DebuggerWindows.Add(new KeyValuePair<string, IDebuggerWindow>(path, debuggerWindow));
                RefreshDebuggerWindowNames();
                return;
            }

            IDebuggerWindow? existing = Find(head);
            if (existing != null && existing is not DebuggerWindowGroup)
            {
                throw new TolvaneException("Debugger window has been registered, can not create debugger window group.");
            }

            var group = (DebuggerWindowGroup?)existing;
            if (group == null)
            {
                // Missing levels are made one per call: "A/B/C" on an empty root adds group "A"
                // here, then the recursion adds group "B" inside it and the window "C" inside
                // that.
                group = new DebuggerWindowGroup();
                m_DebuggerWindows.Add(new KeyValuePair<string, IDebuggerWindow>(head, group));
                RefreshDebuggerWindowNames();
            }

            group.RegisterDebuggerWindow(rest, debuggerWindow);
        }

        public bool UnregisterDebuggerWindow(string path)
        {
            if (string.IsNullOrEmpty(path))
            {
                return false;
            }

            if (TrySplit(path, out string head, out string rest))
            {
                return Find(head) is DebuggerWindowGroup group && group.UnregisterDebuggerWindow(rest);
            }

            int index = IndexOf(path);
            if (index < 0)
            {
                return false;
            }

            // The entry leaves the list first, so its path no longer finds it while it shuts down.
            // When it is a group, its whole subtree goes with it.
            IDebuggerWindow window = m_DebuggerWindows[index].Value;
            m_DebuggerWindows.RemoveAt(index);
            window.Shutdown();
            RefreshDebuggerWindowNames();
            return true;
        }

        public bool SelectDebuggerWindow(string path)
        {
            if (string.IsNullOrEmpty(path))
            {
                return false;
            }

            if (TrySplit(path, out string head, out string rest))
            {
                int groupIndex = IndexOf(head);
                // The inner selection runs before this level's index is set, so a path that fails
                // further down changes no index at any level.
                if (groupIndex < 0 || m_DebuggerWindows[groupIndex].Value is not DebuggerWindowGroup group || !group.SelectDebuggerWindow(rest))
                {
                    return false;
                }

                m_SelectedIndex = groupIndex;
                return true;
            }

            int index = IndexOf(path);
            if (index < 0)
            {
                return false;
            }

            m_SelectedIndex = index;
            return true;
        }

        /// <summary>
        /// "A/B/C" has its first slash at 1 and gives "A" and "B/C"; "A/" has it at the last index,
        /// so the result is false and the name keeps its slash. On true the rest is never empty,
        /// which the recursive calls rely on.
        /// </summary>
        private static bool TrySplit(string path, out string head, out string rest)
        {
            int slash = path.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0 || slash == path.Length - 1)
            {
                head = path;
                rest = string.Empty;
                return false;
            }

            head = path.Substring(0, slash);
            rest = path.Substring(slash + 1);
            return true;
        }

        private int IndexOf(string name)
        {
            for (int i = 0; i < m_DebuggerWindows.Count; i++)
            {
                if (string.Equals(m_DebuggerWindows[i].Key, name, StringComparison.Ordinal))
                {
                    return i;
                }
            }

            return -1;
        }

        private IDebuggerWindow? Find(string name)
        {
            int index = IndexOf(name);
            return index < 0 ? null : m_DebuggerWindows[index].Value;
        }

        private void RefreshDebuggerWindowNames()
        {
            var names = new string[m_DebuggerWindows.Count];
            for (int i = 0; i < names.Length; i++)
            {
                names[i] = m_DebuggerWindows[i].Key;
            }

            m_DebuggerWindowNames = names;
        }
    }
}
