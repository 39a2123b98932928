namespace Tolvane.ContentHost;

/// <summary>
/// Describes one fault to switch on with <see cref="ContentHostServer.AddFault"/>: its kind and value, optionally limited
/// to request paths matching a prefix or glob, and to the first N matching requests.
/// </summary>
public sealed record HostFault
{
    private HostFault(FaultKind kind, long value)
    {
        Kind = kind;
        Value = value;
    }

    /// <summary>What the fault does.</summary>
    public FaultKind Kind { get; }

    /// <summary>Body bytes for Stall, Drop and Drip, file offset for CorruptByte, status code for Status, milliseconds for Delay; 0 otherwise.</summary>
    public long Value { get; }

    /// <summary>For Drip: the milliseconds of the pause before each byte after the first <see cref="Value"/>; 0 otherwise.</summary>
    public int PauseMilliseconds { get; private init; }

    /// <summary>
    /// Request paths the fault applies to: a prefix such as "/GameRes/", or a glob when it holds '*' or '?'
    /// ('*' stays within one segment, '**' crosses segments); null means every path.
    /// </summary>
    public string? Path { get; private init; }

    /// <summary>How many matching requests (connections, for a path-less Down) the fault applies to; null means all.</summary>
    public int? Count { get; private init; }

    /// <summary>Send <paramref name="afterBytes"/> body bytes, then hold the connection open without sending.</summary>
    public static HostFault Stall(long afterBytes) => new(FaultKind.Stall, NotNegative(afterBytes, nameof(afterBytes)));

    /// <summary>Send <paramref name="afterBytes"/> body bytes, then close the connection.</summary>
    public static HostFault Drop(long afterBytes) => new(FaultKind.Drop, NotNegative(afterBytes, nameof(afterBytes)));

    /// <summary>
    /// Send <paramref name="afterBytes"/> body bytes, then one byte after every pause of <paramref name="pauseMilliseconds"/>.
    /// </summary>
    public static HostFault Drip(long afterBytes, int pauseMilliseconds) =>
        new(FaultKind.Drip, NotNegative(afterBytes, nameof(afterBytes)))
        {
            PauseMilliseconds = pauseMilliseconds > 0
                ? pauseMilliseconds
                : throw new ArgumentOutOfRangeException(nameof(pauseMilliseconds), pauseMilliseconds, "the pause must be at least 1 ms"),
        };

    /// <summary>Answer <paramref name="code"/> (200–599) with a short text body.</summary>
    public static HostFault Status(int code) =>
        code is >= 200 and <= 599
            ? new(FaultKind.Status, code)
            : throw new ArgumentOutOfRangeException(nameof(code), code, "status code must be between 200 and 599");

    /// <summary>Answer 200 with the whole file even for Range requests.</summary>
    public static HostFault IgnoreRange() => new(FaultKind.IgnoreRange, 0);

    /// <summary>Flip the body byte that sits at file offset <paramref name="offset"/>.</summary>
    public static HostFault CorruptByte(long offset) => new(FaultKind.CorruptByte, NotNegative(offset, nameof(offset)));

    /// <summary>Wait <paramref name="milliseconds"/> before sending the headers.</summary>
    public static HostFault Delay(int milliseconds) => new(FaultKind.Delay, NotNegative(milliseconds, nameof(milliseconds)));

    /// <summary>Cut all connections and refuse new ones (or, with <see cref="ForPath"/>, cut requests on those paths).</summary>
    public static HostFault Down() => new(FaultKind.Down, 0);

    /// <summary>The same fault limited to paths matching <paramref name="prefixOrGlob"/>.</summary>
    public HostFault ForPath(string prefixOrGlob)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefixOrGlob);
        return this with { Path = prefixOrGlob };
    }

    /// <summary>The same fault limited to the first <paramref name="requests"/> matching requests.</summary>
    public HostFault FirstRequests(int requests)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(requests);
        return this with { Count = requests };
    }

    private static long NotNegative(long value, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value, name);
        return value;
    }
}
