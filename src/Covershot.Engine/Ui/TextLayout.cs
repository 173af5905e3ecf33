namespace Covershot.Engine.Ui;

/// <summary>Line breaking and fitting with a <see cref="ITextMeasurer"/>: what best-fit text and layouts ask of a text.</summary>
public static class TextLayout
{
    /// <summary>The number of lines and the widest line's width of <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    /// <remarks>Breaks at '\n', and when <paramref name="wrap"/> is set at the last space that keeps a line within <paramref name="width"/>; a word wider than the line stays whole.</remarks>
    public static int CountLines(ReadOnlySpan<char> text, float fontSize, bool bold, float width, bool wrap, ITextMeasurer measurer, out float widest)
    {
        widest = 0f;
        int lines = 0;
        while (true)
        {
            int newline = text.IndexOf('\n');
            ReadOnlySpan<char> paragraph = newline < 0 ? text : text[..newline];
            lines += CountParagraph(paragraph, fontSize, bold, width, wrap, measurer, ref widest);
            if (newline < 0) return lines;
            text = text[(newline + 1)..];
        }
    }

    /// <summary>Whether the text fits a box at this size.</summary>
    public static bool Fits(ReadOnlySpan<char> text, float fontSize, bool bold, float width, float height, bool wrap, ITextMeasurer measurer)
    {
        int lines = CountLines(text, fontSize, bold, width, wrap, measurer, out float widest);
        return widest <= width + 0.01f && (lines * measurer.LineHeight(fontSize)) <= height + 0.01f;
    }

    /// <summary>The largest whole size from <paramref name="maxSize"/> down to <paramref name="minSize"/> at which the text fits; <paramref name="minSize"/> when none does.</summary>
    public static float BestFitSize(ReadOnlySpan<char> text, float minSize, float maxSize, bool bold, float width, float height, bool wrap, ITextMeasurer measurer)
    {
        minSize = MathF.Max(1f, minSize);
        maxSize = MathF.Max(minSize, maxSize);
        for (float size = MathF.Floor(maxSize); size > minSize; size -= 1f)
            if (Fits(text, size, bold, width, height, wrap, measurer)) return size;
        return minSize;
    }

    private static int CountParagraph(ReadOnlySpan<char> paragraph, float fontSize, bool bold, float width, bool wrap, ITextMeasurer measurer, ref float widest)
    {
        if (!wrap || paragraph.IsEmpty)
        {
            widest = MathF.Max(widest, measurer.MeasureLine(paragraph, fontSize, bold));
            return 1;
        }
        int lines = 0;
        while (!paragraph.IsEmpty)
        {
            int end = paragraph.Length;
            if (measurer.MeasureLine(paragraph, fontSize, bold) > width)
            {
                // The longest prefix ending at a word that still fits; at least one word.
                int fit = -1;
                for (int i = paragraph.IndexOf(' '); i >= 0; i = NextSpace(paragraph, i))
                {
                    if (measurer.MeasureLine(paragraph[..i], fontSize, bold) > width) break;
                    fit = i;
                }
                if (fit < 0)
                {
                    int space = paragraph.IndexOf(' ');
                    fit = space < 0 ? paragraph.Length : space;
                }
                end = fit;
            }
            widest = MathF.Max(widest, measurer.MeasureLine(paragraph[..end].TrimEnd(' '), fontSize, bold));
            lines++;
            paragraph = paragraph[end..].TrimStart(' ');
        }
        return lines;
    }

    private static int NextSpace(ReadOnlySpan<char> text, int after)
    {
        int next = text[(after + 1)..].IndexOf(' ');
        return next < 0 ? -1 : after + 1 + next;
    }
}
