/*
 * Counts the wolf's hits while the companion is joined and, when the needed number is reached,
 * adds 100 to the critical chance. The next counted hit takes that modifier off again, unless it
 * completes a new count itself.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>With its companion by, every so many hits make the wolf's next attack certain to be critical.</summary>
public class HitsForCritTalent : CompanionTalent
{
    private readonly PlayerHitListener listener;
    private int curHitsCount;

    public HitsForCritTalent()
    {
        listener = new PlayerHitListener(d => d.HitOccured += OnHit, d => d.HitOccured -= OnHit);
    }

    public int CurHitsCount => curHitsCount;

    protected override void OnCompanionStart()
    {
        base.OnCompanionStart();
        listener.Listen();
    }

    protected override void OnCompanionTeardown()
    {
        base.OnCompanionTeardown();
        listener.Release();
    }

    protected override void OnCurActiveStateChanged()
    {
        // No certain crit stays pending without the companion.
        if (!CurActiveState)
        {
            PlayerManager.InstanceOrNull?.critChance.RemoveModifier(Name, ModChar.ModLevel.Cur);
        }
    }

    internal void OnHit(object? sender, DamageDealer.HitEventArgs e)
    {
        if (level <= 0 || RequiredCompanion is not { IsJoined: true } || PlayerManager.InstanceOrNull is not { } players)
        {
            return;
        }

        curHitsCount++;
        // The cast drops any fraction. With 3 needed, the third hit sets the modifier and zeroes
        // the count, and the fourth counts as one and removes it. At zero or below no hit sets it.
        int needed = (int)players.hitsForCrit.CurValue;
        if (needed > 0 && curHitsCount >= needed)
        {
            curHitsCount = 0;
            players.critChance.SetModifier(Name, ModChar.ModLevel.Cur, ModChar.ValueType.Unit, 100f);
        }
        else
        {
            players.critChance.RemoveModifier(Name, ModChar.ModLevel.Cur);
        }
    }
}
