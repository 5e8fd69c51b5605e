/*
 * Composes squads whose might fits a given range, and works out the might of combinations and
 * records. InitializeComposition must run first, since it sizes the per-size arrays and groups the
 * simple schemes by archetype. Each CombineSquad call then recomputes the current priorities from
 * what is spawned, filters the sizes unless it builds a boss's convoy, fills in the first members
 * and loops: a weak squad grows, is reinforced or strengthened, a strong one is weakened once.
 * Priorities, block states and candidate lists are fields shared by these steps, so two
 * compositions must not overlap.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Might and the composition of squads to fit a range of it.</summary>
public sealed partial class EnemyPopulation
{
    /// <summary>
    /// CombineBossSquad clears, fills and returns this same list, so its content lasts only until
    /// the next composition; SpawnBossSquad copies the entries into its record.
    /// </summary>
    private readonly List<CombinationEntry> composition = new();
    private readonly List<CombinationEntry> escorts = new();
    private readonly List<EnemyScheme> schemeCandidates = new();
    private readonly List<int> entryCandidates = new();
    private readonly Dictionary<FighterArchetype, FloatPBI> archetypeToPriority = new();
    private readonly Dictionary<FighterArchetype, List<EnemyScheme>> archetypeToSimpleSchemes = new();
    /// <summary>
    /// Configured priority minus a share for each spawned member; AddMember lowers it further as
    /// the squad fills, so the next pick leans towards other archetypes.
    /// </summary>
    private readonly Dictionary<FighterArchetype, float> archetypeToCurPriority = new();
    private readonly Dictionary<FighterArchetype, bool> archetypeToBlockState = new();
    private readonly List<FighterArchetype> simpleArchetypes = new();
    /// <summary>
    /// Indexed by squad size itself, so both arrays hold one slot more than there are sizes and
    /// slot 0 stays unused.
    /// </summary>
    private bool[] sizeToBlockState = [];
    private float[] sizeToCurPriority = [];

    // Composition tuning.
    public MightRange mightRange = new();

    /// <summary>Percent.</summary>
    public float sameSchemeChance = 50f;

    /// <summary>Percent by level: a simple squad that had to be strengthened is never weakened again.</summary>
    public FloatPBI oneSideStrengthening = new(0f, 100f);

    public bool archetypeStrengthening = true;

    /// <summary>Percent: strengthen by a member rather than by reinforcing.</summary>
    public float mightBySquadSizePriority = 70f;

    public bool maximizeSquadCount = true;
    public int addSquadSize;
    public float archetypePriorityOverweightMax = 30f;
    public float squadSizePriorityOverweightMax = 30f;
    public List<ReinforceInfo> reinforceInfos = new();
    public List<SquadSizeInfo> squadSizeInfos = new();
    public List<ArchetypePriority> archetypePriorities = new();

    public int LastSquadSizeLimit { get; private set; }

    public int LastReinforceLimit { get; private set; }

    public int SquadSizeMax => squadSizeInfos.Count;

    /// <summary>Archetypes whose first scheme is a simple one, in catalogue order.</summary>
    public IReadOnlyList<FighterArchetype> SimpleArchetypes => simpleArchetypes;

    /// <summary>The composition the cycle made last; read it before the next one.</summary>
    public List<CombinationEntry> LastComposition => composition;

    public Vector2 CurSimpleMightRange => ToMight(mightRange);

    public float GetMight(FighterArchetype archetype, int reinforce) => creatures.GetMight(archetype, reinforce);

    /// <summary>A record's might: an ally's kind unreinforced, else its combination's.</summary>
    public float GetMight(SquadSpawnData record)
    {
        // An ally record is measured by its scheme's archetype at level 0, and counts as 0 when it
        // has none; its combination is ignored.
        if (record.isAlly || record.allyScheme != null)
        {
            FighterArchetype? archetype = record.allyScheme?.Archetype(creatures);
            return archetype != null ? GetMight(archetype, 0) : 0f;
        }

        return GetMight(record.combination);
    }

    /// <summary>The sum of the entries' might; a simple combination gains its size's might bonus.</summary>
    public float GetMight(List<CombinationEntry> combination)
    {
        float might = 0f;
        for (int i = 0; i < combination.Count; i++)
        {
            CombinationEntry entry = combination[i];
            if (entry.Scheme.Archetype != null)
            {
                might += GetMight(entry.Scheme.Archetype, entry.Reinforce);
            }
        }

        int size = combination.Count;
        // The table is indexed by size - 1, and a squad larger than the table gets no bonus. Two
        // simple members of 10 and 15 with a mightMult of 0.2 for size 2 make 25 * 1.2 = 30.
        if (size > 0 && size <= squadSizeInfos.Count && SquadSpawnData.IsSimpleCombination(combination))
        {
            might *= 1f + squadSizeInfos[size - 1].mightMult;
        }

        return might;
    }

    public List<CombinationEntry> CombineSquad(Vector2 range, bool isBossSquad, bool isMinibossSquad)
    {
        var list = new List<CombinationEntry>();
        CombineSquad(list, range, isBossSquad, isMinibossSquad);
        return list;
    }

    /// <summary>
    /// Fills the list with a squad whose might lies in the range where it can: it starts small and grows
    /// (members, reinforcement, stronger archetypes) or weakens (weakest out, reinforcement down). A squad
    /// that cannot be made strong enough keeps what it has.
    /// </summary>
    public void CombineSquad(List<CombinationEntry> list, Vector2 range, bool isBossSquad, bool isMinibossSquad)
    {
        list.Clear();
        float lo = range.X;
        float hi = range.Y;
        archetypeToBlockState.Clear();
        float share = UpdateCurrentPriorities();
        if (!isBossSquad)
        {
            FilterSizes(isMinibossSquad);
        }

        int size = 1;
        // Convoys and miniboss squads start at size 1; a simple squad starts at the smallest open
        // size, or at 1 when all sizes are blocked.
        if (!isBossSquad && !isMinibossSquad)
        {
            size = FirstUnblockedSizeAbove(0) ?? 1;
        }

        // Rolled once, so the choice holds for the whole squad, including members added as it
        // grows.
        bool needSameScheme = RandomPercent() < sameSchemeChance;
        Fill(list, size, isBossSquad, isMinibossSquad, needSameScheme, share);
        bool mayStayStrong = !isBossSquad && !isMinibossSquad && RandomPercent() < oneSideStrengthening.GetValue(PlayerLevel, EndLevel, 1);
        bool weakenAllowed = true;
        float sizePriority = isBossSquad ? bossMightBySquadSizePriority : mightBySquadSizePriority;
        // Each pass below the range makes one change and measures again, because a new size also
        // changes the might bonus. The loop ends when nothing more can be raised, when the might
        // lies in the range, or after a single Weaken, so it never swings between growing and
        // shrinking.
        while (true)
        {
            float might = GetMight(list);
            if (might < lo)
            {
                int? grownSize = GrownSize(size, isBossSquad);
                bool canReinforce = CanReinforce(list, isMinibossSquad);
                bool canStrengthen = CanStrengthen(list);
                if (grownSize == null && !canReinforce && !canStrengthen)
                {
                    return;
                }

                // With both ways open, sizePriority decides between them; with one closed, the
                // other is taken. The last branch is reached only when the squad can neither grow
                // nor be reinforced, so swapping in stronger archetypes comes last.
                if ((RandomPercent() < sizePriority || !canReinforce) && grownSize != null)
                {
                    size = grownSize.Value;
                    Fill(list, size, isBossSquad, isMinibossSquad, needSameScheme, share);
                }
                else if (canReinforce)
                {
                    Reinforce(list, isMinibossSquad);
                }
                else
                {
                    Strengthen(list, share);
                }

                // From here on a squad that overshoots the range keeps its surplus might. One that
                // was too strong from the start never gets here and can still be weakened.
                if (mayStayStrong)
                {
                    weakenAllowed = false;
                }
            }
            else if (might > hi)
            {
                if ((isBossSquad && !bossSquadCanBeWeakened) || !weakenAllowed)
                {
                    return;
                }

                // A convoy or a miniboss's escort may shrink to nothing, while a simple squad
                // stops at size 1.
                Weaken(list, ref size, hi, isBossSquad || isMinibossSquad ? 0 : 1, sizePriority, share);
                return;
            }
            else
            {
                return;
            }
        }
    }

    /// <summary>The highest reinforce level the rules allow now for a simple member, a miniboss, a boss or a convoy guard.</summary>
    public int GetReinforceLimit(bool isBoss, bool isMiniboss, bool isConvoy)
    {
        if (isConvoy)
        {
            // A convoy follows the boss's limit shifted by convoyReinforceDiff: a boss limit of 1
            // with a shift of -2 gives -1, which is clamped to 0.
            return Math.Clamp(BossReinforceLimit() + convoyReinforceDiff, 0, creatures.ReinforceMax);
        }

        if (isBoss)
        {
            return BossReinforceLimit();
        }

        List<ReinforceInfo> infos = isMiniboss ? minibossReinforceInfos : reinforceInfos;
        int limit = 0;
        // The last entry whose conditions hold wins, even if an earlier one fails. With minimum
        // levels 5, 10 and 20 and enough adult children, a player at level 12 gets a limit of 2.
        for (int i = 0; i < infos.Count; i++)
        {
            if (infos[i].minPlayerLevel <= PlayerLevel && infos[i].minAdultChildCount <= AdultChildCount)
            {
                limit = i + 1;
                LastReinforceLimit = i + 1;
            }
        }

        return limit;
    }

    /// <summary>
    /// Prepares the tables that the composing methods index without checks, so it must run before
    /// them, and again if the size table or the schemes change.
    /// </summary>
    private void InitializeComposition()
    {
        for (int i = 0; i < squadSizeInfos.Count; i++)
        {
            squadSizeInfos[i].size = i + 1;
            SizeToSimpleSpawnedCount[i + 1] = 0;
        }

        sizeToBlockState = new bool[squadSizeInfos.Count + 1];
        sizeToCurPriority = new float[squadSizeInfos.Count + 1];
        archetypeToPriority.Clear();
        foreach (ArchetypePriority entry in archetypePriorities)
        {
            if (creatures.IdToArchetype.TryGetValue(entry.archetypeId, out FighterArchetype? archetype))
            {
                archetypeToPriority[archetype] = entry.priority;
            }
        }

        for (int size = 1; size <= squadSizeInfos.Count; size++)
        {
            creatures.squadSizeToKills.TryAdd(size, 0);
        }

        simpleArchetypes.Clear();
        archetypeToSimpleSchemes.Clear();
        var seen = new HashSet<FighterArchetype>();
        foreach (EnemyScheme scheme in enemies.Schemes)
        {
            FighterArchetype? archetype = scheme.Archetype;
            if (archetype == null)
            {
                continue;
            }

            // seen.Add comes first so that an archetype's first scheme decides: if that one is not
            // simple, the archetype is marked as seen and stays out of simpleArchetypes, although
            // its later simple schemes are still grouped below.
            if (seen.Add(archetype) && scheme.Rank == EnemyRank.Simple)
            {
                simpleArchetypes.Add(archetype);
            }

            if (scheme.Rank == EnemyRank.Simple)
            {
                if (!archetypeToSimpleSchemes.TryGetValue(archetype, out List<EnemyScheme>? simple))
                {
                    simple = new List<EnemyScheme>();
                    archetypeToSimpleSchemes[archetype] = simple;
                }

                simple.Add(scheme);
            }
        }
    }

    /// <summary>The current priorities of sizes and archetypes; returns the per-member share of the archetype priorities.</summary>
    private float UpdateCurrentPriorities()
    {
        float sizePrioritySum = 0f;
        for (int size = 1; size <= squadSizeInfos.Count; size++)
        {
            if (AreSizeConditionsMet(size))
            {
                sizePrioritySum += SizePriority(size);
            }
        }

        int squads = SimpleEnemySquadsCount;
        for (int size = 1; size <= squadSizeInfos.Count; size++)
        {
            int live = SizeToSimpleSpawnedCount.TryGetValue(size, out int count) ? count : 0;
            // Each live squad of a size costs that size an equal slice of the total. With
            // priorities 10 and 30 and three live squads the slice is 40 / 4 = 10, so size 1 with
            // one squad stands at 0 and size 2 with two squads at 10. The added 1 also keeps the
            // division valid when no squad is out.
            sizeToCurPriority[size] = SizePriority(size) - (sizePrioritySum / (squads + 1) * live);
        }

        float archetypePrioritySum = 0f;
        foreach (FloatPBI priority in archetypeToPriority.Values)
        {
            archetypePrioritySum += priority.GetValue(FixedPBILevel, EndLevel, 1);
        }

        // The same reckoning for members: the share is what one spawned member costs its
        // archetype, and it is returned so that AddMember charges the same amount for each new
        // one.
        float share = archetypePrioritySum / (SimpleEnemiesCount + 1);
        for (int i = 0; i < simpleArchetypes.Count; i++)
        {
            FighterArchetype archetype = simpleArchetypes[i];
            int members = SimpleArchetypeToSpawnedCount.TryGetValue(archetype, out int count) ? count : 0;
            archetypeToCurPriority[archetype] = ArchetypePriorityOf(archetype) - (share * members);
        }

        return share;
    }

    /// <summary>
    /// Decides which sizes a squad may start at or grow to. A miniboss squad is held back only by
    /// the size conditions; a simple one also by the cap and by how many squads of that size are
    /// already out.
    /// </summary>
    private void FilterSizes(bool isMinibossSquad)
    {
        int cap = SquadSizeMax;
        if (!isMinibossSquad && maximizeSquadCount)
        {
            int squadsMax = squadCountMax.GetValue(FixedPBILevel, EndLevel, 1);
            // Spreads the NPC maximum over the squad maximum: 20 NPCs over 6 squads give 3 each by
            // integer division, and an addSquadSize of 1 raises the cap to 4, if the size table
            // reaches that far.
            int perSquad = squadsMax <= 0 ? 1 : Math.Max(1, eNPCCountMax.GetValue(FixedPBILevel, EndLevel, 1) / squadsMax);
            cap = perSquad + addSquadSize > 0 ? Math.Min(SquadSizeMax, perSquad + addSquadSize) : 1;
        }

        for (int size = 1; size <= squadSizeInfos.Count; size++)
        {
            bool isAllowed = AreSizeConditionsMet(size) && (isMinibossSquad || size <= cap);
            if (isMinibossSquad || !isAllowed)
            {
                sizeToBlockState[size] = !isAllowed;
                continue;
            }

            // A size may overdraw its priority by less than squadSizePriorityOverweightMax
            // percent: with priority 10 and 30 percent, a current priority of -2 stays open and -4
            // is blocked.
            sizeToBlockState[size] = sizeToCurPriority[size] + (SizePriority(size) * squadSizePriorityOverweightMax / 100f) <= 0f;
            LastSquadSizeLimit = size;
        }
    }

    /// <summary>
    /// Blocked sizes are skipped, so a squad can jump from 1 to 3 when 2 is blocked; Fill then adds
    /// both missing members in one call.
    /// </summary>
    private int? FirstUnblockedSizeAbove(int size)
    {
        for (int next = size + 1; next <= squadSizeInfos.Count; next++)
        {
            if (!sizeToBlockState[next])
            {
                return next;
            }
        }

        return null;
    }

    private int? GrownSize(int size, bool isBossSquad)
    {
        if (isBossSquad)
        {
            return size < GetMaxConvoyCount() ? size + 1 : null;
        }

        return FirstUnblockedSizeAbove(size);
    }

    /// <summary>
    /// Tops the list up to the size and never removes, so calling it again after growth keeps the
    /// earlier members and their reinforcement.
    /// </summary>
    private void Fill(List<CombinationEntry> list, int size, bool isBossSquad, bool isMinibossSquad, bool needSameScheme, float share)
    {
        if (isBossSquad)
        {
            EnemyScheme? convoy = FirstScheme(EnemyRank.Convoy);
            while (convoy != null && list.Count < size)
            {
                list.Add(new CombinationEntry(convoy, 0));
            }

            return;
        }

        // A miniboss squad's size counts the miniboss itself: size 3 without one in the list
        // yields two simple members, and size 1 yields none.
        int count = isMinibossSquad && !SquadSpawnData.HasRank(list, EnemyRank.MiniBoss) ? size - 1 : size;
        while (list.Count < count && simpleArchetypes.Count > 0)
        {
            // AddMember lowers the picked archetype's priority, so the block states must be
            // renewed before each pick. With priority 10, a share of 4 and an overweight of 30
            // percent, repeated picks take an archetype through 6, 2 and -2, and it is blocked at
            // -6.
            Reblock();
            AddMember(list, needSameScheme, share);
        }
    }

    private void Reblock()
    {
        for (int i = 0; i < simpleArchetypes.Count; i++)
        {
            FighterArchetype archetype = simpleArchetypes[i];
            archetypeToBlockState[archetype] = (ArchetypePriorityOf(archetype) * archetypePriorityOverweightMax / 100f) + archetypeToCurPriority[archetype] <= 0f;
        }
    }

    private void AddMember(List<CombinationEntry> list, bool needSameScheme, float share)
    {
        float total = 0f;
        for (int i = 0; i < simpleArchetypes.Count; i++)
        {
            total += ArchetypeWeight(simpleArchetypes[i]);
        }

        FighterArchetype archetype = simpleArchetypes[0];
        if (total > 0f)
        {
            // Weighted draw: with weights 6, 0 and 3 and a pick of 7, the first takes off 6, the
            // second is passed over and the third wins as 1 < 3. Setting archetype before the test
            // leaves the last positive one chosen if rounding carries the pick past the end.
            float pick = random.Range(0f, total);
            for (int i = 0; i < simpleArchetypes.Count; i++)
            {
                float weight = ArchetypeWeight(simpleArchetypes[i]);
                if (weight > 0f)
                {
                    archetype = simpleArchetypes[i];
                    if (pick < weight)
                    {
                        break;
                    }

                    pick -= weight;
                }
            }
        }

        // Only the fallback to the first archetype can be blocked here, since blocked ones have no
        // weight. The even draw covers the whole list and may return a blocked one, so the squad
        // still gets its member.
        if (IsBlocked(archetype))
        {
            archetype = simpleArchetypes[random.Next(0, simpleArchetypes.Count)];
        }

        EnemyScheme? scheme = null;
        if (needSameScheme)
        {
            for (int i = 0; i < list.Count && scheme == null; i++)
            {
                if (list[i].Scheme.Archetype == archetype)
                {
                    scheme = list[i].Scheme;
                }
            }
        }

        scheme ??= ChooseScheme(archetype);
        archetypeToCurPriority[archetype] -= share;
        list.Add(new CombinationEntry(scheme, 0));
    }

    private float ArchetypeWeight(FighterArchetype archetype)
        => IsBlocked(archetype) ? 0f : Math.Max(archetypeToCurPriority[archetype], 0f);

    private bool IsBlocked(FighterArchetype archetype) => archetypeToBlockState.TryGetValue(archetype, out bool isBlocked) && isBlocked;

    /// <summary>A simple scheme of the archetype open at the player's level, else the one that opens first.</summary>
    private EnemyScheme ChooseScheme(FighterArchetype archetype)
    {
        // Each archetype in simpleArchetypes has at least one scheme here, because
        // InitializeComposition enters both from the same scheme, so simple[0] exists.
        List<EnemyScheme> simple = archetypeToSimpleSchemes[archetype];
        schemeCandidates.Clear();
        EnemyScheme lowest = simple[0];
        for (int i = 0; i < simple.Count; i++)
        {
            if (simple[i].PlayerLevelMin <= PlayerLevel)
            {
                schemeCandidates.Add(simple[i]);
            }

            if (simple[i].PlayerLevelMin < lowest.PlayerLevelMin)
            {
                lowest = simple[i];
            }
        }

        EnemyScheme chosen = schemeCandidates.Count > 0 ? schemeCandidates[random.Next(0, schemeCandidates.Count)] : lowest;
        schemeCandidates.Clear();
        return chosen;
    }

    private int EntryReinforceLimit(CombinationEntry entry, bool isMinibossSquad) => entry.Rank switch
    {
        EnemyRank.Convoy => GetReinforceLimit(false, false, true),
        EnemyRank.MiniBoss => isMinibossSquad ? GetReinforceLimit(false, true, false) : 0,
        _ => GetReinforceLimit(false, false, false),
    };

    private bool CanReinforce(List<CombinationEntry> list, bool isMinibossSquad)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsReinforceable && list[i].Reinforce < EntryReinforceLimit(list[i], isMinibossSquad))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Raises one of the reinforceable entries of the lowest level by one, moving it to the end. The
    /// candidates are every entry below its own limit, so whenever an entry can be reinforced one is.
    /// </summary>
    private void Reinforce(List<CombinationEntry> list, bool isMinibossSquad)
    {
        entryCandidates.Clear();
        int lowest = int.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            CombinationEntry entry = list[i];
            if (!entry.IsReinforceable || entry.Reinforce >= EntryReinforceLimit(entry, isMinibossSquad))
            {
                continue;
            }

            if (entry.Reinforce < lowest)
            {
                entryCandidates.Clear();
                lowest = entry.Reinforce;
            }

            if (entry.Reinforce == lowest)
            {
                entryCandidates.Add(i);
            }
        }

        if (entryCandidates.Count == 0)
        {
            return;
        }

        CombinationEntry chosen = list[entryCandidates[random.Next(0, entryCandidates.Count)]];
        entryCandidates.Clear();
        list.Remove(chosen);
        list.Add(chosen with { Reinforce = chosen.Reinforce + 1 });
    }

    private bool CanLowerReinforcement(List<CombinationEntry> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsReinforceable && list[i].Reinforce >= 1)
            {
                return true;
            }
        }

        return false;
    }

    private void LowerReinforcement(List<CombinationEntry> list)
    {
        entryCandidates.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].IsReinforceable && list[i].Reinforce >= 1)
            {
                entryCandidates.Add(i);
            }
        }

        if (entryCandidates.Count == 0)
        {
            return;
        }

        int index = entryCandidates[random.Next(0, entryCandidates.Count)];
        entryCandidates.Clear();
        CombinationEntry chosen = list[index];
        list.RemoveAt(index);
        list.Add(chosen with { Reinforce = chosen.Reinforce - 1 });
    }

    private bool CanStrengthen(List<CombinationEntry> list) => FindStrengthening(list, out _, out _);

    /// <summary>
    /// Finds the first member, in list order, for which an unblocked simple archetype has more
    /// might at level 0, and takes the first such archetype in catalogue order rather than the
    /// strongest. Nothing here is random, so CanStrengthen and Strengthen reach the same answer for
    /// an unchanged list.
    /// </summary>
    private bool FindStrengthening(List<CombinationEntry> list, out int index, out FighterArchetype? stronger)
    {
        index = -1;
        stronger = null;
        if (!archetypeStrengthening)
        {
            return false;
        }

        for (int i = 0; i < list.Count; i++)
        {
            CombinationEntry entry = list[i];
            if (entry.Rank == EnemyRank.MiniBoss)
            {
                continue;
            }

            // One boss or convoy entry, or one without an archetype, ends the search, so a convoy
            // is not strengthened this way.
            if (entry.Rank is EnemyRank.Boss or EnemyRank.Convoy || entry.Scheme.Archetype == null)
            {
                return false;
            }

            FighterArchetype archetype = entry.Scheme.Archetype;
            float might = GetMight(archetype, 0);
            for (int b = 0; b < simpleArchetypes.Count; b++)
            {
                FighterArchetype candidate = simpleArchetypes[b];
                if (!IsBlocked(candidate) && candidate != archetype && GetMight(candidate, 0) > might)
                {
                    index = i;
                    stronger = candidate;
                    return true;
                }
            }
        }

        return false;
    }

    private void Strengthen(List<CombinationEntry> list, float share)
    {
        if (!FindStrengthening(list, out int index, out FighterArchetype? stronger) || stronger == null)
        {
            return;
        }

        FighterArchetype weaker = list[index].Scheme.Archetype!;
        if (archetypeToCurPriority.ContainsKey(weaker))
        {
            archetypeToCurPriority[weaker] -= share;
        }

        if (archetypeToCurPriority.ContainsKey(stronger))
        {
            archetypeToCurPriority[stronger] += share;
        }

        // The replacement starts at level 0, so the old member's reinforcement is lost and may be
        // built up again on a later pass.
        list[index] = new CombinationEntry(ChooseScheme(stronger), 0);
    }

    /// <summary>
    /// Shrinks the squad until its might is at most hi. The lower bound is not checked, so a big
    /// step can end below the range.
    /// </summary>
    private void Weaken(List<CombinationEntry> list, ref int size, float hi, int smallestSize, float sizePriority, float share)
    {
        while (size > smallestSize || CanLowerReinforcement(list))
        {
            bool canLower = CanLowerReinforcement(list);
            // Mirrors the odds of growth: with a sizePriority of 70, a member is removed in about
            // 30 percent of the rolls and reinforcement is lowered in the rest, as long as both
            // are possible.
            if ((RandomPercent() < 100f - sizePriority || !canLower) && size > smallestSize)
            {
                // With no entry left to remove, size would not fall and the loop could repeat
                // without end, so it stops here.
                if (!RemoveWeakest(list, share))
                {
                    return;
                }

                size--;
            }
            else
            {
                LowerReinforcement(list);
            }

            if (GetMight(list) <= hi)
            {
                return;
            }
        }
    }

    private bool RemoveWeakest(List<CombinationEntry> list, float share)
    {
        int weakest = -1;
        float least = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            CombinationEntry entry = list[i];
            if (!entry.IsReinforceable || entry.Scheme.Archetype == null)
            {
                continue;
            }

            float might = GetMight(entry.Scheme.Archetype, entry.Reinforce);
            if (might < least)
            {
                least = might;
                weakest = i;
            }
        }

        if (weakest < 0)
        {
            return false;
        }

        FighterArchetype archetype = list[weakest].Scheme.Archetype!;
        if (archetypeToCurPriority.ContainsKey(archetype))
        {
            archetypeToCurPriority[archetype] -= share;
        }

        list.RemoveAt(weakest);
        return true;
    }

    private bool AreSizeConditionsMet(int size)
    {
        SquadSizeInfo info = squadSizeInfos[size - 1];
        return info.playerMinLevel <= PlayerLevel && info.minAdultChildCount <= AdultChildCount;
    }

    private float SizePriority(int size) => squadSizeInfos[size - 1].priority.GetValue(FixedPBILevel, EndLevel, 1);

    private float ArchetypePriorityOf(FighterArchetype archetype)
        => archetypeToPriority.TryGetValue(archetype, out FloatPBI? priority) ? priority.GetValue(FixedPBILevel, EndLevel, 1) : 0f;

    private EnemyScheme? FirstScheme(EnemyRank rank)
        => enemies.RankToSchemes.TryGetValue(rank, out List<EnemyScheme>? schemes) && schemes.Count > 0 ? schemes[0] : null;

    private float RandomPercent() => random.Range(0f, 100f);

    /// <summary>
    /// X is the lower and Y the upper bound, both percentages applied to the might of the player
    /// and family.
    /// </summary>
    private Vector2 ToMight(MightRange range)
    {
        Vector2 percents = range.Evaluate(PlayerLevel, EndLevel);
        return new Vector2(MathUtils.Modify(PlayerAndFamilyMight, percents.X), MathUtils.Modify(PlayerAndFamilyMight, percents.Y));
    }
}
