using System.Runtime.InteropServices;

namespace Bench.Paced;

/// <summary>Puts the disk in the same state before each measured side of a run.</summary>
public static class Disk
{
    /// <summary>
    /// Removes curl's earlier outputs (rewriting a file in place makes the file system flush it on close) and writes
    /// every dirty page out, so neither side pays for the other's writes.
    /// </summary>
    public static void Settle(Workspace workspace)
    {
        foreach (string file in Directory.EnumerateFiles(workspace.CurlOutput, "*", SearchOption.AllDirectories))
        {
            File.Delete(file);
        }

        Sync();
    }

    [DllImport("libc", EntryPoint = "sync")]
    private static extern void Sync();
}
