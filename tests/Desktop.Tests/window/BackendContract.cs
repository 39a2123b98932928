using System.Numerics;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// What every engine backend must do, stated once and run over each backend: the starting screen, clicks reaching
/// buttons, Escape as the app's back key, the close button quitting in order, text measures and the clipboard.
/// A derived class says how to start its backend and how the user acts on it.
/// </summary>
public abstract class BackendContract : IDisposable
{
    protected abstract EngineHost Host { get; }

    public abstract void Dispose();

    /// <summary>Starts the backend (1334 x 750) and a host over it.</summary>
    protected abstract void Start(SafeAreaInsets safeArea);

    /// <summary>Clicks at a screen point as the user would.</summary>
    protected abstract void Click(Vector2 point);

    /// <summary>Puts Escape down (true) or lets it up (false) as the user would.</summary>
    protected abstract void Escape(bool down);

    /// <summary>Presses and releases Escape at once, quicker than a frame.</summary>
    protected abstract void TapEscape();

    /// <summary>Uses the window's close button.</summary>
    protected abstract void Close();

    /// <summary>Runs frames until the condition holds, failing with the description when it does not in time.</summary>
    protected void WaitFor(Func<bool> condition, string what) => FrameWait.Until(Host, condition, what);

    [ContractFact]
    public void The_app_starts_on_the_configured_screen_with_its_safe_area()
    {
        Start(new SafeAreaInsets(80, 0, 40, 20));
        Host.RunFrame(1f / 60f);
        Assert.Equal((1334, 750), (Display.Width, Display.Height));
        Assert.Equal(new RectF(80, 0, 1214, 730), Display.SafeArea);
        Assert.Equal(DisplayOrientation.LandscapeLeft, Display.Orientation);
        Assert.True(Display.Dpi >= 0);
    }

    [ContractFact]
    public void A_click_reaches_the_button_under_the_pointer_only()
    {
        Start(SafeAreaInsets.None);
        var canvas = new SceneObject("canvas").Add<UiCanvas>();
        canvas.ScaleMode = CanvasScaleMode.Fixed;
        SceneObject element = SceneObject.CreateUiElement("button", canvas.Owner);
        element.Layout!.SetSize(new Vector2(200, 80));
        element.Add<UiImage>();
        int clicks = 0;
        element.Add<UiButton>().Clicked += () => clicks++;
        Host.RunFrame(1f / 60f);

        RectF rect = element.Layout.ScreenRect;
        Click(new Vector2(rect.X + rect.Width + 30, rect.Center.Y));
        Click(rect.Center);
        WaitFor(() => clicks > 0, "the click on the button");
        Host.RunFrames(3, 1f / 60f);
        Assert.Equal(1, clicks);
    }

    [ContractFact]
    public void Escape_is_the_apps_back_key_and_only_the_close_button_quits()
    {
        Start(SafeAreaInsets.None);
        var probe = new SceneObject("probe").Add<EscapeProbe>();
        Host.RunFrame(1f / 60f);

        Escape(down: true);
        WaitFor(() => probe.Downs == 1, "Escape to go down");
        Assert.True(PlayerInput.KeyHeld(Key.Escape));
        Escape(down: false);
        WaitFor(() => probe.Ups == 1, "Escape to go up");

        // A tap quicker than a frame still reads as down in one frame and up in a later one.
        TapEscape();
        WaitFor(() => probe.Ups == 2, "the tapped Escape to go up");
        Assert.Equal(2, probe.Downs);
        Assert.True(probe.TapSeenDownBeforeUp);
        Host.RunFrames(5, 1f / 60f);
        Assert.False(Host.HasQuit);

        Close();
        WaitFor(() => Host.HasQuit, "the close button to quit the app");
        Assert.Equal(1, probe.Quits);
    }

    [ContractFact]
    public void Texts_measure_by_their_characters_and_size()
    {
        Start(SafeAreaInsets.None);
        IEngineBackend backend = Host.Backend;
        Assert.Equal(new Vector2(0, 20), backend.MeasureText(string.Empty, null, 20));

        Vector2 a = backend.MeasureText("a", null, 20);
        Vector2 b = backend.MeasureText("b", null, 20);
        Vector2 ab = backend.MeasureText("ab", null, 20);
        Assert.Equal(a.X + b.X, ab.X, 0.5f);
        Assert.InRange(ab.Y, 15, 25);

        float small = backend.MeasureText("测试 text", null, 20).X;
        float large = backend.MeasureText("测试 text", null, 40).X;
        Assert.InRange(large / small, 1.8f, 2.2f);
        Assert.True(backend.MeasureText("中", null, 20).X > backend.MeasureText("i", null, 20).X);
    }

    [ContractFact]
    public void The_clipboard_keeps_what_the_app_put_there()
    {
        Start(SafeAreaInsets.None);
        App.ClipboardText = "复制 copied";
        Host.RunFrame(1f / 60f);
        Assert.Equal("复制 copied", App.ClipboardText);
    }

    private sealed class EscapeProbe : ObjectComponent
    {
        public int Downs { get; private set; }

        public int Ups { get; private set; }

        public int Quits { get; private set; }

        public bool TapSeenDownBeforeUp { get; private set; }

        protected override void OnFrame()
        {
            bool down = PlayerInput.KeyWentDown(Key.Escape);
            bool up = PlayerInput.KeyWentUp(Key.Escape);
            Downs += down ? 1 : 0;
            Ups += up ? 1 : 0;
            if (Downs == 2 && up && !down)
            {
                TapSeenDownBeforeUp = true;
            }
        }

        protected override void OnQuitting() => Quits++;
    }
}

public sealed class HeadlessBackendContract : BackendContract
{
    private EngineHost? _host;

    protected override EngineHost Host => _host ?? throw new InvalidOperationException("Not started.");

    public override void Dispose() => _host?.Dispose();

    protected override void Start(SafeAreaInsets safeArea)
    {
        var backend = new HeadlessBackend();
        backend.SetSafeArea(safeArea.ApplyTo(1334, 750));
        _host = EngineHost.CreateHeadless(backend: backend);
    }

    protected override void Click(Vector2 point) => Host.Headless.Click(point);

    protected override void Escape(bool down)
    {
        if (down)
        {
            Host.Headless.HoldKey(Key.Escape);
        }
        else
        {
            Host.Headless.ReleaseKey(Key.Escape);
        }
    }

    protected override void TapEscape() => Host.Headless.PressKey(Key.Escape);

    protected override void Close() => Host.Headless.RequestClose();
}

[Collection(WindowCollection.Name)]
public sealed class WindowBackendContract(XServerFixture server) : BackendContract, IOpensWindows
{
    private WindowSession? _session;

    protected override EngineHost Host => Session.Host;

    private WindowSession Session => _session ?? throw new InvalidOperationException("Not started.");

    public override void Dispose() => _session?.Dispose();

    protected override void Start(SafeAreaInsets safeArea) =>
        _session = WindowSession.Open(server, new WindowSettings { SafeArea = safeArea });

    protected override void Click(Vector2 point) => Session.Click(point);

    protected override void Escape(bool down) => Session.X.Key(X11Client.EscapeKeysym, down);

    protected override void TapEscape()
    {
        Session.X.Key(X11Client.EscapeKeysym, press: true);
        Session.X.Key(X11Client.EscapeKeysym, press: false);
    }

    protected override void Close() => Session.X.RequestClose(Session.Window);
}
