using System.Reflection;
using System.Runtime.CompilerServices;

namespace Covershot.Engine.Diagnostics;

/// <summary>Formats an interpolated log message into a buffer its thread keeps, so that a line costs no string.</summary>
/// <remarks>
/// The compiler picks it over the string overloads of <see cref="EngineLog"/> for an interpolated literal. Holes are
/// formatted as a plain interpolated string formats them (same format strings, alignment and culture); those that
/// are strings, spans or span-formattable values (numbers, enums, dates) are written in place, any other value goes
/// through its ToString.
/// </remarks>
[InterpolatedStringHandler]
public ref struct LogMessageHandler
{
    private const int MinimumBuffer = 256;

    // One buffer per thread: other threads log too. A message formatted while another is (a hole whose ToString logs)
    // finds it taken and makes its own.
    [ThreadStatic] private static char[]? spare;

    private char[] buffer;
    private int length;

    public LogMessageHandler(int literalLength, int formattedCount)
    {
        int wanted = literalLength + (formattedCount * 11);
        char[]? kept = spare;
        spare = null;
        buffer = kept is not null && kept.Length >= wanted ? kept : new char[Math.Max(MinimumBuffer, wanted)];
        length = 0;
    }

    /// <summary>The message formatted so far.</summary>
    public readonly ReadOnlySpan<char> Text => buffer.AsSpan(0, length);

    public void AppendLiteral(string value) => Append(value);

    public void AppendFormatted(string? value) => Append(value);

    public void AppendFormatted(string? value, int alignment = 0, string? format = null)
    {
        _ = format;   // a string ignores its format, as in a plain interpolated string
        int start = length;
        Append(value);
        Align(start, alignment);
    }

    public void AppendFormatted(ReadOnlySpan<char> value) => Append(value);

    public void AppendFormatted(ReadOnlySpan<char> value, int alignment = 0, string? format = null)
    {
        _ = format;
        int start = length;
        Append(value);
        Align(start, alignment);
    }

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, int alignment) => AppendFormatted(value, alignment, null);

    public void AppendFormatted<T>(T value, int alignment, string? format)
    {
        int start = length;
        AppendFormatted(value, format);
        Align(start, alignment);
    }

    // Lines are few, so this would stay unoptimised for long, and there the interface tests below box a number.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AppendFormatted<T>(T value, string? format)
    {
        if (value is IFormattable)
        {
            if (typeof(T).IsEnum)
            {
                // An enum's own TryFormat lives on System.Enum: called through the interface, the value would be boxed.
                int written;
                while (!EnumFormat<T>.TryFormat(value, buffer.AsSpan(length), out written, format)) Grow(0);
                length += written;
            }
            else if (value is ISpanFormattable)
            {
                int written;
                while (!((ISpanFormattable)value).TryFormat(buffer.AsSpan(length), out written, format, null)) Grow(0);
                length += written;
            }
            else
            {
                Append(((IFormattable)value).ToString(format, null));
            }
        }
        else if (value is not null)
        {
            Append(value.ToString());
        }
    }

    /// <summary>Gives the buffer back to its thread; the handler is not used after this.</summary>
    internal void Release()
    {
        spare = buffer;
        buffer = [];
        length = 0;
    }

    private void Append(ReadOnlySpan<char> text)
    {
        if (text.Length > buffer.Length - length) Grow(text.Length);
        text.CopyTo(buffer.AsSpan(length));
        length += text.Length;
    }

    // A positive alignment pads on the left (right-aligned), a negative one on the right.
    private void Align(int start, int alignment)
    {
        int width = Math.Abs(alignment);
        int written = length - start;
        if (written >= width) return;
        int padding = width - written;
        if (padding > buffer.Length - length) Grow(padding);
        Span<char> field = buffer.AsSpan(start, width);
        if (alignment > 0)
        {
            field[..written].CopyTo(field[padding..]);
            field[..padding].Fill(' ');
        }
        else
        {
            field[written..].Fill(' ');
        }
        length = start + width;
    }

    private void Grow(int atLeast)
    {
        var larger = new char[Math.Max(buffer.Length * 2, length + atLeast)];
        buffer.AsSpan(0, length).CopyTo(larger);
        buffer = larger;
    }

    private delegate bool SpanFormat<TValue>(TValue value, Span<char> destination, out int written, ReadOnlySpan<char> format);

    // Found with the first line logged (the constructor below makes it so), so that an enum first logged in the
    // middle of play only binds it.
    private static readonly MethodInfo EnumTryFormat = typeof(Enum)
        .GetMethods(BindingFlags.Public | BindingFlags.Static)
        .Single(static m => m.Name == nameof(Enum.TryFormat) && m.IsGenericMethodDefinition);

    // The runtime builds its number-formatting tables the first time a fraction is printed: a lot of memory for a
    // frame in the middle of play, so a first line logged makes them.
    static LogMessageHandler()
    {
        Span<char> scratch = stackalloc char[32];
        1.25f.TryFormat(scratch, out _);
        1.25.TryFormat(scratch, out _);
    }

    // Enum.TryFormat<TEnum> wants a type known to be an enum; bound once per enum type that is logged.
    private static class EnumFormat<TEnum>
    {
        private static readonly SpanFormat<TEnum> Format = EnumTryFormat.MakeGenericMethod(typeof(TEnum)).CreateDelegate<SpanFormat<TEnum>>();

        public static bool TryFormat(TEnum value, Span<char> destination, out int written, string? format) =>
            Format(value, destination, out written, format);
    }
}
