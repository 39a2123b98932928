using BenchmarkDotNet.Attributes;
using Tolvane.GamePack;

namespace Bench.GamePack;

// A whole table of the largest record (about 30 KB) per received packet: the in-place view should cost nothing and
// allocate nothing, the copies one block move each.
[MemoryDiagnoser]
public class RecordBytesBenchmarks
{
    private readonly byte[] _packet = new byte[RecordBytes.SizeOf<UPaiJiuMemRecord.TgameData>()];
    private UPaiJiuMemRecord.TgameData _table;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < _packet.Length; i++)
            _packet[i] = (byte)(i * 7 % 251);
    }

    [Benchmark(Baseline = true)]
    public void WriteIntoPacket() => RecordBytes.Write(in _table, _packet);

    [Benchmark]
    public void ReadIntoRecord() => RecordBytes.Read(_packet, ref _table);

    [Benchmark]
    public int ViewInPlace() => RecordBytes.AsReadOnlyRecord<UPaiJiuMemRecord.TgameData>(_packet).serverxx.bankerUserId;

    [Benchmark]
    public byte[] ToNewArray() => RecordBytes.ToBytes(in _table);
}
