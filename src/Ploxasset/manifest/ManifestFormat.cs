/*
 * Turns a PackageManifest into one self-checking block of bytes and back. Write puts down a
 * header, the names, the file list, a table of distinct tags and the assets, which refer to files
 * and tags by index, then a hash over all of it. Read checks header, layout version and hash in
 * that order before it parses an entry, and leaves the rules between entries to the
 * PackageManifest constructor. Writer and Reader hold the encoding of numbers and texts, so they
 * must change in step, as must the field order in Write and Read.
 */
using System.Security.Cryptography;
using System.Text;

namespace AssetPackages;

/// <summary>
/// The manifest file: a compact binary form of <see cref="PackageManifest"/> ending in the SHA-256 of everything
/// before it, so a cut or damaged download is refused rather than half read. The layout is in this project's README.
/// </summary>
public static class ManifestFormat
{
    /// <summary>The first four bytes of every manifest.</summary>
    public static ReadOnlySpan<byte> Magic => "PXMF"u8;

    /// <summary>The layout version this code writes and reads.</summary>
    public const byte FormatVersion = 1;

    /// <summary>
    /// Bounds the arrays Read allocates from a count before it has seen the entries; indexes read
    /// through Count fall under it too.
    /// </summary>
    private const int MaxCount = 1_000_000;
    /// <summary>
    /// Counted in UTF-8 bytes. PackageManifest allows texts of 1024 UTF-16 characters, at most 3
    /// bytes each, so the longest it accepts takes 3072 bytes and still reads back.
    /// </summary>
    private const int MaxStringBytes = 4096;
    private const int HashLength = 32;

    /// <summary>The file name of a package's manifest for one version.</summary>
    public static string FileName(string packageName, string packageVersion) => packageName + "_" + packageVersion + ".manifest";

    /// <summary>The file name of a package's version file.</summary>
    public static string VersionFileName(string packageName) => packageName + ".version";

    /// <summary>Writes the manifest; the same manifest always gives the same bytes.</summary>
    public static byte[] Write(PackageManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        var tags = new List<string>();
        // Maps each tag to its position in the tags list, so that an asset stores a small number
        // instead of the text. With assets tagged [ui, hd] and [hd], the table is ui, hd and the
        // second asset stores just 1.
        var tagIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (ManifestAsset asset in manifest.Assets)
        {
            foreach (string tag in asset.Tags)
            {
                // tags.Count is taken before the Add below, so the stored index is the place the
                // tag is about to get. Table order is first appearance in the manifest, which
                // keeps the output repeatable.
                if (tagIndex.TryAdd(tag, tags.Count))
                {
                    tags.Add(tag);
                }
            }
        }

        using var stream = new MemoryStream();
        // The writer wraps the same stream that is written to directly here, so the two kinds of
        // call may be mixed and their order is the layout.
        var writer = new Writer(stream);
        stream.Write(Magic);
        stream.WriteByte(FormatVersion);
        writer.String(manifest.PackageName);
        writer.String(manifest.PackageVersion);
        writer.Number((ulong)manifest.Files.Count);
        foreach (ManifestFile file in manifest.Files)
        {
            writer.String(file.Name);
            writer.Number((ulong)file.Size);
            // The hash goes out as 32 raw bytes, not 64 digits, and needs no length prefix because
            // its size is fixed.
            stream.Write(Convert.FromHexString(file.Sha256));
        }

        writer.Number((ulong)tags.Count);
        foreach (string tag in tags)
        {
            writer.String(tag);
        }

        writer.Number((ulong)manifest.Assets.Count);
        foreach (ManifestAsset asset in manifest.Assets)
        {
            writer.String(asset.Address);
            writer.String(asset.AssetPath);
            writer.String(asset.TypeName);
            // The casts to ulong here and below rely on the PackageManifest constructor having
            // refused negative indexes, offsets, lengths and regions; a negative value would turn
            // into a huge number that Read rejects.
            writer.Number((ulong)asset.FileIndex);
            writer.Number((ulong)asset.Offset);
            writer.Number((ulong)asset.Length);
            writer.Number((ulong)asset.Tags.Count);
            foreach (string tag in asset.Tags)
            {
                writer.Number((ulong)tagIndex[tag]);
            }

            writer.Number((ulong)asset.SubAssets.Count);
            foreach (ManifestSubAsset sub in asset.SubAssets)
            {
                writer.String(sub.Name);
                writer.String(sub.TypeName);
                writer.Number((ulong)sub.X);
                writer.Number((ulong)sub.Y);
                writer.Number((ulong)sub.Width);
                writer.Number((ulong)sub.Height);
            }
        }

        byte[] body = stream.ToArray();
        byte[] result = new byte[body.Length + HashLength];
        body.CopyTo(result, 0);
        // The hash covers the header as well as the entries, and lands directly behind them in the
        // result.
        SHA256.HashData(body, result.AsSpan(body.Length));
        return result;
    }

    /// <summary>
    /// Reads and checks a manifest. When <paramref name="packageName"/> or <paramref name="packageVersion"/> is given,
    /// the manifest must be for that package and version. Any problem throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static PackageManifest Read(ReadOnlySpan<byte> data, string? packageName = null, string? packageVersion = null)
    {
        // The shortest length let through is 4 + 1 + 32 = 37 bytes, which keeps the version lookup
        // and the slices below in range.
        if (data.Length < Magic.Length + 1 + HashLength || !data.StartsWith(Magic))
        {
            throw new InvalidDataException("The data is not a package manifest (no PXMF header).");
        }

        // Tested before the hash, so that a manifest of another layout is reported as such,
        // whatever its ending looks like.
        if (data[Magic.Length] != FormatVersion)
        {
            throw new InvalidDataException($"The manifest has layout version {data[Magic.Length]}; this build reads version {FormatVersion}.");
        }

        ReadOnlySpan<byte> body = data[..^HashLength];
        Span<byte> hash = stackalloc byte[HashLength];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(data[^HashLength..]))
        {
            throw new InvalidDataException("The manifest's checksum does not match: the file is cut short or damaged.");
        }

        // The reader gets neither the 5 header bytes nor the hash, so its end is the end of the
        // entries and no entry can run into the hash.
        var reader = new Reader(body[(Magic.Length + 1)..]);
        string name = reader.String();
        string version = reader.String();
        // Compared as soon as the two names are read, so a manifest for something else is refused
        // before its lists are built.
        if (packageName is not null && name != packageName)
        {
            throw new InvalidDataException($"The manifest is for package '{name}', not '{packageName}'.");
        }

        if (packageVersion is not null && version != packageVersion)
        {
            throw new InvalidDataException($"The manifest is for version '{version}', not '{packageVersion}'.");
        }

        var files = new ManifestFile[reader.Count()];
        for (int i = 0; i < files.Length; i++)
        {
            string fileName = reader.String();
            long size = reader.Long();
            files[i] = new ManifestFile(fileName, size, Convert.ToHexStringLower(reader.Bytes(HashLength)));
        }

        var tags = new string[reader.Count()];
        for (int i = 0; i < tags.Length; i++)
        {
            tags[i] = reader.String();
        }

        var assets = new ManifestAsset[reader.Count()];
        for (int i = 0; i < assets.Length; i++)
        {
            string address = reader.String();
            string path = reader.String();
            string type = reader.String();
            // Count serves for an index here: it rules out negative and huge values, while the
            // PackageManifest constructor checks it against the file list.
            int fileIndex = reader.Count();
            long offset = reader.Long();
            long length = reader.Long();
            var assetTags = new string[reader.Count()];
            for (int t = 0; t < assetTags.Length; t++)
            {
                int index = reader.Count();
                // The tag table is not passed on to PackageManifest, so this is the one place
                // where a tag index can be checked. With 3 tags, index 2 passes and 3 throws.
                assetTags[t] = index < tags.Length ? tags[index] : throw new InvalidDataException($"Asset '{path}' names tag {index} of {tags.Length}.");
            }

            var subs = new ManifestSubAsset[reader.Count()];
            for (int s = 0; s < subs.Length; s++)
            {
                // C# evaluates arguments from left to right, so these calls consume name, type, X,
                // Y, width and height in the order Write stored them.
                subs[s] = new ManifestSubAsset(reader.String(), reader.String(), reader.Int(), reader.Int(), reader.Int(), reader.Int());
            }

            assets[i] = new ManifestAsset
            {
                Address = address,
                AssetPath = path,
                TypeName = type,
                FileIndex = fileIndex,
                Offset = offset,
                Length = length,
                Tags = assetTags,
                SubAssets = subs,
            };
        }

        // Leftover bytes under a matching hash mean that the writer's layout differs from the one
        // read here.
        if (!reader.AtEnd)
        {
            throw new InvalidDataException("The manifest has bytes after its last asset.");
        }

        // The constructor throws InvalidDataException as well for duplicate names, ranges outside
        // a file and the like, so callers see one kind of failure for bad content.
        return new PackageManifest(name, version, files, assets);
    }

    private readonly struct Writer(Stream stream)
    {
        /// <summary>
        /// Stores 7 bits per byte, lowest first, with the top bit set on every byte but the last.
        /// 300 becomes AC 02: its low 7 bits are 2C, plus 80, and 300 &gt;&gt; 7 leaves 2. Values
        /// below 128 take one byte.
        /// </summary>
        public void Number(ulong value)
        {
            while (value >= 0x80)
            {
                stream.WriteByte((byte)(value | 0x80));
                value >>= 7;
            }

            stream.WriteByte((byte)value);
        }

        /// <summary>
        /// The prefix counts UTF-8 bytes, not characters, since Reader.String slices by it; an
        /// empty text is a single 0 byte.
        /// </summary>
        public void String(string text)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(text);
            Number((ulong)bytes.Length);
            stream.Write(bytes);
        }
    }

    /// <summary>
    /// A cursor over the entries, a ref struct because it holds a span. A copy would advance on its
    /// own, so keep it in one local and do not pass it by value.
    /// </summary>
    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _position;

        public readonly bool AtEnd => _position == _data.Length;

        /// <summary>
        /// Undoes Writer.Number: AC 02 gives 2C + (2 &lt;&lt; 7) = 44 + 256 = 300. Shifts run from
        /// 0 to 63, so a tenth byte that still announces another one ends in the exception.
        /// </summary>
        public ulong Number()
        {
            ulong value = 0;
            for (int shift = 0; shift < 64; shift += 7)
            {
                byte b = Next();
                value |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80)
                {
                    return value;
                }
            }

            throw new InvalidDataException("The manifest holds a number longer than 64 bits.");
        }

        /// <summary>
        /// Checks the range before the cast, which would otherwise turn large values negative.
        /// </summary>
        public long Long()
        {
            ulong value = Number();
            return value <= long.MaxValue ? (long)value : throw new InvalidDataException("The manifest holds a size beyond 2^63.");
        }

        public int Int()
        {
            ulong value = Number();
            return value <= int.MaxValue ? (int)value : throw new InvalidDataException("The manifest holds a number beyond 2^31.");
        }

        public int Count()
        {
            ulong value = Number();
            return value <= MaxCount ? (int)value : throw new InvalidDataException($"The manifest holds a count of {value}, more than {MaxCount}.");
        }

        public string String()
        {
            ulong length = Number();
            // Compared while still a ulong, so the cast to int below cannot wrap.
            if (length > MaxStringBytes)
            {
                throw new InvalidDataException($"The manifest holds a text of {length} bytes, more than {MaxStringBytes}.");
            }

            try
            {
                // Strict decoding: the default UTF-8 decoder would replace bad bytes with U+FFFD
                // and quietly change a name. The catch turns its exception into the
                // InvalidDataException that Read promises.
                return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Bytes((int)length));
            }
            catch (DecoderFallbackException)
            {
                throw new InvalidDataException("The manifest holds a text that is not UTF-8.");
            }
        }

        public ReadOnlySpan<byte> Bytes(int count)
        {
            // Compares with what is left rather than adding count to the position, so nothing can
            // overflow. The result is a view into the manifest data, not a copy.
            if (count > _data.Length - _position)
            {
                throw new InvalidDataException("The manifest ends in the middle of an entry.");
            }

            ReadOnlySpan<byte> slice = _data.Slice(_position, count);
            _position += count;
            return slice;
        }

        private byte Next()
        {
            if (_position >= _data.Length)
            {
                throw new InvalidDataException("The manifest ends in the middle of an entry.");
            }

            return _data[_position++];
        }
    }
}
