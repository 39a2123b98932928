namespace Tolvane.ContentHost;

/// <summary>The named misbehaviours a test can switch on in a <see cref="ContentHostServer"/>.</summary>
public enum FaultKind
{
    /// <summary>Send the given number of body bytes, then send nothing more until the fault is cleared or the client leaves.</summary>
    Stall,

    /// <summary>Send the given number of body bytes, then close the connection short of the announced length.</summary>
    Drop,

    /// <summary>
    /// Send the given number of body bytes, then one byte at a time with a pause before each, until the fault is
    /// cleared (the rest then goes at full speed) or the client leaves: a host too slow to be of use, yet never silent.
    /// </summary>
    Drip,

    /// <summary>Answer with the given status code and a short text body instead of the file.</summary>
    Status,

    /// <summary>Answer 200 with the whole file even when a Range was asked for.</summary>
    IgnoreRange,

    /// <summary>Flip the byte at the given file offset in every body that covers it.</summary>
    CorruptByte,

    /// <summary>Wait the given number of milliseconds before sending the headers.</summary>
    Delay,

    /// <summary>Cut every connection at once and refuse new ones, as if the host were unreachable.</summary>
    Down,
}
