using System.Numerics;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// A real window with an engine host over it, on the private X server, and an X client that plays the user. Frames
/// run at the window's own pace; waits pump frames until a condition holds, with a bound.
/// </summary>
internal sealed class WindowSession : IDisposable
{
    private readonly string _folder;

    private WindowSession(WindowBackend backend, EngineHost host, X11Client x, string folder)
    {
        Backend = backend;
        Host = host;
        X = x;
        _folder = folder;
    }

    public WindowBackend Backend { get; }

    public EngineHost Host { get; }

    public X11Client X { get; }

    public ulong Window { get; private set; }

    public static WindowSession Open(XServerFixture server, WindowSettings? settings = null)
    {
        string title = "tolvane-test-" + Guid.NewGuid().ToString("N");
        string folder = Directory.CreateTempSubdirectory("desktop-window-").FullName;
        WindowBackend backend = WindowBackend.Open((settings ?? new WindowSettings()) with { Title = title });
        EngineHost host;
        try
        {
            host = new EngineHost(backend, EngineOptions.InFolder(folder) with { EchoLogToConsole = false });
        }
        catch
        {
            backend.Dispose();
            throw;
        }

        var session = new WindowSession(backend, host, X11Client.Open(server.Display), folder);
        session.WaitFor(() => (session.Window = session.X.FindWindow(title)) != 0, "the window to appear");
        return session;
    }

    /// <summary>Runs frames until the condition holds, failing with the description when it does not in time.</summary>
    public void WaitFor(Func<bool> condition, string what) => FrameWait.Until(Host, condition, what);

    /// <summary>Clicks at a point of the window with the real pointer: press, seen by the app, then release.</summary>
    public void Click(Vector2 point)
    {
        MovePointer(point);
        X.Button(X11Client.ButtonLeft, press: true);
        WaitFor(() => Host.Input.PointerHeld, "the button press");
        X.Button(X11Client.ButtonLeft, press: false);
        WaitFor(() => !Host.Input.PointerHeld, "the button release");
    }

    /// <summary>
    /// Clicks at a point of the window as a quick tap does: the press and the release reach the server together, so
    /// the app may find both waiting in the same frame.
    /// </summary>
    public void Tap(Vector2 point)
    {
        MovePointer(point);
        X.Tap(X11Client.ButtonLeft);
    }

    /// <summary>Moves the real pointer over a point of the app's screen (in window pixels, through the window's scale).</summary>
    public void MovePointer(Vector2 point)
    {
        float scale = Backend.Scale;
        X.MovePointer(Window, point.X * scale, point.Y * scale);
        // A window pixel covers 1 / scale screen pixels.
        float near = 1.5f / MathF.Min(scale, 1f);
        WaitFor(() => Vector2.Distance(Host.Input.PointerPosition, point) < near, $"the pointer to reach {point}");
    }

    /// <summary>Draws one more frame and returns its pixels.</summary>
    public FrameCapture Capture()
    {
        Backend.CaptureNextFrame();
        Host.RunFrame(1f / 60f);
        return Backend.TakeCapture() ?? throw new Xunit.Sdk.XunitException("The frame was not captured.");
    }

    public void Dispose()
    {
        try
        {
            Host.Dispose();
            X.Dispose();
        }
        finally
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
