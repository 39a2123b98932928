/*
 * Checks the pixels the window backend draws for GUI windows, images, animations, atlas regions
 * and fonts. Each test opens a session, builds elements with the helpers at the end of the class,
 * runs frames, and samples the captured picture at points worked out from the laid-out rectangles.
 * Test images are made on the spot from a few pure colours, and a LogRecorder catches the warnings
 * for input that cannot be used. The GUI helpers read the items of the last frame, so a frame must
 * have run before they are called.
 */
using System.Numerics;
using Engine;
using static Desktop.Tests.Pixels;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public class WindowDrawingTests(XServerFixture server)
{
    /// <summary>
    /// Any two of these differ by 255 on two channels, far beyond the tolerance of the pixel
    /// checks.
    /// </summary>
    private static readonly Rgba Red = new(255, 0, 0);
    private static readonly Rgba Blue = new(0, 0, 255);
    private static readonly Rgba Green = new(0, 255, 0);

    [WindowFact]
    public void Gui_windows_take_real_clicks_and_wheel_and_clip_their_content()
    {
        using var session = WindowSession.Open(server);
        var panel = new SceneObject("panel").Add<GuiPanel>();
        session.Host.RunFrames(3, 1f / 60f);
        GuiSkin skin = session.Host.Gui.Skin;

        session.Click(Find(session, GuiDrawKind.Button, "按钮").Rect.Center);
        session.WaitFor(() => panel.Clicks == 1, "the GUI button's click");
        session.Click(Find(session, GuiDrawKind.Toggle, "开关").Rect.Center);
        session.WaitFor(() => panel.Toggled, "the toggle to turn on");

        RectF view = ScrollClip(session);
        session.X.MovePointer(session.Window, view.Center.X, view.Center.Y);
        // The wheel acts on what lies under the pointer, so the move has to reach the app before
        // the wheel is turned.
        session.WaitFor(() => Vector2.Distance(session.Host.Input.PointerPosition, view.Center) < 1.5f, "the pointer over the list");
        // X11 reports the wheel as a button; one press and release is one notch.
        session.X.Button(X11Client.WheelDown, press: true);
        session.X.Button(X11Client.WheelDown, press: false);
        session.WaitFor(() => panel.Scroll.Y > 0, "the wheel to scroll the list");
        // Runs a frame that begins with the new scroll value, so that the rows read next are in
        // their scrolled places.
        session.Host.RunFrame(1f / 60f);

        FrameCapture frame = session.Capture();
        view = ScrollClip(session);
        GuiDrawItem toggle = Find(session, GuiDrawKind.Toggle, "开关");
        // Half the item's height in from the left is the middle of a square box at its left end,
        // clear of the text.
        AssertNear(skin.ToggleOnColor, frame, toggle.Rect.X + toggle.Rect.Height / 2, toggle.Rect.Center.Y);

        // Rows of the list: drawn inside the scroll view, cut away below it although the window goes on.
        Rgba windowFill = Over(skin.WindowColor, Rgba.Black);
        GuiDrawItem[] rows = Items(session).Where(i => i.Kind == GuiDrawKind.Box && i.Text?.StartsWith('行') == true).ToArray();
        // A row wholly inside the view, so its right end cannot be cut away by the scroll clip.
        GuiDrawItem inside = rows.First(r => r.Rect.Y >= view.Y && r.Rect.Y + r.Rect.Height <= view.Y + view.Height);
        GuiDrawItem below = rows.Last();
        // The last row must be below the view yet still within the window. Only then does its
        // absence prove that the scroll view cut it, and not the window.
        Assert.True(below.Rect.Y > view.Y + view.Height && below.Rect.Y + below.Rect.Height < panel.Window.Y + panel.Window.Height);
        AssertNear(skin.BoxColor, frame, inside.Rect.X + inside.Rect.Width - 4, inside.Rect.Center.Y);
        // Where the row would have been, the window's own fill shows.
        AssertNear(windowFill, frame, below.Rect.X + below.Rect.Width - 4, below.Rect.Center.Y);

        // A box wider than its window is cut at the window's edge.
        GuiDrawItem wide = Find(session, GuiDrawKind.Box, "宽");
        // A window at 100 with a width of 400 has its edge at 500, so the samples below lie at 460
        // and 520.
        float edge = panel.Window.X + panel.Window.Width;
        // The box must reach well past the outer sample, or the black there would prove nothing.
        Assert.True(wide.Rect.X + wide.Rect.Width > edge + 40);
        AssertNear(skin.BoxColor, frame, edge - 40, wide.Rect.Center.Y);
        AssertNear(Rgba.Black, frame, edge + 20, wide.Rect.Center.Y);

        RectF label = Find(session, GuiDrawKind.Label, "标签 Label").Rect;
        int ink = Count(frame, label, p => p.R > 120);
        Assert.True(ink > 80, $"the GUI label shows too little ink ({ink})");
    }

    [WindowFact]
    public void Images_show_their_textures_fills_show_their_part_and_animations_step_through_frames()
    {
        using var session = WindowSession.Open(server);
        // Has to exist before the first frames are drawn, as it is the drawing that brings out the
        // warning for the broken image.
        using var log = new LogRecorder();
        TextureResource redBlue = Png("red-blue", 2, 1, Red, Blue);
        TextureResource redOverBlue = Png("red-over-blue", 1, 2, Red, Blue);
        var canvas = new SceneObject("canvas").Add<UiCanvas>();
        canvas.ScaleMode = CanvasScaleMode.Fixed;

        UiImage whole = Element(canvas, "whole", new Vector2(-400, 100)).Add<UiImage>();
        whole.Texture = redBlue;
        UiImage vertical = Element(canvas, "vertical", new Vector2(-100, 100)).Add<UiImage>();
        vertical.Texture = redOverBlue;
        vertical.FillMode = FillMode.Vertical;
        vertical.FillAmount = 0.5f;
        SkeletalAnimation animation = Element(canvas, "animation", new Vector2(200, 100)).Add<SkeletalAnimation>();
        // Two pictures at 2 frames a second: each stays for half a second.
        animation.AddAnimation("blink", [Png("red", 1, 1, Red), Png("green", 1, 1, Green)], 2);
        animation.SetAnimation(0, "blink", loop: true);
        UiImage broken = Element(canvas, "broken", new Vector2(-100, -150)).Add<UiImage>();
        // Five bytes that are no image; the element must then show its plain colour.
        broken.Texture = new TextureResource("not-an-image", [1, 2, 3, 4, 5]);
        broken.Color = Rgba.Yellow;
        session.Host.RunFrames(2, 1f / 60f);

        FrameCapture frame = session.Capture();
        RectF w = whole.Owner.Layout!.ScreenRect;
        // At 10 % and 90 % the samples keep away from the middle, where an enlarged 2-pixel image
        // may blend its colours.
        AssertNear(Red, frame, w.X + w.Width * 0.1f, w.Center.Y);
        AssertNear(Blue, frame, w.X + w.Width * 0.9f, w.Center.Y);
        RectF v = vertical.Owner.Layout!.ScreenRect;
        // A vertical fill of 0.5 keeps the lower half: nothing is drawn 25 % from the top, and the
        // image's lower, blue pixel shows at 90 %.
        AssertNear(Rgba.Black, frame, v.Center.X, v.Y + v.Height * 0.25f);
        AssertNear(Blue, frame, v.Center.X, v.Y + v.Height * 0.9f);
        RectF a = animation.Owner.Layout!.ScreenRect;
        // Only a few hundredths of a second have been run, so the first picture is still on.
        AssertNear(Red, frame, a.Center.X, a.Center.Y);
        RectF b = broken.Owner.Layout!.ScreenRect;
        AssertNear(Rgba.Yellow, frame, b.Center.X, b.Center.Y);
        // Single also proves that the warning is not repeated with every frame drawn.
        Assert.Single(log.Messages(LogKind.Warning), m => m.Contains("not-an-image") && m.Contains("cannot be decoded"));

        // Frames advance with the frame time given: half a second at two frames a second is the next frame.
        session.Host.RunFrame(0.5f);
        frame = session.Capture();
        AssertNear(Green, frame, a.Center.X, a.Center.Y);
    }

    [WindowFact]
    public void An_image_declaring_more_pixels_than_allowed_is_not_decoded_and_shows_its_plain_colour()
    {
        using var session = WindowSession.Open(server, new WindowSettings { MaxImagePixels = 1000 });
        using var log = new LogRecorder();
        var canvas = new SceneObject("canvas").Add<UiCanvas>();
        canvas.ScaleMode = CanvasScaleMode.Fixed;
        UiImage within = Element(canvas, "within", new Vector2(-400, 0)).Add<UiImage>();
        // 25 x 40 = 1000 pixels, exactly the limit, which is still allowed.
        within.Texture = Png("within", 25, 40, Enumerable.Repeat(Blue, 25 * 40).ToArray());
        UiImage over = Element(canvas, "over", new Vector2(0, 0)).Add<UiImage>();
        // 41 x 25 = 1025 pixels, just over the limit.
        over.Texture = Png("over", 41, 25, Enumerable.Repeat(Red, 41 * 25).ToArray());
        over.Color = Rgba.Yellow;

        // A file of a few bytes whose header declares a picture of 12000 x 12000.
        byte[] bomb = Png("bomb-source", 1, 1, Red).Bytes.ToArray();
        // A PNG has an 8-byte signature, then the length and type of its first chunk at 4 bytes
        // each. The width therefore starts at byte 16 and the height at byte 20, both big-endian.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bomb.AsSpan(16), 12000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bomb.AsSpan(20), 12000);
        UiImage declared = Element(canvas, "declared", new Vector2(400, 0)).Add<UiImage>();
        declared.Texture = new TextureResource("bomb", bomb);
        declared.Color = Green;
        session.Host.RunFrames(3, 1f / 60f);

        FrameCapture frame = session.Capture();
        AssertNear(Blue, frame, within.Owner.Layout!.ScreenRect.Center.X, within.Owner.Layout.ScreenRect.Center.Y);
        AssertNear(Rgba.Yellow, frame, over.Owner.Layout!.ScreenRect.Center.X, over.Owner.Layout.ScreenRect.Center.Y);
        AssertNear(Green, frame, declared.Owner.Layout!.ScreenRect.Center.X, declared.Owner.Layout.ScreenRect.Center.Y);
        // The size and the limit are both in the message, and three frames bring it only once.
        Assert.Single(log.Messages(LogKind.Warning), m => m.Contains("'over' declares 41 x 25 pixels, more than the 1000", StringComparison.Ordinal));
        Assert.Single(log.Messages(LogKind.Warning), m => m.Contains("'bomb' declares 12000 x 12000 pixels", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Messages(LogKind.Warning), m => m.Contains("'within'", StringComparison.Ordinal));
    }

    [WindowFact]
    public void An_atlas_region_drawn_large_takes_no_colour_from_the_region_beside_it()
    {
        using var session = WindowSession.Open(server);
        TextureResource atlas = Png("atlas", 4, 1, Red, Red, Blue, Blue);
        var canvas = new SceneObject("canvas").Add<UiCanvas>();
        canvas.ScaleMode = CanvasScaleMode.Fixed;
        UiImage left = Element(canvas, "left", new Vector2(-200, 0)).Add<UiImage>();
        left.Texture = atlas;
        // Regions are given as fractions of the texture: 0 to 0.5 covers the first two of its four
        // pixels.
        left.Region = new RectF(0, 0, 0.5f, 1);
        UiImage right = Element(canvas, "right", new Vector2(200, 0)).Add<UiImage>();
        right.Texture = atlas;
        right.Region = new RectF(0.5f, 0, 0.5f, 1);
        session.Host.RunFrames(2, 1f / 60f);

        FrameCapture frame = session.Capture();
        RectF l = left.Owner.Layout!.ScreenRect;
        RectF r = right.Owner.Layout!.ScreenRect;
        // Each region stretches 2 pixels over an element 200 wide. Two pixels from the shared
        // border, smoothing across it would mix in nearly half of the neighbour's colour, far
        // outside the tolerance.
        AssertNear(Red, frame, l.X + l.Width - 2, l.Center.Y);
        AssertNear(Blue, frame, r.X + 2, r.Center.Y);
    }

    [WindowFact]
    public void A_registered_font_draws_with_its_own_glyphs_and_a_broken_one_falls_back_to_the_system_font()
    {
        const string heavyPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        // Stops with the name of the package to install, before a missing file can look like a
        // drawing failure.
        Assert.True(File.Exists(heavyPath), $"{heavyPath} is missing; install fonts-dejavu-core");
        using var session = WindowSession.Open(server);
        using var log = new LogRecorder();
        session.Host.Fonts.Register("Heavy", new FontResource("DejaVuSans-Bold", File.ReadAllBytes(heavyPath)));
        // The first four bytes are the version mark of a TrueType file, so only what follows shows
        // that the font is unusable.
        session.Host.Fonts.Register("Broken", new FontResource("broken-font", [0, 1, 0, 0, 9, 9]));
        var canvas = new SceneObject("canvas").Add<UiCanvas>();
        canvas.ScaleMode = CanvasScaleMode.Fixed;
        // The three texts differ only in font name and height on the canvas, which makes their ink
        // counts comparable.
        UiText plain = Text(canvas, "plain", null, 150);
        UiText heavy = Text(canvas, "heavy", "Heavy", 0);
        UiText fallback = Text(canvas, "fallback", "Broken", -150);
        session.Host.RunFrames(2, 1f / 60f);

        FrameCapture frame = session.Capture();
        int plainInk = Count(frame, plain.Owner.Layout!.ScreenRect, Bright);
        int heavyInk = Count(frame, heavy.Owner.Layout!.ScreenRect, Bright);
        int fallbackInk = Count(frame, fallback.Owner.Layout!.ScreenRect, Bright);
        Assert.True(plainInk > 1000, $"the plain text shows too little ink ({plainInk})");
        // Bold strokes cover more pixels; a fifth more ink is asked for, so that plain glyphs
        // cannot pass as bold.
        Assert.True(heavyInk > plainInk * 1.2, $"the bold font's own glyphs were not used ({heavyInk} against {plainInk})");
        // Drawn with the same system font, the fallback must come within 10 % of the plain text.
        Assert.InRange(fallbackInk, plainInk * 0.9, plainInk * 1.1);
        Assert.Single(log.Messages(LogKind.Warning), m => m.Contains("broken-font") && m.Contains("system font"));
    }

    /// <summary>
    /// Makes a 200 x 100 element under the canvas. Callers must place elements further apart than
    /// that, or one would cover another's sample points.
    /// </summary>
    private static SceneObject Element(UiCanvas canvas, string name, Vector2 position)
    {
        SceneObject element = SceneObject.CreateUiElement(name, canvas.Owner);
        element.Layout!.SetSize(new Vector2(200, 100));
        element.Layout.AnchorPosition = position;
        return element;
    }

    /// <summary>
    /// Makes a line that mixes wide Latin letters with Chinese ones. A null font name leaves the
    /// choice to the backend, as for the plain text the others are measured against.
    /// </summary>
    private static UiText Text(UiCanvas canvas, string name, string? font, float y)
    {
        SceneObject element = SceneObject.CreateUiElement(name, canvas.Owner);
        element.Layout!.SetSize(new Vector2(900, 90));
        element.Layout.AnchorPosition = new Vector2(0, y);
        UiText text = element.Add<UiText>();
        text.Text = "MMMM WWWW 中文";
        text.FontName = font;
        text.FontSize = 60;
        return text;
    }

    /// <summary>
    /// Builds a PNG from colours listed row by row from the top, going through a temporary file
    /// because FrameCapture saves to a path. Each pixel is made opaque whatever the opacity of its
    /// colour. Fewer colours than pixels leave the rest fully transparent; more overrun the array.
    /// </summary>
    private static TextureResource Png(string name, int width, int height, params Rgba[] colours)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < colours.Length; i++)
        {
            pixels[4 * i] = colours[i].R;
            pixels[4 * i + 1] = colours[i].G;
            pixels[4 * i + 2] = colours[i].B;
            pixels[4 * i + 3] = 255;
        }

        // The random part keeps test runs that share the temp folder from overwriting each other's
        // files.
        string path = Path.Combine(Path.GetTempPath(), $"desktop-{name}-{Guid.NewGuid():N}.png");
        try
        {
            new FrameCapture(width, height, pixels).SavePng(path);
            return new TextureResource(name, File.ReadAllBytes(path));
        }
        finally
        {
            // Runs after a failed save too; File.Delete does not mind when the file was never
            // made.
            File.Delete(path);
        }
    }

    /// <summary>
    /// The colour seen when a translucent one is laid over an opaque one, used to predict the
    /// window's fill on black.
    /// </summary>
    private static Rgba Over(Rgba top, Rgba under)
    {
        // Computed in int, so the products cannot overflow, and rounded down: 200 over 0 at alpha
        // 128 gives 25600 / 255 = 100. The tolerance absorbs the rounding.
        static byte Mix(byte a, byte b, byte alpha) => (byte)((a * alpha + b * (255 - alpha)) / 255);
        return new Rgba(Mix(top.R, under.R, top.A), Mix(top.G, under.G, top.A), Mix(top.B, under.B, top.A));
    }

    private static GuiDrawItem[] Items(WindowSession session) => session.Host.LastOutput.GuiItems.ToArray();

    /// <summary>
    /// Single throws when no item or more than one matches, so a text must stay unique among items
    /// of its kind.
    /// </summary>
    private static GuiDrawItem Find(WindowSession session, GuiDrawKind kind, string text) =>
        Items(session).Single(i => i.Kind == kind && i.Text == text);

    /// <summary>
    /// The clips come in drawing order: the first belongs to the window, the second to the scroll
    /// view inside it. A further clip opened before the list would shift this index.
    /// </summary>
    private static RectF ScrollClip(WindowSession session) =>
        Items(session).Where(i => i.Kind == GuiDrawKind.ClipBegin).ElementAt(1).Rect;

    /// <summary>A GUI window with a label, a button, a toggle, a scrolling list and a box too wide for it.</summary>
    private sealed class GuiPanel : ObjectComponent
    {
        /// <summary>
        /// Ten rows are more than the view of 80 can hold, so there is something to scroll and to
        /// cut away.
        /// </summary>
        private static readonly string[] RowTexts = Enumerable.Range(0, 10).Select(i => "行 " + i).ToArray();

        public RectF Window { get; private set; } = new(100, 100, 400, 400);

        public int Clicks { get; private set; }

        public bool Toggled { get; private set; }

        public Vector2 Scroll { get; private set; }

        protected override void OnImmediateGui(ImmediateGui gui)
        {
            // The GUI keeps no state for the panel: the rectangle, the toggle and the scroll
            // position are passed in, and what comes back is stored for the next call.
            Window = gui.BeginWindow(1, Window, "调试窗口");
            gui.Label("标签 Label");
            if (gui.Button("按钮"))
            {
                Clicks++;
            }

            Toggled = gui.Toggle(Toggled, "开关");
            Scroll = gui.BeginScrollView(Scroll, 80);
            foreach (string row in RowTexts)
            {
                gui.Box(row);
            }

            // The scroll view has to end before the wide box is drawn, so that only the window's
            // edge cuts the box.
            gui.EndScrollView();
            // Placed by an explicit rectangle, not in the flow of the layout, so that it can stick
            // out past the window's right edge.
            gui.Box(new RectF(250, 360, 300, 20), "宽");
            gui.EndWindow();
        }
    }
}
