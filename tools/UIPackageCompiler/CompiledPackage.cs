namespace Tolvane.UIPackageCompiler;

/// <summary>A compiled UI package: the description and the item files, each with the asset path it must be published under.</summary>
public sealed class CompiledPackage
{
    internal CompiledPackage(string name, byte[] description, IReadOnlyList<CompiledFile> items)
    {
        Name = name;
        Description = new CompiledFile(PackagePaths.Description(name), description);
        Items = items;
    }

    /// <summary>The package's name.</summary>
    public string Name { get; }

    /// <summary>The description bytes at "Assets/Res/RKUI/P/P_zeph.bytes".</summary>
    public CompiledFile Description { get; }

    /// <summary>The item files ("Assets/Res/RKUI/P/P_N.ext"), atlases first, then images, in source order.</summary>
    public IReadOnlyList<CompiledFile> Items { get; }

    /// <summary>The description followed by the item files.</summary>
    public IEnumerable<CompiledFile> Files => Items.Prepend(Description);

    /// <summary>Writes every file under <paramref name="rootFolder"/> at its asset path (folders made as needed) and answers the full paths written.</summary>
    public IReadOnlyList<string> WriteTo(string rootFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootFolder);
        var written = new List<string>();
        foreach (CompiledFile file in Files)
        {
            string path = Path.Combine(rootFolder, file.AssetPath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, file.Bytes);
            written.Add(path);
        }

        return written;
    }
}
