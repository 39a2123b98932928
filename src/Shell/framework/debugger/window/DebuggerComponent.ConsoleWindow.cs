/*
 * Collects engine log messages through an event subscription and draws them as a filtered,
 * clickable list with a detail pane below. Initialize subscribes and Shutdown unsubscribes; in
 * between, each message becomes a pooled node at the end of a bounded queue, and the per-kind
 * counts are adjusted with it. Drawing reads that queue, and a click stores the chosen node
 * together with its text already split into lines. Because nodes go back to the pool, a selection
 * must be dropped before its node is released.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Tolvane;
using Tolvane.Debugger;

namespace OrvelGame;

public sealed partial class DebuggerComponent
{
    /// <summary>
    /// The latest engine log lines (the oldest goes first past <see cref="MaxLine"/>), with a filter and a count per
    /// kind, "Lock Scroll" to follow new lines, "Clear All", and the selected line's message and stack trace with a
    /// copy button. An assertion counts as an error and an exception as fatal.
    /// </summary>
    internal sealed class ConsoleWindow : IDebuggerWindow
    {
        /// <summary>How many lines the console keeps.</summary>
        public const int MaxLine = 200;

        private const string ClearAllText = "Clear All";
        private const string LockScrollText = "Lock Scroll";
        private const string CopyText = "Copy";

        private readonly Queue<LogNode> m_LogNodes = new();
        /// <summary>
        /// One delegate kept for the window's life, so subscribing and unsubscribing use the same
        /// instance.
        /// </summary>
        private readonly LogCallback m_OnLog;
        private readonly string?[] m_FilterLabels = new string?[4];
        /// <summary>
        /// No real count is -1, so each label is built on its first use even when the count is 0.
        /// </summary>
        private readonly int[] m_LabelCounts = [-1, -1, -1, -1];
        private DebuggerComponent? m_Debugger;
        private bool m_Listening;
        private Vector2 m_LogScrollPosition;
        private Vector2 m_StackScrollPosition;
        private LogNode? m_SelectedNode;
        private string[] m_SelectedLines = [];
        private bool m_LockScroll = true;
        private bool m_InfoFilter = true;
        private bool m_WarningFilter = true;
        private bool m_ErrorFilter = true;
        private bool m_FatalFilter = true;

        public ConsoleWindow()
        {
            m_OnLog = OnLogMessageReceived;
        }

        public int InfoCount { get; private set; }

        public int WarningCount { get; private set; }

        public int ErrorCount { get; private set; }

        public int FatalCount { get; private set; }

        public int Count => m_LogNodes.Count;

        public void Initialize(params object[] args)
        {
            // The first argument must be the owning component; drawing needs it, so Initialize has
            // to run before OnDraw.
            m_Debugger = (DebuggerComponent)args[0];
            // The flag keeps a repeated Initialize from subscribing twice, which would list and
            // count each message twice.
            if (!m_Listening)
            {
                EngineLog.MessageReceived += m_OnLog;
                m_Listening = true;
            }
        }

        public void Shutdown()
        {
            if (m_Listening)
            {
                EngineLog.MessageReceived -= m_OnLog;
                m_Listening = false;
            }

            Clear();
        }

        public void OnEnter()
        {
        }

        public void OnLeave()
        {
        }

        public void OnUpdate(float elapseSeconds, float realElapseSeconds)
        {
        }

        public void OnDraw()
        {
            ImmediateGui gui = m_Debugger!.Gui;
            float height = m_Debugger.ContentHeight;
            gui.BeginRow();
            if (gui.Button(ClearAllText))
            {
                Clear();
            }

            m_LockScroll = gui.Toggle(m_LockScroll, LockScrollText);
            m_InfoFilter = gui.Toggle(m_InfoFilter, FilterLabel(0, "Info", InfoCount));
            m_WarningFilter = gui.Toggle(m_WarningFilter, FilterLabel(1, "Warning", WarningCount));
            m_ErrorFilter = gui.Toggle(m_ErrorFilter, FilterLabel(2, "Error", ErrorCount));
            m_FatalFilter = gui.Toggle(m_FatalFilter, FilterLabel(3, "Fatal", FatalCount));
            gui.EndRow();

            float rowHeight = gui.LineHeight + gui.Skin.Spacing;
            // The list takes 60% of what is left under the toolbar, but at least two rows. With
            // height 400 and rows of 20 that is 0.6 * 380 = 228.
            float listHeight = MathF.Max(rowHeight * 2, (height - rowHeight) * 0.6f);
            if (m_LockScroll)
            {
                // Past the end: the view clamps it to the last line.
                m_LogScrollPosition.Y = float.MaxValue;
            }

            // The view hands back the position it settled on; storing it keeps the user's
            // scrolling between draws while the lock is off.
            m_LogScrollPosition = gui.BeginScrollView(m_LogScrollPosition, listHeight);
            Rgba textColor = gui.TextColor;
            foreach (LogNode node in m_LogNodes)
            {
                if (!IsShown(node.LogType))
                {
                    continue;
                }

                gui.TextColor = ColorOf(node.LogType, textColor);
                if (gui.Button(node.Line))
                {
                    // Clicking the line that is already selected clears the selection.
                    Select(node == m_SelectedNode ? null : node);
                }
            }

            // The colour belongs to the shared gui, so the one saved before the loop is put back
            // for whatever is drawn next.
            gui.TextColor = textColor;
            gui.EndScrollView();

            // Takes off the toolbar, the list and two more rows. In the example above, 400 - 20 -
            // 228 - 40 leaves 112; in a very low window the result would go negative, so one row
            // is the minimum.
            float detailHeight = MathF.Max(rowHeight, height - rowHeight - listHeight - 2 * rowHeight);
            m_StackScrollPosition = gui.BeginScrollView(m_StackScrollPosition, detailHeight);
            foreach (string line in m_SelectedLines)
            {
                gui.Label(line);
            }

            gui.EndScrollView();
            if (m_SelectedNode != null && gui.Button(CopyText))
            {
                // Copies the unsplit message and trace, with a blank line between them.
                m_Debugger.CopyToClipboard(m_SelectedNode.LogMessage + "\n\n" + m_SelectedNode.StackTrack);
            }
        }

        public void GetRecentLogs(List<LogNode> results) => GetRecentLogs(results, m_LogNodes.Count);

        /// <summary>
        /// Fills the caller's list with the newest lines, oldest of them first, replacing what it
        /// held. The nodes are the console's own pooled ones and are released on eviction or Clear,
        /// so read them before then.
        /// </summary>
        public void GetRecentLogs(List<LogNode> results, int count)
        {
            ArgumentNullException.ThrowIfNull(results);
            results.Clear();
            // With 10 lines and a count of 3, the first 7 are skipped. A negative count is taken
            // as 0 and returns nothing; a count above 10 skips none.
            int skip = Math.Max(0, m_LogNodes.Count - Math.Max(0, count));
            foreach (LogNode node in m_LogNodes)
            {
                if (skip > 0)
                {
                    skip--;
                    continue;
                }

                results.Add(node);
            }
        }

        public void Clear()
        {
            // Drops the selection first, so it cannot point at a node the loop has released.
            Select(null);
            while (m_LogNodes.Count > 0)
            {
                ReferencePool.Release(m_LogNodes.Dequeue());
            }

            // The loop does not go through Tally, so the counts are reset together here.
            InfoCount = WarningCount = ErrorCount = FatalCount = 0;
            m_LogScrollPosition = Vector2.Zero;
        }

        private static Rgba ColorOf(LogKind type, Rgba info) => type switch
        {
            LogKind.Warning => WarningColor,
            LogKind.Error or LogKind.Assert => ErrorColor,
            LogKind.Exception => FatalColor,
            _ => info,
        };

        /// <summary>
        /// The grouping of kinds must match ColorOf and Tally; otherwise a line would be hidden by
        /// one filter and counted under another.
        /// </summary>
        private bool IsShown(LogKind type) => type switch
        {
            LogKind.Warning => m_WarningFilter,
            LogKind.Error or LogKind.Assert => m_ErrorFilter,
            LogKind.Exception => m_FatalFilter,
            _ => m_InfoFilter,
        };

        private void OnLogMessageReceived(string message, string stackTrace, LogKind type)
        {
            // Makes room before adding: at 200 lines the oldest goes, so the queue never grows
            // past the limit.
            if (m_LogNodes.Count >= MaxLine)
            {
                LogNode oldest = m_LogNodes.Dequeue();
                // The node's kind is read and the selection compared before the release, because a
                // released node may be cleared and reused.
                Tally(oldest.LogType, -1);
                if (oldest == m_SelectedNode)
                {
                    Select(null);
                }

                ReferencePool.Release(oldest);
            }

            // Without a running host, the frame is recorded as 0.
            int frame = EngineHost.Current?.Time.FrameCount ?? 0;
            m_LogNodes.Enqueue(LogNode.Create(type, message, stackTrace, DateTime.Now, frame));
            Tally(type, 1);
        }

        /// <summary>
        /// Called with 1 when a line arrives and -1 when one is evicted, so each count equals the
        /// lines of its kind still in the queue.
        /// </summary>
        private void Tally(LogKind type, int delta)
        {
            switch (type)
            {
                case LogKind.Warning:
                    WarningCount += delta;
                    break;
                case LogKind.Error:
                case LogKind.Assert:
                    ErrorCount += delta;
                    break;
                case LogKind.Exception:
                    FatalCount += delta;
                    break;
                default:
                    InfoCount += delta;
                    break;
            }
        }

        private void Select(LogNode? node)
        {
            m_SelectedNode = node;
            m_StackScrollPosition = Vector2.Zero;
            if (node == null)
            {
                m_SelectedLines = [];
                return;
            }

            // Split once here, not per frame: a label holds one line.
            var lines = new List<string> { node.LogMessage, string.Empty };
            // Trimming also removes the "\r" of Windows line ends. Blank lines stay, and an empty
            // trace adds one empty line.
            lines.AddRange(node.StackTrack.Split('\n', StringSplitOptions.TrimEntries));
            m_SelectedLines = lines.ToArray();
        }

        // The filter's label with its count, rebuilt only when the count changes.
        private string FilterLabel(int index, string name, int count)
        {
            if (m_LabelCounts[index] != count || m_FilterLabels[index] == null)
            {
                m_LabelCounts[index] = count;
                m_FilterLabels[index] = string.Create(CultureInfo.InvariantCulture, $"{name} ({count})");
            }

            return m_FilterLabels[index]!;
        }
    }
}
