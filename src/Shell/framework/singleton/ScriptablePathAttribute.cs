namespace Tolvane;

/// <summary>Names where a settings asset lives; for built-in assets, the path relative to the built-in resources.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ScriptablePathAttribute : Attribute
{
    // Built-in asset paths are written from the project root; the resource loader wants them relative to this folder.
    private const int BuiltinFolderLength = 17; // "Assets/Resources/"

    /// <summary>Reads the asset path: backslashes become "/", one leading "/" is dropped.</summary>
    public ScriptablePathAttribute(string path, bool isBuilt)
    {
        if (string.IsNullOrEmpty(path))
        {
            // No parameter name: it would be appended to the text, which callers compare exactly.
            throw new ArgumentException("Invalid relative path (it is empty)");
        }

        string fullPath = path.Replace('\\', '/');
        if (fullPath[0] == '/')
        {
            fullPath = fullPath.Substring(1);
        }

        int segmentStart = fullPath.LastIndexOf('/') + 1;
        int dot = fullPath.LastIndexOf('.');
        string extension = dot >= segmentStart ? fullPath.Substring(dot) : string.Empty;
        string filePath = fullPath.Substring(0, fullPath.Length - extension.Length);
        if (isBuilt)
        {
            if (filePath.Length < BuiltinFolderLength)
            {
                throw new ArgumentException("Built-in asset path is shorter than its resource folder: " + fullPath);
            }

            filePath = filePath.Substring(BuiltinFolderLength);
        }

        FullPath = fullPath;
        Extension = extension;
        FilePath = filePath;
        IsBuilt = isBuilt;
    }

    /// <summary>The path with "/" separators and no leading "/".</summary>
    public string FullPath { get; private set; }

    /// <summary>The extension of <see cref="FullPath"/> with its dot, or empty.</summary>
    public string Extension { get; private set; }

    /// <summary>The path without extension; for built-in assets relative to the built-in resources.</summary>
    public string FilePath { get; private set; }

    /// <summary>Whether the asset ships in the built-in resources.</summary>
    public bool IsBuilt { get; private set; }
}
