using System.Diagnostics;

namespace Engine;

/// <summary>
/// Opens an http or https link with the desktop's opener program ("xdg-open" by default). The link is passed as one
/// argument to the program itself, never through a shell, so nothing in it is interpreted as a command.
/// </summary>
public sealed class SystemUrlOpener
{
    /// <summary>Uses the given opener program (a name on PATH or a full path).</summary>
    public SystemUrlOpener(string program = "xdg-open")
    {
        ArgumentException.ThrowIfNullOrEmpty(program);
        Program = program;
    }

    /// <summary>The opener program.</summary>
    public string Program { get; }

    /// <summary>Starts the opener for the link and returns at once; false (with a warning line) when it cannot start.</summary>
    public bool Open(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!AppServices.IsWebLink(url))
        {
            throw new ArgumentException($"Only http and https links are opened, not '{url}'.", nameof(url));
        }

        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        start.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            using Process? process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Warning($"Could not start '{Program}' to open {url.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
