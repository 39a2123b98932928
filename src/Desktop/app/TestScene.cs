using System.Globalization;
using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// The window test scene (<c>--scene test</c>): a line of Chinese text, a fill bar that keeps moving and
/// a button that counts its clicks. Enough to see the window, the text, the frame loop and pointer input at work.
/// </summary>
public sealed class TestScene : IAppScene
{
    /// <summary>The line of text shown at the top.</summary>
    public const string TitleText = "欢迎使用 Tolvane 桌面版：中文显示测试，你好世界！";

    /// <summary>The button's label.</summary>
    public const string ButtonText = "点击我";

    /// <summary>The canvas's reference size: the phone build's logical screen.</summary>
    public static readonly Vector2 ReferenceSize = new(1334, 750);

    /// <summary>The canvas object (null before <see cref="Start"/>).</summary>
    public SceneObject? Canvas { get; private set; }

    /// <summary>The full-screen element everything else sits in.</summary>
    public SceneObject? Root { get; private set; }

    /// <summary>The moving fill bar's image.</summary>
    public UiImage? FillBar { get; private set; }

    /// <summary>The button.</summary>
    public UiButton? Button { get; private set; }

    /// <summary>The text under the button that shows the click count.</summary>
    public UiText? Counter { get; private set; }

    /// <summary>How often the button was clicked.</summary>
    public int Clicks { get; private set; }

    /// <summary>The counter's text for a click count.</summary>
    public static string CounterText(int clicks) => string.Create(CultureInfo.InvariantCulture, $"已点击 {clicks} 次");

    /// <inheritdoc />
    public void Start(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var canvas = new SceneObject("TestScene").Add<UiCanvas>();
        canvas.ReferenceSize = ReferenceSize;
        canvas.MatchWeight = 1;
        Canvas = canvas.Owner;

        Root = SceneObject.CreateUiElement("Root", Canvas);
        Root.Layout!.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Root.Add<UiImage>().Color = new Rgba(24, 38, 58);

        SceneObject title = Element("Title", Root, new Vector2(0, 250), new Vector2(1200, 64));
        UiText titleText = title.Add<UiText>();
        titleText.Text = TitleText;
        titleText.FontSize = 40;
        titleText.Color = new Rgba(250, 250, 250);

        SceneObject track = Element("FillTrack", Root, new Vector2(0, 80), new Vector2(800, 28));
        track.Add<UiImage>().Color = new Rgba(60, 70, 90);
        SceneObject fill = Element("Fill", track, Vector2.Zero, Vector2.Zero);
        fill.Layout!.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        FillBar = fill.Add<UiImage>();
        FillBar.Color = new Rgba(72, 196, 120);
        FillBar.FillMode = FillMode.Horizontal;
        FillBar.FillAmount = 0;
        fill.Add<SweepingFill>();

        SceneObject button = Element("Button", Root, new Vector2(0, -90), new Vector2(260, 84));
        button.Add<UiImage>().Color = new Rgba(232, 160, 48);
        Button = button.Add<UiButton>();
        Button.Clicked += OnClicked;
        SceneObject label = Element("Label", button, Vector2.Zero, new Vector2(240, 70));
        UiText labelText = label.Add<UiText>();
        labelText.Text = ButtonText;
        labelText.FontSize = 36;
        labelText.Color = new Rgba(32, 32, 32);
        labelText.BlocksPointer = false;

        SceneObject counter = Element("Counter", Root, new Vector2(0, -200), new Vector2(600, 48));
        Counter = counter.Add<UiText>();
        Counter.Text = CounterText(0);
        Counter.FontSize = 28;
        Counter.Color = new Rgba(200, 210, 230);
    }

    private static SceneObject Element(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        SceneObject element = SceneObject.CreateUiElement(name, parent);
        element.Layout!.SetSize(size);
        element.Layout.AnchorPosition = position;
        return element;
    }

    private void OnClicked()
    {
        Clicks++;
        Counter!.Text = CounterText(Clicks);
    }
}
