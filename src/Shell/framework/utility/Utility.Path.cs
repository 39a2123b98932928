namespace Tolvane;

public static partial class Utility
{
    /// <summary>Path helpers.</summary>
    public static class Path
    {
        /// <summary>The path with every backslash replaced by a forward slash; null stays null.</summary>
        public static string? GetRegularPath(string? path) => path?.Replace('\\', '/');
    }
}
