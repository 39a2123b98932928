/*
 * Keeps the asset system's log lines in memory under the kind of call that wrote them, with reads
 * and writes taking the same lock so that several threads may log at once.
 */
using AssetPackages;

namespace Ploxasset.Tests;

/// <summary>The asset system's log lines, kept for the test to read.</summary>
public sealed class RecordingLog : IPackageLog
{
    private readonly List<(string Kind, string Text)> _lines = new();

    public IReadOnlyList<(string Kind, string Text)> Lines
    {
        get
        {
            lock (_lines)
            {
                // Returns a copy, so the caller can go through it outside the lock while more
                // lines are added; later lines do not show up in it.
                return _lines.ToArray();
            }
        }
    }

    public IEnumerable<string> Of(string kind) => Lines.Where(l => l.Kind == kind).Select(l => l.Text);

    public void WriteLine(string message) => Add("line", message);

    public void WriteWarning(string message) => Add("warning", message);

    public void WriteError(string message) => Add("error", message);

    public void WriteException(Exception exception) => Add("exception", exception.ToString());

    private void Add(string kind, string text)
    {
        lock (_lines)
        {
            _lines.Add((kind, text));
        }
    }
}
