/*
 * Keeps one modifier on the player's attack speed, under the talent's name, in step with the
 * wolf's missing health. Update watches the health part while the talent is active and calls
 * UpdateSpeedModifier on a change; a change of active state calls it too, and there the inactive
 * state removes the modifier.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>With its companion by, the wolf attacks faster the lower its health: a whole percentage that grows as health falls.</summary>
public class AttackSpeedByHealthTalent : CompanionTalent
{
    private float prevHealthPart;
    private float prevSpeedModifier;

    private static float HealthPart => PlayerManager.InstanceOrNull?.CurHealthPart ?? 1f;

    protected override void OnCompanionStart()
    {
        base.OnCompanionStart();
        prevHealthPart = HealthPart;
        if (level > 0)
        {
            UpdateSpeedModifier();
        }
    }

    protected override void OnCurActiveStateChanged() => UpdateSpeedModifier();

    protected override void Update()
    {
        if (!CurActiveState)
        {
            return;
        }

        float health = HealthPart;
        if (health != prevHealthPart)
        {
            UpdateSpeedModifier();
        }

        prevHealthPart = health;
    }

    private void UpdateSpeedModifier()
    {
        if (PlayerManager.InstanceOrNull is not { } players)
        {
            return;
        }

        ModChar attackSpeed = players.attackSpeed;
        if (!CurActiveState)
        {
            attackSpeed.RemoveModifier(Name, ModChar.ModLevel.Base);
            return;
        }

        float byHealth = TalentManager.InstanceOrNull?.attackSpeedByHealth.CurValue ?? 0f;
        // With byHealth at 50, a health part of 0.75 gives 12.5, which rounds to the even 12.
        float a = MathF.Round(byHealth * (1f - HealthPart), MidpointRounding.ToEven);
        // The value survives a removal of the modifier, so an equal value alone does not prove
        // that the modifier is still set.
        if (a.NearlyEqual(prevSpeedModifier) && attackSpeed.HasModifier(Name, ModChar.ModLevel.Base))
        {
            return;
        }

        attackSpeed.SetModifier(Name, ModChar.ModLevel.Base, ModChar.ValueType.PercFromSource, a);
        prevSpeedModifier = a;
    }
}
