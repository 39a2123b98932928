namespace Tolvane.ContentHost;

/// <summary>Maps decoded request paths to files inside one folder, refusing anything that would leave it.</summary>
internal sealed class ContentRoot
{
    private const int MaxLinkDepth = 40;
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private static readonly char[] InvalidNameChars = Path.GetInvalidFileNameChars();

    private readonly string _realRoot;
    private readonly string _realRootWithSeparator;

    public ContentRoot(string rootPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootPath);
        var full = Path.GetFullPath(rootPath);
        if (!Directory.Exists(full))
            throw new DirectoryNotFoundException($"content root folder not found: {full}");
        _realRoot = Path.TrimEndingDirectorySeparator(RealPath(full, 0)
            ?? throw new IOException($"content root folder cannot be resolved (symbolic link loop?): {full}"));
        _realRootWithSeparator = _realRoot + Path.DirectorySeparatorChar;
    }

    /// <summary>The root folder with every symbolic link resolved.</summary>
    public string FullPath => _realRoot;

    /// <summary>The real path of the regular file the request path names, or null when it is not a file inside the root.</summary>
    public string? Resolve(string requestPath)
    {
        if (requestPath.Length < 2 || requestPath[0] != '/')
            return null;
        // Backslashes are separators on some systems and never part of a content file name, and a NUL would cut the
        // name short in the system call; neither is worth interpreting.
        if (requestPath.AsSpan().IndexOfAny('\\', '\0') >= 0)
            return null;

        var segments = requestPath[1..].Split('/');
        foreach (var segment in segments)
        {
            if (segment.Length == 0 || segment == "." || segment == ".." || Path.IsPathRooted(segment)
                || segment.AsSpan().IndexOfAny(InvalidNameChars) >= 0)
                return null;
        }

        // Resolving every link along the way, then checking the result, catches a link anywhere in the path that
        // points out of the tree; the file opened afterwards is this resolved path, not the one that was asked for.
        var real = RealPath(Path.Join(_realRoot, Path.Join(segments)), 0);
        if (real is null || !real.StartsWith(_realRootWithSeparator, PathComparison))
            return null;
        return File.Exists(real) ? real : null;
    }

    private static string? RealPath(string fullPath, int depth)
    {
        if (depth > MaxLinkDepth)
            return null;
        var root = Path.GetPathRoot(fullPath)!;
        var current = root;
        foreach (var segment in fullPath[root.Length..].Split(
                     [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Join(current, segment);
            var target = new FileInfo(next).LinkTarget;
            if (target is null)
            {
                current = next;
                continue;
            }
            var resolved = RealPath(Path.GetFullPath(target, current), depth + 1);
            if (resolved is null)
                return null;
            current = resolved;
        }
        return current;
    }
}
