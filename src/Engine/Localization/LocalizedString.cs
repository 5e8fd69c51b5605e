namespace Howlwood.Engine.Localization;

/// <summary>
/// A term with its parameters, resolved in the current language on demand; what a localised
/// text widget holds. Named parameters fill "{[name]}", arguments fill "{0}"-style slots.
/// </summary>
public sealed class LocalizedString
{
    public LocalizedString()
        : this(string.Empty)
    {
    }

    public LocalizedString(string term, LocalizationParams? parameters = null)
    {
        Term = term;
        Parameters = parameters;
    }

    /// <summary>The "Table/Key" term; empty for no text.</summary>
    public string Term { get; set; }

    public LocalizationParams? Parameters { get; set; }

    /// <summary>Values for "{0}"-style slots, formatted with the invariant culture; null for none.</summary>
    public object?[]? Arguments { get; set; }

    public bool IsEmpty => string.IsNullOrEmpty(Term);

    /// <summary>The text in the current language; the term itself when it has no text (logged once).</summary>
    public string Resolve()
    {
        if (IsEmpty)
        {
            return string.Empty;
        }

        return LocalizationManager.GetTranslation(Term, Parameters, Arguments);
    }

    /// <summary>False and an empty text when the term has no translation.</summary>
    public bool TryResolve(out string text)
    {
        if (IsEmpty)
        {
            text = string.Empty;
            return false;
        }

        return LocalizationManager.TryGetTranslation(Term, Parameters, Arguments, out text);
    }

    public override string ToString() => Resolve();
}
