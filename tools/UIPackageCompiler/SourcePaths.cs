namespace Tolvane.UIPackageCompiler;

/// <summary>
/// Files named by a source, relative to its folder. Only plain relative paths are taken (parts joined by '/' or '\',
/// none empty, "." or ".."), and only files that stay inside the folder once every link on the way is followed, so a
/// source cannot make a build read a file outside the folder it was given.
/// </summary>
public static class SourcePaths
{
    // As the system's own limit on links followed in a row.
    private const int MaxLinkDepth = 40;

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The path with '/' between its parts; null when it is rooted or has an empty, "." or ".." part.</summary>
    public static string? Plain(string relative)
    {
        ArgumentNullException.ThrowIfNull(relative);
        string normal = relative.Replace('\\', '/');
        return Path.IsPathRooted(normal) || normal.Split('/').Any(p => p is "" or "." or "..") ? null : normal;
    }

    /// <summary>
    /// The full path with every symbolic link on the way followed, as opening it would; the parts that do not exist
    /// (yet) are kept as given.
    /// </summary>
    /// <exception cref="IOException">More than 40 links follow one another (a loop).</exception>
    public static string Resolve(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Follow(Path.GetFullPath(path), 0) ?? throw new IOException($"{path} cannot be resolved: more than {MaxLinkDepth} links follow one another (a loop?)");
    }

    /// <summary>Whether <paramref name="path"/>, once resolved, is <paramref name="folder"/> (resolved) or lies under it.</summary>
    public static bool IsInside(string folder, string path)
    {
        string inside = Path.TrimEndingDirectorySeparator(Resolve(folder));
        string resolved = Resolve(path);
        return string.Equals(resolved, inside, PathComparison)
            || resolved.StartsWith(inside + Path.DirectorySeparatorChar, PathComparison);
    }

    private static string? Follow(string fullPath, int depth)
    {
        if (depth > MaxLinkDepth)
        {
            return null;
        }

        string root = Path.GetPathRoot(fullPath)!;
        string current = root;
        foreach (string part in fullPath[root.Length..].Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Join(current, part);
            string? target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }

            string? followed = Follow(Path.GetFullPath(target, current), depth + 1);
            if (followed is null)
            {
                return null;
            }

            current = followed;
        }

        return current;
    }
}
