using System.Buffers;
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Win32.SafeHandles;

namespace Tolvane.ContentHost;

/// <summary>
/// Answers GET and HEAD for the files of a <see cref="ContentRoot"/> with plain HTTP: Content-Length, a strong ETag,
/// If-None-Match, If-Range and one byte range. Several ranges in one request are answered with the whole file (200).
/// </summary>
internal sealed class FileResponder
{
    // Large enough that a loopback transfer of tens of MiB is bound by the socket, small enough to stay pooled.
    private const int ChunkSize = 128 * 1024;

    private readonly ContentRoot _root;
    private readonly CancellationToken _stopping;

    public FileResponder(ContentRoot root, CancellationToken stopping)
    {
        _root = root;
        _stopping = stopping;
    }

    public async Task ServeAsync(HttpContext context, string path, FaultPlan plan, RequestRecord record)
    {
        var request = context.Request;
        var response = context.Response;
        var head = HttpMethods.IsHead(request.Method);
        if (!head && !HttpMethods.IsGet(request.Method))
        {
            response.Headers.Allow = "GET, HEAD";
            await ShortAnswer.WriteAsync(context, StatusCodes.Status405MethodNotAllowed, record);
            return;
        }

        var file = _root.Resolve(path);
        SafeFileHandle? handle = null;
        if (file is not null)
        {
            try
            {
                handle = File.OpenHandle(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete,
                    FileOptions.Asynchronous | FileOptions.SequentialScan);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
            {
                // Gone between the lookup and the open, or unreadable: either way there is no file to offer.
            }
        }
        if (handle is null)
        {
            await ShortAnswer.WriteAsync(context, StatusCodes.Status404NotFound, record);
            return;
        }

        using (handle)
        {
            // Length and time come from the open handle, so the validators describe the bytes actually sent.
            var length = RandomAccess.GetLength(handle);
            var modified = File.GetLastWriteTimeUtc(handle);
            var etag = $"\"{length:x}-{modified.Ticks:x}\"";
            var lastModified = modified.ToString("r", CultureInfo.InvariantCulture);
            response.Headers.ETag = etag;
            response.Headers.LastModified = lastModified;
            response.Headers.AcceptRanges = "bytes";

            if (MatchesAny(request.Headers.IfNoneMatch.ToString(), etag))
            {
                response.StatusCode = StatusCodes.Status304NotModified;
                return;
            }

            var outcome = RangeOutcome.Whole;
            long start = 0, end = length - 1;
            if (!plan.IgnoreRange && RangeStillValid(request.Headers.IfRange.ToString(), etag, lastModified))
                outcome = ByteRange.Parse(request.Headers.Range.ToString(), length, out start, out end);

            if (outcome == RangeOutcome.Unsatisfiable)
            {
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                response.Headers.ContentRange = $"bytes */{length}";
                response.ContentLength = 0;
                return;
            }
            if (outcome == RangeOutcome.Partial)
            {
                response.StatusCode = StatusCodes.Status206PartialContent;
                response.Headers.ContentRange = $"bytes {start}-{end}/{length}";
            }
            else
            {
                start = 0;
                end = length - 1;
            }

            var count = end - start + 1;
            response.ContentType = ContentTypes.For(file!);
            response.ContentLength = count;
            if (head || count == 0)
                return;
            await SendAsync(context, handle, start, count, plan, record);
        }
    }

    private async Task SendAsync(HttpContext context, SafeFileHandle handle, long start, long count, FaultPlan plan,
        RequestRecord record)
    {
        var body = context.Response.Body;
        var aborted = context.RequestAborted;
        var cutAt = plan.Cut is null ? long.MaxValue : plan.Cut.Fault.Value;
        var buffer = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            long sent = 0;
            while (sent < count)
            {
                if (sent >= cutAt)
                {
                    // The prefix must reach the client before the host holds or closes, or the client would see less.
                    await body.FlushAsync(aborted);
                    if (plan.Cut!.Fault.Kind == FaultKind.Drop)
                    {
                        // Returning short of Content-Length makes the server close the connection once the prefix is
                        // out; cutting it outright could throw away bytes still queued for the socket.
                        record.Aborted = true;
                        return;
                    }
                    if (plan.Cut!.Fault.Kind == FaultKind.Drip)
                    {
                        // One byte after each pause; a cleared fault sends the rest at once.
                        cutAt = await PauseAsync(context, plan.Cut) ? long.MaxValue : sent + 1;
                        continue;
                    }

                    await WaitUntilClearedAsync(context, plan.Cut);
                    cutAt = long.MaxValue;
                    continue;
                }

                var want = (int)Math.Min(Math.Min(buffer.Length, count - sent), cutAt - sent);
                var read = await RandomAccess.ReadAsync(handle, buffer.AsMemory(0, want), start + sent, aborted);
                if (read == 0)
                {
                    // The file shrank under us; the announced length can no longer be met, so end the response unfinished.
                    record.Aborted = true;
                    context.Abort();
                    return;
                }
                plan.Corrupt(buffer.AsSpan(0, read), start + sent);
                await body.WriteAsync(buffer.AsMemory(0, read), aborted);
                sent += read;
                record.BytesSent = sent;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private async Task WaitUntilClearedAsync(HttpContext context, ActiveFault stall)
    {
        using var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping);
        await stall.Cleared.WaitAsync(either.Token);
    }

    // True when the fault was cleared during the pause.
    private async Task<bool> PauseAsync(HttpContext context, ActiveFault drip)
    {
        using var either = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping);
        var pause = Task.Delay(drip.Fault.PauseMilliseconds, either.Token);
        await Task.WhenAny(pause, drip.Cleared.WaitAsync(either.Token));
        either.Token.ThrowIfCancellationRequested();
        return drip.Cleared.IsCompleted;
    }

    private static bool MatchesAny(string ifNoneMatch, string etag)
    {
        if (string.IsNullOrWhiteSpace(ifNoneMatch))
            return false;
        foreach (var raw in ifNoneMatch.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // If-None-Match compares weakly: a "W/" prefix does not stop a match.
            var tag = raw.StartsWith("W/", StringComparison.Ordinal) ? raw[2..] : raw;
            if (tag == "*" || tag == etag)
                return true;
        }
        return false;
    }

    private static bool RangeStillValid(string ifRange, string etag, string lastModified)
    {
        if (string.IsNullOrWhiteSpace(ifRange))
            return true;
        var value = ifRange.Trim();
        // If-Range needs a strong match; a weak tag never matches, which sends the whole file.
        if (value.StartsWith('"') || value.StartsWith("W/", StringComparison.Ordinal))
            return value == etag;
        // A date matches only the exact second of the file's last write, as sent in Last-Modified.
        return DateTimeOffset.TryParseExact(value, "r", CultureInfo.InvariantCulture,
                   DateTimeStyles.AssumeUniversal, out var date)
               && date.ToString("r", CultureInfo.InvariantCulture) == lastModified;
    }
}
