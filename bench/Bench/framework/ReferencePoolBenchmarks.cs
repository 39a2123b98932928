using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.ObjectPool;
using Tolvane;

namespace Bench.Framework;

/// <summary>
/// Taking and returning a record through the pool, against making a new one and leaving it to the collector, and
/// against the runtime's stock object pool.
/// </summary>
[MemoryDiagnoser]
public class ReferencePoolBenchmarks
{
    private readonly ObjectPool<Record> _stockPool = new DefaultObjectPool<Record>(new DefaultPooledObjectPolicy<Record>(), 16);
    private Record? _kept;

    [GlobalSetup]
    public void Setup() => ReferencePool.Add<Record>(16);

    [GlobalCleanup]
    public void Cleanup() => ReferencePool.ClearAll();

    [Benchmark(Baseline = true)]
    public Record NewRecord()
    {
        // Kept in a field so the allocation cannot be optimised away; the previous one becomes garbage.
        _kept = new Record();
        return _kept;
    }

    [Benchmark]
    public Record AcquireRelease()
    {
        Record record = ReferencePool.Acquire<Record>();
        record.Seat = 3;
        ReferencePool.Release(record);
        return record;
    }

    [Benchmark]
    public Record StockPoolGetReturn()
    {
        Record record = _stockPool.Get();
        record.Seat = 3;
        record.Clear();
        _stockPool.Return(record);
        return record;
    }

    [Benchmark]
    public IReference AcquireReleaseByType()
    {
        IReference record = ReferencePool.Acquire(typeof(Record));
        ReferencePool.Release(record);
        return record;
    }

    public sealed class Record : IReference
    {
        public int Seat { get; set; }
        public long Score { get; set; }
        public object? Payload { get; set; }

        public void Clear()
        {
            Seat = 0;
            Score = 0;
            Payload = null;
        }
    }
}
