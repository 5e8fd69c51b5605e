using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The wolf's pack as one health pool: the targetable family members that are out and the first
/// living member of each companion squad. Reads 100 of 100 while there is no wolf, so an empty
/// world looks healthy rather than dying.
/// </summary>
public partial class NPCManager
{
    private const float NoPlayerHealth = 100f;

    public float PlayerFlockCurHealth => SumFlockHealth(isMaximum: false);

    public float PlayerFlockMaxHealth => SumFlockHealth(isMaximum: true);

    /// <summary>
    /// The pack's health once its feeders have eaten what they queued. No feeding is queued yet, so
    /// it is the current health.
    /// </summary>
    public float PlayerFlockPotentialHealth => PlayerFlockCurHealth;

    private static float SumFlockHealth(bool isMaximum)
    {
        if (!PlayerSpawner.IsPlayerSpawned)
        {
            return NoPlayerHealth;
        }

        float sum = 0f;
        if (FamilySpawner.Exists && FamilySpawner.Instance is { } family)
        {
            List<FamilyMember> members = family.SpawnedFamily;
            for (int i = 0; i < members.Count; i++)
            {
                FamilyMember member = members[i];
                if (member && member.Scheme is { canBeTarget: true } && member.DamageTaker is { } taker)
                {
                    sum += isMaximum ? taker.MaxHealth : taker.CurHealth;
                }
            }
        }

        if (AllySpawner.Exists && AllySpawner.Instance is { } allies)
        {
            foreach (Squad squad in allies.CompanionSquadTimers.Keys)
            {
                if (squad.AliveMembers.Count > 0 && squad.AliveMembers[0].DamageTaker is { } taker)
                {
                    sum += isMaximum ? taker.MaxHealth : taker.CurHealth;
                }
            }
        }

        return sum;
    }
}
