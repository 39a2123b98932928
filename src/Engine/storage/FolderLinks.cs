namespace Engine;

/// <summary>
/// Where a path really leads once its symbolic links are followed, for the code that keeps its writes and deletes
/// inside one folder: a link planted in that folder must not carry a write, a truncation or a delete out of it.
/// </summary>
public static class FolderLinks
{
    // As many links as one path may pass through before it counts as a loop, the kernel's own limit.
    private const int MaxLinks = 40;

    /// <summary>
    /// True when <paramref name="path"/>, with every link followed, the last component included, lies outside
    /// <paramref name="folder"/> (itself followed through its links) or cannot be resolved (a loop). Use it before
    /// opening a file for writing, which follows a link in the last component.
    /// </summary>
    public static bool Leaves(string folder, string path) => !IsInside(RealPath(folder), RealPath(path));

    /// <summary>
    /// True when the folder that holds <paramref name="path"/> leads out of <paramref name="folder"/>. Use it before a
    /// delete or a rename, which act on the last component itself, a link too, never on what it points to.
    /// </summary>
    public static bool ParentLeaves(string folder, string path)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        string? parent = Path.GetDirectoryName(full);
        string real = parent is null ? full : Path.Combine(RealPath(parent), Path.GetFileName(full));
        return !IsInside(RealPath(folder), real);
    }

    /// <summary>
    /// The absolute path with every link followed, component by component; the part from the first component that
    /// does not exist is kept as written (nothing there can be a link yet). Empty for a loop of links.
    /// </summary>
    public static string RealPath(string path)
    {
        var pending = new Stack<string>();
        PushParts(pending, Path.GetFullPath(path));
        string current = Path.GetPathRoot(Path.GetFullPath(path)) ?? "/";
        int links = 0;
        bool missing = false;
        while (pending.Count > 0)
        {
            string part = pending.Pop();
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            string next = Path.Combine(current, part);
            if (!missing)
            {
                var info = new FileInfo(next);
                if (info.LinkTarget is { } target)
                {
                    if (++links > MaxLinks)
                    {
                        return string.Empty;
                    }

                    // The target replaces this component: absolute from the root, relative from the link's folder.
                    if (Path.IsPathRooted(target))
                    {
                        current = Path.GetPathRoot(target) ?? "/";
                    }

                    PushParts(pending, target);
                    continue;
                }

                missing = !info.Exists && !Directory.Exists(next);
            }

            current = next;
        }

        return current;
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="folder"/> or lies below it (both already real).</summary>
    private static bool IsInside(string folder, string path)
    {
        if (folder.Length == 0 || path.Length == 0)
        {
            return false;
        }

        folder = Path.TrimEndingDirectorySeparator(folder);
        return path.StartsWith(folder, StringComparison.Ordinal)
               && (path.Length == folder.Length || path[folder.Length] == Path.DirectorySeparatorChar || folder.EndsWith(Path.DirectorySeparatorChar));
    }

    // Pushes the components of a path so that the first one is popped first.
    private static void PushParts(Stack<string> pending, string path)
    {
        string[] parts = path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            pending.Push(parts[i]);
        }
    }
}
