namespace Tolvane.Testing;

/// <summary>
/// A busy loop on every core while it lives, in threads of this process: the load of a machine that is building and
/// testing something else, under which whatever the test starts must work as on a quiet one.
/// </summary>
public sealed class BusyCores : IDisposable
{
    private readonly Thread[] _threads;
    private volatile bool _stop;

    public BusyCores()
    {
        _threads = new Thread[Environment.ProcessorCount];
        for (int i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Spin) { IsBackground = true, Name = "busy core " + i };
            _threads[i].Start();
        }
    }

    public void Dispose()
    {
        _stop = true;
        foreach (Thread thread in _threads)
        {
            thread.Join();
        }
    }

    private void Spin()
    {
        while (!_stop)
        {
        }
    }
}
