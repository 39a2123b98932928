using System.Numerics;
using Engine;

namespace JavaSide.Core;

/// <summary>
/// The Java side's own layer of the window: system dialogs and toasts on a canvas above the app's, and the watch
/// on the screen configuration (size, orientation) that a phone's activity reports when it changes. One lives on a
/// root object of each engine host, made when first needed and kept across scene loads.
/// </summary>
internal sealed class ActivityWindow : ObjectComponent
{
    /// <summary>Name of the root object the layer lives on.</summary>
    internal const string ObjectName = "JavaActivity";

    /// <summary>How long a toast stays, in seconds of real time.</summary>
    internal const float ToastSeconds = 2f;

    private const string DefaultConfirmText = "确定";
    private const string DefaultCancelText = "取消";

    private static readonly Vector2 s_designSize = new(1334, 750);
    private static ActivityWindow? s_current;

    private readonly Queue<string> _toasts = new();
    private SceneObject _dialogs = null!;
    private SceneObject _toastLayer = null!;
    private SceneObject? _toast;
    private bool _watching;
    private int _width;
    private int _height;
    private DisplayOrientation _orientation;

    /// <summary>The layer of the running host, made when it has none (or the one it had was destroyed).</summary>
    internal static ActivityWindow Current
    {
        get
        {
            if (IsAlive(s_current))
            {
                return s_current!;
            }

            var root = new SceneObject(ObjectName);
            root.KeepAcrossLoads();
            s_current = root.Add<ActivityWindow>();
            return s_current;
        }
    }

    /// <summary>From now on, a change of screen size or orientation is sent to the app.</summary>
    internal void WatchConfiguration()
    {
        if (_watching)
        {
            return;
        }

        _watching = true;
        Remember(Owner.Host.Screen);
    }

    /// <summary>Shows a modal dialog; its buttons answer <c>DialogCallBack</c> with the dialog's id.</summary>
    internal void ShowDialog(DialogRequest request)
    {
        SceneObject dialog = Stretch("Dialog" + request.Id, _dialogs);
        dialog.Add<UiImage>().Color = new Rgba(0, 0, 0, 128);

        SceneObject panel = Element("Panel", dialog, Vector2.Zero, new Vector2(680, 380));
        panel.Add<UiImage>().Color = new Rgba(250, 250, 250);
        Label("Title", panel, new Vector2(0, 140), new Vector2(620, 56), request.Title, 32);
        Label("Content", panel, new Vector2(0, 20), new Vector2(620, 170), request.Content, 26);

        var answered = false;
        void Choose(bool confirmed)
        {
            if (answered)
            {
                return;
            }

            answered = true;
            dialog.Destroy();
            JavaMessages.Send(CoreManager.Receiver, "DialogCallBack", JavaJson.Write(new DialogAnswer { Id = request.Id, Result = confirmed }));
        }

        float confirmX = request.ShowCancel ? 150 : 0;
        Button("Confirm", panel, new Vector2(confirmX, -130), request.ConfirmText ?? DefaultConfirmText, new Rgba(60, 140, 240), () => Choose(true));
        if (request.ShowCancel)
        {
            Button("Cancel", panel, new Vector2(-150, -130), request.CancelText ?? DefaultCancelText, new Rgba(200, 200, 200), () => Choose(false));
        }
    }

    /// <summary>Shows a short message near the bottom; toasts come one after another.</summary>
    internal void ShowToast(string text)
    {
        _toasts.Enqueue(text);
        if (!SceneObject.IsAlive(_toast))
        {
            NextToast();
        }
    }

    protected override void OnCreated()
    {
        var canvasObject = new SceneObject("Canvas", Owner);
        UiCanvas canvas = canvasObject.Add<UiCanvas>();
        canvas.ReferenceSize = s_designSize;
        canvas.MatchWeight = 0.5f;

        // Above every canvas of the app, as the phone's system windows are above the app's.
        canvas.SortOrder = short.MaxValue;
        // Dialogs stack in the order they were asked for, the newest on top; toasts show above every dialog.
        _dialogs = Stretch("Dialogs", canvasObject);
        _toastLayer = Stretch("Toasts", canvasObject);
    }

    protected override void OnFrame()
    {
        if (!_watching)
        {
            return;
        }

        ScreenState screen = Owner.Host.Screen;
        if (screen.Width == _width && screen.Height == _height && screen.Orientation == _orientation)
        {
            return;
        }

        Remember(screen);
        JavaMessages.Send(CoreManager.Receiver, "OnConfigurationChanged",
            "{\"screenWidth\":" + _width + ",\"screenHeight\":" + _height + ",\"orientation\":\"" + _orientation + "\"}");
    }

    private static SceneObject Stretch(string name, SceneObject parent)
    {
        SceneObject element = SceneObject.CreateUiElement(name, parent);
        element.Layout!.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return element;
    }

    private static SceneObject Element(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        SceneObject element = SceneObject.CreateUiElement(name, parent);
        element.Layout!.SetSize(size);
        element.Layout.AnchorPosition = position;
        return element;
    }

    private static void Label(string name, SceneObject parent, Vector2 position, Vector2 size, string? text, float fontSize, Rgba? color = null)
    {
        UiText label = Element(name, parent, position, size).Add<UiText>();
        label.Text = text ?? string.Empty;
        label.FontSize = fontSize;
        label.Color = color ?? new Rgba(32, 32, 32);
        label.BlocksPointer = false;
    }

    private static void Button(string name, SceneObject parent, Vector2 position, string text, Rgba color, Action clicked)
    {
        SceneObject button = Element(name, parent, position, new Vector2(240, 64));
        button.Add<UiImage>().Color = color;
        button.Add<UiButton>().Clicked += clicked;
        Label("Label", button, Vector2.Zero, new Vector2(220, 56), text, 28, Rgba.White);
    }

    private void Remember(ScreenState screen)
    {
        _width = screen.Width;
        _height = screen.Height;
        _orientation = screen.Orientation;
    }

    private void NextToast()
    {
        if (SceneObject.IsAlive(_toast))
        {
            _toast!.Destroy();
        }

        _toast = null;
        if (!IsAlive(this) || _toasts.Count == 0)
        {
            return;
        }

        SceneObject toast = SceneObject.CreateUiElement("Toast", _toastLayer);
        toast.Layout!.AnchorLow = new Vector2(0.5f, 0f);
        toast.Layout.AnchorHigh = new Vector2(0.5f, 0f);
        toast.Layout.SetSize(new Vector2(640, 64));
        toast.Layout.AnchorPosition = new Vector2(0, 110);
        UiImage background = toast.Add<UiImage>();
        background.Color = new Rgba(0, 0, 0, 176);
        background.BlocksPointer = false;
        Label("Text", toast, Vector2.Zero, new Vector2(620, 56), _toasts.Dequeue(), 26, Rgba.White);
        _toast = toast;
        DelayedCall.After(ToastSeconds, NextToast);
    }
}
