using System.Numerics;
using Howlwood.Engine.Input;
using Howlwood.Engine.UI;
using Howlwood.Game;
using GameInput = Howlwood.Game.Quorvin.Input;

namespace Howlwood.Desktop;

/// <summary>
/// The keys of the wolf's buttons: each pressed key raises its button's event in the input hub,
/// while the game window holds the screen. The README's controls table lists the same keys.
/// </summary>
internal sealed class ActionKeys
{
    private static readonly (Key Key, Action Press)[] Table =
    [
        (Key.Space, GameInput.OnJump),
        (Key.E, PlayerMainAction.Press),
        (Key.F, GameInput.OnAttack),
        (Key.Q, GameInput.OnDrop),
        (Key.R, GameInput.OnEat),
        (Key.T, GameInput.OnDrink),
        (Key.G, GameInput.OnDig),
        (Key.C, GameInput.OnPick),
        (Key.V, GameInput.OnGiveGift),
        (Key.X, GameInput.OnFeedFlock),
        (Key.Z, GameInput.OnSleepPressed),
        (Key.B, GameInput.OnMakeChildPressed),
    ];

    /// <summary>The keys, in the order the README's controls table lists them.</summary>
    internal static IEnumerable<Key> Keys => Table.Select(row => row.Key);

    /// <summary>Called once per frame after the keys were read.</summary>
    public void Raise() => Raise(KeyboardMapping.AcceptsGameKeys);

    /// <summary>
    /// A left click on the world, where no interface element takes it, is the attack button; on a
    /// button it stays a finger on that button. Called once per frame with the button's press.
    /// </summary>
    public void RaiseWorldClick(bool isPressed, Vector2 position) => RaiseWorldClick(KeyboardMapping.AcceptsGameKeys, isPressed, position);

    internal static void RaiseWorldClick(bool acceptsKeys, bool isPressed, Vector2 position)
    {
        if (acceptsKeys && isPressed && EventSystem.Raycast(position) == null)
        {
            GameInput.OnAttack();
        }
    }

    internal void Raise(bool acceptsKeys)
    {
        if (!acceptsKeys)
        {
            return;
        }

        for (int i = 0; i < Table.Length; i++)
        {
            if (InputDevices.GetKeyDown(Table[i].Key))
            {
                Table[i].Press();
            }
        }
    }
}
