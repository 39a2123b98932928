/*
 * Runs the window backend against a real X server and checks what the app sees against what the
 * window shows. Each test opens its own WindowSession, builds a scene, and runs a few frames so
 * that layout and drawing exist before rectangles are read. It then acts through the X server and
 * waits for the effect by pumping frames, since input arrives some frames later. Two probe
 * components record pointer and focus changes as the app receives them, so that their order can be
 * checked afterwards.
 */
using System.Numerics;
using Engine;
using static Desktop.Tests.Pixels;

namespace Desktop.Tests;

/// <summary>
/// Tests of one xUnit collection run one after another, so the windows opened here do not compete
/// for the server's pointer and focus.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowBackendTests(XServerFixture server)
{
    /// <summary>
    /// These four must match the colours TestScene draws with; the pixel checks allow a difference
    /// of 6 per channel.
    /// </summary>
    private static readonly Rgba Background = new(24, 38, 58);
    private static readonly Rgba ButtonColour = new(232, 160, 48);
    private static readonly Rgba FillColour = new(72, 196, 120);
    private static readonly Rgba TrackColour = new(60, 70, 90);

    [WindowFact]
    public void The_test_scene_shows_chinese_text_a_moving_bar_and_counts_a_real_click()
    {
        using var session = WindowSession.Open(server);
        var scene = new TestScene();
        scene.Start(session.Host);
        session.Host.RunFrames(3, 1f / 60f);

        RectF button = scene.Button!.Owner.Layout!.ScreenRect;
        session.Click(button.Center);
        session.WaitFor(() => scene.Clicks == 1, "the button's click");
        Assert.Equal(TestScene.CounterText(1), scene.Counter!.Text);

        FrameCapture frame = session.Capture();
        Assert.Equal((1334, 750), (frame.Width, frame.Height));
        AssertNear(Background, frame, 4, 4);
        // Six pixels in from the corner is inside the button but away from its centre, where the
        // pointer rests after the click.
        AssertNear(ButtonColour, frame, button.X + 6, button.Y + 6);

        // The fill is a child of the track, so the parent's rectangle gives the full length of the
        // bar.
        RectF track = scene.FillBar!.Owner.Parent!.Layout!.ScreenRect;
        float filled = track.Width * scene.FillBar.FillAmount;
        // The bar must be neither nearly empty nor nearly full, or the samples 6 pixels to each
        // side of its end would miss the fill or the track. With a track of 400 and an amount of
        // 0.5 they lie at 194 and 206.
        Assert.InRange(filled, 10, track.Width - 10);
        AssertNear(FillColour, frame, track.X + filled - 6, track.Center.Y);
        AssertNear(TrackColour, frame, track.X + filled + 6, track.Center.Y);

        RectF title = session.Host.Scene.Find("Title")!.Layout!.ScreenRect;
        Assert.True(Count(frame, title, Bright) > 3000, "the title line shows too little ink");
        RectF counter = scene.Counter.Owner.Layout!.ScreenRect;
        // The background (24, 38, 58) fails both conditions, so the count is of text and not of
        // the area around it.
        Assert.True(Count(frame, counter, p => p.R > 120 && p.B > 150) > 300, "the counter line shows too little ink");
        foreach (char c in TestScene.TitleText.Where(c => c != ' '))
        {
            // Ink alone would not reveal a single missing character, so each one is looked up; the
            // message lists the fonts that were found.
            Assert.True(session.Backend.HasGlyph(c, null, 40),
                $"'{c}' has no glyph in the fonts found ({string.Join(", ", session.Backend.FontNames)}); install fonts-droid-fallback");
        }
    }

    [WindowFact]
    public void A_press_and_a_release_arriving_together_are_one_click_down_then_up()
    {
        using var session = WindowSession.Open(server);
        var scene = new TestScene();
        scene.Start(session.Host);
        var pointer = new SceneObject("pointer").Add<PointerProbe>();
        session.Host.RunFrames(3, 1f / 60f);
        RectF button = scene.Button!.Owner.Layout!.ScreenRect;

        for (int taps = 1; taps <= 3; taps++)
        {
            session.Tap(button.Center);
            session.WaitFor(() => scene.Clicks == taps, $"tap {taps} to reach the button as a click");
            // The next tap may only start once this release has reached the app, or the presses
            // could not be told apart.
            session.WaitFor(() => !session.Host.Input.PointerHeld, $"the pointer to go up after tap {taps}");
        }

        // Spare frames give a surplus click or edge time to show up before the totals are checked.
        session.Host.RunFrames(5, 1f / 60f);
        Assert.Equal(3, scene.Clicks);
        // Each tap goes down in one frame and up in the next at the latest, never up before down.
        Assert.Equal(string.Concat(Enumerable.Repeat("DU", 3)), string.Concat(pointer.Edges.Select(e => e.Kind)));
        // The check above proved that edges alternate, so an even index is a press and the one
        // after it its release.
        for (int i = 0; i < pointer.Edges.Count; i += 2)
        {
            // 0 means that both edges came in one frame, 1 that the release came in the next.
            Assert.InRange(pointer.Edges[i + 1].Frame - pointer.Edges[i].Frame, 0, 1);
        }
    }

    [WindowFact]
    public void A_screen_larger_than_the_monitor_opens_a_window_that_fits_it_while_the_app_sees_the_whole_screen()
    {
        // The private server's screen is 1920x1200: 3000x1500 fits 90 % of its width at 0.576.
        using var session = WindowSession.Open(server, new WindowSettings { Width = 3000, Height = 1500 });
        // 90 % of the width is 1728, and 1728 / 3000 = 0.576. The height would allow 1080 / 1500 =
        // 0.72, so the smaller factor decides.
        Assert.Equal(0.576f, session.Backend.Scale, 4);
        Assert.Equal((1728, 864), session.X.Size(session.Window));
        var scene = new TestScene();
        scene.Start(session.Host);
        session.Host.RunFrames(3, 1f / 60f);
        Assert.Equal((3000, 1500), (Display.Width, Display.Height));

        RectF button = scene.Button!.Owner.Layout!.ScreenRect;
        // The point is in the app's pixels, so the click lands only if it is scaled down for the
        // window and back up for the app.
        session.Tap(button.Center);
        session.WaitFor(() => scene.Clicks == 1, "the click on the scaled button");

        FrameCapture frame = session.Capture();
        Assert.Equal((3000, 1500), (frame.Width, frame.Height));
        AssertNear(ButtonColour, frame, button.X + 6, button.Y + 6);
        AssertNear(Background, frame, 4, 4);
        // The window shows the same frame scaled down (away from the pointer, which the server draws into its pictures).
        AssertNear(ButtonColour, session.X.PixelAt(session.Window, (int)((button.X + 20) * 0.576f), (int)((button.Y + 20) * 0.576f)));
        // 20 app pixels left of the button are about 11 window pixels, enough to be clear of its
        // edge.
        AssertNear(Background, session.X.PixelAt(session.Window, (int)((button.X - 20) * 0.576f), (int)((button.Y + 20) * 0.576f)));
        // The last pixel of the 1728 x 864 window: the picture must fill it to the corner.
        AssertNear(Background, session.X.PixelAt(session.Window, 1727, 863));

        // Resized, the app's screen follows the window at the same scale.
        session.X.Resize(session.Window, 864, 576);
        // 864 / 0.576 = 1500 and 576 / 0.576 = 1000.
        session.WaitFor(() => Display.Width == 1500 && Display.Height == 1000, "the resize to a 1500x1000 screen");
        FrameCapture resized = session.Capture();
        Assert.Equal((1500, 1000), (resized.Width, resized.Height));
    }

    [WindowFact]
    public void The_scale_asked_for_is_kept_and_the_safe_area_stays_in_screen_pixels()
    {
        var settings = new WindowSettings { Width = 1200, Height = 600, Scale = 0.5f, SafeArea = new SafeAreaInsets(100, 0, 0, 0) };
        using var session = WindowSession.Open(server, settings);
        session.Host.RunFrames(2, 1f / 60f);

        Assert.Equal((600, 300), session.X.Size(session.Window));
        Assert.Equal((1200, 600), (Display.Width, Display.Height));
        // The inset of 100 is taken off in app pixels, leaving 1200 - 100 = 1100; the scale of 0.5
        // does not touch it.
        Assert.Equal(new RectF(100, 0, 1100, 600), Display.SafeArea);
        session.MovePointer(new Vector2(900, 450));
    }

    [WindowFact]
    public void Glyphs_are_baked_again_only_when_a_text_brings_a_new_character()
    {
        using var session = WindowSession.Open(server);
        var scene = new TestScene();
        scene.Start(session.Host);
        session.Host.RunFrames(3, 1f / 60f);
        int bakes = session.Backend.GlyphBakes;
        // Without this a counter stuck at zero would pass the equality checks that follow.
        Assert.True(bakes > 0);

        session.Host.RunFrames(30, 1f / 60f);
        Assert.Equal(bakes, session.Backend.GlyphBakes);

        // A new text made of characters already baked costs nothing.
        scene.Counter!.Text = "次 1 已点击";
        session.Host.RunFrames(3, 1f / 60f);
        Assert.Equal(bakes, session.Backend.GlyphBakes);

        // Only the counter's size has to take the new characters in; the title and the button keep their atlases.
        scene.Counter.Text = "新的字符出现";
        session.Host.RunFrame(1f / 60f);
        int after = session.Backend.GlyphBakes;
        // All the new characters of the text are taken in by one bake, not one bake each.
        Assert.Equal(bakes + 1, after);
        Assert.True(session.Backend.HasGlyph('新', null, 28));
        session.Host.RunFrames(30, 1f / 60f);
        Assert.Equal(after, session.Backend.GlyphBakes);
    }

    [WindowFact]
    public void The_chinese_font_offered_to_the_app_draws_with_the_windows_own_glyphs()
    {
        using var session = WindowSession.Open(server);
        FontResource? chinese = session.Backend.ChineseFont;
        Assert.True(chinese is not null, $"no Chinese font among {string.Join(", ", session.Backend.FontNames)}; install fonts-droid-fallback");
        Assert.Equal(session.Backend.FontNames[0], chinese.Name);

        // Bakes this text at this size before the count is taken; otherwise the first measurement
        // below would raise the count itself.
        session.Backend.MeasureText("加载字体 Han", null, 30);
        int bakes = session.Backend.GlyphBakes;

        // Texts in that font need nothing of their own: the same file is neither read nor baked again.
        Assert.Equal(session.Backend.MeasureText("加载字体 Han", null, 30), session.Backend.MeasureText("加载字体 Han", chinese, 30));
        Assert.Equal(bakes, session.Backend.GlyphBakes);
        Assert.True(session.Backend.HasGlyph('载', chinese, 30));
    }

    [WindowFact]
    public void Resize_and_focus_reach_the_app_and_the_safe_area_keeps_its_insets()
    {
        var settings = new WindowSettings { SafeArea = new SafeAreaInsets(80, 0, 40, 20) };
        using var session = WindowSession.Open(server, settings);
        var probe = new SceneObject("probe").Add<FocusProbe>();
        session.Host.RunFrames(2, 1f / 60f);
        session.X.Resize(session.Window, 1000, 600);
        session.WaitFor(() => Display.Width == 1000 && Display.Height == 600, "the resize to 1000x600");
        // 1000 - 80 - 40 = 880 and 600 - 20 = 580: the insets stay fixed while the rectangle
        // follows the window.
        Assert.Equal(new RectF(80, 0, 880, 580), Display.SafeArea);

        session.X.Resize(session.Window, 600, 900);
        session.WaitFor(() => Display.Width == 600 && Display.Height == 900, "the resize to 600x900");
        Assert.Equal(DisplayOrientation.Portrait, Display.Orientation);

        // The window is given the focus first, so that losing it is a real change whatever the
        // state was at the start.
        session.X.Focus(session.Window);
        session.WaitFor(() => session.Host.HasFocus, "the focus");
        // Window 0 is None in X11: no window has the focus then.
        session.X.Focus(0);
        session.WaitFor(() => !session.Host.HasFocus, "the focus to leave");
        session.X.Focus(session.Window);
        session.WaitFor(() => session.Host.HasFocus, "the focus to come back");
        // Only the last two changes are compared, because how many came before depends on whether
        // the window had the focus when it opened.
        Assert.Equal([false, true], probe.FocusChanges.TakeLast(2));
    }

    /// <summary>
    /// Notes each press and release with the number of the frame in which the app saw it.
    /// </summary>
    private sealed class PointerProbe : ObjectComponent
    {
        public List<(char Kind, int Frame)> Edges { get; } = new();

        protected override void OnFrame()
        {
            FrameInput input = Owner.Host.Input;
            // Two separate checks, press first: when both edges fall in one frame, both are noted,
            // in the order D then U.
            if (input.PointerWentDown)
            {
                Edges.Add(('D', FrameClock.FrameCount));
            }

            if (input.PointerWentUp)
            {
                Edges.Add(('U', FrameClock.FrameCount));
            }
        }
    }

    private sealed class FocusProbe : ObjectComponent
    {
        public List<bool> FocusChanges { get; } = new();

        protected override void OnFocusChanged(bool hasFocus) => FocusChanges.Add(hasFocus);
    }
}
