using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Covershot.Engine.Raylib;

/// <summary>Draws strings without allocating: each is encoded once into a reused buffer and drawn line by line from it.</summary>
internal sealed unsafe class TextDrawer
{
    /// <summary>Letter spacing as a share of the font size.</summary>
    private const float Spacing = 0.02f;

    /// <summary>Line height as a share of the font size.</summary>
    public const float LineHeight = 1.2f;

    private const int MaxLines = 64;

    private readonly int[] lineStarts = new int[MaxLines];
    private readonly int[] lineEnds = new int[MaxLines];
    private byte[] bytes = new byte[1024];
    private int length;

    /// <summary>Splits <paramref name="text"/> into lines (at newlines, and at spaces to fit <paramref name="maxWidth"/> when wrapping).</summary>
    /// <returns>The number of lines.</returns>
    public int Layout(Font font, string text, float size, float maxWidth, bool wrap)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (bytes.Length < needed) bytes = new byte[Math.Max(needed, bytes.Length * 2)];
        length = Encoding.UTF8.GetBytes(text, bytes);
        bytes[length] = 0;

        int lines = 0;
        int start = 0;
        while (start <= length && lines < MaxLines)
        {
            int end = start;
            while (end < length && bytes[end] != (byte)'\n') end++;
            if (wrap) end = FitWords(font, start, end, size, maxWidth);
            lineStarts[lines] = start;
            lineEnds[lines] = end;
            lines++;
            if (end >= length) break;
            // Skip the break itself: the newline or the space that wrapped.
            start = end + 1;
        }
        return lines;
    }

    /// <summary>Width of line <paramref name="line"/> from the last <see cref="Layout"/>.</summary>
    public float LineWidth(Font font, int line, float size) => Measure(font, lineStarts[line], lineEnds[line], size);

    public void DrawLine(Font font, int line, Vector2 position, float size, RlColor color)
    {
        int start = lineStarts[line], end = lineEnds[line];
        byte saved = bytes[end];
        bytes[end] = 0;
        fixed (byte* p = bytes) DrawTextEx(font, (sbyte*)(p + start), position, size, size * Spacing, color);
        bytes[end] = saved;
    }

    /// <summary>One line of <paramref name="text"/> centred on <paramref name="centre"/>.</summary>
    public void DrawCentred(Font font, string text, Vector2 centre, float size, RlColor color)
    {
        int lines = Layout(font, text, size, float.MaxValue, wrap: false);
        float top = centre.Y - (lines * size * LineHeight * 0.5f);
        for (int i = 0; i < lines; i++)
        {
            float width = LineWidth(font, i, size);
            DrawLine(font, i, new Vector2(centre.X - (width * 0.5f), top + (i * size * LineHeight)), size, color);
        }
    }

    // The longest run of whole words from start that fits; a single word too long for the width keeps its line.
    private int FitWords(Font font, int start, int end, float size, float maxWidth)
    {
        if (Measure(font, start, end, size) <= maxWidth) return end;
        int best = -1;
        for (int i = start; i < end; i++)
        {
            if (bytes[i] != (byte)' ') continue;
            if (Measure(font, start, i, size) > maxWidth) break;
            best = i;
        }
        if (best >= 0) return best;
        int firstSpace = start;
        while (firstSpace < end && bytes[firstSpace] != (byte)' ') firstSpace++;
        return firstSpace;
    }

    private float Measure(Font font, int start, int end, float size)
    {
        if (end <= start) return 0f;
        byte saved = bytes[end];
        bytes[end] = 0;
        float width;
        fixed (byte* p = bytes) width = MeasureTextEx(font, (sbyte*)(p + start), size, size * Spacing).X;
        bytes[end] = saved;
        return width;
    }
}
