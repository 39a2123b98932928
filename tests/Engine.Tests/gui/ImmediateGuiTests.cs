/*
 * Drives a headless 1280 by 720 host and checks the immediate-mode GUI through the draw items each
 * frame leaves behind. A test sets inputs on the panel, runs a frame so that there is something to
 * find, looks items up by text and kind, then sends pointer input that a later frame hands to
 * OnImmediateGui. The panel stores what the GUI calls return, so its properties show whether a
 * click, drag, toggle or scroll arrived. Exact rectangles are compared, so changes to default
 * padding, title height or font size show up here.
 */
using System.Numerics;

namespace Engine.Tests.gui;

public sealed class ImmediateGuiTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already running when the
    /// constructor creates a SceneObject, which throws without one.
    /// </summary>
    private readonly EngineHost _host = EngineHost.CreateHeadless(backend: new HeadlessBackend(1280, 720));
    private readonly DebugPanel _panel;

    public ImmediateGuiTests()
    {
        _panel = new SceneObject("DebuggerComponent").Add<DebugPanel>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_test_clicks_a_gui_button_it_found_in_the_last_frame()
    {
        _host.RunFrame(0.016f);
        Assert.Equal(0, _panel.Opened);

        // The button is looked up among the items of the frame just run. Two more frames follow,
        // and the count must be exactly 1: the click is neither lost nor repeated in the second
        // frame.
        _host.Headless.ClickGui("FPS: 60.00");
        _host.RunFrame(0.016f);
        _host.RunFrame(0.016f);

        Assert.Equal(1, _panel.Opened);
    }

    [Fact]
    public void Drawn_items_carry_text_without_markup_the_colour_and_the_scale()
    {
        _panel.Scale = 2f;
        _panel.Colour = Rgba.Red;

        _host.RunFrame(0.016f);

        // Looked up without the bold tags passed to BeginWindow; they survive only as the Bold
        // flag. Scale 2 doubles the panel's 10, 20, 100, 60 to 20, 40, 200, 120, and the title bar
        // takes 44 of that height.
        GuiDrawItem title = _host.Headless.FindGuiItem("DEBUGGER", GuiDrawKind.WindowTitle)!.Value;
        Assert.True(title.Bold);
        Assert.Equal(new RectF(20, 40, 200, 44), title.Rect);
        GuiDrawItem button = _host.Headless.FindGuiItem("FPS: 60.00", GuiDrawKind.Button)!.Value;
        Assert.Equal(Rgba.Red, button.TextColor);
        Assert.Equal(28f, button.FontSize);
        // Follows from the window: x is 20 + 8, y is 40 + 44 + 8 below the title bar, and the
        // width is 200 less 8 on both sides.
        Assert.Equal(new RectF(28, 92, 184, 44), button.Rect);
        // The window's background has to come first in the list, ahead of its title and controls.
        GuiDrawItem window = _host.LastOutput.GuiItems[0];
        Assert.Equal(GuiDrawKind.Window, window.Kind);
        Assert.Equal(new RectF(20, 40, 200, 120), window.Rect);
    }

    [Fact]
    public void Style_is_reset_before_each_component_draws()
    {
        _panel.Colour = Rgba.Red;
        _panel.Scale = 3f;
        // PlainLabel sets no style of its own, so red text or a tripled font here could only have
        // leaked from the panel.
        new SceneObject("plain").Add<PlainLabel>();

        _host.RunFrame(0.016f);

        GuiDrawItem label = _host.Headless.FindGuiItem("plain", GuiDrawKind.Label)!.Value;
        Assert.Equal(_host.Gui.Skin.TextColor, label.TextColor);
        Assert.Equal(_host.Gui.Skin.FontSize, label.FontSize);
    }

    [Fact]
    public void A_window_is_dragged_by_its_title_bar()
    {
        _host.RunFrame(0.016f);
        var headless = _host.Headless;

        // The point lies in the title bar, which spans y 20 to 42 at scale 1. The pointer then
        // travels by (100, 200), so the window goes from (10, 20) to (110, 220) and keeps its
        // size.
        headless.PointerDown(new Vector2(30, 30));
        headless.MovePointer(new Vector2(130, 230));
        headless.PointerUp(new Vector2(130, 230));
        _host.RunFrames(3, 0.016f);

        Assert.Equal(new RectF(110, 220, 100, 60), _panel.Window);
        Assert.Equal(0, _panel.Opened);
    }

    [Fact]
    public void The_scene_ui_under_a_gui_window_gets_no_click()
    {
        var canvas = new SceneObject("canvas").Add<UiCanvas>();
        canvas.ReferenceSize = new Vector2(1280, 720);
        SceneObject under = SceneObject.CreateUiElement("under", canvas.Owner);
        // Stretches the button over the whole canvas, so both clicks below hit it and only the GUI
        // window can make a difference.
        under.Layout!.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        int clicks = 0;
        under.Add<UiButton>().Clicked += () => clicks++;
        _host.RunFrame(0.016f);

        // Inside the panel's window, which covers x 10 to 110 and y 20 to 80; the later click at
        // (600, 600) is well outside it.
        _host.Headless.Click(60, 70);
        _host.RunFrame(0.016f);
        Assert.Equal(0, clicks);

        _host.Headless.Click(600, 600);
        _host.RunFrame(0.016f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_toggle_flips_when_clicked()
    {
        _panel.Full = true;
        _host.RunFrame(0.016f);
        Assert.False(_panel.LockScroll);

        _host.Headless.ClickGui("Lock Scroll");
        _host.RunFrame(0.016f);
        _host.RunFrame(0.016f);

        Assert.True(_panel.LockScroll);
        // The drawn item must show the new state as well, not just the value returned to the
        // panel.
        Assert.True((_host.Headless.FindGuiItem("Lock Scroll", GuiDrawKind.Toggle)!.Value.State & GuiControlState.On) != 0);
    }

    [Fact]
    public void A_scroll_view_moves_with_the_wheel_within_its_content_and_clips_hidden_buttons()
    {
        _panel.Full = true;
        _host.RunFrame(0.016f);
        _host.RunFrame(0.016f);
        // Two clip regions are expected, the console window first and the scroll view inside it,
        // and each must be closed by a ClipEnd.
        GuiDrawItem[] clips = _host.LastOutput.GuiItems.ToArray().Where(i => i.Kind == GuiDrawKind.ClipBegin).ToArray();
        Assert.Equal(2, clips.Length);
        Assert.Equal(new RectF(300, 10, 400, 400), clips[0].Rect);
        GuiDrawItem clip = clips[1];
        Assert.Equal(200f, clip.Rect.Height);
        Assert.Equal(2, _host.LastOutput.GuiItems.ToArray().Count(i => i.Kind == GuiDrawKind.ClipEnd));

        // The pointer is placed over the scroll view before the wheel turns. Negative wheel values
        // move towards the end of the list, so the offset grows.
        _host.Headless.MovePointer(clip.Rect.Center);
        _host.Headless.Scroll(-2);
        _host.RunFrames(2, 0.016f);
        Assert.True(_panel.ScrollOffset.Y > 0);

        // Far more than the list can scroll, to reach the limit: the height of 40 lines, each with
        // its spacing, minus the 200 that are visible.
        _host.Headless.Scroll(-1000);
        _host.RunFrames(2, 0.016f);
        float contentHeight = 40 * (_host.Gui.LineHeight + _host.Gui.Skin.Spacing);
        Assert.Equal(contentHeight - 200f, _panel.ScrollOffset.Y, 1);

        GuiDrawItem firstLine = _host.Headless.FindGuiItem("line 0", GuiDrawKind.Button)!.Value;
        Assert.False(clip.Rect.Contains(firstLine.Rect.Center));
        _host.Headless.Click(firstLine.Rect.Center);
        _host.RunFrame(0.016f);
        Assert.Equal(-1, _panel.LineClicked);

        // At the far end of the scroll range the last line is visible and can be clicked.
        GuiDrawItem lastLine = _host.Headless.FindGuiItem("line 39", GuiDrawKind.Button)!.Value;
        _host.Headless.Click(lastLine.Rect.Center);
        _host.RunFrame(0.016f);
        Assert.Equal(39, _panel.LineClicked);
        Assert.Contains(_host.LastOutput.GuiItems.ToArray(), i => i.Kind == GuiDrawKind.ScrollThumb);
    }

    [Fact]
    public void A_window_left_open_is_closed_with_a_warning()
    {
        using var log = new LogRecorder();
        new SceneObject("sloppy").Add<SloppyWindow>();

        _host.RunFrames(2, 0.016f);

        // One warning for each of the two frames. The window is still drawn, and only once in the
        // last frame.
        Assert.Equal(2, log.OfKind(LogKind.Warning).Count());
        Assert.Single(_host.LastOutput.GuiItems.ToArray(), i => i.Kind == GuiDrawKind.Window && i.WindowId == 7);
    }

    /// <summary>
    /// Scale, Colour and Full steer the drawing; the properties with private setters record what
    /// the GUI calls returned.
    /// </summary>
    private sealed class DebugPanel : ObjectComponent
    {
        public int Opened { get; private set; }

        public float Scale { get; set; } = 1f;

        /// <summary>
        /// Null leaves the text colour as the GUI set it before this component draws.
        /// </summary>
        public Rgba? Colour { get; set; }

        public bool Full { get; set; }

        public bool LockScroll { get; private set; }

        public Vector2 ScrollOffset { get; private set; }

        /// <summary>
        /// Starts at -1 because 0 is a valid line index.
        /// </summary>
        public int LineClicked { get; private set; } = -1;

        public RectF Window { get; private set; } = new(10, 20, 100, 60);

        protected override void OnImmediateGui(ImmediateGui gui)
        {
            gui.Scale = Scale;
            if (Colour is { } colour)
            {
                gui.TextColor = colour;
            }

            if (Full)
            {
                DrawFull(gui);
                return;
            }

            // The GUI hands back the rectangle after any drag. Storing it and passing it in again
            // next frame is what makes a drag last.
            Window = gui.BeginWindow(1, Window, "<b>DEBUGGER</b>");
            if (gui.Button("FPS: 60.00"))
            {
                Opened++;
            }

            gui.EndWindow();
        }

        private void DrawFull(ImmediateGui gui)
        {
            // The returned rectangle is dropped, so the same position goes in each frame and the
            // clip rectangles stay predictable.
            gui.BeginWindow(2, new RectF(300, 10, 400, 400), "Console");
            gui.BeginRow();
            LockScroll = gui.Toggle(LockScroll, "Lock Scroll");
            gui.Button("Clear All");
            gui.EndRow();
            ScrollOffset = gui.BeginScrollView(ScrollOffset, 200);
            for (int i = 0; i < 40; i++)
            {
                if (gui.Button("line " + i))
                {
                    LineClicked = i;
                }
            }

            gui.EndScrollView();
            gui.EndWindow();
        }
    }

    private sealed class PlainLabel : ObjectComponent
    {
        protected override void OnImmediateGui(ImmediateGui gui)
        {
            gui.Label(new RectF(500, 500, 100, 20), "plain");
        }
    }

    /// <summary>
    /// Leaves out EndWindow on purpose, to make the host close the window itself.
    /// </summary>
    private sealed class SloppyWindow : ObjectComponent
    {
        protected override void OnImmediateGui(ImmediateGui gui)
        {
            gui.BeginWindow(7, new RectF(600, 300, 100, 100), "open");
        }
    }
}
