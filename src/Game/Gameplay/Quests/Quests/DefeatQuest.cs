/*
 * Counts kills through the static DamageDealer.Killed event, to which it is subscribed from
 * OnStart to OnEnd. OnStart may first narrow the goal to one archetype, and OnKill then checks
 * each dead enemy against that choice or against the whole list.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Defeat creatures of the listed archetypes; kills by anyone count, only enemies do.</summary>
public class DefeatQuest : Quest
{
    public int familyMembersCountMinimum = 1;
    public List<FighterArchetypeRef> archetypes = new();
    public bool chooseOneArchetype;

    private readonly List<FighterArchetype> candidates = new();

    /// <summary>The one archetype that counts in this run, or null when every listed one does.</summary>
    public FighterArchetype? ChosenArchetype { get; private set; }

    public override int MaxTargetValueAvailable()
    {
        EnemySpawner? spawner = EnemySpawner.Instance;
        if (spawner == null)
        {
            return 0;
        }

        // Adds up the spawned creatures of the listed archetypes: counts of 3 and 4 give 7.
        // References that do not resolve and archetypes without a count add nothing.
        int sum = 0;
        foreach (FighterArchetypeRef reference in archetypes)
        {
            if (reference.Archetype is { } archetype && spawner.Population is { } population && population.ArchetypeToSpawnedCount.TryGetValue(archetype, out int count))
            {
                sum += count;
            }
        }

        return sum;
    }

    public override bool CanBeStarted()
        => base.CanBeStarted() && (Manager<FamilyManager>.InstanceOrNull?.FamilyMembersCount ?? 0) >= familyMembersCountMinimum;

    protected override void OnStart()
    {
        // Cleared first so that a choice from an earlier run cannot carry over.
        ChosenArchetype = null;
        if (chooseOneArchetype)
        {
            EnemySpawner? spawner = EnemySpawner.Instance;
            candidates.Clear();
            foreach (FighterArchetypeRef reference in archetypes)
            {
                // Only an archetype that can fill the goal alone qualifies: with a goal of 5 and
                // counts of 3, 6 and 8, the draw is between the last two.
                if (reference.Archetype is { } archetype && spawner != null
                    && spawner.Population is { } population && population.ArchetypeToSpawnedCount.TryGetValue(archetype, out int count) && count >= MaxProgress)
                {
                    candidates.Add(archetype);
                }
            }

            // When no archetype alone has enough creatures, every listed one counts.
            if (candidates.Count > 0)
            {
                ChosenArchetype = candidates[GameRandom.Range(0, candidates.Count)];
            }

            candidates.Clear();
        }

        DamageDealer.Killed += OnKill;
    }

    /// <summary>
    /// Without this, the static event would keep the ended quest counting kills.
    /// </summary>
    protected override void OnEnd() => DamageDealer.Killed -= OnKill;

    private void OnKill(DamageDealer killer, DamageTaker target)
    {
        // The killer is ignored; targets that are not enemy NPCs or have no archetype are passed
        // over.
        if (target is not NPCDamageTaker { Npc: { IsEnemy: true } npc } || npc.Archetype is not { } archetype)
        {
            return;
        }

        if (ChosenArchetype != null ? archetype == ChosenArchetype : IsListed(archetype))
        {
            CurProgress += 1f;
        }
    }

    private bool IsListed(FighterArchetype archetype)
    {
        foreach (FighterArchetypeRef reference in archetypes)
        {
            if (reference.Archetype == archetype)
            {
                return true;
            }
        }

        return false;
    }
}
