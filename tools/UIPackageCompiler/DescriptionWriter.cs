/*
 * Turns a SourcePackage into one byte array in two passes. Body appends the name, dependencies and
 * items to a memory stream through small helpers for numbers, strings, floats and colours; Frame
 * then wraps that stream in a header and a trailer, which need the finished body for its length
 * and checksum. Fields carry no names or tags of their own, so a reader depends on the exact order
 * and width of the writes here.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Engine;
using UIPackage;

namespace Tolvane.UIPackageCompiler;

/// <summary>Writes a read package source as description bytes (the layout of the runtime's README).</summary>
internal sealed class DescriptionWriter
{
    /// <summary>
    /// Text with a lone surrogate throws here instead of being silently written as a replacement
    /// character.
    /// </summary>
    private static readonly Encoding s_Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly MemoryStream _body = new();

    public static byte[] Write(SourcePackage package)
    {
        var writer = new DescriptionWriter();
        writer.Body(package);
        return writer.Frame();
    }

    private void Body(SourcePackage package)
    {
        String(package.Name);
        Number(package.Dependencies.Length);
        foreach (string dependency in package.Dependencies)
        {
            String(dependency);
        }

        // One count covers the three loops that follow, so it must change with them. Each item
        // starts with its kind byte, which tells what fields come next.
        Number(package.Atlases.Length + package.Images.Length + package.Components.Length);
        foreach (SourceAtlas atlas in package.Atlases)
        {
            Byte((byte)PackageItemKind.Atlas);
            String(atlas.Name);
            String(atlas.Extension);
            Number(atlas.Width);
            Number(atlas.Height);
        }

        foreach (SourceImage image in package.Images)
        {
            Byte((byte)PackageItemKind.Image);
            String(image.Name);
            Colour(image.Placeholder);
            Pair(image.Size);
            // The source byte tells the two forms apart: an own file carries its extension, an
            // atlas region the atlas name and then the region's numbers, written without a count.
            if (image.Atlas is null)
            {
                Byte(DescriptionFormat.SourceOwnFile);
                String(image.Extension!);
            }
            else
            {
                Byte(DescriptionFormat.SourceAtlasRegion);
                String(image.Atlas);
                foreach (int value in image.Region)
                {
                    Number(value);
                }
            }
        }

        foreach (SourceComponent component in package.Components)
        {
            Byte((byte)PackageItemKind.Component);
            String(component.Name);
            Pair(component.Size);
            Nodes(component.Children);
        }
    }

    /// <summary>
    /// Writes the tree depth first: a node's own fields, then its children as another counted list.
    /// A node without children ends in a single zero byte, which stops the recursion.
    /// </summary>
    private void Nodes(SourceNode[] nodes)
    {
        Number(nodes.Length);
        foreach (SourceNode node in nodes)
        {
            Byte((byte)node.Kind);
            String(node.Name);
            byte flags = 0;
            if (node.Active)
            {
                flags |= DescriptionFormat.NodeActive;
            }

            if (node.Interactable)
            {
                flags |= DescriptionFormat.NodeInteractable;
            }

            Byte(flags);
            Pair(node.Position);
            Pair(node.Size);
            // A kind without a case here adds no fields, and its children follow the size
            // directly.
            switch (node.Kind)
            {
                case ComponentNodeKind.Image:
                case ComponentNodeKind.Button:
                    String(node.ImagePackage);
                    String(node.ImageItem);
                    Colour(node.Color);
                    break;
                case ComponentNodeKind.Text:
                    String(node.Text);
                    String(node.Font);
                    Float(node.FontSize);
                    Colour(node.Color);
                    Byte((byte)node.Align);
                    break;
            }

            Nodes(node.Children);
        }
    }

    /// <summary>
    /// Puts the mark at offset 0, the version at 4, the body length at 8, the body after the header
    /// and the checksum last. Header bytes that no write reaches stay zero.
    /// </summary>
    private byte[] Frame()
    {
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // it is cut to Length.
        ReadOnlySpan<byte> body = _body.GetBuffer().AsSpan(0, (int)_body.Length);
        var bytes = new byte[DescriptionFormat.HeaderLength + body.Length + DescriptionFormat.TrailerLength];
        DescriptionFormat.Mark.CopyTo(bytes);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), DescriptionFormat.Version);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), body.Length);
        body.CopyTo(bytes.AsSpan(DescriptionFormat.HeaderLength));
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(DescriptionFormat.HeaderLength + body.Length), DescriptionFormat.Checksum(body));
        return bytes;
    }

    private void Byte(byte value) => _body.WriteByte(value);

    /// <summary>
    /// Writes seven bits per byte, lowest first, with the high bit set on all but the last: 300
    /// becomes AC 02, and 127 still fits in one byte. A negative value throws an OverflowException.
    /// </summary>
    private void Number(int value)
    {
        uint rest = checked((uint)value);
        while (rest >= 0x80)
        {
            _body.WriteByte((byte)(rest | 0x80));
            rest >>= 7;
        }

        _body.WriteByte((byte)rest);
    }

    private void Float(float value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, value);
        _body.Write(bytes);
    }

    private void Pair(Vector2 value)
    {
        Float(value.X);
        Float(value.Y);
    }

    private void Colour(Rgba colour)
    {
        _body.WriteByte(colour.R);
        _body.WriteByte(colour.G);
        _body.WriteByte(colour.B);
        _body.WriteByte(colour.A);
    }

    /// <summary>
    /// The length prefix counts UTF-8 bytes, not characters: "é" is written as 02 C3 A9, and an
    /// empty string as a single 00.
    /// </summary>
    private void String(string text)
    {
        byte[] bytes = s_Utf8.GetBytes(text);
        Number(bytes.Length);
        _body.Write(bytes);
    }
}
