namespace Tolvane.CommandLine;

/// <summary>
/// Whether a path given for an option can be what the option wants, checked before any work starts. Each check is
/// null when the path will do, else the reason in <see cref="Mistake"/>'s words.
/// </summary>
public static class PathCheck
{
    /// <summary>A folder option: a file there is refused, and so is nothing there when the folder must exist.</summary>
    public static string? Folder(string option, string path, bool mustExist) =>
        System.IO.File.Exists(path) ? Mistake.FileNotFolder(option, path)
        : mustExist && !Directory.Exists(path) ? Mistake.NoFolder(option, path)
        : null;

    /// <summary>A file option: a folder there is refused, and so is nothing there when the file must exist.</summary>
    public static string? File(string option, string path, bool mustExist) =>
        Directory.Exists(path) ? Mistake.FolderNotFile(option, path)
        : mustExist && !System.IO.File.Exists(path) ? Mistake.NoFile(option, path)
        : null;

    /// <summary>
    /// A folder that is made when missing, with what it needs above it: null when the nearest part of the path that
    /// exists is a folder, else that file, named as given when it is the path itself and in full when it is above.
    /// </summary>
    public static string? FolderCanBeMade(string option, string path)
    {
        string full = Path.GetFullPath(path);
        for (string? part = full; part is not null; part = Path.GetDirectoryName(part))
        {
            if (Directory.Exists(part))
            {
                return null;
            }

            if (System.IO.File.Exists(part))
            {
                return Mistake.FileNotFolder(option, part == full ? path : part);
            }
        }

        return null;
    }

    /// <summary>
    /// A file that is made when missing, in a folder that must exist: a folder at the path, a file in place of its
    /// folder and no folder at all are refused.
    /// </summary>
    public static string? FileCanBeMade(string option, string path)
    {
        if (Directory.Exists(path))
        {
            return Mistake.FolderNotFile(option, path);
        }

        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        return System.IO.File.Exists(folder) ? Mistake.FileNotFolder(option, folder)
            : !Directory.Exists(folder) ? Mistake.NoFolder(option, folder)
            : null;
    }
}
