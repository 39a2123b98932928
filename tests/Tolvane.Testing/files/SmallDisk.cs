using System.Diagnostics;

namespace Tolvane.Testing;

/// <summary>
/// A real disk that fills up: a small tmpfs mounted on a folder for one test, unmounted when disposed. Mounting needs
/// the right to (root); <see cref="SmallDiskFactAttribute"/> skips a test where it is missing.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> s_cannotMount = new(Probe);

    private SmallDisk(string folder)
    {
        Folder = folder;
    }

    /// <summary>Why no tmpfs can be mounted here, or null when one can.</summary>
    public static string? CannotMount => s_cannotMount.Value;

    public string Folder { get; }

    /// <summary>Bytes still free on the disk.</summary>
    public long FreeBytes => new DriveInfo(Folder).AvailableFreeSpace;

    /// <summary>Mounts a tmpfs of <paramref name="bytes"/> on <paramref name="folder"/> (made when missing; what it held is hidden until the end).</summary>
    public static SmallDisk Mount(string folder, long bytes)
    {
        Directory.CreateDirectory(folder);
        string? error = Run("mount", "-t", "tmpfs", "-o", "size=" + bytes, "tmpfs", folder);
        Assert.True(error is null, "the tmpfs could not be mounted: " + error);
        return new SmallDisk(folder);
    }

    /// <summary>Gives the disk another size, keeping what it holds (room made, as a player does by deleting something).</summary>
    public void Resize(long bytes)
    {
        string? error = Run("mount", "-o", "remount,size=" + bytes, Folder);
        Assert.True(error is null, "the tmpfs could not be resized: " + error);
    }

    /// <summary>Writes a file that leaves at most <paramref name="bytes"/> free.</summary>
    public void FillLeaving(long bytes)
    {
        using var filler = new FileStream(Path.Combine(Folder, "filler"), FileMode.Create, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (FreeBytes > bytes)
            {
                filler.Write(block, 0, (int)Math.Min(block.Length, FreeBytes - bytes));
            }
        }
        catch (IOException)
        {
            // Full already.
        }
    }

    public void Dispose()
    {
        // A file a worker still holds keeps the mount busy: it is then detached, and goes once the file is closed.
        if (Run("umount", Folder) is not null)
        {
            Run("umount", "-l", Folder);
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a tmpfs can only be mounted on Linux";
        }

        string folder = Directory.CreateTempSubdirectory("small-disk-probe-").FullName;
        try
        {
            string? error = Run("mount", "-t", "tmpfs", "-o", "size=65536", "tmpfs", folder);
            if (error is not null)
            {
                return "no tmpfs can be mounted here (the tests run as root where they can): " + error;
            }

            Run("umount", folder);
            return null;
        }
        finally
        {
            Directory.Delete(folder);
        }
    }

    // Null when the command succeeded, else what it said.
    private static string? Run(string command, params string[] arguments)
    {
        var start = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using Process process = Process.Start(start)!;
            string error = process.StandardError.ReadToEnd();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : command + " exited with " + process.ExitCode + ": " + error.Trim();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return command + " could not be run: " + e.Message;
        }
    }
}

/// <summary>A test that needs a real full disk: skipped, with the reason, where no tmpfs can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.CannotMount is string reason)
        {
            Skip = reason;
        }
    }
}
