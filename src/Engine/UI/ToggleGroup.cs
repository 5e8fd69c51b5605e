using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();

    /// <summary>Whether the toggle that is on can be clicked off, leaving none on.</summary>
    public bool IsSwitchOffAllowed { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            for (int i = 0; i < toggles.Count; i++)
            {
                if (toggles[i].IsOn && toggles[i].IsActiveAndEnabled)
                {
                    return toggles[i];
                }
            }

            return null;
        }
    }

    public bool IsAnyToggleOn => ActiveToggle != null;

    public void SetAllTogglesOff()
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            toggles[i].SwitchOffByGroup();
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    /// <summary>Turns every other toggle off when <paramref name="toggle"/> comes on.</summary>
    internal void NotifyOn(Toggle toggle)
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            if (!ReferenceEquals(toggles[i], toggle))
            {
                toggles[i].SwitchOffByGroup();
            }
        }
    }
}
