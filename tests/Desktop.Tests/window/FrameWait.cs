using Engine;

namespace Desktop.Tests;

/// <summary>Waits that pump frames until something the user did has reached the app.</summary>
internal static class FrameWait
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>Runs frames until the condition holds, failing with the description when it does not in time.</summary>
    public static void Until(EngineHost host, Func<bool> condition, string what)
    {
        try
        {
            host.RunUntil(condition, Patience);
        }
        catch (TimeoutException e)
        {
            throw new Xunit.Sdk.XunitException($"Waited in vain for {what}: {e.Message}");
        }
    }
}
