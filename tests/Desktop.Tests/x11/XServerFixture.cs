namespace Desktop.Tests;

/// <summary>One private X server for every test that opens a window; none when Xvfb is not installed.</summary>
public sealed class XServerFixture : IDisposable
{
    public XServerFixture()
    {
        if (XvfbServer.FindExecutable() is null)
        {
            return;
        }

        Server = XvfbServer.Start();
        Server.UseForThisProcess();
    }

    public XvfbServer? Server { get; }

    /// <summary>The display name of the private server.</summary>
    public string Display => Server?.Display ?? throw new InvalidOperationException("No X server runs (Xvfb is not installed).");

    public void Dispose() => Server?.Dispose();
}

/// <summary>
/// The tests that open a window: one at a time (the process holds one window), on the shared private X server.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XServerFixture>
{
    public const string Name = "window";
}

/// <summary>A test that needs an X server: skipped, with the reason, where Xvfb is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        Skip = NoServerReason;
    }

    /// <summary>Why no window can be opened here, or null when an X server can be had.</summary>
    public static string? NoServerReason => XvfbServer.FindExecutable() is null
        ? "Xvfb is not installed (apt-get install xvfb), so no X server can be had for a real window."
        : null;
}

/// <summary>A table of cases that needs an X server: skipped, with the reason, where Xvfb is not installed.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = WindowFactAttribute.NoServerReason;
    }
}
