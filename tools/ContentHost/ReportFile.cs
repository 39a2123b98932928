using System.Text;
using Tolvane.CommandLine;

namespace Tolvane.ContentHost;

/// <summary>
/// Appends error reports to a file, one JSON line each, so a run leaves a record a script can read. The file is
/// opened when the host starts, so a place it cannot be written is found out then, not at the first report.
/// </summary>
internal sealed class ReportFile : IDisposable
{
    private static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly FileStream _stream;
    private readonly object _gate = new();

    private ReportFile(FileStream stream)
    {
        _stream = stream;
    }

    /// <summary>
    /// The reports file at <paramref name="path"/>, made when missing in a folder that must exist; null with why not
    /// (in words that name the option) when it cannot be written.
    /// </summary>
    public static ReportFile? Open(string path, out string? problem)
    {
        string full = Path.GetFullPath(path);
        problem = PathCheck.FileCanBeMade("--reports", path);
        if (problem is not null)
        {
            return null;
        }

        try
        {
            return new ReportFile(new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"--reports: '{path}' cannot be written";
            return null;
        }
    }

    public void Append(ErrorReport report)
    {
        byte[] line = s_Utf8.GetBytes(report.ToJsonLine() + "\n");
        // Reports arrive on several connections at once; whole lines must not interleave.
        lock (_gate)
        {
            _stream.Write(line);
            _stream.Flush();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stream.Dispose();
        }
    }
}
