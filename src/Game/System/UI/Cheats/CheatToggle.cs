using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>A cheat bound to the toggle on its own object; every toggle starts off.</summary>
public abstract class CheatToggle : Behaviour
{
    private Toggle? toggle;

    protected static CheatManager? Cheats => CheatManager.Instance;

    /// <summary>What switching the toggle does.</summary>
    public abstract void Switch(bool isOn);

    protected override void Awake()
    {
        toggle = GetComponent<Toggle>();
        if (toggle != null)
        {
            toggle.SetIsOnWithoutNotify(false);
            toggle.ValueChanged += Switch;
        }
    }

    protected override void OnDestroy()
    {
        if (toggle != null)
        {
            toggle.ValueChanged -= Switch;
        }
    }
}
