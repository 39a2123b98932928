using System.Buffers;
using System.Diagnostics;
using System.Security.Cryptography;

namespace AssetPackages;

/// <summary>
/// One download attempt's body on its way to the cache: the main thread queues its blocks to the package's
/// <see cref="CacheWriter"/>, which writes them to the partial file, hashes a new file as it goes (a resumed one whole
/// at its end), and once the file holds as many bytes as the manifest lists, checks its SHA-256 and commits it. The
/// end (committed, refused, failed or stopped) is told through the callback, from the writer's worker.
/// </summary>
internal sealed class PartialWriter
{
    private readonly long _start;
    private readonly CacheWriter _writer;
    private readonly Action<PartialWriter> _finished;
    private IncrementalHash? _hash;
    private FileStream? _stream;
    private long _written;
    private bool _stopQueued;
    private bool _committing;
    private volatile bool _ended;
    private volatile bool _committed;
    private volatile bool _storageFull;
    private volatile string? _problem;

    /// <summary>A writer that goes on from byte <paramref name="start"/> of the partial file (0: a new file).</summary>
    public PartialWriter(ManifestFile file, string partialPath, long start, CacheFileSystem cache, Action<PartialWriter> finished)
    {
        File = file;
        PartialPath = partialPath;
        _start = start;
        _written = start;
        _writer = cache.Writer;
        _finished = finished;
        _writer.Queue(new CacheWriter.Step(CacheWriter.Kind.Open, this));
    }

    public ManifestFile File { get; }

    public string PartialPath { get; }

    /// <summary>True once the writer will do nothing more: the file was committed, refused, or the writer stopped.</summary>
    public bool IsEnded => _ended;

    /// <summary>True once the file passed its check and is in the cache with its record.</summary>
    public bool Committed => _committed;

    /// <summary>Why the file was refused or could not be written; null while it was not.</summary>
    public string? Problem => _problem;

    /// <summary>True when the file could not be written because the disk has no room left.</summary>
    public bool StorageFull => _storageFull;

    /// <summary>Bytes the partial file holds so far: those there before this attempt and those written since (any thread).</summary>
    public long Stored => Volatile.Read(ref _written);

    /// <summary>Whether the partial file holds every byte the manifest lists (writer's worker).</summary>
    internal bool IsWhole => _written == File.Size;

    /// <summary>Queues a copy of a block (main thread; the span is valid only during the call).</summary>
    public void Append(ReadOnlySpan<byte> block)
    {
        Debug.Assert(!_stopQueued, "no block is queued for an attempt after its stop");
        if (_stopQueued || _ended)
        {
            return;
        }

        byte[] copy = ArrayPool<byte>.Shared.Rent(block.Length);
        block.CopyTo(copy);
        _writer.Queue(new CacheWriter.Step(CacheWriter.Kind.Block, this, copy, block.Length));
    }

    /// <summary>
    /// Queues the end of the attempt (main thread): the blocks queued before it are still written, then the file is
    /// closed, and removed when asked.
    /// </summary>
    public void Stop(bool deletePartial)
    {
        if (_stopQueued)
        {
            return;
        }

        _stopQueued = true;
        _writer.Queue(new CacheWriter.Step(CacheWriter.Kind.Stop, this, DeletePartial: deletePartial));
    }

    internal void Open()
    {
        CacheFileSystem.UnlinkIfLink(PartialPath);
        if (_start == 0)
        {
            _stream = new FileStream(PartialPath, FileMode.Create, FileAccess.Write, FileShare.None, 1);
            _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            return;
        }

        // A resumed file is hashed whole once it is complete: reading the part already there first would hold its
        // new bytes back for as long as that read takes.
        _stream = new FileStream(PartialPath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None, 1);
        _stream.SetLength(_start);
        _stream.Position = _start;
    }

    internal void Write(byte[] block, int count)
    {
        Debug.Assert(_written + count <= File.Size, "the main thread refuses bytes past the manifest's size");
        _stream!.Write(block, 0, count);
        _hash?.AppendData(block, 0, count);
        Volatile.Write(ref _written, _written + count);
    }

    /// <summary>Closes the file and checks its hash; why it is not the manifest's file, or null (writer's worker).</summary>
    internal string? Check()
    {
        _stream!.Dispose();
        _stream = null;
        string actual = _hash is not null ? Convert.ToHexStringLower(_hash.GetHashAndReset()) : FileVerifier.Sha256Of(PartialPath);
        if (string.Equals(actual, File.Sha256, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        CacheFileSystem.DeleteIfThere(PartialPath);
        return $"SHA-256 {actual} does not match the manifest's {File.Sha256}";
    }

    /// <summary>The stop step: everything queued before it is written; the file is closed and removed when asked.</summary>
    internal void Close(bool deletePartial)
    {
        // A file already renamed into the cache only waits for its record; stopping it now would undo nothing.
        if (_ended || _committing)
        {
            return;
        }

        _stream?.Dispose();
        _stream = null;
        if (deletePartial)
        {
            CacheFileSystem.DeleteIfThere(PartialPath);
        }

        End("stopped");
    }

    /// <summary>The file was renamed into the cache; its record goes out with the writer's next batch.</summary>
    internal void MarkCommitting() => _committing = true;

    internal void Commit()
    {
        _committed = true;
        End(null);
    }

    internal void Fail(string problem, bool storageFull = false)
    {
        _storageFull = storageFull;
        _stream?.Dispose();
        _stream = null;
        End(problem);
    }

    private void End(string? problem)
    {
        Debug.Assert(!_ended, "an attempt ends once");
        _hash?.Dispose();
        _hash = null;
        _problem = problem;
        _ended = true;
        _finished(this);
    }
}
