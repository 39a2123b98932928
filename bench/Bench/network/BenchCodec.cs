/*
 * Frames fixed-size packets for the channel benchmarks and drives the network module that sends
 * and receives them. On receipt, the header is read first, and its body length and id then steer
 * the body read. Packets and headers come from ReferencePool, so a reused object carries over
 * whatever its Clear leaves. NetworkPump ticks the manager from the engine's frames, so the module
 * advances only while the host runs them.
 */
using System.Buffers.Binary;
using Engine;
using Tolvane;
using Tolvane.Network;

namespace Bench.Network;

/// <summary>A 64-byte packet: a 6-byte header (body length, id) and a 58-byte body, recycled through the pool.</summary>
public sealed class BenchPacket : Packet
{
    public const int BodyLength = 58;
    public const int WireLength = BenchCodec.HeaderLength + BodyLength;

    public ushort Id { get; set; }

    public byte[] Body { get; } = new byte[BodyLength];

    /// <summary>
    /// Body keeps its old bytes. DeserializePacket overwrites them, but a packet acquired for
    /// sending goes out with whatever the array last held.
    /// </summary>
    public override void Clear() => Id = 0;
}

public sealed class BenchHeader : IPacketHeader
{
    /// <summary>
    /// Length of the body alone, without the 6 header bytes: 58 for packets written here.
    /// </summary>
    public int PacketLength { get; set; }

    public ushort Id { get; set; }

    public void Clear()
    {
        PacketLength = 0;
        Id = 0;
    }
}

/// <summary>The benchmarks' packet codec; it allocates nothing once the pool holds enough packets and headers.</summary>
public sealed class BenchCodec : INetworkChannelHelper
{
    public const int HeaderLength = 6;

    public int PacketHeaderLength => HeaderLength;

    /// <summary>The wire bytes of <paramref name="count"/> packets with ids 0, 1, 2, ...</summary>
    public static byte[] Wire(int count)
    {
        byte[] wire = new byte[count * BenchPacket.WireLength];
        for (int i = 0; i < count; i++)
        {
            Span<byte> unit = wire.AsSpan(i * BenchPacket.WireLength, BenchPacket.WireLength);
            BinaryPrimitives.WriteInt32LittleEndian(unit, BenchPacket.BodyLength);
            // Ids wrap at 65,536 and the fill byte at 256: packet 300 has id 300 and a body of
            // 44s.
            BinaryPrimitives.WriteUInt16LittleEndian(unit[4..], (ushort)i);
            unit[HeaderLength..].Fill((byte)i);
        }

        return wire;
    }

    public void Initialize(INetworkChannel networkChannel)
    {
    }

    public void Shutdown()
    {
    }

    public void PrepareForConnecting()
    {
    }

    public bool SendHeartBeat() => false;

    public bool Serialize<T>(T packet, Stream destination)
        where T : Packet
    {
        // The step through Packet is needed because C# has no direct cast from T to BenchPacket.
        // Another packet type throws here.
        var bench = (BenchPacket)(Packet)packet;
        Span<byte> header = stackalloc byte[HeaderLength];
        BinaryPrimitives.WriteInt32LittleEndian(header, BenchPacket.BodyLength);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], bench.Id);
        destination.Write(header);
        destination.Write(bench.Body);
        return true;
    }

    public IPacketHeader? DeserializePacketHeader(Stream source, ref object? customErrorData)
    {
        Span<byte> bytes = stackalloc byte[HeaderLength];
        // Reading before acquiring means a short stream throws without taking a header from the
        // pool.
        source.ReadExactly(bytes);
        BenchHeader header = ReferencePool.Acquire<BenchHeader>();
        header.PacketLength = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        header.Id = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        return header;
    }

    public Packet? DeserializePacket(IPacketHeader packetHeader, Stream source, ref object? customErrorData)
    {
        BenchPacket packet = ReferencePool.Acquire<BenchPacket>();
        packet.Id = ((BenchHeader)packetHeader).Id;
        // A length below 0 or above 58 makes AsSpan throw, so the header must describe a body that
        // fits.
        source.ReadExactly(packet.Body.AsSpan(0, packetHeader.PacketLength));
        return packet;
    }

    public Packet? DeserializePacket(string message, ref object? customErrorData) => null;
}

/// <summary>Updates one network module every frame with the frame's times, as the launcher updates the registry.</summary>
public sealed class NetworkPump : ObjectComponent
{
    public NetworkManager? Manager { get; set; }

    protected override void OnFrame() => Manager?.Update(FrameClock.Elapsed, FrameClock.RealElapsed);
}
