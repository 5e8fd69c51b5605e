/*
 * Holds a colour as four public floats, with arithmetic, blending and conversions to and from
 * bytes, hex text and hue-saturation-value. Arithmetic and the constructors do not clamp, so
 * channels may leave [0, 1]; the conversion to bytes clamps them. Hex parsing goes through
 * FromBytes and hex output through ToBytes, so both work in steps of 1/255. Methods that return a
 * colour leave this one unchanged, but the fields themselves can be written.
 */
using System.Globalization;
using System.Numerics;

namespace Howlwood.Engine.Core;

/// <summary>A linear RGBA colour with float channels, nominally in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    public float r;

    public float g;

    public float b;

    public float a;

    public Color(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public Color(float r, float g, float b)
        : this(r, g, b, 1f)
    {
    }

    public static Color White => new(1f, 1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f, 1f);

    public static Color Red => new(1f, 0f, 0f, 1f);

    public static Color Green => new(0f, 1f, 0f, 1f);

    public static Color Blue => new(0f, 0f, 1f, 1f);

    public static Color Yellow => new(1f, 1f, 0f, 1f);

    public static Color Cyan => new(0f, 1f, 1f, 1f);

    public static Color Magenta => new(1f, 0f, 1f, 1f);

    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    public static Color Grey => Gray;

    /// <summary>
    /// Equal to default(Color), so an unset colour is transparent rather than opaque black.
    /// </summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Perceived brightness (Rec. 601 weights).</summary>
    public readonly float Grayscale => (0.299f * r) + (0.587f * g) + (0.114f * b);

    /// <summary>
    /// Alpha is left out.
    /// </summary>
    public readonly float MaxColorComponent => MathF.Max(MathF.Max(r, g), b);

    public static Color operator +(Color left, Color right) =>
        new(left.r + right.r, left.g + right.g, left.b + right.b, left.a + right.a);

    public static Color operator -(Color left, Color right) =>
        new(left.r - right.r, left.g - right.g, left.b - right.b, left.a - right.a);

    /// <summary>Channel by channel, as a tint.</summary>
    public static Color operator *(Color left, Color right) =>
        new(left.r * right.r, left.g * right.g, left.b * right.b, left.a * right.a);

    /// <summary>
    /// Alpha is scaled along with the rest: White * 0.5f is half transparent. Use WithAlpha
    /// afterwards to keep the opacity.
    /// </summary>
    public static Color operator *(Color color, float factor) =>
        new(color.r * factor, color.g * factor, color.b * factor, color.a * factor);

    public static Color operator *(float factor, Color color) => color * factor;

    /// <summary>
    /// A zero divisor does not throw; float division gives infinities, or NaN for channels that are
    /// 0.
    /// </summary>
    public static Color operator /(Color color, float divisor) =>
        new(color.r / divisor, color.g / divisor, color.b / divisor, color.a / divisor);

    public static bool operator ==(Color left, Color right) => left.Equals(right);

    public static bool operator !=(Color left, Color right) => !left.Equals(right);

    public static Color Lerp(Color from, Color to, float t) => LerpUnclamped(from, to, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside [0, 1] extrapolates: from 0 to 1 at t = 1.5 gives 1.5. Alpha is blended like the
    /// other channels, without weighting them by it.
    /// </summary>
    public static Color LerpUnclamped(Color from, Color to, float t) => new(
        from.r + ((to.r - from.r) * t),
        from.g + ((to.g - from.g) * t),
        from.b + ((to.b - from.b) * t),
        from.a + ((to.a - from.a) * t));

    /// <summary>A colour from 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional, either case). Returns false and leaves
    /// white on anything else.
    /// </summary>
    public static bool TryFromHex(string? hex, out Color color)
    {
        // Set before any check so that each failing return leaves white, which FromHex relies on
        // for its fallback.
        color = White;
        if (hex == null)
        {
            return false;
        }

        ReadOnlySpan<char> digits = hex.AsSpan().Trim();
        if (digits.Length > 0 && digits[0] == '#')
        {
            digits = digits[1..];
        }

        // Short forms such as "#FFF" are refused here. Eight digits are also the most a uint can
        // hold, so the parse below cannot overflow.
        if (digits.Length != 6 && digits.Length != 8)
        {
            return false;
        }

        // AllowHexSpecifier admits digits only, so a sign, a "0x" prefix or a space after the '#'
        // fails.
        if (!uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint packed))
        {
            return false;
        }

        if (digits.Length == 6)
        {
            // Appends an opaque alpha so both lengths unpack alike: "#FF8000" parses to 0x00FF8000
            // and becomes 0xFF8000FF.
            packed = (packed << 8) | 0xFF;
        }

        color = FromBytes((byte)(packed >> 24), (byte)(packed >> 16), (byte)(packed >> 8), (byte)packed);
        return true;
    }

    /// <summary>Like <see cref="TryFromHex"/>, but logs a warning and gives white when the text is not a colour.</summary>
    public static Color FromHex(string? hex)
    {
        if (TryFromHex(hex, out Color color))
        {
            return color;
        }

        Log.Warning($"'{hex}' is not a colour; expected #RRGGBB or #RRGGBBAA.");
        return color;
    }

    /// <summary>A colour from hue, saturation and value, all in [0, 1] (hue wraps around).</summary>
    public static Color FromHsv(float hue, float saturation, float value, float alpha = 1f)
    {
        saturation = Mathf.Clamp01(saturation);
        value = Mathf.Clamp01(value);
        float sector = Mathf.Repeat(hue, 1f) * 6f;
        // Capped so that a sector of 6 still lands in the last case: the fraction is then 1, q
        // equals p, and the result is the same red as hue 0.
        int index = Math.Min((int)sector, 5);
        float fraction = sector - index;
        // Within a sector one channel stays at value, one at the low level p, and the third moves
        // between them: q falls and t rises as the fraction grows. Hue 1/12 at full saturation and
        // value gives sector 0.5, index 0 and t = 0.5, hence the orange (1, 0.5, 0).
        float p = value * (1f - saturation);
        float q = value * (1f - (saturation * fraction));
        float t = value * (1f - (saturation * (1f - fraction)));
        return index switch
        {
            0 => new Color(value, t, p, alpha),
            1 => new Color(q, value, p, alpha),
            2 => new Color(p, value, t, alpha),
            3 => new Color(p, q, value, alpha),
            4 => new Color(t, p, value, alpha),
            _ => new Color(value, p, q, alpha),
        };
    }

    /// <summary>Hue, saturation and value of the colour, each in [0, 1]; hue is 0 for greys.</summary>
    public readonly void ToHsv(out float hue, out float saturation, out float value)
    {
        // Channels are taken unclamped, so a red of 2 gives a value of 2. Alpha is not reported;
        // pass it to FromHsv separately for a round trip.
        float max = MathF.Max(MathF.Max(r, g), b);
        float min = MathF.Min(MathF.Min(r, g), b);
        float range = max - min;
        value = max;
        // Black has a max of 0, and dividing by it would give NaN.
        saturation = max > 0f ? range / max : 0f;
        // With all three channels equal there is no dominant one, and the divisions below would be
        // by zero.
        if (range <= 0f)
        {
            hue = 0f;
            return;
        }

        float sector;
        // Exact comparison works because max is a copy of one of the channels. On a tie either
        // branch gives the same hue: yellow yields 1 through red and 2 - 1 = 1 through green.
        if (max == r)
        {
            sector = (g - b) / range;
        }
        else if (max == g)
        {
            sector = 2f + ((b - r) / range);
        }
        else
        {
            sector = 4f + ((r - g) / range);
        }

        // The red branch goes negative when blue exceeds green, so the hue is wrapped: magenta
        // gives sector -1, then -1/6, then 5/6.
        hue = Mathf.Repeat(sector / 6f, 1f);
    }

    /// <summary>The same colour with another alpha.</summary>
    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>The channels as 0..255 bytes, clamped and rounded.</summary>
    public readonly (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>"#RRGGBBAA" of the clamped channels.</summary>
    public readonly string ToHex()
    {
        (byte red, byte green, byte blue, byte alpha) = ToBytes();
        // Alpha is always written, giving eight digits that TryFromHex accepts.
        return string.Create(CultureInfo.InvariantCulture, $"#{red:X2}{green:X2}{blue:X2}{alpha:X2}");
    }

    public readonly Vector4 ToVector4() => new(r, g, b, a);

    /// <summary>
    /// Exact comparison without tolerance. float.Equals counts NaN as equal to NaN, unlike the ==
    /// operator on floats, so == on colours does too.
    /// </summary>
    public readonly bool Equals(Color other) =>
        r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");

    /// <summary>
    /// Rounding instead of truncating lets a byte survive the trip through FromBytes even if n /
    /// 255f * 255f lands just below n. A channel of 0.5 gives 127.5, which rounds to the even 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(Mathf.Clamp01(channel) * 255f);
}
