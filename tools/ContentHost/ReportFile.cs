using System.Text;

namespace Tolvane.ContentHost;

/// <summary>Appends error reports to a file, one JSON line each, so a run leaves a record a script can read.</summary>
internal sealed class ReportFile
{
    private readonly string _path;
    private readonly object _gate = new();

    public ReportFile(string path)
    {
        _path = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(_path);
        if (folder is not null)
            Directory.CreateDirectory(folder);
    }

    public void Append(ErrorReport report)
    {
        var line = report.ToJsonLine() + "\n";
        // Reports arrive on several connections at once; whole lines must not interleave.
        lock (_gate)
            File.AppendAllText(_path, line, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }
}
