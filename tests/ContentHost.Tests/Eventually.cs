namespace Tolvane.ContentHost.Tests;

/// <summary>Waits on real I/O: polls a condition until it holds, failing with a clear message after a generous bound.</summary>
public static class Eventually
{
    public static async Task<T> Value<T>(Func<T?> probe, string what, int seconds = 20) where T : class
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            if (probe() is { } value)
                return value;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"gave up after {seconds} s waiting for {what}");
            await Task.Delay(10);
        }
    }

    public static Task True(Func<bool> condition, string what, int seconds = 20) =>
        Value(() => condition() ? "" : null, what, seconds);
}
