using System.Text;
using Covershot.Engine.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Covershot.Engine.Raylib;

/// <summary>Measures interface text with the fonts the window draws it with, so fitted labels fit what is drawn.</summary>
internal sealed unsafe class RaylibTextMeasurer(FontSet fonts) : ITextMeasurer
{
    /// <summary>Letter spacing as a share of the font size, as the text drawer draws it.</summary>
    private const float Spacing = 0.02f;

    private byte[] bytes = new byte[256];

    public float MeasureLine(ReadOnlySpan<char> line, float fontSize, bool bold)
    {
        if (line.IsEmpty) return 0f;
        int needed = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (bytes.Length < needed) bytes = new byte[Math.Max(needed, bytes.Length * 2)];
        int length = Encoding.UTF8.GetBytes(line, bytes);
        bytes[length] = 0;
        Font font = bold ? fonts.Bold : fonts.Regular;
        fixed (byte* p = bytes) return MeasureTextEx(font, (sbyte*)p, fontSize, fontSize * Spacing).X;
    }

    public float LineHeight(float fontSize) => fontSize * TextDrawer.LineHeight;
}
