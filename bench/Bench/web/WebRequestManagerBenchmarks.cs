using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Tolvane.WebRequest;

namespace Bench.Web;

/// <summary>
/// Thirty small GETs (1,337 bytes) from the local content host through the web-request module, whose three agents
/// run them three at a time over frames paced by the wall clock, against the same thirty GETs sent three at a time
/// straight through a pooled client.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class WebRequestManagerBenchmarks
{
    private const int Requests = 30;

    private readonly HttpClient _client = new(new SocketsHttpHandler());
    private LocalContent _content = null!;
    private WebRequestManager _manager = null!;
    private string _url = null!;
    private int _ended;
    private string? _failure;

    [GlobalSetup]
    public void Setup()
    {
        _content = new LocalContent();
        _url = _content.Serve("small.bin", 1_337);
        _manager = new WebRequestManager();
        _manager.WebRequestSuccess += (_, _) => _ended++;
        _manager.WebRequestFailure += (_, e) =>
        {
            _failure = e.ErrorMessage;
            _ended++;
        };
        ModuleGets();
        PlainClientGets();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        _content.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void PlainClientGets()
    {
        for (int i = 0; i < Requests; i += 3)
        {
            // Library calls only: none of them resumes on the engine's task context, so blocking here is safe.
            Task.WhenAll(_client.GetByteArrayAsync(_url), _client.GetByteArrayAsync(_url), _client.GetByteArrayAsync(_url)).GetAwaiter().GetResult();
        }
    }

    [Benchmark]
    public void ModuleGets()
    {
        _ended = 0;
        for (int i = 0; i < Requests; i++)
        {
            _manager.AddWebRequest(_url);
        }

        _content.RunUntil(() => _ended == Requests);
        if (_failure is not null)
        {
            throw new InvalidOperationException("a request failed: " + _failure);
        }
    }

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new ThroughputColumn("Requests/s", Requests));
    }
}
