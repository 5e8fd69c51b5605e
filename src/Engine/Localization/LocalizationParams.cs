using System.Globalization;
using System.Text;

namespace Howlwood.Engine.Localization;

/// <summary>
/// Named parameters of a translation: every "{[name]}" in the text is replaced by the value set
/// for that name; a name without a value stays as written. Numbers are written with the invariant culture.
/// </summary>
public sealed class LocalizationParams
{
    private const string Opening = "{[";
    private const string Closing = "]}";
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>Raised after a value was set, removed or cleared, so a text showing it can refresh.</summary>
    public event Action? Changed;

    public int Count => values.Count;

    public void Set(string name, string? value)
    {
        if (string.IsNullOrEmpty(name))
        {
            return;
        }

        value ??= string.Empty;
        if (values.TryGetValue(name, out string? current) && current == value)
        {
            return;
        }

        values[name] = value;
        Changed?.Invoke();
    }

    public void Set(string name, int value) => Set(name, value.ToString(CultureInfo.InvariantCulture));

    public void Set(string name, float value) => Set(name, NumberText.Of(value));

    public bool TryGet(string name, out string value)
    {
        if (values.TryGetValue(name, out string? found))
        {
            value = found;
            return true;
        }

        value = string.Empty;
        return false;
    }

    public bool Remove(string name)
    {
        if (!values.Remove(name))
        {
            return false;
        }

        Changed?.Invoke();
        return true;
    }

    public void Clear()
    {
        if (values.Count == 0)
        {
            return;
        }

        values.Clear();
        Changed?.Invoke();
    }

    /// <summary>The text with every known "{[name]}" replaced.</summary>
    public string Apply(string text) => Apply(text, false);

    /// <summary>
    /// As <see cref="Apply(string)"/>; with <paramref name="isEscapingBraces"/> the inserted values
    /// have their braces doubled, for a text that is formatted with "{0}" arguments afterwards.
    /// </summary>
    internal string Apply(string text, bool isEscapingBraces)
    {
        int open = text.IndexOf(Opening, StringComparison.Ordinal);
        if (open < 0 || values.Count == 0)
        {
            return text;
        }

        var builder = new StringBuilder(text.Length + 16);
        int copied = 0;
        while (open >= 0)
        {
            int close = text.IndexOf(Closing, open + Opening.Length, StringComparison.Ordinal);
            if (close < 0)
            {
                break;
            }

            string name = text.Substring(open + Opening.Length, close - open - Opening.Length);
            if (values.TryGetValue(name, out string? value))
            {
                builder.Append(text, copied, open - copied);
                builder.Append(isEscapingBraces ? value.Replace("{", "{{").Replace("}", "}}") : value);
                copied = close + Closing.Length;
            }

            open = text.IndexOf(Opening, close + Closing.Length, StringComparison.Ordinal);
        }

        builder.Append(text, copied, text.Length - copied);
        return builder.ToString();
    }
}
