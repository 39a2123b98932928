using System.Buffers;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;

namespace AssetPackages;

/// <summary>
/// The one writer of a package's cache: it takes every download's steps from one bounded queue, in the order the main
/// thread queued them, and does them on one worker at a time: it writes each block to its partial file, hashes a new
/// file as it goes, and once a file holds the size its manifest lists, checks its SHA-256, renames it into "files/"
/// and appends its record. The records of the files committed in one pass over the queue go out in one write.
/// </summary>
/// <remarks>
/// Invariants, asserted where they are kept:
/// - Each attempt's steps are queued by the main thread in the order open, blocks, then at most one stop; nothing is
///   queued for an attempt after its stop or its end (<see cref="PartialWriter"/>).
/// - Every queued block of an attempt that has not ended is written, a stop included: a stop only closes the file
///   after the blocks before it. Only an attempt whose file cannot be written gives up the blocks queued behind the
///   failure (they would follow a gap).
/// - Every rented block goes back to the pool exactly once, written or not.
/// - An attempt is told it ended (committed or not) only after its file and, when committed, its record are written.
/// The queue holds at most <see cref="Capacity"/> steps (blocks of at most 64 KiB): when the disk falls behind, the
/// main thread waits for room rather than holding a body in memory.
/// </remarks>
internal sealed class CacheWriter
{
    /// <summary>Most steps waiting for the disk.</summary>
    public const int Capacity = 128;

    private readonly CacheFileSystem _cache;
    private readonly Channel<Step> _steps = Channel.CreateBounded<Step>(new BoundedChannelOptions(Capacity)
    {
        SingleReader = true,
        SingleWriter = true,
        FullMode = BoundedChannelFullMode.Wait,
    });

    private readonly List<PartialWriter> _committed = new();
    private readonly StringBuilder _records = new();
    private int _running;

    public CacheWriter(CacheFileSystem cache)
    {
        _cache = cache;
    }

    public enum Kind
    {
        Open,
        Block,
        Stop,
    }

    /// <summary>Queues a step (main thread); waits for room when the queue is full.</summary>
    public void Queue(in Step step)
    {
        if (!_steps.Writer.TryWrite(step))
        {
            // Full: the disk is behind by the whole queue. The frame waits for it instead of keeping the body.
            while (!_steps.Writer.TryWrite(step))
            {
                _steps.Writer.WaitToWriteAsync().AsTask().GetAwaiter().GetResult();
            }
        }

        if (Interlocked.Exchange(ref _running, 1) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static writer => writer.Drain(), this, preferLocal: false);
        }
    }

    private void Drain()
    {
        while (true)
        {
            Debug.Assert(Volatile.Read(ref _running) == 1, "one worker drains the queue, and only while the flag is up");
            while (_steps.Reader.TryRead(out Step step))
            {
                Do(step);
            }

            // The queue is empty for now: what was committed meanwhile gets its records in one write.
            WriteRecords();
            Volatile.Write(ref _running, 0);

            // A step queued after the last look, while the flag was still up, needs this worker.
            if (!_steps.Reader.TryPeek(out _) || Interlocked.Exchange(ref _running, 1) != 0)
            {
                return;
            }
        }
    }

    private void Do(in Step step)
    {
        // The finally below gives back exactly the arrays that block steps rented.
        Debug.Assert((step.Kind == Kind.Block) == (step.Block is not null), "only a block step carries a rented array");
        PartialWriter writer = step.Writer;
        try
        {
            switch (step.Kind)
            {
                case Kind.Open:
                    writer.Open();
                    FinishIfWhole(writer);
                    break;
                case Kind.Block:
                    if (!writer.IsEnded)
                    {
                        writer.Write(step.Block!, step.Count);
                        FinishIfWhole(writer);
                    }

                    break;
                case Kind.Stop:
                    writer.Close(step.DeletePartial);
                    break;
            }
        }
        catch (Exception e) when (!writer.IsEnded)
        {
            // A worker has no one to throw to: the failure becomes the attempt's error.
            bool full = StorageFull.Is(e);
            writer.Fail("the partial file could not be written: " + (full ? "the storage is full: " : string.Empty) + e.Message, full);
        }
        finally
        {
            if (step.Block is not null)
            {
                ArrayPool<byte>.Shared.Return(step.Block);
            }
        }
    }

    private void FinishIfWhole(PartialWriter writer)
    {
        if (writer.IsEnded || !writer.IsWhole)
        {
            return;
        }

        string? problem = writer.Check();
        if (problem is not null)
        {
            writer.Fail(problem);
            return;
        }

        ManifestFile file = writer.File;
        File.Move(writer.PartialPath, Path.Combine(_cache.FilesFolder, file.Name), overwrite: true);
        _records.Append(CacheFileSystem.RecordLine(file.Name, file.Size, file.Sha256));
        writer.MarkCommitting();
        _committed.Add(writer);
    }

    private void WriteRecords()
    {
        if (_committed.Count == 0)
        {
            return;
        }

        try
        {
            CacheFileSystem.UnlinkIfLink(_cache.RecordsPath);
            using var stream = new FileStream(_cache.RecordsPath, FileMode.Append, FileAccess.Write, FileShare.Read, 1);
            stream.Write(Encoding.ASCII.GetBytes(_records.ToString()));
        }
        catch (Exception e)
        {
            // The files are in place but unrecorded, so the next start removes them: none of them is in the cache.
            bool full = StorageFull.Is(e);
            foreach (PartialWriter writer in _committed)
            {
                writer.Fail("the cache record could not be written: " + (full ? "the storage is full: " : string.Empty) + e.Message, full);
            }

            _committed.Clear();
            _records.Clear();
            return;
        }

        foreach (PartialWriter writer in _committed)
        {
            Debug.Assert(!writer.IsEnded, "a committed attempt ends once, when its record is written");
            writer.Commit();
        }

        _committed.Clear();
        _records.Clear();
    }

    /// <summary>One step of one attempt.</summary>
    public readonly record struct Step(Kind Kind, PartialWriter Writer, byte[]? Block = null, int Count = 0, bool DeletePartial = false);
}
