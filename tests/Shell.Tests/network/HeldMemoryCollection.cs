namespace Shell.Tests.Network;

/// <summary>
/// The channel tests that measure the bytes the process holds after a large packet: the heap is the whole process's,
/// so they run with no other test beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeldMemoryCollection
{
    public const string Name = "held memory";
}
