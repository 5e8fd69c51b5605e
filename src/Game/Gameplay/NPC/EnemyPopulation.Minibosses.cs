using System.Numerics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The miniboss limit, its recovery by the wall clock, and the miniboss squads.</summary>
public sealed partial class EnemyPopulation
{
    public MightRange minibossMightRange = new();

    /// <summary>Seconds of wall-clock time per step of the limit's recovery.</summary>
    public float minibossCooldown = 40f;

    public IntPBI minibossCountMax = new(5, 15);
    public int minibossExtraEndGame = 10;

    /// <summary>Percent by level: chance to lower the miniboss's reinforce level by one.</summary>
    public FloatPBI minibossReinforceDecreaseChance = new(70f, 30f);

    public List<ReinforceInfo> minibossReinforceInfos = new();

    public int CurMinibossLimit
    {
        get => enemies.curMinibossLimit;
        set => enemies.curMinibossLimit = value;
    }

    public DateTime MinibossSpawnCooldownStartTime
    {
        get => enemies.minibossSpawnCooldownStartTime;
        set => enemies.minibossSpawnCooldownStartTime = value;
    }

    /// <summary>The cap by level, and ten more once every boss is done.</summary>
    public int MinibossCountMax
        => minibossCountMax.GetValue(PlayerLevel, EndLevel, 1) + (IsBossDefeated ? minibossExtraEndGame : 0);

    public Vector2 CurMinibossMightRange => ToMight(minibossMightRange);

    /// <summary>Miniboss members of all live records.</summary>
    public int LiveMinibossCount
    {
        get
        {
            if (!enemies.RankToSchemes.TryGetValue(EnemyRank.MiniBoss, out List<EnemyScheme>? schemes))
            {
                return 0;
            }

            int count = 0;
            for (int i = 0; i < schemes.Count; i++)
            {
                count += SchemeToSpawnedCount.TryGetValue(schemes[i], out int live) ? live : 0;
            }

            return count;
        }
    }

    public bool CanSpawnMiniboss() => HasFreeHabitats && LiveMinibossCount < CurMinibossLimit;

    /// <summary>
    /// Climbs back one step per cooldown of wall-clock time since the start time, never above the cap;
    /// the start time moves on by the steps taken. Counted in 64 bits: from the earliest date a short
    /// cooldown gives more steps than a 32-bit number holds.
    /// </summary>
    public void UpdateMinibossLimit()
    {
        int cap = MinibossCountMax;
        int limit = CurMinibossLimit;
        if (limit >= cap || !(minibossCooldown > 0f))
        {
            return;
        }

        double seconds = (clock() - MinibossSpawnCooldownStartTime).TotalSeconds;
        if (!(seconds > minibossCooldown))
        {
            return;
        }

        double steps = Math.Floor(seconds / minibossCooldown);
        long wanted = steps >= cap - (long)limit ? cap : limit + (long)steps;
        int newLimit = (int)Math.Clamp(wanted, 0L, cap);
        long shift = (long)(minibossCooldown * (double)(newLimit - limit));
        CurMinibossLimit = newLimit;
        MinibossSpawnCooldownStartTime = MinibossSpawnCooldownStartTime.AddSeconds(shift);
    }

    /// <summary>A miniboss was killed: one fewer may live, and the recovery starts now.</summary>
    public void OnMinibossKilled()
    {
        CurMinibossLimit--;
        MinibossSpawnCooldownStartTime = clock();
    }

    /// <summary>The miniboss scheme with the fewest live members, the first of equals.</summary>
    public EnemyScheme? ChooseMinibossScheme()
    {
        if (!enemies.RankToSchemes.TryGetValue(EnemyRank.MiniBoss, out List<EnemyScheme>? schemes))
        {
            return null;
        }

        EnemyScheme? chosen = null;
        int fewest = int.MaxValue;
        for (int i = 0; i < schemes.Count; i++)
        {
            int live = SchemeToSpawnedCount.TryGetValue(schemes[i], out int count) ? count : 0;
            if (live < fewest)
            {
                fewest = live;
                chosen = schemes[i];
            }
        }

        return chosen;
    }

    /// <summary>The miniboss at the reinforce level that fits the range, then escorts for what is left of it.</summary>
    public List<CombinationEntry> CombineMinibossSquad(Vector2 range, EnemyScheme scheme)
    {
        composition.Clear();
        FighterArchetype? archetype = scheme.Archetype;
        if (archetype == null)
        {
            return composition;
        }

        float lo = range.X;
        float hi = range.Y;
        int limit = GetReinforceLimit(false, true, false);
        int reinforce = 0;
        while (reinforce < limit && GetMight(archetype, reinforce) < lo)
        {
            reinforce++;
        }

        if (GetMight(archetype, reinforce) > hi && reinforce > 0)
        {
            reinforce--;
        }

        if (reinforce > 0 && minibossReinforceDecreaseChance.GetValue(PlayerLevel, EndLevel, 1) > random.Next(0, 100))
        {
            reinforce--;
        }

        composition.Add(new CombinationEntry(scheme, reinforce));
        float might = GetMight(composition);
        if (hi - might > 0f)
        {
            CombineSquad(escorts, new Vector2(Math.Max(lo - might, 0f), hi - might), false, true);
            composition.AddRange(escorts);
            escorts.Clear();
        }

        return composition;
    }
}
