using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Give a gift to one kind of hungry ally, chosen among the nearest the wolf has befriended least.</summary>
public class GiftSpecificQuest : Quest
{
    public Quest? questToCheckExtraTimer;

    /// <summary>The wolf must have given at least this many gifts in all.</summary>
    public int allGiftsCount = 10;

    /// <summary>How many of the nearest hungry allies are considered.</summary>
    public int alliesToAnalyze = 4;

    /// <summary>How many of the nearest hungry allies are excluded first.</summary>
    public int alliesToExclude = 1;

    private readonly List<(SquadSpawnData Data, float SqrDistance)> allyDistances = new();
    private readonly HashSet<AllyScheme> excludedAllies = new();

    public AllyScheme? ChosenAllyScheme { get; private set; }

    public override int MaxTargetValueAvailable() => AllySpawner.Instance?.HungryAllySpawnDatas.Count ?? 0;

    public override bool CanBeStarted()
        => base.CanBeStarted() && GiftQuest.IsGiftingAllowed(questToCheckExtraTimer)
        && (Manager<AllyManager>.InstanceOrNull?.playerGiftsCount ?? 0) >= allGiftsCount;

    public void ChooseAlly()
    {
        ChosenAllyScheme = null;
        AllySpawner? spawner = AllySpawner.Instance;
        if (spawner == null || spawner.HungryAllySpawnDatas.Count == 0)
        {
            return;
        }

        Vector3 playerPosition = PlayerSpawner.Player?.Transform.Position ?? Vector3.Zero;
        foreach (SquadSpawnData data in spawner.HungryAllySpawnDatas)
        {
            allyDistances.Add((data, Vector3.DistanceSquared(AllyPosition(data), playerPosition)));
        }

        allyDistances.Sort((a, b) => a.SqrDistance.CompareTo(b.SqrDistance));
        int excludeCount = Math.Min(Math.Min(alliesToExclude, alliesToAnalyze), allyDistances.Count);
        for (int i = 0; i < excludeCount; i++)
        {
            if (allyDistances[i].Data.allyScheme is { } scheme)
            {
                excludedAllies.Add(scheme);
            }
        }

        allyDistances.RemoveAll(entry => entry.Data.allyScheme is { } scheme && excludedAllies.Contains(scheme));
        if (allyDistances.Count == 0)
        {
            int index = GameRandom.Range(0, spawner.HungryAllySpawnDatas.Count);
            foreach (SquadSpawnData data in spawner.HungryAllySpawnDatas)
            {
                if (index-- == 0)
                {
                    ChosenAllyScheme = data.allyScheme;
                    break;
                }
            }
        }
        else
        {
            Dictionary<string, int>? joins = Manager<AllyManager>.InstanceOrNull?.allyIdToJoinCount;
            int bestCount = int.MaxValue;
            int analyzed = Math.Min(alliesToAnalyze, allyDistances.Count);
            for (int i = 0; i < analyzed; i++)
            {
                AllyScheme? scheme = allyDistances[i].Data.allyScheme;
                int count = scheme != null && joins != null && joins.TryGetValue(scheme.Id, out int joined) ? joined : 0;

                // Nearest first: a later one wins only with strictly fewer joins.
                if (count < bestCount)
                {
                    bestCount = count;
                    ChosenAllyScheme = scheme;
                }
            }
        }

        excludedAllies.Clear();
        allyDistances.Clear();
    }

    protected override void OnStart()
    {
        ChooseAlly();
        PlayerGiftGiver.GaveGift += OnGaveGift;
    }

    protected override void OnEnd() => PlayerGiftGiver.GaveGift -= OnGaveGift;

    // In the world the ally stands where its first living member is; its record's place is only
    // written back when the squad leaves the world.
    private static Vector3 AllyPosition(SquadSpawnData data)
    {
        if (data.SpawnedObject is { } squad)
        {
            List<NPC> alive = squad.AliveMembers;
            if (alive.Count > 0 && alive[0])
            {
                return alive[0].Transform.Position;
            }
        }

        return data.squadMembersData.Count > 0 ? data.squadMembersData[0].position : Vector3.Zero;
    }

    private void OnGaveGift(object? sender, PlayerGiftGiver.GiftEventArgs args)
    {
        if (ChosenAllyScheme != null && args.npc.AllyScheme == ChosenAllyScheme)
        {
            CurProgress = MaxProgress;
        }
    }
}
