using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>
/// Shows a term in the current language on the text widget of its object, and again whenever
/// the language changes while it is shown.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    /// <summary>Shows the text in the bold face.</summary>
    public bool isBold;

    private readonly LocalizedString value = new();
    private Text? text;
    private bool isListening;

    public string Term => value.Term;

    /// <summary>Values for "{0}"-style slots; null for none.</summary>
    public object?[]? Arguments
    {
        get => value.Arguments;
        set
        {
            this.value.Arguments = value;
            Refresh();
        }
    }

    /// <summary>Values for "{[name]}" slots; null for none.</summary>
    public LocalizationParams? Parameters
    {
        get => value.Parameters;
        set
        {
            this.value.Parameters = value;
            Refresh();
        }
    }

    public void SetTerm(string term, params object?[]? arguments)
    {
        value.Term = term;
        value.Arguments = arguments is { Length: > 0 } ? arguments : null;
        Refresh();
    }

    /// <summary>Writes the translation now.</summary>
    public void Refresh()
    {
        text ??= GetComponent<Text>();
        if (text != null)
        {
            string resolved = value.Resolve();
            text.Content = isBold && text.IsRichText ? "<b>" + resolved + "</b>" : resolved;
        }
    }

    protected override void OnEnable()
    {
        if (!isListening)
        {
            LocalizationManager.LanguageChanged += Refresh;
            isListening = true;
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        if (isListening)
        {
            LocalizationManager.LanguageChanged -= Refresh;
            isListening = false;
        }
    }
}
