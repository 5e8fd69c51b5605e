/*
 * Adds the distance between successive Update samples while the player is swimming; with no events
 * to subscribe to, both overrides are empty.
 */
using System.Numerics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Metres swum, measured in the horizontal plane.</summary>
public class SwimAchievement : Achievement
{
    private bool prevIsSwimming;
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
        bool isSwimming = player != null && (player.WaterFinder?.IsSwimming ?? false);
        Vector3 position = player != null ? player.Transform.Position : Vector3.Zero;
        // Swimming must hold in both samples, which leaves out the step into the water and any
        // jump from the zero position used without a player.
        if (prevIsSwimming && isSwimming)
        {
            float dx = position.X - prevPlayerPosition.X;
            float dz = position.Z - prevPlayerPosition.Z;
            float distance = MathF.Sqrt((dx * dx) + (dz * dz));
            if (distance > 0f && !IsMaxProgress)
            {
                CurProgress += distance;
            }
        }

        // Stored on land too, so the next swim is measured from a fresh position.
        prevPlayerPosition = position;
        prevIsSwimming = isSwimming;
    }
}
