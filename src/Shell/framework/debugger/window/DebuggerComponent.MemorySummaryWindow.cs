/*
 * Counts scene objects and loaded resources on demand and shows the totals with one row per
 * resource kind. Pressing the button while the window draws runs TakeSample, which replaces the
 * stored figures. Later draws read only those fields, so the rows keep the state at the sample
 * time until the next press.
 */
using System.Globalization;
using Engine;

namespace OrvelGame;

public sealed partial class DebuggerComponent
{
    /// <summary>Scene objects and loaded resources per kind, counted when asked.</summary>
    internal sealed class MemorySummaryWindow : ScrollableDebuggerWindowBase
    {
        /// <summary>The button that takes a new sample.</summary>
        public const string TakeSampleButton = "Take Sample";

        private readonly List<(string Kind, int Count, long Bytes)> m_Kinds = new();
        /// <summary>
        /// Doubles as the sampled flag: HasSample is false while this still holds the default
        /// DateTime.
        /// </summary>
        private DateTime m_SampleTime;
        private int m_SceneObjects;
        private int m_Count;
        private long m_Bytes;

        /// <summary>Whether a sample was taken.</summary>
        public bool HasSample => m_SampleTime != default;

        /// <summary>Loaded resources in the last sample.</summary>
        public int SampleCount => m_Count;

        protected override void OnDrawScrollableWindow(ImmediateGui gui)
        {
            gui.Label("<b>Memory Summary</b>");
            if (gui.Button(TakeSampleButton))
            {
                // Runs before the HasSample check below, so the first press shows its figures in
                // the same pass.
                TakeSample();
            }

            if (!HasSample)
            {
                gui.Label("Press \"Take Sample\" to count the loaded objects.");
                return;
            }

            DrawItem(gui, "Sample Time", m_SampleTime.ToString("HH:mm:ss", CultureInfo.CurrentCulture));
            DrawItem(gui, "Scene Objects", m_SceneObjects);
            DrawItem(gui, "Loaded Resources", m_Count + " (" + GetByteLengthString(m_Bytes) + ")");
            foreach ((string kind, int count, long bytes) in m_Kinds)
            {
                DrawItem(gui, kind, count + " (" + GetByteLengthString(bytes) + ")");
            }
        }

        private void TakeSample()
        {
            EngineHost host = Debugger.Owner.Host;
            m_SampleTime = DateTime.Now;
            m_SceneObjects = host.Scene.CountObjects();
            // The list and both totals accumulate in the loop, so a repeated sample must start
            // from empty ones.
            m_Kinds.Clear();
            m_Count = 0;
            m_Bytes = 0;
            // Largest kind first by summed bytes; this order is kept in m_Kinds and so in the
            // drawn rows.
            foreach (IGrouping<string, LoadedResource> group in host.Resources.Loaded.GroupBy(r => r.Kind).OrderByDescending(g => g.Sum(r => r.Bytes)))
            {
                long bytes = group.Sum(r => r.Bytes);
                m_Kinds.Add((group.Key, group.Count(), bytes));
                m_Count += group.Count();
                m_Bytes += bytes;
            }
        }
    }
}
