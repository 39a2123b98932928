using Tolvane.Download;

namespace Bench.Paced;

/// <summary>Counts the download module's ends and notes the frame in which a watched file's last byte was handed over.</summary>
public sealed class DownloadWatch
{
    private FrameLoop? _loop;

    public int Succeeded { get; private set; }

    public string? Failure { get; private set; }

    /// <summary>The length whose arrival is noted; 0 watches nothing.</summary>
    public long WatchedLength { get; set; }

    /// <summary>The frame in which the module first reported <see cref="WatchedLength"/> bytes.</summary>
    public int? BodyFrame { get; private set; }

    /// <summary>When that was, in <see cref="System.Diagnostics.Stopwatch"/> ticks.</summary>
    public long BodyTimestamp { get; private set; }

    public void Attach(DownloadManager manager)
    {
        manager.DownloadSuccess += (_, _) => Succeeded++;
        manager.DownloadFailure += (_, e) => Failure ??= e.DownloadPath + ": " + e.ErrorMessage;
        manager.DownloadUpdate += (_, e) =>
        {
            if (WatchedLength > 0 && BodyFrame is null && e.CurrentLength >= WatchedLength)
            {
                BodyFrame = _loop?.Frame;
                BodyTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
            }
        };
    }

    public void Reset(FrameLoop loop, long watchedLength)
    {
        _loop = loop;
        Succeeded = 0;
        Failure = null;
        WatchedLength = watchedLength;
        BodyFrame = null;
    }
}
