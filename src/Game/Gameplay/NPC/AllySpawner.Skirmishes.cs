using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Skirmishes: an ally and an enemy squad somewhat stronger than the wolf's side and the ally
/// together, staged as two linked records of the enemy spawner. They pretend to fight, with health
/// preset so the fight looks under way, until the wolf comes near; killing the enemy helps the ally.
/// </summary>
public partial class AllySpawner
{
    /// <summary>Seconds between attempts at a new skirmish.</summary>
    public float skirmishCooldown = 60f;

    /// <summary>Might the enemy side has over the wolf's side and the ally, by the wolf's level.</summary>
    public FloatPBI skirmishEnemyExtraMight = new(5f, 20f);

    /// <summary>Percent of their maximum health (least, most) the fighters of a skirmish are shown with.</summary>
    public Vector2 skirmishHealthRange = new(10f, 90f);

    /// <summary>How far a skirmish habitat counts its neighbours' occupancy.</summary>
    public float skirmishNeighborRadius = 130f;

    private readonly Dictionary<AllyScheme, int> schemeToSkirmishSpawned = new();
    private readonly List<CombinationEntry> skirmishCombination = new();
    private EventHandler<SquadEventArgs>? onSkirmishSquadSpawned;
    private EventHandler<SquadEventArgs>? onSkirmishSquadUnspawned;
    private EventHandler<SquadSpawnDataEventArgs>? onSkirmishRecordReleased;
    private Predicate<HabitatArea>? isSkirmishHabitat;
    private RelativePointDistributor<HabitatArea>? skirmishHabitatDistributor;
    private Timer skirmishTimer = new(60f, Timer.StartState.Expired);
    private bool skirmishHabitatExcludesGraphicRange;
    private bool isListeningForSkirmishes;

    public int SkirmishCountMax => skirmishCountMax;

    public float SkirmishRadius => skirmishRadius;

    /// <summary>The spawned ally squads of skirmishes (also in <see cref="AllySquads"/>).</summary>
    public HashSet<Squad> SkirmishAllySquads { get; } = new();

    /// <summary>Skirmish allies per kind, live records only.</summary>
    public IReadOnlyDictionary<AllyScheme, int> SchemeToSkirmishSpawned => schemeToSkirmishSpawned;

    public Timer SkirmishTimer => skirmishTimer;

    /// <summary>
    /// Makes a skirmish: the ally kind least often in one, an enemy squad fit to the wolf's side and
    /// the ally, the two linked, health preset and placed. False, with nothing changed, when no free
    /// habitat (outside the camera's range, with the exclusion) takes the enemy.
    /// </summary>
    public bool SpawnSkirmish(bool excludeInGraphicRange)
    {
        NPCManager? creatures = NPCManager.InstanceOrNull;
        EnemyPopulation? population = EnemySpawner.Exists ? EnemySpawner.Instance!.Population : null;
        AllyScheme? scheme = ChooseLeastSpawnedScheme(schemeToSkirmishSpawned);
        if (creatures == null || population == null || scheme == null)
        {
            return false;
        }

        float allyMight = scheme.GetMight(creatures);
        SquadSpawnData? enemy = CreateSkirmishEnemy(population, allyMight, excludeInGraphicRange);
        if (enemy == null)
        {
            return false;
        }

        schemeToSkirmishSpawned[scheme] = schemeToSkirmishSpawned.GetValueOrDefault(scheme) + 1;
        SquadSpawnData ally = population.SpawnSquad(scheme, null, true);
        ally.isAlly = true;
        ally.isSpawnedForSkirmish = true;
        ally.isSkirmish = true;
        ally.skirmishTarget = enemy;
        enemy.isSpawnedForSkirmish = true;
        enemy.isSkirmish = true;
        enemy.skirmishTarget = ally;
        NPCSpawnData member = ally.squadMembersData[0];
        member.material = ChooseMaterial(scheme);
        ally.squadMembersData[0] = member;
        SetupSkirmishHealth(ally, enemy, allyMight, population.GetMight(enemy.combination));
        ArrangeSkirmishPositions(ally, enemy);
        ally.RecalculateOccupiedMapCells();
        enemy.RecalculateOccupiedMapCells();
        SkirmishAllySpawnDatas.Add(ally);
        AllySpawnDatas.Add(ally);
        SkirmishEnemySpawnDatas.Add(enemy);
        RaiseAllySquadDataSpawned(ally, excludeInGraphicRange);
        return true;
    }

    /// <summary>
    /// Preset health: the ally gets a random part of its maximum within the health range, narrowed by
    /// how the two sides compare; the enemy members together lose, on average, the ally's loss times
    /// that ratio, each staying within the range.
    /// </summary>
    public void SetupSkirmishHealth(SquadSpawnData allySquadSpawnData, SquadSpawnData enemySquadSpawnData, float allyMight, float enemyMight)
    {
        (float lo, float hi) = GetAllyHealthBounds(allyMight, enemyMight, skirmishHealthRange);
        float ratio = enemyMight > 0f ? allyMight / enemyMight : 1f;
        float h = GameRandom.Range(lo, hi);
        NPCManager? creatures = NPCManager.InstanceOrNull;
        if (allySquadSpawnData.squadMembersData.Count > 0)
        {
            NPCSpawnData ally = allySquadSpawnData.squadMembersData[0];
            float allyMax = creatures != null && ally.allyScheme != null ? ally.allyScheme.GetMaxHealth(creatures) : ally.curHealth;
            ally.curHealth = allyMax * h / 100f;
            allySquadSpawnData.squadMembersData[0] = ally;
        }

        float x = skirmishHealthRange.X;
        float y = skirmishHealthRange.Y;
        List<NPCSpawnData> members = enemySquadSpawnData.squadMembersData;
        int n = members.Count;
        float rest = (100f - (ratio * (100f - h))) * n;
        for (int i = 0; i < n; i++)
        {
            int toCome = n - 1 - i;
            float least = MathF.Max(x, rest - (y * toCome));
            float most = MathF.Min(y, rest - (x * toCome));
            float part = GameRandom.Range(least, MathF.Max(least, most));
            NPCSpawnData member = members[i];
            float max = member.enemyScheme != null && creatures != null ? member.enemyScheme.GetMaxHealth(member.reinforce, creatures) : member.curHealth;
            member.curHealth = max * part / 100f;
            members[i] = member;
            rest -= part;
        }
    }

    /// <summary>The ally's health bounds in percent: a weaker ally is never shown too healthy, a stronger one never too hurt.</summary>
    public static (float Lo, float Hi) GetAllyHealthBounds(float allyMight, float enemyMight, Vector2 range)
    {
        float ratio = enemyMight > 0f ? allyMight / enemyMight : 1f;
        float lo = range.X;
        float hi = range.Y;
        if (ratio <= 0f)
        {
            return (lo, hi);
        }

        if (ratio < 1f)
        {
            hi = 100f - ((100f - range.Y) / ratio);
            lo = MathF.Min(lo, hi);
        }
        else
        {
            lo = 100f - ((100f - range.X) / ratio);
            hi = MathF.Max(hi, lo);
        }

        return (lo, hi);
    }

    /// <summary>
    /// The ally stands two of its body radii from the enemy's first member in a random direction; the
    /// enemies stand in an arc facing it, wider for larger squads, each its body's reach away.
    /// </summary>
    public void ArrangeSkirmishPositions(SquadSpawnData allySquadSpawnData, SquadSpawnData enemySquadSpawnData)
    {
        List<NPCSpawnData> enemies = enemySquadSpawnData.squadMembersData;
        if (enemies.Count == 0 || allySquadSpawnData.squadMembersData.Count == 0)
        {
            return;
        }

        EnemySpawner spawner = EnemySpawner.Instance!;
        NPCManager? creatures = NPCManager.InstanceOrNull;
        NPCSpawnData ally = allySquadSpawnData.squadMembersData[0];
        float allyRadius = spawner.GetTemplateNavRadius(ally.allyScheme?.template ?? string.Empty);
        Vector3 first = enemies[0].position;
        Quaternion turn = Quaternions.Euler(0f, GameRandom.Range(0f, 360f), 0f);
        ally.position = first + Vector3.Transform(Vector3.UnitZ * (2f * allyRadius), turn);
        allySquadSpawnData.squadMembersData[0] = ally;

        Vector3 toEnemy = first - ally.position;
        float length = toEnemy.Length();
        Vector3 u = length < 1e-5f ? Vector3.Zero : toEnemy / length;
        int n = enemies.Count;
        Vector2 sector = creatures?.skirmishSectorAngleRange ?? new Vector2(60f, 180f);
        float width = GetSectorWidth(n, spawner.Population?.SquadSizeMax ?? 0, sector);
        float gap = (creatures?.SkirmishDistance ?? 0.5f) + allyRadius;
        for (int i = 0; i < n; i++)
        {
            NPCSpawnData member = enemies[i];
            float s = n > 1 ? Math.Clamp(i / (float)(n - 1), 0f, 1f) : 0f;
            float angle = (-width / 2f) + (width * s);
            float radius = member.enemyScheme != null ? spawner.GetTemplateNavRadius(member.enemyScheme.template) : EnemySpawner.DefaultTemplateNavRadius;
            float scale = member.enemyScheme?.GetScaleMult(member.reinforce) ?? 1f;
            Vector3 direction = Vector3.Transform(u, Quaternions.Euler(0f, angle, 0f));
            member.position = ally.position + (direction * (gap + (scale * radius)));
            member.rotation = LookAt(-direction);
            enemies[i] = member;
        }

        ally.rotation = LookAt(u);
        allySquadSpawnData.squadMembersData[0] = ally;
    }

    /// <summary>Degrees of the enemies' arc: none for one member, from the narrowest for two up to the widest for the largest squad.</summary>
    public static float GetSectorWidth(int memberCount, int largestSquadSize, Vector2 sector)
    {
        if (memberCount <= 1)
        {
            return 0f;
        }

        float t = largestSquadSize == 2 ? 0f : Math.Clamp((memberCount - 2) / (float)(largestSquadSize - 2), 0f, 1f);
        return sector.X + (t * (sector.Y - sector.X));
    }

    /// <summary>Both squads of a pair are in the world: the ally is registered, and both start to fake their fight.</summary>
    public void ActivateSkirmishSquads(Squad allySquad, Squad enemySquad)
    {
        RegisterAllySquad(allySquad, "Skirmish ");
        SkirmishAllySquads.Add(allySquad);
        enemySquad.Transform.SetParent(SpawnedParent ?? Transform);
        enemySquad.Name = "Skirmish Enemy";
        allySquad.StartSkirmish(enemySquad, allySquad);
        enemySquad.StartSkirmish(enemySquad, allySquad);
        RaiseAllySquadSpawned(allySquad);
    }

    /// <summary>The cycle's skirmish step: one attempt per cooldown while fewer than the most are live.</summary>
    partial void UpdateSkirmishes(float deltaTime)
    {
        skirmishTimer.Tick(deltaTime);
        if (SkirmishAllySpawnDatas.Count < skirmishCountMax && skirmishTimer.Expired)
        {
            skirmishTimer.Restart();
            SpawnSkirmish(true);
        }
    }

    /// <summary>The full respawn's skirmishes: up to the most, anywhere, until one fails.</summary>
    partial void FullRespawnSkirmishes()
    {
        for (int i = SkirmishAllySpawnDatas.Count; i < skirmishCountMax; i++)
        {
            if (!SpawnSkirmish(false))
            {
                break;
            }
        }
    }

    partial void InitializeSkirmishes()
    {
        skirmishTimer = new Timer(skirmishCooldown, Timer.StartState.Expired);
        if (AllyManager.InstanceOrNull is { } allies)
        {
            foreach (AllyScheme scheme in allies.Schemes)
            {
                schemeToSkirmishSpawned[scheme] = 0;
            }
        }

        onSkirmishSquadSpawned ??= OnSkirmishSquadSpawned;
        onSkirmishSquadUnspawned ??= OnSkirmishSquadUnspawned;
        onSkirmishRecordReleased ??= OnSkirmishRecordReleased;
        if (!isListeningForSkirmishes)
        {
            EnemySpawner.spawnSquadEvent += onSkirmishSquadSpawned;
            EnemySpawner.unspawnSquadEvent += onSkirmishSquadUnspawned;
            EnemySpawner.SquadDataUnspawned += onSkirmishRecordReleased;
            isListeningForSkirmishes = true;
        }
    }

    partial void DestroySkirmishes()
    {
        if (isListeningForSkirmishes)
        {
            EnemySpawner.spawnSquadEvent -= onSkirmishSquadSpawned;
            EnemySpawner.unspawnSquadEvent -= onSkirmishSquadUnspawned;
            EnemySpawner.SquadDataUnspawned -= onSkirmishRecordReleased;
            isListeningForSkirmishes = false;
        }
    }

    /// <summary>
    /// The enemy side: a squad combined for the wolf's side, the ally and the extra might, shifted by
    /// the population's range for the level, in a free habitat of the skirmish distributor.
    /// </summary>
    private SquadSpawnData? CreateSkirmishEnemy(EnemyPopulation population, float allyMight, bool excludeInGraphicRange)
    {
        float wolfSide = (PlayerManager.InstanceOrNull?.Might ?? 0f) + (FamilyManager.InstanceOrNull?.Might ?? 0f);
        float target = wolfSide + allyMight + skirmishEnemyExtraMight.GetValue(population.PlayerLevel, population.EndLevel, 1);
        Vector2 percents = population.mightRange.Evaluate(population.PlayerLevel, population.EndLevel);
        var range = new Vector2(MathUtils.Modify(target, percents.X), MathUtils.Modify(target, percents.Y));
        population.CombineSquad(skirmishCombination, range, false, false);
        if (skirmishCombination.Count == 0)
        {
            return null;
        }

        RelativePointDistributor<HabitatArea>? distributor = GetSkirmishHabitatDistributor(population);
        skirmishHabitatExcludesGraphicRange = excludeInGraphicRange;
        HabitatArea? habitat = distributor?.GetPoint(0f, isSkirmishHabitat ??= IsSkirmishHabitat);
        if (habitat == null)
        {
            return null;
        }

        return population.SpawnSquad(skirmishCombination, habitat, true);
    }

    private RelativePointDistributor<HabitatArea>? GetSkirmishHabitatDistributor(EnemyPopulation population)
        => skirmishHabitatDistributor ??= new RelativePointDistributor<HabitatArea>(population.HabitatAreas, skirmishNeighborRadius, new RandomSource(GameRandom.Range(0, int.MaxValue)));

    private bool IsSkirmishHabitat(HabitatArea habitat)
        => habitat.IsFree && !(skirmishHabitatExcludesGraphicRange && EnemySpawner.Instance!.IsHabitatInGraphicRange(habitat));

    private static Quaternion LookAt(Vector3 direction)
    {
        direction.Y = 0f;
        return direction.LengthSquared() < 1e-10f ? Quaternion.Identity : Quaternions.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
    }

    /// <summary>The second squad of a pair to come into the world starts the pair.</summary>
    private void OnSkirmishSquadSpawned(object? sender, SquadEventArgs args)
    {
        SquadSpawnData? record = args.squad.SquadSpawnData;
        if (record == null || !record.isSkirmish)
        {
            return;
        }

        Squad? other = record.skirmishTarget?.SpawnedObject;
        if (other == null)
        {
            return;
        }

        if (record.isAlly)
        {
            ActivateSkirmishSquads(args.squad, other);
        }
        else
        {
            ActivateSkirmishSquads(other, args.squad);
        }
    }

    // The ally sets and the unspawn event are the hungry side's handler's; only the skirmish set is left.
    private void OnSkirmishSquadUnspawned(object? sender, SquadEventArgs args) => SkirmishAllySquads.Remove(args.squad);

    /// <summary>A released skirmish record: its kind's count falls, and its habitat is free for the next.</summary>
    private void OnSkirmishRecordReleased(object? sender, SquadSpawnDataEventArgs args)
    {
        SquadSpawnData record = args.squadSpawnData;
        if (SkirmishAllySpawnDatas.Remove(record))
        {
            if (record.allyScheme != null && schemeToSkirmishSpawned.TryGetValue(record.allyScheme, out int count))
            {
                schemeToSkirmishSpawned[record.allyScheme] = Math.Max(0, count - 1);
            }

        }
        else
        {
            SkirmishEnemySpawnDatas.Remove(record);
        }

        if (record.habitat != null)
        {
            skirmishHabitatDistributor?.FreePoint(record.habitat);
        }
    }
}
