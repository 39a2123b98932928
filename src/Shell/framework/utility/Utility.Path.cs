using Engine;

namespace Tolvane;

public static partial class Utility
{
    /// <summary>Path helpers.</summary>
    public static class Path
    {
        /// <summary>The path with every backslash replaced by a forward slash; null stays null.</summary>
        public static string? GetRegularPath(string? path) => path?.Replace('\\', '/');

        /// <summary>The engine's data path without its last six characters, the length of "Assets": the folder above it.</summary>
        public static string WrokPath => App.DataPath.Substring(0, App.DataPath.Length - "Assets".Length);
    }
}
