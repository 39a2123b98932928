using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Draws one frame's lists: the scene's UI items in order, then the immediate-mode GUI over them, each GUI clip
/// rectangle a scissor rectangle on a stack. Called between the start and the end of the window's drawing.
/// </summary>
internal sealed class FramePainter
{
    private readonly TextRenderer _text;
    private readonly TextureCache _textures;
    private readonly List<(int X, int Y, int Width, int Height)> _clips = new();
    private uint _shapesTexture;

    public FramePainter(TextRenderer text, TextureCache textures)
    {
        _text = text;
        _textures = textures;
    }

    /// <summary>Draws the UI items, then the GUI items with the GUI's skin and default font.</summary>
    public void Paint(FrameOutput output, GuiSkin skin, FontRegistry fonts)
    {
        foreach (ref readonly UiDrawItem item in output.UiItems)
        {
            PaintUi(item, output.FrameCount);
        }

        FontResource? guiFont = fonts.Find(null);
        _clips.Clear();
        foreach (ref readonly GuiDrawItem item in output.GuiItems)
        {
            PaintGui(item, skin, guiFont);
        }

        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }

        // The atlas lent to rectangles may be freed after this frame; the library's own white texture takes over.
        Raylib.SetShapesTexture(default, default);
        _shapesTexture = 0;
    }

    private void FillRectangle(RectF rect, Color color)
    {
        if (_text.LastDrawn is { } atlas && atlas.Texture.Id != _shapesTexture)
        {
            Raylib.SetShapesTexture(atlas.Texture, atlas.WhiteTexel);
            _shapesTexture = atlas.Texture.Id;
        }

        Raylib.DrawRectangleRec(ToRectangle(rect), color);
    }

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToRectangle(RectF r) => new(r.X, r.Y, r.Width, r.Height);

    private void PaintUi(in UiDrawItem item, int frame)
    {
        Color color = ToColor(item.Color);
        switch (item.Kind)
        {
            case UiDrawKind.Rectangle:
                FillRectangle(item.Rect, color);
                break;
            case UiDrawKind.Image:
                if (item.Texture is { } resource && _textures.TryGet(resource, frame, out Texture2D texture))
                {
                    Rectangle source = SourceTexels(item.Source, texture.Width, texture.Height);
                    Raylib.DrawTexturePro(texture, source, ToRectangle(item.Rect), Vector2.Zero, 0, color);
                }
                else
                {
                    FillRectangle(item.Rect, color);
                }

                break;
            case UiDrawKind.Text:
                if (item.Text is { Length: > 0 } text)
                {
                    _text.Draw(text, item.Font, item.FontSize, item.Rect, item.Align, color, wrap: true);
                }

                break;
        }
    }

    // A region of an atlas is pulled in by half a texel on each side it shares with other regions: bilinear
    // sampling at its very edge would otherwise blend in the neighbouring sprite's pixels. Edges of the texture
    // itself stay where they are, since clamping already keeps them clean.
    internal static Rectangle SourceTexels(RectF region, int width, int height)
    {
        float left = region.X * width, top = region.Y * height;
        float right = (region.X + region.Width) * width, bottom = (region.Y + region.Height) * height;
        (left, right) = Inset(left, right, width);
        (top, bottom) = Inset(top, bottom, height);
        return new Rectangle(left, top, right - left, bottom - top);

        static (float Low, float High) Inset(float low, float high, int size)
        {
            // Flipped or degenerate regions are drawn as given.
            if (high - low <= 1f)
            {
                return (low, high);
            }

            return (low > 0f ? low + 0.5f : low, high < size ? high - 0.5f : high);
        }
    }

    private void PaintGui(in GuiDrawItem item, GuiSkin skin, FontResource? font)
    {
        switch (item.Kind)
        {
            case GuiDrawKind.ClipBegin:
                PushClip(item.Rect);
                return;
            case GuiDrawKind.ClipEnd:
                PopClip();
                return;
        }

        // GUI items carry their font size already scaled; the padding scales with it.
        float padding = skin.FontSize > 0 ? skin.Padding * item.FontSize / skin.FontSize : skin.Padding;
        RectF rect = item.Rect;
        if (item.Kind == GuiDrawKind.Toggle)
        {
            PaintToggle(item, padding, font);
            return;
        }

        if (item.Fill.A > 0)
        {
            FillRectangle(rect, ToColor(item.Fill));
        }

        if (item.Text is { Length: > 0 } text)
        {
            var inner = new RectF(rect.X + padding, rect.Y, MathF.Max(0, rect.Width - 2 * padding), rect.Height);
            _text.Draw(text, font, item.FontSize, inner, item.Align, ToColor(item.TextColor), wrap: false, item.Bold);
        }
    }

    private void PaintToggle(in GuiDrawItem item, float padding, FontResource? font)
    {
        RectF rect = item.Rect;
        float side = MathF.Max(4, rect.Height - 2 * padding);
        var box = new Rectangle(rect.X + padding, rect.Y + (rect.Height - side) * 0.5f, side, side);
        Raylib.DrawRectangleLinesEx(box, MathF.Max(1, side / 12), ToColor(item.TextColor));
        if ((item.State & GuiControlState.On) != 0)
        {
            float inset = MathF.Max(2, side / 5);
            FillRectangle(new RectF(box.X + inset, box.Y + inset, side - 2 * inset, side - 2 * inset), ToColor(item.Accent));
        }

        if (item.Text is { Length: > 0 } text)
        {
            float left = rect.X + rect.Height + padding;
            var inner = new RectF(left, rect.Y, MathF.Max(0, rect.X + rect.Width - left), rect.Height);
            _text.Draw(text, font, item.FontSize, inner, TextAlign.Left, ToColor(item.TextColor), wrap: false, item.Bold);
        }
    }

    private void PushClip(RectF rect)
    {
        int x0 = (int)MathF.Floor(rect.X);
        int y0 = (int)MathF.Floor(rect.Y);
        int x1 = (int)MathF.Ceiling(rect.X + rect.Width);
        int y1 = (int)MathF.Ceiling(rect.Y + rect.Height);
        int width = Math.Max(0, x1 - x0);
        int height = Math.Max(0, y1 - y0);
        _clips.Add((x0, y0, width, height));
        Raylib.BeginScissorMode(x0, y0, width, height);
    }

    private void PopClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }

        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count == 0)
        {
            Raylib.EndScissorMode();
            return;
        }

        (int x, int y, int width, int height) = _clips[^1];
        Raylib.BeginScissorMode(x, y, width, height);
    }
}
