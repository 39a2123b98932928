/*
 * Feeds short handmade file headers to ImageHeader and compares the format and declared size it
 * finds. The same bytes then go into a TextureResource, which must report the same size. The rows
 * hold hardly more than a header, so the size has to come from there and not from decoded pixels.
 */
namespace Engine.Tests.resources;

public sealed class ImageHeaderTests
{
    /// <summary>
    /// A format can be recognised while the size is not, as in the PNG rows with 0, 0. Byte order
    /// differs by format: 12000 is 00002EE0 in PNG but E02E0000 in BMP. The BMP height 20D1FFFF is
    /// -12000, which must come out as 12000.
    /// </summary>
    public static TheoryData<string, string, ImageFormat, int, int> Headers => new()
    {
        // case, file bytes in hex, format, declared width, height (0, 0: none declared)
        { "png", "89504E470D0A1A0A" + "0000000D" + "49484452" + "00002EE0" + "00002EE0" + "0806000000", ImageFormat.Png, 12000, 12000 },
        { "png without its IHDR first", "89504E470D0A1A0A" + "0000000D" + "74455874" + "00002EE0" + "00002EE0", ImageFormat.Png, 0, 0 },
        { "png declaring 2^31", "89504E470D0A1A0A" + "0000000D" + "49484452" + "80000000" + "00000001", ImageFormat.Png, 0, 0 },
        { "png cut in its header", "89504E470D0A1A0A" + "0000000D" + "49484452" + "0000", ImageFormat.Png, 0, 0 },
        // Start of image, an APP0 segment of 16 bytes, fill bytes, then a baseline frame: precision 8, height 750, width 1334.
        { "jpeg", "FFD8" + "FFE00010" + "4A46494600010100000100010000" + "FFFF" + "FFC00011" + "08" + "02EE" + "0536" + "03", ImageFormat.Jpeg, 1334, 750 },
        { "progressive jpeg", "FFD8" + "FFC20011" + "08" + "FFFF" + "FFFF" + "03", ImageFormat.Jpeg, 65535, 65535 },
        // A huffman table (C4) is no frame; the scan comes before any frame.
        { "jpeg without a frame", "FFD8" + "FFC40004" + "0000" + "FFDA0008" + "0102030405", ImageFormat.Jpeg, 0, 0 },
        { "bmp", "424D" + "000000000000000036000000" + "28000000" + "E02E0000" + "20D1FFFF" + "0100", ImageFormat.Bmp, 12000, 12000 },
        { "bmp with the old header", "424D" + "00000000000000001A000000" + "0C000000" + "3605" + "EE02", ImageFormat.Bmp, 1334, 750 },
        { "gif", "474946383961" + "FFFF" + "FFFF" + "F70000", ImageFormat.Gif, 65535, 65535 },
        { "qoi", "716F6966" + "00002EE0" + "00002EE0" + "0400", ImageFormat.Qoi, 12000, 12000 },
        { "none of them", "3C68746D6C3E", ImageFormat.Unknown, 0, 0 },
        { "empty", "", ImageFormat.Unknown, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void The_header_gives_the_format_and_the_declared_size_before_any_pixel(string name, string hex, ImageFormat format, int width, int height)
    {
        byte[] bytes = Convert.FromHexString(hex);

        bool declared = ImageHeader.TryReadSize(bytes, out int w, out int h);

        Assert.Equal(format, ImageHeader.FormatOf(bytes));
        // A width of 0 in the table means no size was declared: TryReadSize returns false and
        // leaves both outputs at 0.
        Assert.Equal((width != 0, width, height), (declared, w, h));
        // Unknown or empty bytes must not throw here; the texture just reports 0 by 0.
        var texture = new TextureResource(name, bytes);
        Assert.Equal((width, height), (texture.Width, texture.Height));
    }
}
