using Microsoft.Win32.SafeHandles;

namespace AssetPackages;

/// <summary>One package file open for reading while any asset loaded from it is held (reads may run on workers).</summary>
internal sealed class LoadedFile
{
    public LoadedFile(string name, string path)
    {
        Name = name;
        Path = path;
        Handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.RandomAccess);
    }

    public string Name { get; }

    public string Path { get; }

    public SafeFileHandle Handle { get; }

    /// <summary>Loaded or loading assets that read from this file.</summary>
    public int RefCount { get; set; }

    /// <summary>Reads <paramref name="length"/> bytes at <paramref name="offset"/> (any thread).</summary>
    public byte[] Read(long offset, long length)
    {
        if (length > Array.MaxLength)
        {
            throw new IOException($"An asset of {length} bytes is too large to load.");
        }

        var bytes = new byte[length];
        int done = 0;
        while (done < bytes.Length)
        {
            int read = RandomAccess.Read(Handle, bytes.AsSpan(done), offset + done);
            if (read == 0)
            {
                throw new IOException($"'{Name}' ends before byte {offset + length}: the file is shorter than its manifest says.");
            }

            done += read;
        }

        return bytes;
    }

    public void Close() => Handle.Dispose();
}
