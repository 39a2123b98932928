/*
 * Drives a headless host with pointer and key input and checks which button clicks and key states
 * come out. The constructor places one button at a known spot and counts its clicks in _clicks.
 * Each test queues input through _host.Headless and then runs a frame, since input takes effect
 * only while frames run. Exceptions thrown by click handlers are read back from the log recorder.
 */
using System.Numerics;

namespace Engine.Tests.ui;

public sealed class PointerClickTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless(backend: new HeadlessBackend(2668, 1500));
    private readonly LogRecorder _log = new();
    private readonly UiCanvas _canvas;
    private readonly UiButton _button;
    private int _clicks;

    public PointerClickTests()
    {
        // The canvas doubles everything: 1334 x 750 units on a 2668 x 1500 screen.
        _canvas = new SceneObject("canvas").Add<UiCanvas>();
        _canvas.ReferenceSize = new Vector2(1334, 750);
        SceneObject ok = SceneObject.CreateUiElement("ok", _canvas.Owner);
        ok.Layout!.SetSize(new Vector2(100, 50));
        // The offset is in units from the canvas centre with y upwards, while pointer pixels count
        // downwards: x is 1334 + 300 * 2 = 1934 and y is 750 - 200 * 2 = 350. The button covers
        // 1834 to 2034 by 300 to 400.
        ok.Layout.AnchorPosition = new Vector2(300, 200);
        ok.Add<UiImage>();
        _button = ok.Add<UiButton>();
        _button.Clicked += () => _clicks++;
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The second and third cases lie one pixel inside opposite corners, the fourth and fifth one
    /// pixel outside an edge. The last, (1634, 550), is where the centre would be if the offset
    /// were not scaled.
    /// </summary>
    [Theory]
    [InlineData(1934f, 350f, 1)]
    [InlineData(1835f, 301f, 1)]
    [InlineData(2033f, 399f, 1)]
    [InlineData(1833f, 350f, 0)]
    [InlineData(1934f, 401f, 0)]
    [InlineData(1634f, 550f, 0)]
    public void A_click_is_hit_tested_through_the_canvas_scaling(float x, float y, int expectedClicks)
    {
        _host.Headless.Click(x, y);
        _host.RunFrame(0.016f);

        Assert.Equal(expectedClicks, _clicks);
    }

    [Fact]
    public void A_label_inside_the_button_passes_the_click_to_the_button()
    {
        SceneObject label = SceneObject.CreateUiElement("label", _button.Owner);
        label.Add<UiText>().Text = "确定";

        _host.Headless.ClickElement(label);
        _host.RunFrame(0.016f);

        Assert.Equal(1, _clicks);
        // The hit is the label itself, so the click must have travelled up from it to the button
        // that is its parent.
        Assert.Same(label, _host.HitTest(new Vector2(1934, 350)));
    }

    [Fact]
    public void A_covering_image_takes_the_click_away_from_the_button_below()
    {
        SceneObject cover = SceneObject.CreateUiElement("cover", _canvas.Owner);
        // Stretched over the whole canvas and created after the button, the cover lies on top of
        // it.
        cover.Layout!.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        UiImage image = cover.Add<UiImage>();

        _host.Headless.Click(1934, 350);
        _host.RunFrame(0.016f);
        Assert.Equal(0, _clicks);

        // The image stays in place and is only skipped by the hit test, so the same point now
        // reaches the button.
        image.BlocksPointer = false;
        _host.Headless.Click(1934, 350);
        _host.RunFrame(0.016f);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void Hidden_disabled_or_non_interactable_buttons_do_not_click()
    {
        _button.Interactable = false;
        ClickButton();
        // Each state is undone before the next is set, so that every click is stopped by one cause
        // alone.
        _button.Interactable = true;
        _button.Enabled = false;
        ClickButton();
        _button.Enabled = true;
        _button.Owner.SetActive(false);
        ClickButton();
        Assert.Equal(0, _clicks);

        // A final click that counts proves the button still works and that none of the blocked
        // clicks was kept for later.
        _button.Owner.SetActive(true);
        ClickButton();
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void Press_on_one_element_and_release_on_another_is_no_click()
    {
        _host.Headless.PointerDown(new Vector2(1934, 350));
        _host.Headless.PointerUp(new Vector2(100, 100));
        _host.RunFrames(2, 0.016f);
        Assert.Equal(0, _clicks);

        _host.Headless.PointerDown(new Vector2(1934, 350));
        // The pointer moves between press and release but stays within the button, so this still
        // counts as a click.
        _host.Headless.MovePointer(new Vector2(1900, 340));
        _host.Headless.PointerUp(new Vector2(1900, 340));
        _host.RunFrames(3, 0.016f);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_next_handler_still_runs()
    {
        // Handlers run in the order they were added: the counter from the constructor, this one,
        // then the one that sets laterRan.
        _button.Clicked += () => throw new InvalidOperationException("handler failed");
        bool laterRan = false;
        _button.Clicked += () => laterRan = true;

        ClickButton();

        Assert.Equal(1, _clicks);
        Assert.True(laterRan);
        Assert.Equal("System.InvalidOperationException: handler failed", Assert.Single(_log.OfKind(LogKind.Exception)).Message);
    }

    [Fact]
    public void Keys_went_down_only_in_the_frame_they_were_pressed()
    {
        var seen = new List<(int Frame, bool Escape, bool Home)>();
        new SceneObject("keys").Add<KeyWatcher>().Seen = seen;

        _host.Headless.PressKey(Key.Escape);
        _host.RunFrame(0.016f);
        _host.Headless.PressKey(Key.Home);
        _host.RunFrame(0.016f);
        _host.RunFrame(0.016f);

        // Each press shows in one frame only, and the third frame sees neither key. Frame numbers
        // start at 1 on a fresh host.
        Assert.Equal(new[] { (1, true, false), (2, false, true), (3, false, false) }, seen);
        Assert.False(PlayerInput.KeyHeld(Key.Home));
    }

    private void ClickButton()
    {
        _host.Headless.ClickElement(_button.Owner);
        _host.RunFrame(0.016f);
    }

    private sealed class KeyWatcher : ObjectComponent
    {
        /// <summary>
        /// Settable so that a test can put in its own list before the first frame.
        /// </summary>
        public List<(int Frame, bool Escape, bool Home)> Seen { get; set; } = new();

        protected override void OnFrame() =>
            Seen.Add((FrameClock.FrameCount, PlayerInput.KeyWentDown(Key.Escape), PlayerInput.KeyWentDown(Key.Home)));
    }
}
