namespace Tolvane.ContentHost.Tests;

/// <summary>A throw-away content folder with a sibling folder outside it, filled with seeded random files.</summary>
public sealed class ContentTree : IDisposable
{
    public ContentTree()
    {
        Top = Path.Combine(Path.GetTempPath(), "content-host-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Top, "root");
        Outside = Path.Combine(Top, "outside");
        Directory.CreateDirectory(Root);
        Directory.CreateDirectory(Outside);
    }

    /// <summary>Holds the root and the outside folder.</summary>
    public string Top { get; }

    /// <summary>The folder the host serves.</summary>
    public string Root { get; }

    /// <summary>A folder next to the root that no request may reach.</summary>
    public string Outside { get; }

    /// <summary>Writes a file of seeded random bytes under the root and returns its bytes.</summary>
    public byte[] AddRandom(string relativePath, int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        Add(relativePath, bytes);
        return bytes;
    }

    /// <summary>Writes a file under the root.</summary>
    public void Add(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Top, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by a slow test host; the temp folder is cleaned by the system later.
        }
    }
}
