/*
 * Provides the packets and the codec that the channel tests plug into a channel, and builds the
 * same wire bytes for the server side. On receipt, DeserializePacketHeader reads the six header
 * bytes and its result tells DeserializePacket how long the body is; text messages skip the
 * header. The nullable id properties each switch on one failure for packets of that id, and null
 * matches no packet. The lists record which calls, texts and packet ids reached the helper.
 */
using System.Buffers.Binary;
using System.Text;
using Tolvane;
using Tolvane.Network;

namespace Shell.Tests.Network;

/// <summary>A test packet: a 2-byte id and a body.</summary>
public sealed class TestPacket : Packet
{
    public ushort Id { get; set; }

    public byte[] Body { get; set; } = [];

    /// <summary>
    /// Without body arguments the packet gets an empty body, which encodes to the six header bytes
    /// alone.
    /// </summary>
    public static TestPacket Of(ushort id, params byte[] body) => new() { Id = id, Body = body };

    public override void Clear()
    {
        // Resetting both keeps an instance that is used again from showing old bytes or holding on
        // to a large array.
        Id = 0;
        Body = [];
    }
}

/// <summary>A test packet header: the body length and the packet id.</summary>
public sealed class TestPacketHeader : IPacketHeader
{
    public int PacketLength { get; set; }

    public ushort Id { get; set; }

    public void Clear()
    {
        PacketLength = 0;
        Id = 0;
    }
}

/// <summary>
/// The test codec: a 6-byte header (body length as a little-endian int32, then the id as a little-endian uint16)
/// followed by the body. Packets of chosen ids can be made to fail in each of the helper's operations.
/// </summary>
public sealed class TestChannelHelper : INetworkChannelHelper
{
    /// <summary>
    /// Four bytes of length and two of id.
    /// </summary>
    public const int HeaderLength = 6;
    /// <summary>
    /// This id and TextId sit at the top of the ushort range, away from the small ids the tests
    /// choose.
    /// </summary>
    public const ushort HeartBeatId = 0xFFFF;
    public const ushort TextId = 0xFFFE;

    public int PacketHeaderLength { get; set; } = HeaderLength;

    public INetworkChannel? Channel { get; private set; }

    public List<string> Calls { get; } = new();

    public List<string> Texts { get; } = new();

    public List<ushort> Serialized { get; } = new();

    /// <summary>Whether SendHeartBeat sends a heartbeat packet (and answers true).</summary>
    public bool SendsHeartBeats { get; set; } = true;

    public ushort? RefuseToSerialize { get; set; }

    public ushort? SerializeToNothing { get; set; }

    public ushort? ThrowOnSerialize { get; set; }

    public ushort? InvalidHeader { get; set; }

    public ushort? CustomErrorOnHeader { get; set; }

    public ushort? ThrowOnBody { get; set; }

    public ushort? NoPacketForBody { get; set; }

    /// <summary>
    /// For example, id 1 with the body [1] gives 01 00 00 00 01 00 01: the length 1, the id 1, then
    /// the body.
    /// </summary>
    public static byte[] Encode(ushort id, byte[] body)
    {
        byte[] bytes = new byte[HeaderLength + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, body.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), id);
        body.CopyTo(bytes, HeaderLength);
        return bytes;
    }

    /// <summary>
    /// The length need not match anything that follows, so a test can announce a body that arrives
    /// in pieces or only in part.
    /// </summary>
    public static byte[] Header(int length, ushort id)
    {
        byte[] bytes = new byte[HeaderLength];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, length);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), id);
        return bytes;
    }

    public static byte[] Encode(IEnumerable<TestPacket> packets) => packets.SelectMany(p => Encode(p.Id, p.Body)).ToArray();

    public void Initialize(INetworkChannel networkChannel)
    {
        Channel = networkChannel;
        Calls.Add("Initialize");
    }

    public void Shutdown() => Calls.Add("Shutdown");

    public void PrepareForConnecting() => Calls.Add("PrepareForConnecting");

    public bool SendHeartBeat()
    {
        Calls.Add("SendHeartBeat");
        if (!SendsHeartBeats)
        {
            return false;
        }

        // The heartbeat goes through the channel like another packet, so Serialize can be called
        // for it and record its id.
        Channel!.Send(TestPacket.Of(HeartBeatId));
        return true;
    }

    public bool Serialize<T>(T packet, Stream destination)
        where T : Packet
    {
        // C# does not allow a direct cast from T to TestPacket, so the cast goes through the base
        // class.
        var test = (TestPacket)(Packet)packet;
        // Recorded before the switches are looked at, so ids that fail are listed as well.
        Serialized.Add(test.Id);
        if (test.Id == ThrowOnSerialize)
        {
            throw new InvalidDataException("the test codec cannot write packet " + test.Id);
        }

        // Reports success with nothing written, which differs from a refusal.
        if (test.Id == SerializeToNothing)
        {
            return true;
        }

        if (test.Id == RefuseToSerialize)
        {
            // Half a header, then a refusal: what was written must not reach the wire.
            destination.Write([0xEE, 0xEE, 0xEE]);
            return false;
        }

        destination.Write(Encode(test.Id, test.Body));
        return true;
    }

    public IPacketHeader? DeserializePacketHeader(Stream source, ref object? customErrorData)
    {
        Span<byte> bytes = stackalloc byte[HeaderLength];
        // Throws EndOfStreamException if fewer than six bytes are available, so a short header is
        // not mistaken for a valid one.
        source.ReadExactly(bytes);
        ushort id = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (id == InvalidHeader)
        {
            return null;
        }

        if (id == CustomErrorOnHeader)
        {
            // The header is still returned, so the caller gets both a usable header and the error
            // data.
            customErrorData = "custom " + id;
        }

        TestPacketHeader header = ReferencePool.Acquire<TestPacketHeader>();
        header.PacketLength = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        header.Id = id;
        return header;
    }

    public Packet? DeserializePacket(IPacketHeader packetHeader, Stream source, ref object? customErrorData)
    {
        var header = (TestPacketHeader)packetHeader;
        byte[] body = new byte[header.PacketLength];
        // The body is read before the switches are looked at, so the stream stands at the end of
        // this packet even when it throws or gives null. The fresh array is the packet's own copy.
        source.ReadExactly(body);
        if (header.Id == ThrowOnBody)
        {
            throw new InvalidDataException("the test codec cannot read the body of packet " + header.Id);
        }

        if (header.Id == NoPacketForBody)
        {
            return null;
        }

        TestPacket packet = ReferencePool.Acquire<TestPacket>();
        packet.Id = header.Id;
        packet.Body = body;
        return packet;
    }

    public Packet? DeserializePacket(string message, ref object? customErrorData)
    {
        Texts.Add(message);
        TestPacket packet = ReferencePool.Acquire<TestPacket>();
        // A text message carries no id, so this fixed one marks packets that came this way.
        packet.Id = TextId;
        packet.Body = Encoding.UTF8.GetBytes(message);
        return packet;
    }
}
