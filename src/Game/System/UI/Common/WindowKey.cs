using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Marks a window's button as the one a key presses: the keyboard's press goes to the very button,
/// so a hidden or dimmed button ignores its key as it ignores a click.
/// </summary>
public sealed class WindowKey : Behaviour
{
    // Every marked button, in the order the interface was built; looked through only on a key press.
    private static readonly List<WindowKey> All = new();

    public WindowKeyRole role;

    private Engine.UI.Button? button;
    private Window? owner;

    static WindowKey()
    {
        StaticStateReset.Register(All.Clear);
    }

    /// <summary>The window the button belongs to.</summary>
    public Window? Owner => owner;

    /// <summary>Whether a press now would click the button: it shows and can be used.</summary>
    public bool CanPress => button != null && button.CanInteract;

    /// <summary>Clicks the first button of <paramref name="window"/> with the role that can be pressed; false when none can.</summary>
    public static bool TryPress(Window window, WindowKeyRole role)
    {
        for (int i = 0; i < All.Count; i++)
        {
            WindowKey key = All[i];
            if (key.role == role && ReferenceEquals(key.owner, window) && key.CanPress)
            {
                key.button!.Press();
                return true;
            }
        }

        return false;
    }

    protected override void Awake()
    {
        button = GetComponent<Engine.UI.Button>();
        owner = GetComponentInParent<Window>(includeInactive: true);
        All.Add(this);
    }

    protected override void OnDestroy() => All.Remove(this);
}
