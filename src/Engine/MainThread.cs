namespace Engine;

/// <summary>Identity of the engine's main thread: the thread that runs the frame loop.</summary>
public static class MainThread
{
    private static int s_ManagedThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Managed id of the main thread (the thread that first touched the engine until a host binds one).</summary>
    public static int ManagedThreadId => Volatile.Read(ref s_ManagedThreadId);

    /// <summary>True when the calling thread is the main thread.</summary>
    public static bool IsCurrent => Environment.CurrentManagedThreadId == ManagedThreadId;

    /// <summary>Makes the calling thread the main thread; a host calls this before its first frame.</summary>
    public static void BindCurrentThread() => Volatile.Write(ref s_ManagedThreadId, Environment.CurrentManagedThreadId);
}
