namespace Engine;

/// <summary>
/// What became of the connections one request asked for: whether any was tried for it, and whether the host took
/// one. Written on the connecting thread, read once the request has failed.
/// </summary>
internal sealed class ConnectionRecord
{
    private volatile bool _attempted;
    private volatile bool _made;

    /// <summary>
    /// True when no connection of its own was tried (the request went out on one the pool held, which the host had
    /// taken) or when the host took one that was tried for it.
    /// </summary>
    public bool HostReached => _made || !_attempted;

    public void Attempted() => _attempted = true;

    public void Made() => _made = true;
}
