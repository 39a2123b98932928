using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// Carries a streamed body from the thread pool to the main thread: the reader fills segments and queues them; the
/// main thread copies each into the receiver's buffer block by block. At most a bounded number of segments wait at
/// a time, so a slow main thread holds the reader back instead of piling the body up in memory. A frame hands over
/// only what fits in its share of the <see cref="DeliveryBudget"/>; the rest waits for the next frame.
/// </summary>
internal sealed class StreamedBody
{
    public const int SegmentSize = 64 * 1024;

    /// <summary>The default in-flight bound: 16 segments (1 MiB).</summary>
    public const int DefaultSegmentsInFlight = 16;

    private static readonly SendOrPostCallback s_Deliver = static state => ((StreamedBody)state!).Deliver();

    private readonly HttpTransfer _owner;
    private readonly BodyReceiver _receiver;
    private readonly MainThreadContext _context;
    private readonly FrameTimes _time;
    private readonly DeliveryBudget _budget;
    private readonly ConcurrentQueue<(byte[] Segment, int Count)> _filled = new();

    private readonly SemaphoreSlim _space;
    private int _scheduled;
    private int _waitingForFrame;
    private volatile bool _readerDone;
    private bool _stopped;
    private bool _delivering;

    public StreamedBody(HttpTransfer owner, BodyReceiver receiver, MainThreadContext context, FrameTimes time, DeliveryBudget budget, int segmentsInFlight)
    {
        _owner = owner;
        _receiver = receiver;
        _context = context;
        _time = time;
        _budget = budget;
        _space = new SemaphoreSlim(segmentsInFlight, segmentsInFlight);
    }

    /// <summary>Reads the body to its end (thread pool).</summary>
    public async Task PumpAsync(Stream body, CancellationToken token)
    {
        while (true)
        {
            await _space.WaitAsync(token).ConfigureAwait(false);
            byte[] segment = SegmentPool.Rent();
            int read;
            try
            {
                read = await body.ReadAsync(segment.AsMemory(0, SegmentSize), token).ConfigureAwait(false);
            }
            catch
            {
                Recycle(segment);
                throw;
            }

            if (read == 0)
            {
                Recycle(segment);
                return;
            }

            _filled.Enqueue((segment, read));
            Schedule();
        }
    }

    /// <summary>The exchange ended (thread pool): once the queued segments are handed over, the transfer is done.</summary>
    public void Finish()
    {
        _readerDone = true;
        Schedule();
    }

    /// <summary>No more blocks go to the receiver (main thread).</summary>
    public void Stop()
    {
        _stopped = true;
        while (_filled.TryDequeue(out (byte[] Segment, int Count) item))
        {
            Recycle(item.Segment);
        }
    }

    /// <summary>Hands over what is queued, within the frame's budget, and ends the transfer once all is in (main thread).</summary>
    public void Deliver()
    {
        // The receiver's buffer and the flags below are unguarded: only the main thread may touch them.
        Debug.Assert(MainThread.IsCurrent, "a streamed body is handed over on the main thread");
        if (_delivering)
        {
            // A receiver that asks for delivery from inside a block gets it once the current block returns.
            return;
        }

        Volatile.Write(ref _scheduled, 0);
        _delivering = true;
        try
        {
            if (!Drain())
            {
                return;
            }

            // The reader queues its last segment before it says it is done, so an empty queue seen after that
            // holds the whole body.
            if (_readerDone && _filled.IsEmpty && !_stopped)
            {
                _owner.OnStreamDrained();
                try
                {
                    _receiver.End();
                }
                catch (Exception failure)
                {
                    // The transfer is over; the receiver's failure is its own.
                    EngineLog.Exception(failure);
                }
            }
        }
        finally
        {
            _delivering = false;
        }
    }

    private void Recycle(byte[] segment)
    {
        SegmentPool.Return(segment);
        _space.Release();
    }

    private void Schedule()
    {
        if (Interlocked.Exchange(ref _scheduled, 1) == 0)
        {
            _context.Post(s_Deliver, this);
        }
    }

    // False when the frame's budget ran out with segments still queued; they go in a later frame.
    private bool Drain()
    {
        while (!_stopped && _filled.TryPeek(out (byte[] Segment, int Count) item))
        {
            if (!_budget.HasTimeLeft(_time.FrameCount))
            {
                WaitForNextFrame();
                return false;
            }

            long start = Stopwatch.GetTimestamp();
            bool taken = _filled.TryDequeue(out (byte[] Segment, int Count) dequeued);
            Debug.Assert(taken && ReferenceEquals(dequeued.Segment, item.Segment), "only the main thread takes segments, so the one peeked is the one taken");
            HandOver(item.Segment, item.Count);
            Recycle(item.Segment);
            _budget.Spend(start);
        }

        return true;
    }

    private void WaitForNextFrame()
    {
        // The reader may be held back by the full queue and post nothing more, so the next frame must come back.
        if (Interlocked.Exchange(ref _waitingForFrame, 1) == 0)
        {
            _context.AddWait(new NextFrameDelivery(this, _time.FrameCount));
        }
    }

    private void HandOver(byte[] segment, int count)
    {
        byte[] buffer = _receiver.Buffer;
        int offset = 0;
        while (offset < count && !_stopped)
        {
            int block = Math.Min(buffer.Length, count - offset);
            Buffer.BlockCopy(segment, offset, buffer, 0, block);
            offset += block;
            _owner.AddReceived(block);
            try
            {
                _receiver.Receive(block);
            }
            catch (Exception failure)
            {
                EngineLog.Exception(failure);
                _owner.FailFromReceiver(failure);
            }
        }
    }

    /// <summary>Delivers again in the first frame after the one whose budget ran out.</summary>
    private sealed class NextFrameDelivery(StreamedBody body, int frame) : FrameWait
    {
        internal override bool Poll(FrameTimes time)
        {
            if (time.FrameCount <= frame)
            {
                return false;
            }

            Volatile.Write(ref body._waitingForFrame, 0);
            body.Deliver();
            return true;
        }

        internal override void Abandon()
        {
        }
    }
}
