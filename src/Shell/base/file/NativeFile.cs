using System.Diagnostics;
using System.Text;
using Engine;
using Tolvane;

namespace GameBase;

/// <summary>
/// The file agent of <see cref="FileOperate"/>: plain files in the engine's persistent-data folder. Names are relative
/// to that folder and may hold sub-folders separated by "/"; folders are never created. No operation throws; failures
/// are reported through <see cref="Log"/>.
/// </summary>
/// <remarks>
/// A file written by <see cref="AppendData"/> (the per-block append) stays open for the next append, with up to 64 KiB held back in its
/// write buffer: a download appends every 4 KiB block it receives, and opening the file for each block cost more
/// than the block. Every other operation of this agent on that file sees the held-back bytes (lengths count them,
/// reads, moves, deletes and rewrites write them out first), so only a reader outside the agent, or a crash, can
/// find the file behind, and never by more than the buffer. <see cref="IBufferedFileAgent"/> writes them out on
/// demand. Every other operation opens and closes its file itself. The open files are guarded by one lock, so a
/// caller on another thread cannot tear them; callers in this system all run on the main thread.
/// <para>
/// A symbolic link inside the folder is followed only while it stays inside: an operation that writes follows every
/// link of the path, the last one too, and one that deletes or moves follows those of the folders above the file
/// (the file itself, a link too, is what it removes or renames); a path that leads out is refused like a name that
/// climbs out with "..". An appended file is looked at when it is opened, not at each block.
/// </para>
/// </remarks>
public sealed class NativeFile : IFileAgent, IBufferedFileAgent
{
    /// <summary>The line separator <see cref="ReadAllLines"/> splits on.</summary>
    public const string newline = "\r\n";

    // The most an appended file may be behind on disk.
    private const int AppendBufferLength = 64 * 1024;

    // Downloads keep three files open at most; the rest is room for the hot-update modules' own appends.
    private const int MaxOpenFiles = 8;

    // Writes carry no byte-order mark; reads still honour one.
    private static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock m_Gate = new();

    // Open appended files, oldest first: by full path, and by the name and data folder that path was made of, so
    // the next append to the same name finds its file without building and checking the path again. The name was
    // checked when the file was opened, and the open handle keeps writing to the file that passed the check.
    private readonly List<OpenFile> m_Open = new();

    /// <summary>True when a file (not a folder) exists under the name.</summary>
    public bool Exists(string filename)
    {
        try
        {
            if (!TryGetNormalPath(filename, out string path))
            {
                return false;
            }

            bool exists = File.Exists(path);
            if (!exists)
            {
                // Removed behind the agent's back: later appends must make a new file, not feed the removed one.
                Drop(path);
            }

            return exists;
        }
        catch (Exception e)
        {
            Log.Error(e);
            return false;
        }
    }

    /// <summary>Adds <paramref name="length"/> bytes of <paramref name="bytes"/> from <paramref name="begin"/> at the end of the file, creating it when missing.</summary>
    public void AppendData(string filename, byte[] bytes, int begin, int length)
    {
        try
        {
            // A download appends each 4 KiB block to a file it keeps open: building and checking its full path again
            // for every block cost more than the write and made garbage on every block.
            if (TryAppendOpen(filename, bytes, begin, length))
            {
                return;
            }
        }
        catch (Exception e)
        {
            Log.Error(e);
            return;
        }

        Run(filename, (self: this, filename, bytes, begin, length), static (path, a) => a.self.Append(a.filename, path, a.bytes, a.begin, a.length));
    }

    /// <summary>Adds the text in UTF-8 at the end of the file, creating it when missing.</summary>
    public void AppendAllText(string filename, string value) =>
        Run(filename, Through.Everything, (self: this, value), static (path, a) =>
        {
            a.self.CloseOpen(path, flush: true);
            File.AppendAllText(path, a.value, s_Utf8);
        });

    /// <summary>Adds all bytes at the end of the file, creating it when missing.</summary>
    public void AppendAllData(string filename, byte[] value) =>
        Run(filename, Through.Everything, (self: this, value), static (path, a) =>
        {
            a.self.CloseOpen(path, flush: true);
            File.AppendAllBytes(path, a.value);
        });

    /// <summary>Replaces the file's content with the text in UTF-8, creating it when missing.</summary>
    public void WriteAllText(string filename, string value) =>
        Run(filename, (self: this, filename, value), static (path, a) =>
        {
            Log.Debug("WriteAllText " + path);
            if (LeadsOut(a.filename, path, Through.Everything))
            {
                return;
            }

            a.self.CloseOpen(path, flush: false);
            File.WriteAllText(path, a.value, s_Utf8);
        });

    /// <summary>Replaces the file's content with the bytes, creating it when missing.</summary>
    public void WriteAllData(string filename, byte[] value) =>
        Run(filename, Through.Everything, (self: this, value), static (path, a) =>
        {
            a.self.CloseOpen(path, flush: false);
            File.WriteAllBytes(path, a.value);
        });

    /// <summary>
    /// Replaces the file's content with each line followed by "\n", the last one too. This is not the separator that
    /// <see cref="ReadAllLines"/> splits on, so such a file reads back as one piece; files already written by earlier
    /// installs have this form, so it stays.
    /// </summary>
    public void WriteAllLines(string filename, string[] lines) =>
        Run(filename, Through.Everything, (self: this, lines), static (path, a) =>
        {
            var text = new StringBuilder();
            foreach (string line in a.lines)
            {
                text.Append(line).Append('\n');
            }

            a.self.CloseOpen(path, flush: false);
            File.WriteAllText(path, text.ToString(), s_Utf8);
        });

    /// <summary>The whole file as bytes; null when it is missing or cannot be read.</summary>
    public byte[]? ReadAllData(string filename) => Read(filename, static path => File.ReadAllBytes(path));

    /// <summary>The whole file as text (UTF-8, or the Unicode form its byte-order mark names); null when missing or unreadable.</summary>
    public string? ReadAllText(string filename) => Read(filename, static path => File.ReadAllText(path, s_Utf8));

    /// <summary>The text split on every "\r\n", empty pieces kept; null when missing or unreadable.</summary>
    public string[]? ReadAllLines(string filename) => ReadAllText(filename)?.Split(newline);

    /// <summary>Removes the file; a missing file in an existing folder is no error.</summary>
    public void Delete(string filename) => Run(filename, Through.Folders, this, static (path, self) =>
    {
        self.CloseOpen(path, flush: false);
        File.Delete(path);
    });

    /// <summary>Moves the file; an existing destination is not replaced.</summary>
    public void Move(string sourcefilename, string destfileName) =>
        Run(sourcefilename, Through.Folders, (self: this, destfileName), static (source, a) =>
        {
            if (TryGetNormalPath(a.destfileName, out string dest) && !LeadsOut(a.destfileName, dest, Through.Folders))
            {
                a.self.CloseOpen(source, flush: true);
                a.self.CloseOpen(dest, flush: true);
                File.Move(source, dest, overwrite: false);
            }
        });

    /// <summary>
    /// The file's size in bytes; 0 when it cannot be asked (a missing file included) and for a file of 2 GiB or more,
    /// whose size an int cannot hold (<see cref="GetLongLength"/> tells it).
    /// </summary>
    public int GetLength(string filename)
    {
        long length = GetLongLength(filename);
        return length <= int.MaxValue ? (int)length : 0;
    }

    /// <summary>The file's size in bytes, also past 2 GiB; 0 when it cannot be asked (a missing file included).</summary>
    public long GetLongLength(string filename)
    {
        try
        {
            lock (m_Gate)
            {
                // An open file's length counts the bytes its buffer holds back.
                int open = IndexOfName(filename);
                if (open >= 0)
                {
                    return m_Open[open].Stream.Position;
                }
            }

            if (!TryGetNormalPath(filename, out string path))
            {
                return 0;
            }

            lock (m_Gate)
            {
                int index = IndexOf(path);
                if (index >= 0)
                {
                    return m_Open[index].Stream.Position;
                }
            }

            return new FileInfo(path).Length;
        }
        catch (Exception)
        {
            // A missing file is the normal first step of a download; it is not worth a line.
            return 0;
        }
    }

    /// <inheritdoc />
    public void Flush(string filename) => Run(filename, this, static (path, self) => self.FlushOpen(path));

    /// <inheritdoc />
    public void Close(string filename) => Run(filename, this, static (path, self) => self.CloseOpen(path, flush: true));

    // Appends through the file's open stream, opening it when it is not; a failed write closes the file, so the
    // next length asked is the disk's and shows what did not land.
    private void Append(string filename, string path, byte[] bytes, int begin, int length)
    {
        lock (m_Gate)
        {
            int index = IndexOf(path);
            if (index < 0)
            {
                if (LeadsOut(filename, path, Through.Everything))
                {
                    return;
                }

                if (m_Open.Count >= MaxOpenFiles)
                {
                    CloseAt(0, flush: true);
                }

                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, AppendBufferLength);
                m_Open.Add(new OpenFile(path, filename, App.PersistentDataFolder, stream));
                Debug.Assert(m_Open.Count <= MaxOpenFiles, "an append opens a file only after making room for it");
                index = m_Open.Count - 1;
            }

            Write(index, bytes, begin, length);
        }
    }

    // The append of a name whose file is open already: no path to build, nothing allocated.
    private bool TryAppendOpen(string filename, byte[] bytes, int begin, int length)
    {
        ArgumentNullException.ThrowIfNull(filename);
        lock (m_Gate)
        {
            int index = IndexOfName(filename);
            if (index < 0)
            {
                return false;
            }

            Write(index, bytes, begin, length);
            return true;
        }
    }

    private void Write(int index, byte[] bytes, int begin, int length)
    {
        try
        {
            m_Open[index].Stream.Write(bytes, begin, length);
        }
        catch (ArgumentException)
        {
            // A range outside the buffer wrote nothing; the file is as sound as before.
            throw;
        }
        catch
        {
            CloseAt(index, flush: false);
            throw;
        }
    }

    private void FlushOpen(string path)
    {
        lock (m_Gate)
        {
            int index = IndexOf(path);
            if (index < 0)
            {
                return;
            }

            try
            {
                m_Open[index].Stream.Flush();
            }
            catch
            {
                CloseAt(index, flush: false);
                throw;
            }
        }
    }

    // Closes an open file; with flush, its held-back bytes are written first, and a failure to write them is
    // thrown once the file is closed.
    private void CloseOpen(string path, bool flush)
    {
        lock (m_Gate)
        {
            int index = IndexOf(path);
            if (index >= 0)
            {
                CloseAt(index, flush);
            }
        }
    }

    private void CloseAt(int index, bool flush)
    {
        Debug.Assert(m_Gate.IsHeldByCurrentThread, "the open files change only under the gate");
        FileStream stream = m_Open[index].Stream;
        m_Open.RemoveAt(index);
        try
        {
            if (flush)
            {
                stream.Flush();
            }
        }
        finally
        {
            DisposeQuietly(stream);
        }
    }

    // Forgets an open file whose held-back bytes no longer matter (it was removed).
    private void Drop(string path)
    {
        lock (m_Gate)
        {
            int index = IndexOf(path);
            if (index >= 0)
            {
                FileStream stream = m_Open[index].Stream;
                m_Open.RemoveAt(index);
                DisposeQuietly(stream);
            }
        }
    }

    private static void DisposeQuietly(FileStream stream)
    {
        try
        {
            stream.Dispose();
        }
        catch (IOException)
        {
            // Its buffer could not be written; the failure that matters was reported by the write that caused it.
        }
    }

    private int IndexOf(string path)
    {
        Debug.Assert(m_Gate.IsHeldByCurrentThread, "the open files are looked at only under the gate");
        for (int i = 0; i < m_Open.Count; i++)
        {
            if (string.Equals(m_Open[i].Path, path, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    // An open file made of this name in the data folder the running host has now (a new host may have another).
    private int IndexOfName(string filename)
    {
        Debug.Assert(m_Gate.IsHeldByCurrentThread, "the open files are looked at only under the gate");
        if (m_Open.Count == 0)
        {
            return -1;
        }

        string folder = App.PersistentDataFolder;
        for (int i = 0; i < m_Open.Count; i++)
        {
            OpenFile open = m_Open[i];
            if (string.Equals(open.Name, filename, StringComparison.Ordinal) && string.Equals(open.Folder, folder, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private readonly record struct OpenFile(string Path, string Name, string Folder, FileStream Stream);

    /// <summary>One file action on the full path of a name; a refused name or any failure is logged, never thrown.</summary>
    private static void Run<TState>(string filename, TState state, Action<string, TState> action) =>
        Run(filename, Through.Nothing, state, action);

    /// <summary>As <see cref="Run{TState}(string, TState, Action{string, TState})"/>, refusing a path whose links lead out.</summary>
    private static void Run<TState>(string filename, Through links, TState state, Action<string, TState> action)
    {
        try
        {
            if (TryGetNormalPath(filename, out string path) && !LeadsOut(filename, path, links))
            {
                action(path, state);
            }
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    /// <summary>One read of an existing file; null with a warning when it is missing, null with an error on a failure.</summary>
    private T? Read<T>(string filename, Func<string, T> read)
        where T : class
    {
        try
        {
            if (!TryGetExistingPath(filename, out string path))
            {
                return null;
            }

            FlushOpen(path);
            return read(path);
        }
        catch (Exception e)
        {
            Log.Error(e);
            return null;
        }
    }

    private static bool TryGetExistingPath(string filename, out string path)
    {
        if (!TryGetNormalPath(filename, out path))
        {
            return false;
        }

        if (!File.Exists(path))
        {
            Log.Warning("不存在该文件:" + filename);
            return false;
        }

        return true;
    }

    /// <summary>
    /// The full path of a name: the persistent-data folder, "/", the name as given. Names come from the hot-update
    /// modules and from download targets built from server data, so a rooted name or one whose ".." parts climb out
    /// of the folder is refused with an error line instead of reaching the rest of the disk.
    /// </summary>
    private static bool TryGetNormalPath(string filename, out string path)
    {
        ArgumentNullException.ThrowIfNull(filename);
        string folder = Path.TrimEndingDirectorySeparator(App.PersistentDataFolder);
        path = folder + "/" + filename;
        if (Path.IsPathRooted(filename) || !IsInside(folder, path))
        {
            Log.Error("拒绝访问数据目录以外的文件:" + filename);
            path = string.Empty;
            return false;
        }

        return true;
    }

    // True, with the refusal logged, when the links of the path carry it out of the data folder.
    private static bool LeadsOut(string filename, string path, Through links)
    {
        if (links == Through.Nothing)
        {
            return false;
        }

        string folder = App.PersistentDataFolder;
        bool leaves = links == Through.Everything ? FolderLinks.Leaves(folder, path) : FolderLinks.ParentLeaves(folder, path);
        if (leaves)
        {
            Log.Error("拒绝通过链接访问数据目录以外的文件:" + filename);
        }

        return leaves;
    }

    private static bool IsInside(string folder, string path)
    {
        string full = Path.GetFullPath(path);
        string root = Path.GetFullPath(folder);
        return full.Length > root.Length
               && full.StartsWith(root, StringComparison.Ordinal)
               && (full[root.Length] == Path.DirectorySeparatorChar || full[root.Length] == Path.AltDirectorySeparatorChar);
    }

    /// <summary>Which links of a path an operation would follow.</summary>
    private enum Through
    {
        Nothing,
        Folders,
        Everything,
    }
}
