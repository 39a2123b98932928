using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.engine;

/// <summary>
/// The cost of an idle frame with a realistic scene (500 objects, 50 components with a per-frame callback) against a
/// plain loop calling the same components, and of the task pump with nothing queued.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private EngineHost _host = null!;
    private Ticker[] _tickers = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless();
        var tickers = new List<Ticker>();
        for (int tree = 0; tree < 50; tree++)
        {
            var root = new SceneObject("root" + tree);
            tickers.Add(root.Add<Ticker>());
            SceneObject parent = root;
            for (int depth = 0; depth < 9; depth++)
            {
                parent = new SceneObject("node" + depth, parent);
            }
        }

        _tickers = tickers.ToArray();

        // Past the first frames, every per-frame list has its final size.
        _host.RunFrames(3, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainLoopOverComponents()
    {
        Ticker[] tickers = _tickers;
        for (int i = 0; i < tickers.Length; i++)
        {
            tickers[i].Tick();
        }
    }

    [Benchmark]
    public void IdleFrame() => _host.RunFrame(1f / 60f);

    [Benchmark]
    public int EmptyTaskPump() => _host.Context.RunPending();

    public sealed class Ticker : ObjectComponent
    {
        private int _count;

        public void Tick() => _count++;

        protected override void OnFrame() => Tick();
    }
}
