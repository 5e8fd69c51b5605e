using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>A cheat bound to the button on its own object.</summary>
public abstract class CheatButton : Behaviour
{
    private Button? button;

    protected static CheatManager? Cheats => CheatManager.Instance;

    /// <summary>What a press of the button does.</summary>
    public abstract void Press();

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button != null)
        {
            button.OnClick += Press;
        }
    }

    protected override void OnDestroy()
    {
        if (button != null)
        {
            button.OnClick -= Press;
        }
    }
}
