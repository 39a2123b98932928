using System.Text;

namespace UIPackage;

/// <summary>
/// Constants and checks of the binary description format shared by the runtime's reader and the package compiler
/// (the layout is documented in this project's README).
/// </summary>
public static class DescriptionFormat
{
    /// <summary>The format version this runtime reads and the compiler writes.</summary>
    public const ushort Version = 1;

    /// <summary>Bytes before the body: mark (4), version (2), reserved (2), body length (4).</summary>
    public const int HeaderLength = 12;

    /// <summary>Bytes after the body: the CRC-32 of the body.</summary>
    public const int TrailerLength = 4;

    /// <summary>Deepest nesting of component elements accepted, counting the component's own children as 1.</summary>
    public const int MaxDepth = 32;

    /// <summary>Longest name of a package or an item, in characters.</summary>
    public const int MaxNameLength = 100;

    /// <summary>Node flag: the element starts active.</summary>
    public const byte NodeActive = 1;

    /// <summary>Node flag: a button reacts to clicks.</summary>
    public const byte NodeInteractable = 2;

    /// <summary>Image source code: the image item has an image file of its own.</summary>
    public const byte SourceOwnFile = 0;

    /// <summary>Image source code: the image item is a region of an atlas item.</summary>
    public const byte SourceAtlasRegion = 1;

    /// <summary>Separates the package from the item in a reference to another package's image ("Common:icon").</summary>
    public const char PackageSeparator = ':';

    private static readonly uint[] s_CrcTable = MakeCrcTable();

    /// <summary>The four bytes every description starts with.</summary>
    public static ReadOnlySpan<byte> Mark => "TLUI"u8;

    /// <summary>
    /// Whether a text may name a package or an item: 1 to 100 letters, digits, '_', '-' or '.', not starting with
    /// '.'. Names become parts of asset paths and file names, so nothing that could step out of a folder is allowed.
    /// </summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || name[0] == '.' || name.Contains("..", StringComparison.Ordinal))
        {
            return false;
        }

        foreach (char c in name)
        {
            if (!char.IsLetterOrDigit(c) && c != '_' && c != '-' && c != '.')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether a text is a file extension as items use it: a dot and 1 to 15 ASCII letters or digits.</summary>
    public static bool IsValidExtension(string? extension)
    {
        if (extension is null || extension.Length < 2 || extension.Length > 16 || extension[0] != '.')
        {
            return false;
        }

        for (int i = 1; i < extension.Length; i++)
        {
            if (!char.IsAsciiLetterOrDigit(extension[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The CRC-32 (IEEE 802.3, as zip and PNG use it) of the bytes.</summary>
    public static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            crc = s_CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return ~crc;
    }

    /// <summary>UTF-8 without byte-order mark, the encoding of every text in a description.</summary>
    internal static Encoding Text { get; } = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
