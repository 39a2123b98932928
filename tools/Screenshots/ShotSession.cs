using System.Numerics;
using Desktop;
using Engine;
using OrvelGame;
using Tolvane.ContentHost;

namespace Tolvane.Screenshots;

/// <summary>
/// The app in its window with the content host it downloads from, and an X client that plays the user. Waits pump
/// the app's frames until what is awaited holds, with a generous bound.
/// </summary>
internal sealed class ShotSession
{
    private static readonly TimeSpan s_Patience = TimeSpan.FromSeconds(60);

    private readonly DesktopApp _app;
    private readonly X11Client _x;
    private ulong _window;

    public ShotSession(DesktopApp app, ContentHostServer server, X11Client x)
    {
        _app = app;
        Server = server;
        _x = x;
    }

    public ContentHostServer Server { get; }

    private EngineHost Host => _app.Host;

    private ulong Window => _window != 0 ? _window : _window = FindWindow();

    /// <summary>Runs frames until the condition holds.</summary>
    public void WaitFor(Func<bool> condition, string what)
    {
        try
        {
            Host.RunUntil(condition, s_Patience);
        }
        catch (TimeoutException e)
        {
            throw new InvalidOperationException($"Waited in vain for {what}: {e.Message}", e);
        }
    }

    /// <summary>Runs this many frames.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Host.RunFrame(1f / 60f);
        }
    }

    /// <summary>Waits until a shown text holds <paramref name="text"/>, then lets what opens with it settle.</summary>
    public void WaitForText(string text, string what)
    {
        WaitFor(() => ShownTexts().Any(t => t.Contains(text, StringComparison.Ordinal)), what);
        Frames(30);
    }

    /// <summary>Waits until the launch is over and the lobby is shown, and its pictures have had time to arrive.</summary>
    public void WaitForLobby()
    {
        WaitFor(() => FindObject("Lobby") is { ActiveInHierarchy: true } && FindObject("Logo") is null, "the lobby after the launch");
        Frames(60);
    }

    /// <summary>Presses and releases the back key (Escape) with the real keyboard of the X server.</summary>
    public void PressEscape()
    {
        _x.Focus(Window);
        Frames(5);
        _x.Key(X11Client.EscapeKeysym, press: true);
        Frames(3);
        _x.Key(X11Client.EscapeKeysym, press: false);
        Frames(3);
    }

    /// <summary>Clicks the debugger's frame-rate icon with the real pointer, which opens its full window.</summary>
    public void OpenDebugger()
    {
        WaitFor(() => DebuggerComponent.Instance is { ActiveWindow: true }, "the test build's debugger icon");
        Frames(10);
        DebuggerComponent debugger = DebuggerComponent.Instance!;
        RectF icon = debugger.IconRect;
        float scale = debugger.WindowScale;
        // The icon's button fills the window under its title bar; its middle is safely on it.
        var point = new Vector2(icon.X + icon.Width / 2f, icon.Y + icon.Height * 0.65f) * scale;
        Click(point);
        WaitFor(() => debugger.ShowFullWindow, "the debugger's full window after the click on its icon at " + point);
        Frames(30);
    }

    /// <summary>Resizes the window as a user's drag does (through the X server) and waits until the app's screen has that size.</summary>
    public void ResizeWindow(int width, int height)
    {
        _x.Resize(Window, width, height);
        WaitFor(() => Host.Screen.Width == width && Host.Screen.Height == height, $"the app's screen to become {width}x{height}");
    }

    /// <summary>Draws one more frame and returns its pixels.</summary>
    public FrameCapture Capture()
    {
        WindowBackend window = _app.Window ?? throw new InvalidOperationException("The app runs without a window.");
        window.CaptureNextFrame();
        Host.RunFrame(1f / 60f);
        return window.TakeCapture() ?? throw new InvalidOperationException("The frame was not captured.");
    }

    /// <summary>Draws one more frame and saves it as a PNG file.</summary>
    public void Save(string path) => Capture().SavePng(path);

    private void Click(Vector2 point)
    {
        _x.MovePointer(Window, point.X, point.Y);
        WaitFor(() => Vector2.Distance(Host.Input.PointerPosition, point) < 1.5f, $"the pointer to reach {point}");
        _x.Button(X11Client.ButtonLeft, press: true);
        WaitFor(() => Host.Input.PointerHeld, "the button press");
        _x.Button(X11Client.ButtonLeft, press: false);
        WaitFor(() => !Host.Input.PointerHeld, "the button release");
    }

    private ulong FindWindow()
    {
        ulong found = 0;
        WaitFor(() => (found = _x.FindWindow(_app.Window!.Settings.Title)) != 0, "the app's window on the X server");
        return found;
    }

    private IEnumerable<string> ShownTexts()
    {
        var texts = new List<UiText>();
        foreach (SceneObject root in Host.Scene.Roots)
        {
            root.GetAllInChildren(texts);
        }

        return texts.Select(t => t.Text);
    }

    private SceneObject? FindObject(string name)
    {
        var pending = new Stack<SceneObject>(Host.Scene.Roots);
        while (pending.TryPop(out SceneObject? each))
        {
            if (each.Name == name && SceneObject.IsAlive(each))
            {
                return each;
            }

            foreach (SceneObject child in each.Children)
            {
                pending.Push(child);
            }
        }

        return null;
    }
}
