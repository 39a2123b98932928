namespace AssetPackages;

/// <summary>One file of a package as its manifest lists it: the name on the host and in the cache, its size and its SHA-256.</summary>
public sealed class ManifestFile
{
    /// <summary>A file entry; the hash is 64 hexadecimal digits (stored in lower case).</summary>
    public ManifestFile(string name, long size, string sha256)
    {
        SafeName.Check(name, "File name");
        if (size < 0)
        {
            throw new InvalidDataException($"File '{name}' has a negative size ({size}).");
        }

        if (sha256 is null || sha256.Length != 64 || !sha256.All(char.IsAsciiHexDigit))
        {
            throw new InvalidDataException($"File '{name}' has no SHA-256 of 64 hexadecimal digits.");
        }

        Name = name;
        Size = size;
        Sha256 = sha256.ToLowerInvariant();
    }

    /// <summary>The file's name on the host and in the cache.</summary>
    public string Name { get; }

    /// <summary>Its length in bytes.</summary>
    public long Size { get; }

    /// <summary>Its SHA-256, 64 lower-case hexadecimal digits.</summary>
    public string Sha256 { get; }

    /// <summary>Whether a file of <paramref name="size"/> bytes with hash <paramref name="sha256"/> is this one.</summary>
    public bool SameContent(long size, string sha256) =>
        Size == size && string.Equals(Sha256, sha256, StringComparison.OrdinalIgnoreCase);

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Size} bytes)";
}
