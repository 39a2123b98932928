/*
 * Lists loaded engine resources from a snapshot that is taken on request and kept until the next
 * one. Pressing the button refills the sample list, sorted by size, and derives the per-kind
 * totals from it; later draws only read those two lists. The kind given at construction decides
 * what is sampled and whether the page can sample at all.
 */
using System.Globalization;
using Engine;

namespace OrvelGame;

public sealed partial class DebuggerComponent
{
    /// <summary>
    /// A sample of the loaded engine objects of one kind (or of all kinds), largest first, with the count and size
    /// per kind, taken when asked.
    /// </summary>
    internal sealed class MemoryInformationWindow : ScrollableDebuggerWindowBase
    {
        /// <summary>The button that takes a new sample.</summary>
        public const string TakeSampleButton = "Take Sample";

        /// <summary>
        /// Limits only the rows drawn; the totals still cover the whole sample.
        /// </summary>
        private const int ShownRows = 300;

        private readonly ResourceKind? m_Kind;
        private readonly List<LoadedResource> m_Samples = new();
        private readonly List<(string Kind, int Count, long Bytes)> m_Totals = new();
        private DateTime m_SampleTime;

        /// <param name="kind">The kind to sample; null for every kind.</param>
        public MemoryInformationWindow(ResourceKind? kind)
        {
            m_Kind = kind;
        }

        /// <summary>The objects of the last sample, largest first.</summary>
        public IReadOnlyList<LoadedResource> Samples => m_Samples;

        protected override void OnDrawScrollableWindow(ImmediateGui gui)
        {
            string title = m_Kind == null ? "All" : m_Kind.Name;
            gui.Label("<b>" + title + " Memory</b>");
            // Two nulls differ here: no kind at all means sample everything, while a kind without
            // an engine kind has nothing to sample, so the page ends before the button.
            if (m_Kind is { EngineKind: null })
            {
                gui.Label("The engine has no objects of this kind.");
                return;
            }

            // Handled before the check below, so a first press shows its result in the same draw.
            if (gui.Button(TakeSampleButton))
            {
                TakeSample();
            }

            // The default time marks that no sample was taken yet, which an empty list could not
            // tell from a sample that found nothing.
            if (m_SampleTime == default)
            {
                gui.Label("Press \"Take Sample\" to list the loaded objects.");
                return;
            }

            DrawItem(gui, "Sample Time", m_SampleTime.ToString("HH:mm:ss", CultureInfo.CurrentCulture));
            foreach ((string kind, int count, long bytes) in m_Totals)
            {
                DrawItem(gui, "Total " + kind, count + " (" + GetByteLengthString(bytes) + ")");
            }

            int shown = Math.Min(ShownRows, m_Samples.Count);
            for (int i = 0; i < shown; i++)
            {
                LoadedResource sample = m_Samples[i];
                DrawItem(gui, sample.Path, sample.Kind + ", " + GetByteLengthString(sample.Bytes));
            }

            if (shown < m_Samples.Count)
            {
                // With 450 samples, 300 rows are drawn and this line reports 150 more.
                gui.Label("... and " + (m_Samples.Count - shown) + " more");
            }
        }

        /// <summary>Samples the loaded objects now.</summary>
        internal void TakeSample()
        {
            m_SampleTime = DateTime.Now;
            m_Samples.Clear();
            foreach (LoadedResource resource in Debugger.Owner.Host.Resources.Loaded)
            {
                if (m_Kind == null || resource.Kind == m_Kind.EngineKind)
                {
                    m_Samples.Add(resource);
                }
            }

            // Comparing b with a puts the largest first, which lets the drawing loop simply take
            // the first rows. Objects of equal size come in no fixed order.
            m_Samples.Sort(static (a, b) => b.Bytes.CompareTo(a.Bytes));
            m_Totals.Clear();
            // Groups appear in the order their kind is first met, so after the sort the kind
            // owning the largest object leads, even if another has a larger total. Sizes A 5, B 4,
            // B 3 give A with 5, then B with 7.
            foreach (IGrouping<string, LoadedResource> group in m_Samples.GroupBy(r => r.Kind))
            {
                m_Totals.Add((group.Key, group.Count(), group.Sum(r => r.Bytes)));
            }
        }
    }
}
