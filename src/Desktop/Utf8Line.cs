/*
 * Builds a line of text in one fixed buffer through chained Clear and Append calls, ending it with
 * a zero byte after each step so that Text can be read at any point.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Howlwood.Desktop;

/// <summary>A reusable, zero-terminated UTF-8 line for raylib text calls; builds without allocating.</summary>
internal sealed unsafe class Utf8Line
{
    private readonly byte[] buffer;
    private int length;

    public Utf8Line(int capacity = 256)
    {
        // Pinned for life, so raylib can be handed a plain pointer.
        buffer = GC.AllocateArray<byte>(capacity, pinned: true);
    }

    public sbyte* Text => (sbyte*)Unsafe.AsPointer(ref buffer[0]);

    public Utf8Line Clear()
    {
        length = 0;
        buffer[0] = 0;
        return this;
    }

    public Utf8Line Append(ReadOnlySpan<char> text)
    {
        Span<byte> free = Free();
        // UTF-8 takes at most three bytes per char, so the text is cut to a length certain to fit:
        // 100 free bytes keep 33 chars of a longer text.
        int written = Encoding.UTF8.GetBytes(text.Length * 3 <= free.Length ? text : text[..(free.Length / 3)], free);
        return Advance(written);
    }

    public Utf8Line Append(char value) => Append(new ReadOnlySpan<char>(in value));

    public Utf8Line Append(int value)
    {
        // A number that does not fit leaves written at 0 and adds nothing.
        value.TryFormat(Free(), out int written, default, CultureInfo.InvariantCulture);
        return Advance(written);
    }

    public Utf8Line Append(float value, ReadOnlySpan<char> format)
    {
        value.TryFormat(Free(), out int written, format, CultureInfo.InvariantCulture);
        return Advance(written);
    }

    /// <summary>
    /// Holds back one byte for the terminator.
    /// </summary>
    private Span<byte> Free() => buffer.AsSpan(length, buffer.Length - length - 1);

    private Utf8Line Advance(int written)
    {
        length += written;
        buffer[length] = 0;
        return this;
    }
}
