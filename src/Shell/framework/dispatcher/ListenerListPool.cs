namespace Tolvane;

/// <summary>
/// Reusable listener lists, one pool per payload type shared by every dispatcher with that payload. A dispatcher
/// takes a list when a message id gets its first listener of a kind and for every snapshot of a dispatch, so that
/// steady dispatching makes no lists.
/// </summary>
/// <remarks>Main thread only, like the listener tables that use it.</remarks>
public static class ListenerListPool<Param>
{
    private static readonly Stack<List<Action<Param>>> s_Free = new();

    /// <summary>Number of lists waiting for reuse.</summary>
    public static int Count => s_Free.Count;

    /// <summary>An empty list, reused when one was given back.</summary>
    public static List<Action<Param>> Get()
    {
        return s_Free.TryPop(out List<Action<Param>>? list) ? list : new List<Action<Param>>();
    }

    /// <summary>Empties the list and keeps it for the next <see cref="Get"/>.</summary>
    public static void Release(List<Action<Param>> list)
    {
        list.Clear();
        s_Free.Push(list);
    }
}
