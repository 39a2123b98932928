using System.Buffers;
using System.Globalization;
using Engine;

namespace AssetPackages;

/// <summary>
/// One file of a downloader: its attempts (main host, fallback host, main host, ...), the partial file it writes
/// on the main thread as blocks arrive, the watchdog on data that stops coming, the resume of a large file from the
/// bytes already there (HTTP Range), and the check of size and SHA-256 on a worker before the file is committed to
/// the cache.
/// </summary>
internal sealed class FileDownload
{
    private const int BlockSize = 64 * 1024;

    private readonly CacheFileSystem _cache;
    private readonly CacheFileSystemOptions _options;
    private readonly IRemoteServices _remote;
    private readonly int _maxAttempts;
    private readonly string _partialPath;
    private HttpTransfer? _transfer;
    private byte[]? _buffer;
    private FileStream? _stream;
    private long _resumeFrom;
    private long _written;
    private float _idleSeconds;
    private string? _refusal;
    private bool _discardPartial;
    private Task<string?>? _check;
    private string _url = string.Empty;

    public FileDownload(ManifestFile file, CacheFileSystem cache, CacheFileSystemOptions options, int maxAttempts)
    {
        File = file;
        _cache = cache;
        _options = options;
        _remote = options.RemoteServices!;
        _maxAttempts = maxAttempts;
        _partialPath = cache.PartialPath(file.Name);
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

    /// <summary>Bytes of this file counted towards the downloader's progress: the most ever on disk, at most the file's size.</summary>
    public long Counted { get; private set; }

    private bool Resumable => File.Size >= _options.ResumeMinimumBytes;

    /// <summary>Starts the next attempt (main thread).</summary>
    public void StartAttempt()
    {
        _url = Attempts % 2 == 0 ? _remote.MainUrl(File.Name) : _remote.FallbackUrl(File.Name);
        Attempts++;
        _refusal = null;
        _discardPartial = false;
        _idleSeconds = 0;
        _written = 0;
        _resumeFrom = 0;
        long existing = System.IO.File.Exists(_partialPath) ? new FileInfo(_partialPath).Length : 0;
        if (!Resumable || existing > File.Size)
        {
            CacheFileSystem.DeleteIfThere(_partialPath);
            existing = 0;
        }

        Counted = Math.Max(Counted, existing);
        if (existing == File.Size && existing > 0)
        {
            // A whole file from an earlier run that never got its check.
            StartCheck();
            return;
        }

        _resumeFrom = existing;
        _transfer = AssetSystem.NewWebRequest(_url);
        if (_resumeFrom > 0)
        {
            _transfer.SetHeader("Range", "bytes=" + _resumeFrom.ToString(CultureInfo.InvariantCulture) + "-");
        }

        _buffer = ArrayPool<byte>.Shared.Rent(BlockSize);
        _transfer.Receiver = new Receiver(this, _transfer, _buffer);
        State = Phase.Transferring;
        _transfer.Send();
    }

    /// <summary>Follows the attempt (main thread, once per frame).</summary>
    public void Poll(float realElapsed)
    {
        if (State == Phase.Transferring)
        {
            PollTransfer(realElapsed);
        }
        else if (State == Phase.Checking && _check!.IsCompleted)
        {
            string? problem = _check.IsFaulted ? _check.Exception!.GetBaseException().Message : _check.Result;
            _check = null;
            if (problem is null)
            {
                Counted = File.Size;
                _cache.Record(File);
                State = Phase.Done;
            }
            else
            {
                EndAttempt(problem);
            }
        }
    }

    /// <summary>Drops the attempt under way (shutdown); what arrived of a large file stays for a resume.</summary>
    public void Abort()
    {
        CloseTransfer();
        if (State is Phase.Waiting or Phase.Transferring)
        {
            State = Phase.Failed;
            LastError = "Aborted.";
        }
    }

    private void PollTransfer(float realElapsed)
    {
        HttpTransfer transfer = _transfer!;
        if (!transfer.IsDone)
        {
            if (_options.WatchdogSeconds > 0)
            {
                _idleSeconds += realElapsed;
                if (_idleSeconds >= _options.WatchdogSeconds)
                {
                    CloseTransfer();
                    EndAttempt($"no data for {_options.WatchdogSeconds:0.###} s");
                }
            }

            return;
        }

        bool succeeded = transfer.Succeeded;
        int status = transfer.StatusCode;
        string? error = transfer.Error;
        bool opened = _stream is not null;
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

        if (!opened && _resumeFrom == 0)
        {
            // An empty body hands over no block, so nothing opened the partial file.
            System.IO.File.WriteAllBytes(_partialPath, []);
        }

        long length = opened ? _written : _resumeFrom;
        if (length != File.Size)
        {
            EndAttempt($"the answer ended after {length} of {File.Size} bytes");
            return;
        }

        StartCheck();
    }

    private void StartCheck()
    {
        State = Phase.Checking;
        ManifestFile file = File;
        string partial = _partialPath;
        CacheFileSystem cache = _cache;
        _check = AssetSystem.RunOnWorker(() =>
        {
            string? problem = FileVerifier.Check(partial, file.Size, file.Sha256, CacheVerifyLevel.SizeAndHash);
            if (problem is null)
            {
                cache.Commit(file, partial);
            }
            else
            {
                CacheFileSystem.DeleteIfThere(partial);
            }

            return problem;
        });
    }

    private void EndAttempt(string error)
    {
        LastError = error + " (" + _url + ")";
        if (_discardPartial || !Resumable)
        {
            CacheFileSystem.DeleteIfThere(_partialPath);
        }

        if (Attempts < _maxAttempts)
        {
            AssetSystem.Log.WriteWarning($"Download of {File.Name} failed (attempt {Attempts} of {_maxAttempts}): {LastError}; trying again.");
            State = Phase.Waiting;
        }
        else
        {
            State = Phase.Failed;
        }
    }

    private void CloseTransfer()
    {
        _transfer?.Dispose();
        _transfer = null;
        _stream?.Dispose();
        _stream = null;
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
        if (_stream is null && !OpenStream(transfer))
        {
            transfer.Abort();
            return;
        }

        if (_written + count > File.Size)
        {
            Refuse($"the host sends more than the {File.Size} bytes the manifest lists", discard: true);
            transfer.Abort();
            return;
        }

        _stream!.Write(_buffer!, 0, count);
        _written += count;
        Counted = Math.Max(Counted, _written);
    }

    // The first block shows what kind of answer came: the rest of the file from the resume point, or all of it.
    private bool OpenStream(HttpTransfer transfer)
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

        _stream = new FileStream(_partialPath, start > 0 ? FileMode.OpenOrCreate : FileMode.Create, FileAccess.Write, FileShare.None, 1);
        if (start > 0)
        {
            _stream.SetLength(start);
            _stream.Position = start;
        }

        _written = start;
        return true;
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
    }
}
