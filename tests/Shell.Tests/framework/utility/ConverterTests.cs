/*
 * Checks the conversions for screen sizes, raw bytes, text and colours, and the deep copy of
 * object graphs. The screen density is static state that the length conversions read, so Dispose
 * puts it back to 0 after each test. Tables of delegates pair each misuse with its exact message;
 * the delegates run only inside the assertion. Node and NotSerialisable are the two sample classes
 * for cloning, one accepted and one refused.
 */
using System.Numerics;
using System.Runtime.Serialization;
using System.Text;
using Tolvane;

namespace Shell.Tests.Framework;

public sealed class ConverterTests : IDisposable
{
    /// <summary>
    /// A density of 0 counts as not set, so no test inherits a value left by another.
    /// </summary>
    public void Dispose() => Utility.Converter.ScreenDpi = 0f;

    /// <summary>
    /// At 96 pixels to the inch, 96 pixels are one inch or 2.54 cm, 48 pixels are half an inch, and
    /// 2 inches are 192 pixels.
    /// </summary>
    [Fact]
    public void Screen_conversions_follow_the_density()
    {
        Utility.Converter.ScreenDpi = 96f;

        Assert.Equal(2.54f, Utility.Converter.GetCentimetersFromPixels(96f), 4);
        Assert.Equal(96f, Utility.Converter.GetPixelsFromCentimeters(2.54f), 3);
        Assert.Equal(0.5f, Utility.Converter.GetInchesFromPixels(48f));
        Assert.Equal(192f, Utility.Converter.GetPixelsFromInches(2f));
    }

    /// <summary>
    /// Zero and negative densities are both treated as unset. The conversion is passed as a
    /// function because the test must assign the density before it runs.
    /// </summary>
    public static TheoryData<float, Func<float>> DpiCases => new()
    {
        { 0f, () => Utility.Converter.GetCentimetersFromPixels(1f) },
        { -1f, () => Utility.Converter.GetPixelsFromCentimeters(1f) },
        { 0f, () => Utility.Converter.GetInchesFromPixels(1f) },
        { 0f, () => Utility.Converter.GetPixelsFromInches(1f) },
    };

    [Theory]
    [MemberData(nameof(DpiCases))]
    public void Screen_conversions_need_a_density_first(float dpi, Func<float> convert)
    {
        Utility.Converter.ScreenDpi = dpi;

        Assert.Equal("You must set screen DPI first.", Assert.Throws<TolvaneException>(() => convert()).Message);
    }

    [Fact]
    public void Numbers_round_trip_in_the_machine_byte_order_at_a_start_index()
    {
        var buffer = new byte[12];
        Utility.Converter.GetBytes(0x01020304, buffer, 3);
        // The double takes bytes 4 to 11, ending exactly at the end of the buffer. It overwrites
        // part of the int written from byte 3, so only the double is read back.
        Utility.Converter.GetBytes(-2.5d, buffer, 4);

        Assert.Equal(-2.5d, Utility.Converter.GetDouble(buffer, 4));
        Assert.Equal(BitConverter.GetBytes(0x01020304L), Utility.Converter.GetBytes(0x01020304L));
        Assert.Equal(ushort.MaxValue, Utility.Converter.GetUInt16(Utility.Converter.GetBytes(ushort.MaxValue)));
        Assert.Equal('中', Utility.Converter.GetChar(Utility.Converter.GetBytes('中')));
        Assert.Equal(1.5f, Utility.Converter.GetSingle(Utility.Converter.GetBytes(1.5f)));
        // Any non-zero byte reads as true, not just 1.
        Assert.True(Utility.Converter.GetBoolean(new byte[] { 0, 2 }, 1));
        Assert.Equal(new byte[] { 1 }, Utility.Converter.GetBytes(true));
        Assert.Equal(BitConverter.IsLittleEndian, Utility.Converter.IsLittleEndian);
    }

    /// <summary>
    /// The range rows sit just past a limit: an int at index 1 of 4 bytes would need 5, and a text
    /// of 2 bytes from index 3 of 4 also needs 5. The rows with int.MaxValue guard the check
    /// itself, since adding the start and the size in int arithmetic would wrap to a negative
    /// number and appear to fit.
    /// </summary>
    public static TheoryData<Action, string> ByteMisuseCases => new()
    {
        { () => Utility.Converter.GetBytes(1, null!), "Buffer is invalid." },
        { () => Utility.Converter.GetBytes(1, new byte[4], 1), "Start index is invalid." },
        { () => Utility.Converter.GetBytes(1L, new byte[8], -1), "Start index is invalid." },
        { () => Utility.Converter.GetInt32(null!), "Value is invalid." },
        { () => Utility.Converter.GetInt64(new byte[8], 1), "Start index is invalid." },
        { () => Utility.Converter.GetString(null!), "Value is invalid." },
        { () => Utility.Converter.GetString(new byte[2], null!), "Encoding is invalid." },
        { () => Utility.Converter.GetString(new byte[4], 3, 2), "Start index or length is invalid." },
        { () => Utility.Converter.GetString(new byte[4], 1, int.MaxValue), "Start index or length is invalid." },
        { () => Utility.Converter.GetInt32(new byte[8], int.MaxValue), "Start index is invalid." },
        { () => Utility.Converter.GetBytes((string)null!), "Value is invalid." },
        { () => Utility.Converter.GetBytes("x", null!), "Encoding is invalid." },
    };

    [Theory]
    [MemberData(nameof(ByteMisuseCases))]
    public void Byte_conversion_misuse_throws_its_message(Action call, string message)
    {
        Assert.Equal(message, Assert.Throws<TolvaneException>(call).Message);
    }

    [Fact]
    public void Text_is_UTF8_unless_an_encoding_is_given()
    {
        byte[] utf8 = Utility.Converter.GetBytes("牌局");

        Assert.Equal(Encoding.UTF8.GetBytes("牌局"), utf8);
        Assert.Equal("牌局", Utility.Converter.GetString(utf8));
        // Each of these characters takes three bytes in UTF-8, so the second one starts at byte 3.
        Assert.Equal("局", Utility.Converter.GetString(utf8, 3, 3));
        Assert.Equal("AB", Utility.Converter.GetString(new byte[] { 65, 0, 66, 0 }, Encoding.Unicode));
    }

    /// <summary>
    /// Hue is a fraction of a full turn: red is 0, green 1/3, blue 2/3. For (1, 0.5, 0) the largest
    /// part gives value 1, the spread of 1 over that gives saturation 1, and the hue is 0.5 / 6 =
    /// 1/12. Grey has no spread, so its saturation and hue are both 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 0.5f, 2f / 3f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(1f, 0.5f, 0f, 1f / 12f, 1f, 1f)]
    public void RGB_and_HSV_convert_both_ways(float r, float g, float b, float h, float s, float v)
    {
        HSV hsv = Utility.Converter.RGB2HSV(new Vector3(r, g, b));
        Vector3 rgb = Utility.Converter.HSV2RGB(hsv);

        Assert.Equal(h, hsv.h, 4);
        Assert.Equal(s, hsv.s, 4);
        Assert.Equal(v, hsv.v, 4);
        // The round trip is compared by distance because thirds and twelfths are not exact in
        // single precision.
        Assert.True(Vector3.Distance(new Vector3(r, g, b), rgb) < 1e-4f, $"round trip gave {rgb}");
    }

    /// <summary>
    /// The graph has a shared child listed twice and a cycle from that child back to the root. The
    /// copy must keep both shapes: one new child in both places, whose parent is the new root and
    /// not the old one.
    /// </summary>
    [Fact]
    public void Clone_copies_the_whole_graph_private_fields_and_shared_references_included()
    {
        var shared = new Node("shared");
        var root = new Node("root");
        root.SetSecret(42);
        root.Children.Add(shared);
        root.Children.Add(shared);
        shared.Parent = root;

        var copy = (Node)Utility.Converter.Clone(root);

        Assert.NotSame(root, copy);
        Assert.Equal(42, copy.Secret);
        Assert.Equal("root", copy.Name);
        // The source's cache is not null, so null here shows that the field was left out and that
        // no initialiser ran for the copy.
        Assert.Null(copy.Cache);
        Assert.Same(copy.Children[0], copy.Children[1]);
        Assert.NotSame(shared, copy.Children[0]);
        Assert.Same(copy, copy.Children[0].Parent);
    }

    /// <summary>
    /// InvalidDataContractException comes from the platform's data contract serialiser and passes
    /// through unwrapped, unlike the null case, which has its own message.
    /// </summary>
    [Fact]
    public void Clone_refuses_what_cannot_be_serialised()
    {
        Assert.Equal("Value is invalid.", Assert.Throws<TolvaneException>(() => Utility.Converter.Clone(null!)).Message);
        Assert.ThrowsAny<InvalidDataContractException>(() => Utility.Converter.Clone(new NotSerialisable(1)));
    }

    /// <summary>
    /// Serializable makes the fields the serialised members, private ones and those behind get-only
    /// properties included. That is how Name survives without a setter or a parameterless
    /// constructor.
    /// </summary>
    [Serializable]
    private sealed class Node
    {
        private int _secret;

        [NonSerialized]
        private object? _cache = new();

        public Node(string name) => Name = name;

        public string Name { get; }

        public int Secret => _secret;

        public object? Cache => _cache;

        public Node? Parent { get; set; }

        public List<Node> Children { get; } = new();

        public void SetSecret(int value)
        {
            _secret = value;
            _cache = new object();
        }
    }

    /// <summary>
    /// Has neither the Serializable attribute nor a parameterless constructor, so the serialiser
    /// cannot build a contract for it; the public setter is not enough. Adding either one would
    /// defeat the test.
    /// </summary>
    private sealed class NotSerialisable
    {
        public NotSerialisable(int value) => Value = value;

        public int Value { get; set; }
    }
}
