using Tolvane.Download;

namespace Bench.Paced;

/// <summary>Counts the download module's ends and notes the frame in which a watched file's last byte was handed over.</summary>
public sealed class DownloadWatch
{
    private FrameLoop? _loop;
    private DownloadManager? _manager;
    private bool _watching;

    public int Succeeded { get; private set; }

    public string? Failure { get; private set; }

    /// <summary>The length whose arrival is noted; 0 watches nothing.</summary>
    public long WatchedLength { get; private set; }

    /// <summary>The frame in which the module first reported <see cref="WatchedLength"/> bytes.</summary>
    public int? BodyFrame { get; private set; }

    /// <summary>When that was, in <see cref="System.Diagnostics.Stopwatch"/> ticks.</summary>
    public long BodyTimestamp { get; private set; }

    public void Attach(DownloadManager manager)
    {
        manager.DownloadSuccess += (_, _) => Succeeded++;
        manager.DownloadFailure += (_, e) => Failure ??= e.DownloadPath + ": " + e.ErrorMessage;
        _manager = manager;
    }

    public void Reset(FrameLoop loop, long watchedLength)
    {
        _loop = loop;
        Succeeded = 0;
        Failure = null;
        WatchedLength = watchedLength;
        BodyFrame = null;

        // Progress events cost the module a record per block once anyone listens, so only a watching run listens.
        if (_manager is not null && _watching != watchedLength > 0)
        {
            _watching = watchedLength > 0;
            if (_watching)
            {
                _manager.DownloadUpdate += OnUpdate;
            }
            else
            {
                _manager.DownloadUpdate -= OnUpdate;
            }
        }
    }

    private void OnUpdate(object? sender, DownloadUpdateEventArgs e)
    {
        if (BodyFrame is null && e.CurrentLength >= WatchedLength)
        {
            BodyFrame = _loop?.Frame;
            BodyTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
        }
    }
}
