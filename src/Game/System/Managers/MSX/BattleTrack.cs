namespace Howlwood.Game;

/// <summary>A fight's track, meant for the ranks of the creatures in the fight.</summary>
public class BattleTrack : MusicTrack<ClipData>
{
    public List<EnemyRank> battleMask = new();

    /// <summary>While the wolf fights, only when a squad in combat has a member of a rank of the mask.</summary>
    public override bool IsAllowed => base.IsAllowed && (!MSXManager.IsPlayerInCombat || IsRankInFight());

    private bool IsRankInFight()
    {
        if (!EnemySpawner.Exists || EnemySpawner.Instance is not { } spawner)
        {
            return false;
        }

        foreach (Squad squad in spawner.SpawnedSquads)
        {
            if (!squad.IsInCombat)
            {
                continue;
            }

            List<NPC> members = squad.SquadMembers;
            for (int i = 0; i < members.Count; i++)
            {
                if (members[i] && battleMask.Contains(members[i].Rank))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
