using System.Buffers;
using System.Globalization;
using Engine;

namespace AssetPackages;

/// <summary>
/// One file of a downloader: its attempts (main host, fallback host, main host, ...), the watchdog on data that
/// stops coming, the resume of a large file from the bytes already there (HTTP Range), and its partial file, which a
/// <see cref="PartialWriter"/> has the package's one cache writer write, hash, check and commit off the frame. The frame only copies
/// the blocks the transfer hands over; the ends of the transfer and of the writer are reported through the
/// hand-over callback, so the downloader deals with them as soon as the frame sees them.
/// </summary>
internal sealed class FileDownload
{
    private const int BlockSize = 64 * 1024;

    private readonly CacheFileSystem _cache;
    private readonly CacheFileSystemOptions _options;
    private readonly IRemoteServices _remote;
    private readonly int _maxAttempts;
    private readonly string _partialPath;
    private readonly string _validatorPath;
    private readonly Action _handOver;
    private readonly Action<PartialWriter> _writerEnded;
    private HttpTransfer? _transfer;
    private byte[]? _buffer;
    private PartialWriter? _writer;
    private long _resumeFrom;
    private long _received;
    private float _idleSeconds;
    private float _spanSeconds;
    private long _attemptBytes;
    private long _spanStartBytes;
    private string? _refusal;
    private bool _discardPartial;
    private string _url = string.Empty;
    private long _counted;

    /// <param name="handOver">Called from any thread when something the frame should look at has happened.</param>
    public FileDownload(ManifestFile file, CacheFileSystem cache, CacheFileSystemOptions options, int maxAttempts, Action handOver)
    {
        File = file;
        _cache = cache;
        _options = options;
        _remote = options.RemoteServices!;
        _maxAttempts = maxAttempts;
        _partialPath = cache.PartialPath(file.Name);
        _validatorPath = cache.ValidatorPath(file.Name);
        _handOver = handOver;
        _writerEnded = _ => _handOver();
    }

    public enum Phase
    {
        Waiting,
        Transferring,
        Checking,
        Done,
        Failed,
    }

    public ManifestFile File { get; }

    public Phase State { get; private set; }

    public int Attempts { get; private set; }

    public string LastError { get; private set; } = string.Empty;

    /// <summary>
    /// Bytes of this file counted towards the downloader's progress: the most its partial file ever held on disk, at
    /// most the file's size. A byte the disk refused never counts; one of a small file's failed attempt, whose partial
    /// file is removed, still does, as the room it took is free again.
    /// </summary>
    public long Counted
    {
        get
        {
            NoteStored();
            return _counted;
        }
    }

    /// <summary>True once the file was given up because the disk has no room left: no further attempt is made.</summary>
    public bool StorageFull { get; private set; }

    private bool Resumable => File.Size >= _options.ResumeMinimumBytes;

    /// <summary>
    /// Starts the next attempt (main thread); false, and still waiting, while the last attempt's writer is still
    /// closing the partial file, which the new attempt goes on from.
    /// </summary>
    public bool StartAttempt()
    {
        if (_writer is { IsEnded: false })
        {
            return false;
        }

        NoteStored();
        _writer = null;
        _url = Attempts % 2 == 0 ? _remote.MainUrl(File.Name) : _remote.FallbackUrl(File.Name);
        Attempts++;
        _refusal = null;
        _discardPartial = false;
        _idleSeconds = 0;
        _spanSeconds = 0;
        _attemptBytes = 0;
        _spanStartBytes = 0;
        _received = 0;
        _resumeFrom = 0;
        // Only a large file goes on from a partial file. A small one's writer starts it anew, and looking at the
        // folder from the frame costs more than the file when the workers' commits keep the disk busy.
        long existing = Resumable && System.IO.File.Exists(_partialPath) ? new FileInfo(_partialPath).Length : 0;
        if (existing > File.Size)
        {
            CacheFileSystem.DeleteIfThere(_partialPath);
            existing = 0;
        }

        _counted = Math.Max(_counted, existing);
        if (existing == File.Size && existing > 0)
        {
            // A whole file from an earlier run that never got its check.
            State = Phase.Checking;
            _writer = new PartialWriter(File, _partialPath, existing, _cache, _writerEnded);
            return true;
        }

        _resumeFrom = existing;
        _transfer = AssetSystem.NewWebRequest(_url);
        if (_resumeFrom > 0)
        {
            _transfer.SetHeader("Range", "bytes=" + _resumeFrom.ToString(CultureInfo.InvariantCulture) + "-");
            // The check by SHA-256 refuses a file spliced from two, but only after the rest travelled: with the
            // validator of the answer the partial file came from, a host that now serves other bytes sends them whole.
            string? validator = ReadValidator();
            if (validator is not null)
            {
                _transfer.SetHeader("If-Range", validator);
            }
        }

        _buffer = ArrayPool<byte>.Shared.Rent(BlockSize);
        _transfer.Receiver = new Receiver(this, _transfer, _buffer);
        State = Phase.Transferring;
        _transfer.Send();
        return true;
    }

    /// <summary>Follows the attempt (main thread): once per frame, and whenever something was handed over.</summary>
    public void Poll(float realElapsed)
    {
        if (State == Phase.Transferring)
        {
            PollTransfer(realElapsed);
        }

        if (State == Phase.Checking && _writer!.IsEnded)
        {
            PartialWriter writer = _writer;
            _writer = null;
            if (writer.Committed)
            {
                if (Resumable)
                {
                    CacheFileSystem.DeleteIfThere(_validatorPath);
                }

                _counted = File.Size;
                _cache.Record(File);
                State = Phase.Done;
            }
            else
            {
                EndAttempt(writer.Problem ?? "the check did not end", writer.StorageFull);
            }
        }
    }

    /// <summary>Drops the attempt under way (shutdown); what arrived of a large file stays for a resume.</summary>
    public void Abort()
    {
        CloseTransfer();
        NoteStored();
        _writer?.Stop(deletePartial: !Resumable);
        if (State is Phase.Waiting or Phase.Transferring or Phase.Checking)
        {
            State = Phase.Failed;
            LastError = "Aborted.";
        }
    }

    private void PollTransfer(float realElapsed)
    {
        HttpTransfer transfer = _transfer!;
        if (!transfer.IsDone && _writer is not null && _received == File.Size && _refusal is null)
        {
            // Every byte the manifest lists is in: the end of the answer adds nothing the check needs.
            CloseTransfer();
            State = Phase.Checking;
            return;
        }

        if (_writer is { IsEnded: true, Committed: false } failed)
        {
            // The partial file cannot take what the host sends: the rest of the answer would go nowhere.
            CloseTransfer();
            EndAttempt(failed.Problem ?? "the partial file could not be written", failed.StorageFull);
            return;
        }

        if (!transfer.IsDone)
        {
            if (realElapsed > 0 && _options.WatchdogSeconds > 0)
            {
                _idleSeconds += realElapsed;
                if (_idleSeconds >= _options.WatchdogSeconds)
                {
                    CloseTransfer();
                    EndAttempt($"no data for {_options.WatchdogSeconds:0.###} s");
                    return;
                }
            }

            if (realElapsed > 0 && _options.MinimumProgressSeconds > 0 && TooSlow(realElapsed))
            {
                CloseTransfer();
                EndAttempt($"fewer than {_options.MinimumProgressBytes} bytes in {_options.MinimumProgressSeconds:0.###} s");
            }

            return;
        }

        bool succeeded = transfer.Succeeded;
        int status = transfer.StatusCode;
        string? error = transfer.Error;
        CloseTransfer();
        if (_refusal is not null)
        {
            EndAttempt(_refusal);
            return;
        }

        if (!succeeded)
        {
            // A range the host cannot serve means the partial file is not a prefix of this file.
            _discardPartial = status == 416;
            EndAttempt(error ?? "HTTP " + status);
            return;
        }

        long length = _writer is not null ? _received : _resumeFrom;
        if (length != File.Size)
        {
            EndAttempt($"the answer ended after {length} of {File.Size} bytes");
            return;
        }

        // An empty file hands over no block, so nothing made its writer yet.
        _writer ??= new PartialWriter(File, _partialPath, _resumeFrom, _cache, _writerEnded);
        State = Phase.Checking;
    }

    // Spans follow each other from the attempt's start. The answer is still under way, so had fewer bytes than the
    // floor been left at a span's start, they would all have come: a short tail is held to the floor like the rest.
    private bool TooSlow(float realElapsed)
    {
        _spanSeconds += realElapsed;
        if (_spanSeconds < _options.MinimumProgressSeconds)
        {
            return false;
        }

        bool slow = _attemptBytes - _spanStartBytes < _options.MinimumProgressBytes;
        _spanSeconds = 0;
        _spanStartBytes = _attemptBytes;
        return slow;
    }

    private void EndAttempt(string error, bool storageFull = false)
    {
        LastError = error + " (" + _url + ")";
        NoteStored();
        bool discard = _discardPartial || !Resumable;
        if (_writer is { IsEnded: false })
        {
            // The next attempt waits for this writer, which removes the file itself once it let go of it.
            _writer.Stop(discard);
        }
        else
        {
            _writer = null;
            if (discard)
            {
                CacheFileSystem.DeleteIfThere(_partialPath);
            }
        }

        if (storageFull)
        {
            // No host can help: another attempt now would fetch the file again into a disk without room.
            StorageFull = true;
            State = Phase.Failed;
        }
        else if (Attempts < _maxAttempts)
        {
            AssetSystem.Log.WriteWarning($"Download of {File.Name} failed (attempt {Attempts} of {_maxAttempts}): {LastError}; trying again.");
            State = Phase.Waiting;
        }
        else
        {
            State = Phase.Failed;
        }
    }

    private void NoteStored()
    {
        if (_writer is not null)
        {
            _counted = Math.Max(_counted, Math.Min(_writer.Stored, File.Size));
        }
    }

    private void CloseTransfer()
    {
        _transfer?.Dispose();
        _transfer = null;
        if (_buffer is not null)
        {
            ArrayPool<byte>.Shared.Return(_buffer);
            _buffer = null;
        }
    }

    private void OnBlock(HttpTransfer transfer, int count)
    {
        if (!ReferenceEquals(transfer, _transfer) || _refusal is not null)
        {
            return;
        }

        _idleSeconds = 0;
        if (_writer is null && !OpenWriter(transfer))
        {
            transfer.Abort();
            return;
        }

        if (_received + count > File.Size)
        {
            Refuse($"the host sends more than the {File.Size} bytes the manifest lists", discard: true);
            transfer.Abort();
            return;
        }

        _writer!.Append(_buffer.AsSpan(0, count));
        _received += count;
        _attemptBytes += count;
        if (_received == File.Size)
        {
            // Queued behind this hand-over of the body, so the same pump frees the slot and starts the next file.
            _handOver();
        }
    }

    // The first block shows what kind of answer came: the rest of the file from the resume point, or all of it.
    private bool OpenWriter(HttpTransfer transfer)
    {
        long start = 0;
        if (transfer.StatusCode == 206)
        {
            start = ContentRangeStart(transfer.GetResponseHeader("Content-Range"));
            if (start != _resumeFrom)
            {
                Refuse($"the host answered a range from byte {start}, asked from {_resumeFrom}", discard: false);
                return false;
            }
        }

        if (start == 0 && Resumable)
        {
            KeepValidator(transfer.GetRangeValidator());
        }

        _writer = new PartialWriter(File, _partialPath, start, _cache, _writerEnded);
        _received = start;
        return true;
    }

    // A new partial file's answer names the file it holds, for the If-Range of a later resume. A validator that
    // cannot be kept only costs that resume its shortcut: the check still refuses a splice.
    private void KeepValidator(string? validator)
    {
        try
        {
            if (validator is null)
            {
                CacheFileSystem.DeleteIfThere(_validatorPath);
            }
            else
            {
                CacheFileSystem.UnlinkIfLink(_validatorPath);
                System.IO.File.WriteAllText(_validatorPath, validator);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AssetSystem.Log.WriteWarning($"Can not keep the validator of {File.Name}: {e.Message}");
        }
    }

    private string? ReadValidator()
    {
        try
        {
            string? validator = System.IO.File.Exists(_validatorPath) ? System.IO.File.ReadAllText(_validatorPath) : null;
            return string.IsNullOrEmpty(validator) || validator.Length > 1024 || validator.Any(char.IsControl) ? null : validator;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Refuse(string reason, bool discard)
    {
        _refusal = reason;
        _discardPartial = discard;
    }

    private static long ContentRangeStart(string? contentRange)
    {
        if (contentRange is null || !contentRange.StartsWith("bytes ", StringComparison.OrdinalIgnoreCase))
        {
            return -1;
        }

        int dash = contentRange.IndexOf('-', 6);
        return dash > 6 && long.TryParse(contentRange.AsSpan(6, dash - 6), NumberStyles.None, CultureInfo.InvariantCulture, out long start) ? start : -1;
    }

    private sealed class Receiver(FileDownload owner, HttpTransfer transfer, byte[] buffer) : BodyReceiver(buffer)
    {
        protected override void OnBlock(int count) => owner.OnBlock(transfer, count);

        // The end of the answer (a failure too) is looked at in the hand-over that brought it.
        protected override void OnEnd() => owner._handOver();
    }
}
