namespace Tolvane.ContentHost;

/// <summary>A thread-safe in-memory list that forgets its oldest items past a limit, so a long-running host stays small.</summary>
internal sealed class BoundedLog<T>
{
    private readonly Queue<T> _items = new();
    private readonly int _limit;

    public BoundedLog(int limit)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        _limit = limit;
    }

    public void Add(T item)
    {
        lock (_items)
        {
            if (_items.Count == _limit)
                _items.Dequeue();
            _items.Enqueue(item);
        }
    }

    public IReadOnlyList<T> Snapshot()
    {
        lock (_items)
            return _items.ToArray();
    }

    public void Clear()
    {
        lock (_items)
            _items.Clear();
    }
}
