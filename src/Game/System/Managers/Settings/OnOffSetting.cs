namespace Howlwood.Game;

/// <summary>
/// An on/off setting declared in one place: its saved member, its row's term and what it does to the
/// engine. From it the settings manager saves the flag, an <see cref="OnOffSettingApplier"/> applies
/// it, and an <see cref="OnOffToggle"/> row in the settings window switches it through the input hub.
/// </summary>
public sealed class OnOffSetting
{
    public OnOffSetting(string savedMember, bool byDefault, string term, Action<bool> apply)
    {
        SavedMember = savedMember;
        Default = byDefault;
        Term = term;
        Apply = apply;
    }

    /// <summary>The member's name in the settings manager's save section; never rename it once shipped.</summary>
    public string SavedMember { get; }

    public bool Default { get; }

    /// <summary>The row's label, a term of the "SettingsWindow" table.</summary>
    public string Term { get; }

    /// <summary>Puts the flag into effect; run at start, on every change and after every load.</summary>
    public Action<bool> Apply { get; }

    /// <summary>The input hub's event for this switch: the row asks for a new state.</summary>
    public event Action<bool>? Pressed;

    /// <summary>The applier has stored and applied a state; the row redraws.</summary>
    public event Action<bool>? Changed;

    internal void RaisePressed(bool state) => Pressed?.Invoke(state);

    internal void RaiseChanged(bool state) => Changed?.Invoke(state);

    /// <summary>Drops every handler; declarations outlive a runtime reset, their listeners must not.</summary>
    internal void ClearHandlers()
    {
        Pressed = null;
        Changed = null;
    }
}
