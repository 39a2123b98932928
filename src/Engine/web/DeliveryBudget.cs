using System.Diagnostics;

namespace Engine;

/// <summary>
/// The main-thread time per frame that transfers may take to hand their bytes over. Everything charged to one budget
/// shares it: once a frame has used it up, queued blocks wait for the next frame (the reader is held back
/// meanwhile), so a fast link never stretches a frame. The running host owns the one every transfer uses
/// (<see cref="EngineHost.TransferBudget"/>); work that follows a hand-over at once is charged to it too.
/// </summary>
public sealed class DeliveryBudget
{
    private TimeSpan _perFrame;
    private int _frame = -1;
    private long _spentTicks;

    /// <summary>A budget of <paramref name="perFrame"/> (more than zero) per frame.</summary>
    public DeliveryBudget(TimeSpan perFrame)
    {
        PerFrame = perFrame;
    }

    /// <summary>Main-thread time per frame for handing streamed blocks over; more than zero.</summary>
    public TimeSpan PerFrame
    {
        get => _perFrame;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, TimeSpan.Zero);
            _perFrame = value;
        }
    }

    /// <summary>Whether the frame <paramref name="frame"/> has time left; the first ask in a new frame starts it afresh.</summary>
    public bool HasTimeLeft(int frame)
    {
        if (frame != _frame)
        {
            _frame = frame;
            _spentTicks = 0;
        }

        return _spentTicks < _perFrame.Ticks * Stopwatch.Frequency / TimeSpan.TicksPerSecond;
    }

    /// <summary>Charges the frame the time since <paramref name="startTimestamp"/> (a <see cref="Stopwatch"/> stamp).</summary>
    public void Spend(long startTimestamp) => _spentTicks += Stopwatch.GetTimestamp() - startTimestamp;
}
