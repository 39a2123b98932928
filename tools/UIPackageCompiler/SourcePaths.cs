namespace Tolvane.UIPackageCompiler;

/// <summary>
/// Files named by a source, relative to its folder. Only plain relative paths are taken (parts joined by '/' or '\',
/// none empty, "." or ".."), so a source cannot make a build read a file outside the folder it was given.
/// </summary>
public static class SourcePaths
{
    /// <summary>The path with '/' between its parts; null when it is rooted or has an empty, "." or ".." part.</summary>
    public static string? Plain(string relative)
    {
        ArgumentNullException.ThrowIfNull(relative);
        string normal = relative.Replace('\\', '/');
        return Path.IsPathRooted(normal) || normal.Split('/').Any(p => p is "" or "." or "..") ? null : normal;
    }
}
