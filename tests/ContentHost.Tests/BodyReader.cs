namespace Tolvane.ContentHost.Tests;

/// <summary>Reads a response body the way a downloader does, keeping whatever arrived before it stopped.</summary>
public static class BodyReader
{
    /// <summary>Reads until at least <paramref name="count"/> bytes arrived (or the body ended), within a generous bound.</summary>
    public static async Task ReadAtLeastAsync(Stream body, MemoryStream into, long count)
    {
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var buffer = new byte[16 * 1024];
        while (into.Length < count)
        {
            int read;
            try
            {
                read = await body.ReadAsync(buffer, bound.Token);
            }
            catch (OperationCanceledException) when (bound.IsCancellationRequested)
            {
                throw new TimeoutException($"only {into.Length} of {count} bytes arrived within 20 s");
            }
            if (read == 0)
                return;
            into.Write(buffer, 0, read);
        }
    }

    /// <summary>Reads to the end or to the first error, returning the bytes received and the error, if any.</summary>
    public static async Task<(byte[] Received, Exception? Error)> ReadUntilFailureAsync(Stream body)
    {
        using var received = new MemoryStream();
        try
        {
            await ReadAtLeastAsync(body, received, long.MaxValue);
            return (received.ToArray(), null);
        }
        catch (Exception e) when (e is IOException or HttpRequestException)
        {
            return (received.ToArray(), e);
        }
    }
}
