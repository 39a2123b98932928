namespace Tolvane;

/// <summary>Raises an event with a record from the reference pool and returns the record afterwards, also when a handler throws.</summary>
internal static class PooledEvent
{
    public static void Raise<T>(EventHandler<T>? handler, object sender, T args)
        where T : EventArgs, IReference
    {
        try
        {
            handler?.Invoke(sender, args);
        }
        finally
        {
            ReferencePool.Release(args);
        }
    }
}
