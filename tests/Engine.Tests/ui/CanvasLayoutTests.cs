/*
 * Checks, on a headless host, how a canvas turns the screen size into a scale and how layout
 * rectangles, Display and the draw list follow from it. Most tests build a canvas with MakeCanvas,
 * change the shared HeadlessBackend and run a frame, because a new screen size or safe area
 * reaches Display only when the next frame starts. The last tests read the draw list that a frame
 * leaves in LastOutput. xUnit builds a new instance for each case, so screen and host start again
 * at 2048 x 1536.
 */
using System.Numerics;

namespace Engine.Tests.ui;

public sealed class CanvasLayoutTests : IDisposable
{
    private static readonly Vector2 s_Design = new(1334, 750);
    /// <summary>
    /// A 4:3 screen is narrower than the design ratio of about 1.78, so the two axes give different
    /// scales: 2048 / 1334 = 1.535 by width and 1536 / 750 = 2.048 by height.
    /// </summary>
    private readonly HeadlessBackend _screen = new(2048, 1536);
    private readonly EngineHost _host;

    public CanvasLayoutTests()
    {
        _host = EngineHost.CreateHeadless(backend: _screen);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Weight 0 takes the width ratio and weight 1 the height ratio. Between them the mean is
    /// geometric: at 2340 x 1080 the ratios are 1.754123 and 1.44, and at 0.5 the scale is the root
    /// of their product, 1.58932, where a plain average would give 1.597. The canvas size is the
    /// screen divided by the scale, so 2340 / 1.58932 = 1472.33.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, 0f, 1.535232f, 1334f, 1000.5f)]
    [InlineData(2048, 1536, 1f, 2.048f, 1000f, 750f)]
    [InlineData(2340, 1080, 0f, 1.754123f, 1334f, 615.6923f)]
    [InlineData(2340, 1080, 1f, 1.44f, 1625f, 750f)]
    [InlineData(2340, 1080, 0.5f, 1.589320f, 1472.328f, 679.5360f)]
    public void The_scaler_fits_the_reference_size_by_the_match_weight(
        int width, int height, float match, float expectedScale, float expectedWidth, float expectedHeight)
    {
        UiCanvas canvas = MakeCanvas(match);

        Resize(width, height);

        Assert.Equal(expectedScale, canvas.ScaleFactor, 4);
        Assert.Equal(expectedWidth, canvas.Size.X, 2);
        Assert.Equal(expectedHeight, canvas.Size.Y, 2);
        // The canvas object's own layout must report the same size, since child anchors are
        // resolved against it.
        Assert.Equal(canvas.Size, canvas.Owner.Layout!.Size);
    }

    [Fact]
    public void A_fixed_scale_canvas_ignores_the_reference_size()
    {
        UiCanvas canvas = MakeCanvas(0);
        canvas.ScaleMode = CanvasScaleMode.Fixed;
        canvas.FixedScale = 2;

        // Size is the screen divided by the fixed scale, 2048 / 2 by 1536 / 2, and it follows the
        // new mode without a frame being run.
        Assert.Equal(new Vector2(1024, 768), canvas.Size);
    }

    [Fact]
    public void A_band_of_the_design_ratio_across_the_full_width_sits_centred_on_a_narrow_screen()
    {
        UiCanvas canvas = MakeCanvas(0);
        SceneObject root = SceneObject.CreateUiElement("Root", canvas.Owner);
        // At match 0 the canvas is 1334 units wide, so the band comes to 1334 / (1334 / 750) = 750
        // units, while the canvas itself is 1000.5 units high.
        float band = canvas.Size.X / (s_Design.X / s_Design.Y);
        // The anchors span the full width but meet at half height, so the width comes from the
        // parent and the height only from the offsets of -375 and +375.
        root.Layout!.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -band / 2), new Vector2(0, band / 2));

        RectF rect = root.Layout.ScreenRect;

        Assert.Equal(750f, root.Layout.Height, 2);
        Assert.Equal(0f, rect.X, 2);
        Assert.Equal(2048f, rect.Width, 2);
        // ScreenRect is in pixels: 750 units times 1.535232 gives 1151.424, which leaves 192.288
        // above and below.
        Assert.Equal(1151.424f, rect.Height, 2);
        Assert.Equal((1536 - 1151.424f) / 2, rect.Y, 2);
    }

    /// <summary>
    /// The first case reports an empty safe area, which has to read as the whole screen: left and
    /// right margins are then 0 and the rectangle is 2340 wide.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 2340f)]
    [InlineData(80f, 0f, 2180f, 1080f, 80f, 2180f)]
    [InlineData(120f, 0f, 2160f, 1080f, 120f, 2160f)]
    public void A_stretch_inside_the_horizontal_safe_area_covers_exactly_that_area(
        float safeX, float safeY, float safeWidth, float safeHeight, float expectedX, float expectedWidth)
    {
        UiCanvas canvas = MakeCanvas(1);
        _screen.SetScreen(2340, 1080, DisplayOrientation.LandscapeLeft, new RectF(safeX, safeY, safeWidth, safeHeight));
        _host.RunFrame(0.016f);
        RectF safe = Display.SafeArea;
        float left = safe.X;
        float right = Display.Width - safe.X - safe.Width;
        SceneObject root = SceneObject.CreateUiElement("Root", canvas.Owner);

        // Margins in pixels become fractions of the screen, so the canvas scale drops out. With x
        // 80 and width 2180 the right margin is 2340 - 80 - 2180 = 80, and the anchors run from 80
        // / 2340 to 1 - 80 / 2340.
        root.Layout!.Set(new Vector2(left / Display.Width, 0), new Vector2(1 - right / Display.Width, 1), Vector2.Zero, Vector2.Zero);

        RectF rect = root.Layout.ScreenRect;
        Assert.Equal(expectedX, rect.X, 2);
        Assert.Equal(expectedWidth, rect.Width, 2);
        Assert.Equal(0f, rect.Y, 2);
        Assert.Equal(1080f, rect.Height, 2);
    }

    [Fact]
    public void The_safe_area_is_the_whole_screen_until_the_backend_reports_one()
    {
        Assert.Equal(new RectF(0, 0, 2048, 1536), Display.SafeArea);

        _screen.SetSafeArea(new RectF(44, 0, 1960, 1536));
        // The backend already holds the new area, but the app must go on seeing the old one until
        // a frame starts.
        Assert.Equal(new RectF(0, 0, 2048, 1536), Display.SafeArea);
        _host.RunFrame(0.016f);

        Assert.Equal(new RectF(44, 0, 1960, 1536), Display.SafeArea);
        Assert.Equal("(x:44.00, y:0.00, width:1960.00, height:1536.00)", Display.SafeArea.ToString());
    }

    [Fact]
    public void Screen_changes_reach_the_app_at_the_start_of_the_next_frame_and_hold_for_the_whole_frame()
    {
        var watcher = new SceneObject("watcher").Add<ScreenWatcher>();
        // This frame records the starting size as Seen[0], so the later entry can be compared with
        // it.
        _host.RunFrame(0.016f);
        _screen.SetScreen(2340, 1080, DisplayOrientation.LandscapeRight);

        Assert.Equal(2048, Display.Width);
        _host.RunFrame(0.016f);

        Assert.Equal((2340, 1080, DisplayOrientation.LandscapeRight), watcher.Seen[^1]);
        Assert.Equal((2048, 1536, DisplayOrientation.LandscapeLeft), watcher.Seen[0]);
    }

    [Fact]
    public void Anchor_position_and_size_drive_the_offsets_and_the_pivot()
    {
        UiCanvas canvas = MakeCanvas(0);
        SceneObject marker = SceneObject.CreateUiElement("anim", canvas.Owner);
        LayoutRect layout = marker.Layout!;
        layout.Pivot = new Vector2(0, 0.5f);
        layout.AnchorLow = new Vector2(0, 0.5f);
        layout.AnchorHigh = new Vector2(0, 0.5f);
        layout.SetSize(new Vector2(40, 20));

        // The offsets follow from position, pivot and size: low is 300 - 0 * 40 and 0 - 0.5 * 20,
        // high is low plus the size.
        layout.AnchorPosition = new Vector2(300, 0);

        Assert.Equal(new Vector2(300, -10), layout.OffsetLow);
        Assert.Equal(new Vector2(340, 10), layout.OffsetHigh);
        Assert.Equal(new Vector2(40, 20), layout.Size);
        // The local position is measured from the centre of the canvas, whose left edge lies at
        // -1334 / 2 = -667.
        Assert.Equal(new Vector3(-667 + 300, 0, 0), marker.LocalPosition);
    }

    [Fact]
    public void The_draw_list_holds_the_ui_in_hierarchy_order_with_scaled_rectangles_and_font_sizes()
    {
        UiCanvas canvas = MakeCanvas(0);
        // Exactly twice the design size, so the scale is 2 and the expected pixels are whole
        // numbers.
        Resize(2668, 1500);
        SceneObject panel = SceneObject.CreateUiElement("panel", canvas.Owner);
        panel.Layout!.SetSize(new Vector2(200, 100));
        panel.Add<UiImage>().Color = Rgba.Black;
        SceneObject bar = SceneObject.CreateUiElement("bar", panel);
        bar.Layout!.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        UiImage fill = bar.Add<UiImage>();
        fill.FillMode = FillMode.Horizontal;
        fill.FillAmount = 0.25f;
        SceneObject title = SceneObject.CreateUiElement("title", panel);
        UiText text = title.Add<UiText>();
        text.Text = "加载字体";
        text.FontSize = 20;
        text.FontName = "Han";
        var font = new FontResource("Han", [1, 2, 3]);
        _host.Fonts.Register("Han", font);
        // An inactive object must leave no item in the draw list, though it has an image and an
        // active parent.
        new SceneObject("hidden", panel).AddLayout().Owner.Add<UiImage>().Owner.SetActive(false);

        _host.RunFrame(0.016f);

        UiDrawItem[] items = _host.LastOutput.UiItems.ToArray();
        Assert.Equal(["panel", "bar", "title"], items.Select(i => i.Owner.Name));
        // 200 x 100 units become 400 x 200 pixels, centred: (2668 - 400) / 2 = 1134 and (1500 -
        // 200) / 2 = 650.
        Assert.Equal(new RectF(1134, 650, 400, 200), items[0].Rect);
        Assert.Equal(UiDrawKind.Rectangle, items[0].Kind);
        // A fill of 0.25 cuts both the drawn width, 400 to 100, and the source width, so the
        // picture is cropped and not squeezed.
        Assert.Equal(new RectF(1134, 650, 100, 200), items[1].Rect);
        Assert.Equal(new RectF(0, 0, 0.25f, 1), items[1].Source);
        Assert.Equal(UiDrawKind.Text, items[2].Kind);
        Assert.Equal(40f, items[2].FontSize, 3);
        Assert.Same(font, items[2].Font);
        Assert.Equal("加载字体", _host.Headless.FindUiText("加载字体")!.Value.Text);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_and_a_nested_canvas_is_its_own_tree()
    {
        UiCanvas back = MakeCanvas(0);
        UiCanvas front = MakeCanvas(0);
        front.SortOrder = 5;
        back.SortOrder = 1;
        // The front item is made before the back item, so creation order alone could not give the
        // expected result.
        SceneObject.CreateUiElement("front item", front.Owner).Add<UiImage>();
        SceneObject nestedHolder = SceneObject.CreateUiElement("nested", back.Owner);
        UiCanvas nested = nestedHolder.Add<UiCanvas>();
        // The holder sits under the canvas with order 1, yet its content must come after the
        // canvas with order 5, because the nested canvas sorts by its own 9.
        nested.SortOrder = 9;
        SceneObject.CreateUiElement("back item", back.Owner).Add<UiImage>();
        SceneObject.CreateUiElement("nested item", nestedHolder).Add<UiImage>();

        _host.RunFrame(0.016f);

        Assert.Equal(["back item", "front item", "nested item"], _host.LastOutput.UiItems.ToArray().Select(i => i.Owner.Name));
    }

    /// <summary>
    /// The fill shrinks the region, not the whole texture. A horizontal half keeps x and halves the
    /// width, 0.25 to 0.125. A vertical half keeps the end with the larger y: the height goes from
    /// 0.5 to 0.25 and y moves from 0.25 to 0.5.
    /// </summary>
    [Theory]
    [InlineData(FillMode.Whole, 1f, 0.5f, 0.25f, 0.25f, 0.5f)]
    [InlineData(FillMode.Horizontal, 0.5f, 0.5f, 0.25f, 0.125f, 0.5f)]
    [InlineData(FillMode.Vertical, 0.5f, 0.5f, 0.5f, 0.25f, 0.25f)]
    public void An_image_region_picks_one_part_of_its_texture_and_the_fill_cuts_that_part(
        FillMode mode, float fill, float x, float y, float width, float height)
    {
        UiCanvas canvas = MakeCanvas(0);
        SceneObject sprite = SceneObject.CreateUiElement("sprite", canvas.Owner);
        UiImage image = sprite.Add<UiImage>();
        image.Texture = new TextureResource("atlas", [1, 2, 3]);
        image.Region = new RectF(0.5f, 0.25f, 0.25f, 0.5f);
        image.FillMode = mode;
        image.FillAmount = fill;

        _host.RunFrame(0.016f);

        Assert.Equal(new RectF(x, y, width, height), _host.LastOutput.UiItems.ToArray().Single().Source);
    }

    /// <summary>
    /// ScaleMode stays at its default, which the tests count on to scale by the reference size.
    /// </summary>
    private static UiCanvas MakeCanvas(float match)
    {
        UiCanvas canvas = new SceneObject("canvas").Add<UiCanvas>();
        canvas.ReferenceSize = s_Design;
        canvas.MatchWeight = match;
        return canvas;
    }

    /// <summary>
    /// The frame is part of the resize: without it Display would still hold the old size.
    /// </summary>
    private void Resize(int width, int height)
    {
        _screen.SetScreen(width, height);
        _host.RunFrame(0.016f);
    }

    private sealed class ScreenWatcher : ObjectComponent
    {
        public List<(int, int, DisplayOrientation)> Seen { get; } = new();

        protected override void OnFrame()
        {
            Seen.Add((Display.Width, Display.Height, Display.Orientation));
        }
    }
}
