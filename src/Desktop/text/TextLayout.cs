using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>Widths of characters as a font draws them, in pixels at the font's baked size.</summary>
internal interface IGlyphAdvance
{
    /// <summary>How far the pen moves after the character.</summary>
    float Advance(int codepoint);
}

/// <summary>One laid-out line: a range of the code points and its drawn width.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Splits text into lines and places them in a rectangle. Lines end at line feeds and, when a width is given, where
/// the next character would cross it: after a space in Latin text, between any two Chinese characters (but not
/// before closing or after opening punctuation), and inside a word only when the word alone is too wide.
/// </summary>
internal static class TextLayout
{
    /// <summary>Distance between two lines' tops, as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    private const string NoLineStart = "，。、；：！？）】》」』〉”’…—·,.;:!?)]}%";
    private const string NoLineEnd = "（【《「『〈“‘([{";

    /// <summary>
    /// Fills <paramref name="lines"/> (cleared first) with the lines of the text. <paramref name="scale"/> turns the
    /// metric's advances into drawn pixels; <paramref name="maxWidth"/> of 0 or less breaks only at line feeds.
    /// </summary>
    public static void BreakLines(ReadOnlySpan<int> text, IGlyphAdvance metric, float scale, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        int start = 0;
        int breakAt = -1;
        float width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (c == '\n')
            {
                Emit(text, start, i, metric, scale, lines);
                start = i + 1;
                width = 0;
                breakAt = -1;
                continue;
            }

            float advance = metric.Advance(c) * scale;
            if (i > start && CanBreakBetween(text[i - 1], c))
            {
                breakAt = i;
            }

            // Spaces may hang past the edge; the line breaks at the next visible character instead.
            while (maxWidth > 0 && c != ' ' && i > start && width + advance > maxWidth)
            {
                int cut = breakAt > start ? breakAt : i;
                Emit(text, start, cut, metric, scale, lines);
                start = cut;
                while (text[start] == ' ')
                {
                    start++;
                }

                width = 0;
                breakAt = -1;
                for (int j = start; j < i; j++)
                {
                    if (j > start && CanBreakBetween(text[j - 1], text[j]))
                    {
                        breakAt = j;
                    }

                    width += metric.Advance(text[j]) * scale;
                }

                if (i > start && CanBreakBetween(text[i - 1], c))
                {
                    breakAt = i;
                }
            }

            width += advance;
        }

        Emit(text, start, text.Length, metric, scale, lines);
    }

    /// <summary>Where the top-left corner of line <paramref name="index"/> of <paramref name="count"/> goes in the rectangle.</summary>
    public static Vector2 LineOrigin(RectF rect, TextAlign align, float lineWidth, int index, int count, float fontSize)
    {
        float advance = fontSize * LineSpacing;
        float block = fontSize + (count - 1) * advance;
        float x = align switch
        {
            TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => rect.X,
            TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => rect.X + rect.Width - lineWidth,
            _ => rect.X + (rect.Width - lineWidth) * 0.5f,
        };
        float y = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => rect.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.Y + rect.Height - block,
            _ => rect.Y + (rect.Height - block) * 0.5f,
        };
        return new Vector2(x, y + index * advance);
    }

    /// <summary>Height of a block of lines.</summary>
    public static float BlockHeight(int count, float fontSize) => count <= 0 ? 0 : fontSize + (count - 1) * fontSize * LineSpacing;

    /// <summary>Whether a character belongs to the scripts written without spaces (Chinese, Japanese, Korean, full-width forms).</summary>
    public static bool IsWide(int c) =>
        c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    private static bool CanBreakBetween(int before, int after)
    {
        if (before == ' ')
        {
            return after != ' ';
        }

        if (after == ' ')
        {
            return false;
        }

        return (IsWide(before) || IsWide(after)) && !IsIn(NoLineStart, after) && !IsIn(NoLineEnd, before);
    }

    private static bool IsIn(string set, int c) => c < 0x10000 && set.Contains((char)c);

    private static void Emit(ReadOnlySpan<int> text, int start, int end, IGlyphAdvance metric, float scale, List<TextLine> lines)
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }

        float width = 0;
        for (int i = start; i < end; i++)
        {
            width += metric.Advance(text[i]) * scale;
        }

        lines.Add(new TextLine(start, end - start, width));
    }
}
