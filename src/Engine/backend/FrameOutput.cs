using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// What a backend draws for one frame: the scene's UI items, then the immediate-mode GUI items over them. The host
/// reuses this object and its lists every frame; a backend reads it during <see cref="IEngineBackend.Present"/> and
/// must not keep the spans.
/// </summary>
public sealed class FrameOutput
{
    private readonly List<UiDrawItem> _ui = new();
    private ImmediateGui? _gui;

    /// <summary>The frame's number (1 for the first frame).</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Screen width in pixels the items were placed for.</summary>
    public int ScreenWidth { get; internal set; }

    /// <summary>Screen height in pixels the items were placed for.</summary>
    public int ScreenHeight { get; internal set; }

    /// <summary>The sleep time-out the app asks for (<see cref="ScreenState.NeverSleep"/>: keep the screen on).</summary>
    public int SleepTimeout { get; internal set; }

    /// <summary>The scene's UI, in drawing order.</summary>
    public ReadOnlySpan<UiDrawItem> UiItems => CollectionsMarshal.AsSpan(_ui);

    /// <summary>The immediate-mode GUI, in drawing order, drawn after (over) the UI.</summary>
    public ReadOnlySpan<GuiDrawItem> GuiItems => _gui is null ? default : _gui.Items;

    internal List<UiDrawItem> UiList => _ui;

    internal void Bind(ImmediateGui gui) => _gui = gui;
}
