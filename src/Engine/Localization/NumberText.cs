using System.Globalization;

namespace Howlwood.Engine.Localization;

/// <summary>
/// Numbers as the player reads them: a float or double without an explicit format is written with
/// 7 (float) or 15 (double) significant digits, so 60.000004f reads "60" rather than the runtime's
/// shortest round-trip digits; everything else formats as its culture would.
/// </summary>
public sealed class NumberText : IFormatProvider, ICustomFormatter
{
    private readonly CultureInfo culture;

    private NumberText(CultureInfo culture) => this.culture = culture;

    /// <summary>The invariant culture's numbers; what the game's texts use.</summary>
    public static NumberText Invariant { get; } = new(CultureInfo.InvariantCulture);

    public static string Of(float value) => Write(value, null, CultureInfo.InvariantCulture);

    public static string Of(double value) => Write(value, null, CultureInfo.InvariantCulture);

    /// <summary><see cref="string.Format(IFormatProvider, string, object[])"/> with the invariant culture's numbers written as above.</summary>
    public static string Format(string pattern, params object?[] arguments) => string.Format(Invariant, pattern, arguments);

    /// <summary>The same with a culture's own separators, for texts that follow the device.</summary>
    public static string FormatIn(CultureInfo culture, string pattern, params object?[] arguments) =>
        string.Format(culture == CultureInfo.InvariantCulture ? Invariant : new NumberText(culture), pattern, arguments);

    public object? GetFormat(Type? formatType) =>
        formatType == typeof(ICustomFormatter) ? this : culture.GetFormat(formatType);

    public string Format(string? format, object? arg, IFormatProvider? formatProvider) => Write(arg, format, culture);

    private static string Write(object? arg, string? format, CultureInfo culture)
    {
        bool isDefault = string.IsNullOrEmpty(format) || format is "G" or "g";
        return arg switch
        {
            null => string.Empty,
            float value when isDefault => value.ToString("G7", culture),
            double value when isDefault => value.ToString("G15", culture),
            IFormattable formattable => formattable.ToString(format, culture),
            _ => arg.ToString() ?? string.Empty,
        };
    }
}
