using System.Text;
using Engine;
using Tolvane;

namespace GameBase;

/// <summary>
/// The file agent of <see cref="FileOperate"/>: plain files in the engine's persistent-data folder. Names are relative
/// to that folder and may hold sub-folders separated by "/"; folders are never created. Every operation opens and
/// closes its file itself, never throws, and reports failures through <see cref="Log"/>.
/// </summary>
public sealed class NativeFile : IFileAgent
{
    /// <summary>The line separator <see cref="ReadAllLines"/> splits on.</summary>
    public const string newline = "\r\n";

    // Writes carry no byte-order mark; reads still honour one.
    private static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>True when a file (not a folder) exists under the name.</summary>
    public bool Exists(string filename)
    {
        try
        {
            return TryGetNormalPath(filename, out string path) && File.Exists(path);
        }
        catch (Exception e)
        {
            Log.Error(e);
            return false;
        }
    }

    /// <summary>Adds <paramref name="length"/> bytes of <paramref name="bytes"/> from <paramref name="begin"/> at the end of the file, creating it when missing.</summary>
    public void AppendData(string filename, byte[] bytes, int begin, int length) =>
        Run(filename, (bytes, begin, length), static (path, range) =>
        {
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write);
            stream.Write(range.bytes, range.begin, range.length);
        });

    /// <summary>Adds the text in UTF-8 at the end of the file, creating it when missing.</summary>
    public void AppendAllText(string filename, string value) =>
        Run(filename, value, static (path, text) => File.AppendAllText(path, text, s_Utf8));

    /// <summary>Adds all bytes at the end of the file, creating it when missing.</summary>
    public void AppendAllData(string filename, byte[] value) =>
        Run(filename, value, static (path, bytes) => File.AppendAllBytes(path, bytes));

    /// <summary>Replaces the file's content with the text in UTF-8, creating it when missing.</summary>
    public void WriteAllText(string filename, string value) =>
        Run(filename, value, static (path, text) =>
        {
            Log.Debug("WriteAllText " + path);
            File.WriteAllText(path, text, s_Utf8);
        });

    /// <summary>Replaces the file's content with the bytes, creating it when missing.</summary>
    public void WriteAllData(string filename, byte[] value) =>
        Run(filename, value, static (path, bytes) => File.WriteAllBytes(path, bytes));

    /// <summary>
    /// Replaces the file's content with each line followed by "\n", the last one too. This is not the separator that
    /// <see cref="ReadAllLines"/> splits on, so such a file reads back as one piece; files already written by earlier
    /// installs have this form, so it stays.
    /// </summary>
    public void WriteAllLines(string filename, string[] lines) =>
        Run(filename, lines, static (path, all) =>
        {
            var text = new StringBuilder();
            foreach (string line in all)
            {
                text.Append(line).Append('\n');
            }

            File.WriteAllText(path, text.ToString(), s_Utf8);
        });

    /// <summary>The whole file as bytes; null when it is missing or cannot be read.</summary>
    public byte[]? ReadAllData(string filename) => Read(filename, static path => File.ReadAllBytes(path));

    /// <summary>The whole file as text (UTF-8, or the Unicode form its byte-order mark names); null when missing or unreadable.</summary>
    public string? ReadAllText(string filename) => Read(filename, static path => File.ReadAllText(path, s_Utf8));

    /// <summary>The text split on every "\r\n", empty pieces kept; null when missing or unreadable.</summary>
    public string[]? ReadAllLines(string filename) => ReadAllText(filename)?.Split(newline);

    /// <summary>Removes the file; a missing file in an existing folder is no error.</summary>
    public void Delete(string filename) => Run(filename, 0, static (path, _) => File.Delete(path));

    /// <summary>Moves the file; an existing destination is not replaced.</summary>
    public void Move(string sourcefilename, string destfileName) =>
        Run(sourcefilename, destfileName, static (source, destName) =>
        {
            if (TryGetNormalPath(destName, out string dest))
            {
                File.Move(source, dest, overwrite: false);
            }
        });

    /// <summary>The file's size in bytes; 0 when it cannot be asked (a missing file included).</summary>
    public long GetLength(string filename)
    {
        try
        {
            return TryGetNormalPath(filename, out string path) ? new FileInfo(path).Length : 0;
        }
        catch (Exception)
        {
            // A missing file is the normal first step of a download; it is not worth a line.
            return 0;
        }
    }

    /// <summary>One file action on the full path of a name; a refused name or any failure is logged, never thrown.</summary>
    private static void Run<TState>(string filename, TState state, Action<string, TState> action)
    {
        try
        {
            if (TryGetNormalPath(filename, out string path))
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
    private static T? Read<T>(string filename, Func<string, T> read)
        where T : class
    {
        try
        {
            return TryGetExistingPath(filename, out string path) ? read(path) : null;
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

    private static bool IsInside(string folder, string path)
    {
        string full = Path.GetFullPath(path);
        string root = Path.GetFullPath(folder);
        return full.Length > root.Length
               && full.StartsWith(root, StringComparison.Ordinal)
               && (full[root.Length] == Path.DirectorySeparatorChar || full[root.Length] == Path.AltDirectorySeparatorChar);
    }
}
