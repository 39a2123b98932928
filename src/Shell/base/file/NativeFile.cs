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
    public void AppendData(string filename, byte[] bytes, int begin, int length)
    {
        try
        {
            if (!TryGetNormalPath(filename, out string path))
            {
                return;
            }

            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write);
            stream.Write(bytes, begin, length);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    /// <summary>Adds the text in UTF-8 at the end of the file, creating it when missing.</summary>
    public void AppendAllText(string filename, string value)
    {
        try
        {
            if (TryGetNormalPath(filename, out string path))
            {
                File.AppendAllText(path, value, s_Utf8);
            }
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    /// <summary>Adds all bytes at the end of the file, creating it when missing.</summary>
    public void AppendAllData(string filename, byte[] value)
    {
        try
        {
            if (TryGetNormalPath(filename, out string path))
            {
                File.AppendAllBytes(path, value);
            }
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    /// <summary>Replaces the file's content with the text in UTF-8, creating it when missing.</summary>
    public void WriteAllText(string filename, string value)
    {
        try
        {
            if (!TryGetNormalPath(filename, out string path))
            {
                return;
            }

            Log.Debug("WriteAllText " + path);
            File.WriteAllText(path, value, s_Utf8);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    /// <summary>Replaces the file's content with the bytes, creating it when missing.</summary>
    public void WriteAllData(string filename, byte[] value)
    {
        try
        {
            if (TryGetNormalPath(filename, out string path))
            {
                File.WriteAllBytes(path, value);
            }
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    /// <summary>
    /// Replaces the file's content with each line followed by "\n". Readers on the phone side expect line feeds, so
    /// this does not round-trip with <see cref="ReadAllLines"/>, which splits on "\r\n".
    /// </summary>
    public void WriteAllLines(string filename, string[] lines)
    {
        try
        {
            if (!TryGetNormalPath(filename, out string path))
            {
                return;
            }

            var text = new StringBuilder();
            foreach (string line in lines)
            {
                text.Append(line).Append('\n');
            }

            File.WriteAllText(path, text.ToString(), s_Utf8);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    /// <summary>The whole file as bytes; null when it is missing or cannot be read.</summary>
    public byte[]? ReadAllData(string filename)
    {
        try
        {
            if (!TryGetExistingPath(filename, out string path))
            {
                return null;
            }

            return File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            Log.Error(e);
            return null;
        }
    }

    /// <summary>The whole file as text (UTF-8, or the Unicode form its byte-order mark names); null when missing or unreadable.</summary>
    public string? ReadAllText(string filename)
    {
        try
        {
            if (!TryGetExistingPath(filename, out string path))
            {
                return null;
            }

            return File.ReadAllText(path, s_Utf8);
        }
        catch (Exception e)
        {
            Log.Error(e);
            return null;
        }
    }

    /// <summary>The text split on every "\r\n", empty pieces kept; null when missing or unreadable.</summary>
    public string[]? ReadAllLines(string filename) => ReadAllText(filename)?.Split(newline);

    /// <summary>Removes the file; a missing file in an existing folder is no error.</summary>
    public void Delete(string filename)
    {
        try
        {
            if (TryGetNormalPath(filename, out string path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    /// <summary>Moves the file; an existing destination is not replaced.</summary>
    public void Move(string sourcefilename, string destfileName)
    {
        try
        {
            if (TryGetNormalPath(sourcefilename, out string source) && TryGetNormalPath(destfileName, out string dest))
            {
                File.Move(source, dest, overwrite: false);
            }
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    /// <summary>
    /// The file's size in bytes; 0 when it cannot be asked (a missing file included). A file of 2^31 bytes or more
    /// answers <see cref="int.MaxValue"/> with an error line, never a wrapped-around or smaller size that a resuming
    /// download would take for the bytes already saved.
    /// </summary>
    public int GetLength(string filename)
    {
        long length;
        try
        {
            if (!TryGetNormalPath(filename, out string path))
            {
                return 0;
            }

            length = new FileInfo(path).Length;
        }
        catch (Exception)
        {
            // A missing file is the normal first step of a download; it is not worth a line.
            return 0;
        }

        if (length > int.MaxValue)
        {
            Log.Error("文件过大，长度超出 int 范围:" + filename + " (" + length + " bytes)");
            return int.MaxValue;
        }

        return (int)length;
    }

    private static void WarnMissing(string filename) => Log.Warning("不存在该文件:" + filename);

    private static bool TryGetExistingPath(string filename, out string path)
    {
        if (!TryGetNormalPath(filename, out path))
        {
            return false;
        }

        if (!File.Exists(path))
        {
            WarnMissing(filename);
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
