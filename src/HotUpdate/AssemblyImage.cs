using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace HotUpdate;

/// <summary>Reads an assembly image from bytes far enough to say whether the runtime can take it, and its name.</summary>
internal static class AssemblyImage
{
    /// <summary>
    /// Checks headers, section extents and metadata. Bytes after the last section (the zero padding a block
    /// cipher leaves) are allowed: nothing in the image points at them.
    /// </summary>
    internal static MetadataResult Inspect(byte[] image, out AssemblyName? name)
    {
        name = null;
        if (image.Length == 0)
        {
            return MetadataResult.EmptyImage;
        }

        MetadataResult extent = CheckExtent(image);
        if (extent != MetadataResult.Accepted)
        {
            return extent;
        }

        // Wrapped, not copied: the reader works on the caller's array, which nothing changes while it reads.
        using var reader = new PEReader(ImmutableCollectionsMarshal.AsImmutableArray(image));
        try
        {
            _ = reader.PEHeaders;
        }
        catch (BadImageFormatException)
        {
            return MetadataResult.NotAnImage;
        }

        if (!reader.HasMetadata)
        {
            return MetadataResult.NoMetadata;
        }

        try
        {
            MetadataReader metadata = reader.GetMetadataReader();
            if (!metadata.IsAssembly)
            {
                return MetadataResult.NotAnAssembly;
            }

            // Reading every type and assembly reference touches the string heap and the main tables, where a
            // damaged image would otherwise only fail later, inside the loader or at the first use of a type.
            foreach (TypeDefinitionHandle handle in metadata.TypeDefinitions)
            {
                TypeDefinition type = metadata.GetTypeDefinition(handle);
                _ = metadata.GetString(type.Namespace);
                _ = metadata.GetString(type.Name);
            }

            foreach (AssemblyReferenceHandle handle in metadata.AssemblyReferences)
            {
                _ = metadata.GetAssemblyReference(handle).GetAssemblyName();
            }

            name = metadata.GetAssemblyDefinition().GetAssemblyName();
            return MetadataResult.Accepted;
        }
        catch (Exception e) when (e is BadImageFormatException or ArgumentException or InvalidOperationException)
        {
            return MetadataResult.BadMetadata;
        }
    }

    // Reads just enough of the headers to tell an image that was cut off (its own headers say how long it is) from
    // bytes that are no image at all; the platform's reader fails alike for both.
    private static MetadataResult CheckExtent(byte[] image)
    {
        const int PeOffsetField = 0x3C;
        const int CoffHeaderLength = 20;
        const int SectionHeaderLength = 40;
        ReadOnlySpan<byte> bytes = image;
        if (bytes.Length < PeOffsetField + 4 || bytes[0] != (byte)'M' || bytes[1] != (byte)'Z')
        {
            return MetadataResult.NotAnImage;
        }

        int peOffset = BinaryPrimitives.ReadInt32LittleEndian(bytes[PeOffsetField..]);
        if (peOffset < PeOffsetField + 4 || peOffset > bytes.Length - 4 || !bytes.Slice(peOffset, 4).SequenceEqual("PE\0\0"u8))
        {
            return MetadataResult.NotAnImage;
        }

        int coff = peOffset + 4;
        if (coff + CoffHeaderLength > bytes.Length)
        {
            return MetadataResult.TruncatedImage;
        }

        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(coff + 2)..]);
        int optionalHeaderLength = BinaryPrimitives.ReadUInt16LittleEndian(bytes[(coff + 16)..]);
        long sections = (long)coff + CoffHeaderLength + optionalHeaderLength;
        if (sections + (long)sectionCount * SectionHeaderLength > bytes.Length)
        {
            return MetadataResult.TruncatedImage;
        }

        for (int i = 0; i < sectionCount; i++)
        {
            ReadOnlySpan<byte> section = bytes.Slice((int)sections + i * SectionHeaderLength, SectionHeaderLength);
            long end = (long)BinaryPrimitives.ReadUInt32LittleEndian(section[20..]) + BinaryPrimitives.ReadUInt32LittleEndian(section[16..]);
            if (end > bytes.Length)
            {
                return MetadataResult.TruncatedImage;
            }
        }

        return MetadataResult.Accepted;
    }

    /// <summary>A sentence on why an image was not taken, for exception messages.</summary>
    internal static string Describe(MetadataResult result) => result switch
    {
        MetadataResult.EmptyImage => "no bytes were given",
        MetadataResult.NotAnImage => "the bytes are not an executable image",
        MetadataResult.TruncatedImage => "the image is cut off before its end",
        MetadataResult.NoMetadata => "the image holds native code, not .NET code",
        MetadataResult.BadMetadata => "the image's metadata cannot be read",
        MetadataResult.NotAnAssembly => "the image is a module without an assembly manifest",
        _ => result.ToString(),
    };
}
