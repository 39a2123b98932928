namespace Tolvane.ContentHost;

/// <summary>What the switched-on faults do to one request, worked out once when the request arrives.</summary>
internal sealed class FaultPlan
{
    public static readonly FaultPlan None = new();

    /// <summary>Cut the connection without answering.</summary>
    public bool Abort { get; set; }

    public long DelayMilliseconds { get; set; }

    public int? Status { get; set; }

    public bool IgnoreRange { get; set; }

    /// <summary>The first Stall, Drop or Drip that applies; it cuts the body after <see cref="HostFault.Value"/> bytes.</summary>
    public ActiveFault? Cut { get; set; }

    public List<long>? CorruptOffsets { get; set; }

    /// <summary>Flips the planned bytes that fall inside a chunk read from <paramref name="fileOffset"/>.</summary>
    public void Corrupt(Span<byte> chunk, long fileOffset)
    {
        if (CorruptOffsets is null)
            return;
        foreach (var offset in CorruptOffsets)
        {
            var index = offset - fileOffset;
            if (index >= 0 && index < chunk.Length)
                chunk[(int)index] ^= 0xFF;
        }
    }
}
