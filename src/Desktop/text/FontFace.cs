namespace Desktop;

/// <summary>One font ready for glyph baking: a single-font file's bytes and the characters it has glyphs for.</summary>
internal sealed class FontFace
{
    private FontFace(string name, byte[] bytes, CodepointSet coverage)
    {
        Name = name;
        Bytes = bytes;
        Coverage = coverage;
    }

    /// <summary>Where the font came from (a path or a resource name), for messages.</summary>
    public string Name { get; }

    /// <summary>The font as a file of its own (a collection member already taken out).</summary>
    public byte[] Bytes { get; }

    /// <summary>The characters it has glyphs for.</summary>
    public CodepointSet Coverage { get; }

    /// <summary>Reads font <paramref name="index"/> of a font file or collection; throws InvalidDataException when it is not usable.</summary>
    public static FontFace FromBytes(string name, byte[] bytes, int index = 0)
    {
        byte[] single = TrueTypeFont.ExtractFont(bytes, index);
        return new FontFace(name, single, TrueTypeFont.ReadCoverage(single));
    }

    /// <summary>Reads font <paramref name="index"/> of a font file.</summary>
    public static FontFace Load(string path, int index = 0) => FromBytes(path, File.ReadAllBytes(path), index);

    /// <inheritdoc />
    public override string ToString() => Name;
}
