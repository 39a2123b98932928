using System.Collections.Concurrent;
using System.Text;
using Engine;
using Tolvane;

namespace Shell.Tests.Framework;

/// <summary>
/// A file agent over a temporary folder that behaves as the persistent-data agent does: names are relative to its
/// root, folders are never made, nothing is thrown, failures are logged and answered with false, null or 0, and a
/// move never replaces an existing file. Switches make appends or moves fail as a full disk or a locked file would.
/// </summary>
public sealed class TestFileAgent : IFileAgent, IDisposable
{
    public TestFileAgent()
    {
        Root = Directory.CreateTempSubdirectory("download-files-").FullName;
    }

    public string Root { get; }

    /// <summary>Appends write nothing and log the failure.</summary>
    public bool FailAppend { get; set; }

    /// <summary>Appends write only the first half of the range, then fail.</summary>
    public bool TearAppend { get; set; }

    /// <summary>Moves whose source name matches fail (all moves when it answers true for every name).</summary>
    public Func<string, bool>? FailMove { get; set; }

    public int AppendCalls { get; private set; }

    /// <summary>The operations called from a thread other than the engine's main thread, one entry per call.</summary>
    public ConcurrentQueue<string> OffMainThread { get; } = new();

    /// <summary>While set and closed, appends wait for it (at most 20 s), as on a slow disk.</summary>
    public ManualResetEventSlim? AppendGate { get; set; }

    private int _appendsDone;

    /// <summary>Appends that have ended.</summary>
    public int AppendsDone => Volatile.Read(ref _appendsDone);

    public string Full(string name) => Path.Combine(Root, name);

    public byte[] Read(string name) => File.ReadAllBytes(Full(name));

    public void Write(string name, byte[] bytes) => File.WriteAllBytes(Full(name), bytes);

    public bool Has(string name) => File.Exists(Full(name));

    public bool Exists(string filename)
    {
        Note(nameof(Exists));
        return Guard(() => File.Exists(Full(filename)), false);
    }

    public void AppendData(string filename, byte[] bytes, int begin, int length)
    {
        Note(nameof(AppendData));
        AppendCalls++;
        AppendGate?.Wait(TimeSpan.FromSeconds(20));
        Guard(() =>
        {
            if (FailAppend)
            {
                throw new IOException("No space left on device");
            }

            using var file = new FileStream(Full(filename), FileMode.Append, FileAccess.Write);
            if (TearAppend)
            {
                file.Write(bytes, begin, length / 2);
                throw new IOException("No space left on device");
            }

            file.Write(bytes, begin, length);
            return true;
        }, false);
        Interlocked.Increment(ref _appendsDone);
    }

    public void AppendAllText(string filename, string value) => AppendData(filename, Encoding.UTF8.GetBytes(value), 0, Encoding.UTF8.GetByteCount(value));

    public void AppendAllData(string filename, byte[] value) => AppendData(filename, value, 0, value.Length);

    public void WriteAllText(string filename, string value) => WriteAllData(filename, Encoding.UTF8.GetBytes(value));

    public void WriteAllData(string filename, byte[] value) => Guard(() =>
    {
        Note(nameof(WriteAllData));
        File.WriteAllBytes(Full(filename), value);
        return true;
    }, false);

    public void WriteAllLines(string filename, string[] lines) => WriteAllText(filename, string.Concat(lines.Select(l => l + "\n")));

    public byte[]? ReadAllData(string filename) => Guard(() => File.ReadAllBytes(Full(filename)), null);

    public string? ReadAllText(string filename) => Guard(() => File.ReadAllText(Full(filename)), null);

    public string[]? ReadAllLines(string filename) => ReadAllText(filename)?.Split("\r\n");

    public void Delete(string filename) => Guard(() =>
    {
        Note(nameof(Delete));
        File.Delete(Full(filename));
        return true;
    }, false);

    public void Move(string sourcefilename, string destfileName) => Guard(() =>
    {
        Note(nameof(Move));
        if (FailMove?.Invoke(sourcefilename) == true)
        {
            throw new IOException("The file is in use");
        }

        File.Move(Full(sourcefilename), Full(destfileName), overwrite: false);
        return true;
    }, false);

    public int GetLength(string filename) => (int)Math.Min(GetLongLength(filename), int.MaxValue);

    public long GetLongLength(string filename)
    {
        Note(nameof(GetLength));
        try
        {
            return new FileInfo(Full(filename)).Length;
        }
        catch (Exception)
        {
            return 0;
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Note(string operation)
    {
        if (!MainThread.IsCurrent)
        {
            OffMainThread.Enqueue(operation);
        }
    }

    private static T Guard<T>(Func<T> action, T failed)
    {
        try
        {
            return action();
        }
        catch (Exception e)
        {
            Log.Error(e);
            return failed;
        }
    }
}
