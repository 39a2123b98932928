using System.Buffers;
using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Carries a streamed body from the thread pool to the main thread: the reader fills pooled segments and queues
/// them; the main thread copies each into the receiver's buffer block by block. At most
/// <see cref="MaxSegmentsInFlight"/> segments wait at a time, so a slow main thread holds the reader back instead
/// of piling the body up in memory.
/// </summary>
internal sealed class StreamedBody
{
    public const int SegmentSize = 64 * 1024;
    public const int MaxSegmentsInFlight = 16;

    private static readonly SendOrPostCallback s_Deliver = static state => ((StreamedBody)state!).Deliver();

    private readonly HttpTransfer _owner;
    private readonly BodyReceiver _receiver;
    private readonly MainThreadContext _context;
    private readonly ConcurrentQueue<(byte[] Segment, int Count)> _filled = new();
    private readonly SemaphoreSlim _space = new(MaxSegmentsInFlight, MaxSegmentsInFlight);
    private int _scheduled;
    private volatile bool _readerDone;
    private bool _stopped;

    public StreamedBody(HttpTransfer owner, BodyReceiver receiver, MainThreadContext context)
    {
        _owner = owner;
        _receiver = receiver;
        _context = context;
    }

    /// <summary>Reads the body to its end (thread pool).</summary>
    public async Task PumpAsync(Stream body, CancellationToken token)
    {
        while (true)
        {
            await _space.WaitAsync(token).ConfigureAwait(false);
            byte[] segment = ArrayPool<byte>.Shared.Rent(SegmentSize);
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
        Drain();
    }

    private void Recycle(byte[] segment)
    {
        ArrayPool<byte>.Shared.Return(segment);
        _space.Release();
    }

    private void Schedule()
    {
        if (Interlocked.Exchange(ref _scheduled, 1) == 0)
        {
            _context.Post(s_Deliver, this);
        }
    }

    private void Deliver()
    {
        Volatile.Write(ref _scheduled, 0);
        Drain();
        if (_readerDone)
        {
            // Everything queued before the reader finished is visible now; take it before calling the body whole.
            Drain();
            if (!_stopped)
            {
                _owner.OnStreamDrained();
            }
        }
    }

    private void Drain()
    {
        while (_filled.TryDequeue(out (byte[] Segment, int Count) item))
        {
            if (!_stopped)
            {
                HandOver(item.Segment, item.Count);
            }

            Recycle(item.Segment);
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
}
