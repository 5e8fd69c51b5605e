/*
 * Samples the player's position on each Update and adds the distance covered while the wings spell
 * is enabled; no events are used, so both overrides are empty.
 */
using System.Numerics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Metres run on wings of light, measured in the horizontal plane.</summary>
public class RunWithWingsAchievement : Achievement
{
    private bool prevHasActiveWings;
    private Vector3 prevPlayerPosition;

    protected override void OnInitializeAchievement()
    {
    }

    protected override void OnDestroyAchievement()
    {
    }

    protected override void Update()
    {
        Player? player = PlayerSpawner.Player;
        bool hasWings = player != null && player.SpellController?.Get<WingsOfLightSpell>() is { IsEnabled: true };
        Vector3 position = player != null ? player.Transform.Position : Vector3.Zero;
        // Wings must be on in both samples, so the first one only sets a starting point. A missing
        // player has no wings, so its zero position is not measured.
        if (prevHasActiveWings && hasWings)
        {
            float dx = position.X - prevPlayerPosition.X;
            float dz = position.Z - prevPlayerPosition.Z;
            // Height is ignored: moving 3 in X and 4 in Z adds 5.
            float distance = MathF.Sqrt((dx * dx) + (dz * dz));
            if (distance > 0f && !IsMaxProgress)
            {
                CurProgress += distance;
            }
        }

        prevPlayerPosition = position;
        prevHasActiveWings = hasWings;
    }
}
