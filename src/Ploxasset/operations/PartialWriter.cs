using System.Buffers;
using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace AssetPackages;

/// <summary>
/// Writes one download attempt's body into its partial file on the thread pool, hashing a new file as it goes (a
/// resumed one whole at its end), and once the file holds as many bytes as the manifest lists, checks its SHA-256
/// and commits it to the cache, all off the frame. The frame only copies each block in (<see cref="Append"/>) and learns of the end through the
/// callback, which runs on a worker.
/// </summary>
internal sealed class PartialWriter
{
    // Most bytes waiting for the disk; past it the frame waits for the writer rather than piling a body up in memory.
    private const long MaxQueuedBytes = 8L * 1024 * 1024;

    private readonly ManifestFile _file;
    private readonly string _partialPath;
    private readonly long _start;
    private readonly CacheFileSystem _cache;
    private readonly Action<PartialWriter> _finished;
    private readonly ConcurrentQueue<(byte[] Block, int Count)> _blocks = new();
    private readonly ManualResetEventSlim _room = new(true);
    private long _queuedBytes;
    private IncrementalHash? _hash;
    private bool _opened;
    private FileStream? _stream;
    private long _written;
    private int _draining;
    private volatile bool _stopped;
    private volatile bool _deleteOnStop;
    private volatile bool _ended;
    private volatile bool _committed;
    private volatile string? _problem;

    /// <summary>A writer that goes on from byte <paramref name="start"/> of the partial file (0: a new file).</summary>
    public PartialWriter(ManifestFile file, string partialPath, long start, CacheFileSystem cache, Action<PartialWriter> finished)
    {
        _file = file;
        _partialPath = partialPath;
        _start = start;
        _written = start;
        _cache = cache;
        _finished = finished;
        Schedule();
    }

    /// <summary>True once the writer will do nothing more: the file was committed, refused, or the writer stopped.</summary>
    public bool IsEnded => _ended;

    /// <summary>True once the file passed its check and is in the cache.</summary>
    public bool Committed => _committed;

    /// <summary>Why the file was refused or could not be written; null while it was not.</summary>
    public string? Problem => _problem;

    /// <summary>Queues a copy of a block for the worker (main thread; the span is valid only during the call).</summary>
    public void Append(ReadOnlySpan<byte> block)
    {
        if (_stopped || _ended)
        {
            return;
        }

        while (Interlocked.Read(ref _queuedBytes) >= MaxQueuedBytes && !_ended && !_stopped)
        {
            _room.Reset();
            if (Interlocked.Read(ref _queuedBytes) >= MaxQueuedBytes && !_ended)
            {
                _room.Wait(TimeSpan.FromMilliseconds(50));
            }
        }

        byte[] copy = ArrayPool<byte>.Shared.Rent(block.Length);
        block.CopyTo(copy);
        Interlocked.Add(ref _queuedBytes, block.Length);
        _blocks.Enqueue((copy, block.Length));
        Schedule();
    }

    /// <summary>
    /// Writes nothing more; the worker closes the file once it is out of its current step, and then removes it when
    /// asked (the file is not removed under a worker that still writes it).
    /// </summary>
    public void Stop(bool deletePartial)
    {
        _deleteOnStop |= deletePartial;
        _stopped = true;
        Schedule();
    }

    private void Schedule()
    {
        if (Interlocked.Exchange(ref _draining, 1) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static w => w.Drain(), this, preferLocal: false);
        }
    }

    private void Drain()
    {
        while (true)
        {
            try
            {
                Work();
            }
            catch (Exception e) when (!_ended)
            {
                // A worker has no one to throw to: the failure becomes the attempt's error.
                End("the partial file could not be written: " + e.Message);
            }

            Volatile.Write(ref _draining, 0);

            // A block or a stop that came after the last look, while the flag was still up, needs this worker.
            if (_ended || (_blocks.IsEmpty && !_stopped) || Interlocked.Exchange(ref _draining, 1) != 0)
            {
                ReturnBlocks();
                return;
            }
        }
    }

    private void Work()
    {
        if (_ended)
        {
            return;
        }

        if (_stopped)
        {
            EndStopped();
            return;
        }

        if (!_opened)
        {
            Open();
        }

        while (!_stopped && _blocks.TryDequeue(out (byte[] Block, int Count) item))
        {
            try
            {
                _stream!.Write(item.Block, 0, item.Count);
                _hash?.AppendData(item.Block, 0, item.Count);
                _written += item.Count;
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(item.Block);
                if (Interlocked.Add(ref _queuedBytes, -item.Count) < MaxQueuedBytes)
                {
                    _room.Set();
                }
            }
        }

        if (_stopped)
        {
            EndStopped();
        }
        else if (_written == _file.Size)
        {
            Finish();
        }
    }

    private void Open()
    {
        _opened = true;
        if (_start == 0)
        {
            _stream = new FileStream(_partialPath, FileMode.Create, FileAccess.Write, FileShare.None, 1);
            _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            return;
        }

        // A resumed file is hashed whole once it is complete: reading the part already there first would hold
        // its new bytes back (and past the queue's bound, the frame) for as long as that read takes.
        _stream = new FileStream(_partialPath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None, 1);
        _stream.SetLength(_start);
        _stream.Position = _start;
    }

    private void Finish()
    {
        _stream!.Dispose();
        _stream = null;
        string actual = _hash is not null ? Convert.ToHexStringLower(_hash.GetHashAndReset()) : FileVerifier.Sha256Of(_partialPath);
        if (!string.Equals(actual, _file.Sha256, StringComparison.OrdinalIgnoreCase))
        {
            CacheFileSystem.DeleteIfThere(_partialPath);
            End($"SHA-256 {actual} does not match the manifest's {_file.Sha256}");
            return;
        }

        _cache.Commit(_file, _partialPath);
        _committed = true;
        End(null);
    }

    private void EndStopped()
    {
        _stream?.Dispose();
        _stream = null;
        if (_deleteOnStop)
        {
            CacheFileSystem.DeleteIfThere(_partialPath);
        }

        End("stopped");
    }

    private void End(string? problem)
    {
        _stream?.Dispose();
        _stream = null;
        _hash?.Dispose();
        _hash = null;
        _problem = problem;
        _ended = true;
        _room.Set();
        _finished(this);
    }

    private void ReturnBlocks()
    {
        if (!_ended)
        {
            return;
        }

        while (_blocks.TryDequeue(out (byte[] Block, int Count) item))
        {
            ArrayPool<byte>.Shared.Return(item.Block);
        }
    }
}
