using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Content;

/// <summary>The real main scene: the boss and its convoy in the arena, the fight, the surrender, the escape and the last boss's end, and what waits until the defeat has been seen.</summary>
public sealed class BossesInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheBossWaitsWithItsConvoyFightsInsideTheZoneSurrendersAndLeapsIntoTheBossCave()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        EnemyPopulation population = EnemySpawner.Instance!.Population!;
        Player wolf = PlayerSpawner.Player!;
        Assert.True(host.StepUntil(() => population.BossSquadSpawnData != null && population.ConvoySquadSpawnData != null, 5f));
        int number = population.CurBossNumber;

        // At the arena's gap, outside the zone: boss and convoy come into the world and go to their places.
        Assert.True(PlayerPlacement.TryFind(MainSceneBuilder.GetWorld(), PlayerPlacement.Boss, out Vector3 gap, out float yaw));
        wolf.Movement!.TeleportAndGround(gap, Quaternions.Euler(0f, yaw, 0f));
        Assert.True(host.StepUntil(() => population.BossSquadSpawnData!.SpawnedObject != null && population.ConvoySquadSpawnData!.SpawnedObject != null, 5f));
        Squad boss = population.BossSquadSpawnData!.SpawnedObject!;
        Squad convoy = population.ConvoySquadSpawnData!.SpawnedObject!;
        BossSpawnPoint spawnPoint = BossSpawnPoint.First!;
        host.StepSeconds(8f);
        Assert.False(BossZone.Instance!.IsPlayerInside);
        Assert.Equal(SquadState.Id.BossIdle, boss.CurrentStateId);
        Assert.Equal(SquadState.Id.BossIdle, convoy.CurrentStateId);
        NPC leader = boss.AliveMembers[0];
        Assert.True(Horizontal(leader.Transform.Position - spawnPoint.Position) < 2f, $"the boss should stand at its spawn point, not {leader.Transform.Position}");
        for (int i = 0; i < convoy.AliveMembers.Count; i++)
        {
            Vector3 place = spawnPoint.GetConvoyPoint(i).Position;
            Assert.True(Horizontal(convoy.AliveMembers[i].Transform.Position - place) < 2f, $"guard {i} should stand at its convoy point");
        }

        // Into the arena beside the boss: boss and convoy fight.
        Vector3 inside = leader.Transform.Position + (Vector3.Normalize(BossDeathPoint.First!.Position - leader.Transform.Position) * 5f);
        wolf.Movement.TeleportAndGround(inside + (Vector3.UnitY * 2f), Quaternions.LookRotation(Flat(leader.Transform.Position - inside)));
        Assert.True(StepKeepingTheWolf(wolf, () => boss.CurrentStateId == SquadState.Id.Combat && convoy.CurrentStateId == SquadState.Id.Combat, 5f));
        Assert.True(BossZone.Instance.IsPlayerInside);

        // The surrender pays the wolf enough for several levels: no window for the new levels may
        // open over the defeat and stop time.
        TalentManager.Instance!.lastTalentChooseLevel = PlayerManager.Instance!.endLevel;
        FamilyManager.Instance!._autoChildMaking = false;

        // Beaten to its surrender health: the defeat plays, then it runs for the boss cave and leaps in.
        int injured = 0;
        Squad.BossInjured += (_, _) => injured++;
        NPCDamageTaker taker = leader.DamageTaker!;
        wolf.DamageDealer!.DealDamage(taker, DamageTaker.DamageTypes.Physical, taker.MaxHealth * 2f, DamageTaker.DamageCause.AttackedByOther);
        Assert.Equal(SquadState.Id.BossPrepareEscape, boss.CurrentStateId);
        Assert.Equal(1, injured);
        Assert.Equal(DamageTaker.LifeState.Alive, taker.CurLifeState);

        // The wolf steps back to the gap to watch; the convoy, left without anyone to fight in the arena, goes back to its post.
        wolf.Movement.TeleportAndGround(gap, Quaternions.Euler(0f, yaw, 0f));
        Assert.True(StepKeepingTheWolf(wolf, () => leader.Animator!.GetCurrentAnimatorStateInfo(0).IsTag("Defeat"), 2f), "the boss should play its defeat");
        Assert.True(StepKeepingTheWolf(wolf, () => boss.CurrentStateId == SquadState.Id.Disappear, 8f), "the boss should turn to leave once its defeat has played");
        var leaving = (SquadDisappearState)boss.CurrentState!;
        Cave cave = leaving.ChosenCave!;
        Assert.True(cave.ForBoss);
        Assert.True(StepKeepingTheWolf(wolf, () => leaving.LeapingCount > 0 || boss.CurrentState != leaving, 40f), "the boss should reach the cave's mouth and leap");
        Assert.True(Vector3.Distance(leader.Transform.Position, cave.NPCEscapeStartPoint!.Position) < 4f);
        Assert.True(StepKeepingTheWolf(wolf, () => population.BossSquadSpawnData == null, 10f), "the boss should be gone once its leap ends");

        // The first boss's escape brings its hint over the game window; the player reads it and goes on.
        Assert.True(host.StepUntil(() => HintsWindow.Instance!.IsOpened, 1f), "the first boss's escape should bring its hint");
        Assert.Equal(HintCatalogue.BossFirstWin, HintsWindow.Instance!.CurSimpleHint!.Name);
        HintsWindow.Instance.CloseWindow();
        host.Step();
        Assert.True(GameWindow.Instance!.IsOpened);

        Assert.Equal(number + 1, population.CurBossNumber);
        Assert.Equal(BossPhase.WaitRespawn, population.CurBossPhase);
        Assert.True(population.BossRespawnTime > population.clock().AddMinutes(population.BossCooldown - 1f));
        // The convoy keeps its post when its boss escapes.
        Assert.False(
            StepKeepingTheWolf(wolf, () => population.ConvoySquadSpawnData?.SpawnedObject is not { CurrentStateId: SquadState.Id.BossIdle }, 10f),
            "the convoy should stay at its post: " + (population.ConvoySquadSpawnData == null ? "no record" : population.ConvoySquadSpawnData.SpawnedObject?.CurrentStateId.ToString() ?? "not in the world"));
        for (int i = 0; i < convoy.AliveMembers.Count; i++)
        {
            Assert.True(Horizontal(convoy.AliveMembers[i].Transform.Position - spawnPoint.GetConvoyPoint(i).Position) < 2f, $"guard {i} should be back at its convoy point");
        }

        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ABossHurtOutOfAFightRegainsTwoAndAHalfPercentOfItsHealthASecond()
    {
        Squad boss = BossSeenFromTheGap(out _, out _, out _, out _);
        NPCDamageTaker taker = boss.AliveMembers[0].DamageTaker!;
        host.StepSeconds(1f);

        taker.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.None, taker.MaxHealth * 0.5f, null);
        float hurt = taker.CurHealthPart;
        host.StepSeconds(2f);

        Assert.Equal(SquadState.Id.BossIdle, boss.CurrentStateId);
        Assert.Equal(0.05f, taker.CurHealthPart - hurt, 3);
    }

    [Fact]
    public void TheLastBossWalksToTheDeathPointFallsToTheWolfsBlowAndItsCorpseStaysAcrossStarts()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        EnemySpawner spawner = EnemySpawner.Instance!;
        EnemyPopulation population = spawner.Population!;
        Player wolf = PlayerSpawner.Player!;
        Assert.True(host.StepUntil(() => population.BossSquadSpawnData != null, 5f));

        // A wolf grown to the last boss's level; the boss cheat brings that boss forward, next to the wolf.
        PlayerManager.Instance!.level = PlayerManager.Instance.endLevel;

        // Its talents already chosen, or the level window would open over the fight and stop time.
        TalentManager.Instance!.lastTalentChooseLevel = PlayerManager.Instance.endLevel;

        // No cub is made by itself at that level, or the making scene would open over the fight and stop time.
        FamilyManager.Instance!._autoChildMaking = false;
        Assert.True(PlayerPlacement.TryFind(MainSceneBuilder.GetWorld(), PlayerPlacement.Boss, out Vector3 gap, out float yaw));
        wolf.Movement!.TeleportAndGround(gap, Quaternions.Euler(0f, yaw, 0f));
        host.StepSeconds(0.5f);
        population.CurBossNumber = population.bossCount - 1;
        spawner.NextBoss();
        Assert.True(population.IsLastBossNumber);
        Assert.True(host.StepUntil(() => population.BossSquadSpawnData?.SpawnedObject != null, 5f));
        Squad boss = population.BossSquadSpawnData!.SpawnedObject!;
        NPC leader = boss.AliveMembers[0];
        int limit = population.CurMinibossLimit;

        // No recovery step of the limit falls inside the test.
        population.MinibossSpawnCooldownStartTime = population.clock();
        int died = 0;
        EnemySpawner.BossDied += (_, _) => died++;

        Vector3 inside = leader.Transform.Position + (Vector3.Normalize(BossDeathPoint.First!.Position - leader.Transform.Position) * 5f);
        wolf.Movement.TeleportAndGround(inside + (Vector3.UnitY * 2f), Quaternions.LookRotation(Flat(leader.Transform.Position - inside)));
        Assert.True(StepKeepingTheWolf(wolf, () => boss.CurrentStateId == SquadState.Id.Combat, 5f));

        // At its surrender floor it may not be killed until it has played its defeat and reached the death point.
        NPCDamageTaker taker = leader.DamageTaker!;
        wolf.DamageDealer!.DealDamage(taker, DamageTaker.DamageTypes.Physical, taker.MaxHealth * 2f, DamageTaker.DamageCause.AttackedByOther);
        Assert.Equal(SquadState.Id.BossDeath, boss.CurrentStateId);
        var dying = (BossDeathState)boss.CurrentState!;
        float floor = taker.CurHealth;
        Assert.True(floor > 0f);
        Assert.True(StepKeepingTheWolf(wolf, () => dying.IsMovingToDeathPoint, 8f), "the boss should walk to the death point after its defeat");
        Assert.True(dying.IsDefeatAnimationFinished);
        wolf.DamageDealer.DealDamage(taker, DamageTaker.DamageTypes.Physical, taker.MaxHealth, DamageTaker.DamageCause.AttackedByOther);
        Assert.Equal(floor, taker.CurHealth);
        Assert.Equal(DamageTaker.LifeState.Alive, taker.CurLifeState);

        // Once there the wolf lands the killing blow.
        Assert.True(StepKeepingTheWolf(wolf, () => taker.CurLifeState != DamageTaker.LifeState.Alive, 40f), "the boss should fall once at the death point");
        Assert.True(Horizontal(leader.Transform.Position - BossDeathPoint.First.Position) < 2f);
        Assert.True(StepKeepingTheWolf(wolf, () => died == 1, 10f), "the last boss's death should be registered once its death has played");

        // Its hint comes over the game window, and once the game window is back the end-game talent is offered.
        Assert.True(host.StepUntil(() => HintsWindow.Instance!.IsOpened, 1f), "the last boss's death should bring its hint");
        Assert.Equal(HintCatalogue.BossLast, HintsWindow.Instance!.CurSimpleHint!.Name);
        HintsWindow.Instance.CloseWindow();
        Assert.True(ChestWindow.Instance!.IsOpened, "the end-game talent should be offered after the hint");
        GameWindow.Instance!.Open();
        host.Step();
        Assert.True(GameWindow.Instance.IsOpened);
        Assert.Equal(population.bossCount + 1, population.CurBossNumber);
        Assert.Equal(BossPhase.Defeated, population.CurBossPhase);
        Assert.Equal(limit + population.minibossExtraEndGame, population.CurMinibossLimit);
        host.StepSeconds(1f);
        Assert.Equal(1, died);

        // The boss lies in its death pose while in view; once the wolf is away, its corpse takes its place.
        Vector3 fell = leader.Transform.Position;
        Assert.Null(spawner.BossCorpse);
        wolf.Movement.TeleportAndGround(gap + (Vector3.Normalize(Flat(gap - fell)) * 200f) + (Vector3.UnitY * 30f), Quaternion.Identity);
        Assert.True(host.StepUntil(() => spawner.BossCorpse != null, 5f), "the corpse should replace the boss once it leaves view");
        BossDeadBody corpse = spawner.BossCorpse!;
        Assert.True(Horizontal(corpse.Transform.Position - fell) < 0.1f);
        Assert.NotNull(corpse.bakedRenderer!.Mesh);
        Assert.False(corpse.modelGO!.ActiveSelf);
        Assert.Null(population.BossSquadSpawnData);
        Assert.Equal(BossPhase.Defeated, population.CurBossPhase);
        Assert.Equal(1, died);
        Assert.Empty(host.Errors);

        // A new start of the game: the corpse lies at the death point and the sequence stays done.
        host.Quit();
        host.Restart();
        host.BootToMenu();
        host.PlayToMainScene();
        host.StepSeconds(0.5f);
        EnemySpawner again = EnemySpawner.Instance!;
        Assert.Equal(BossPhase.Defeated, again.Population!.CurBossPhase);
        Assert.Null(again.Population.BossSquadSpawnData);
        BossDeadBody lying = again.BossCorpse!;
        Assert.Equal(BossDeathPoint.First!.Position, lying.Transform.Position);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void WhatTheSurrenderPaysWaitsUntilTheBossHasFledThenLevelsWindowsAndTheCubComeOneAtATime()
    {
        Squad boss = BossSeenFromTheGap(out Player wolf, out EnemyPopulation population, out Vector3 gap, out float yaw);
        NPC leader = boss.AliveMembers[0];
        Assert.True(host.StepUntil(() => boss.CurrentStateId == SquadState.Id.BossIdle, 10f));
        Vector3 inside = leader.Transform.Position + (Vector3.Normalize(BossDeathPoint.First!.Position - leader.Transform.Position) * 5f);
        wolf.Movement!.TeleportAndGround(inside + (Vector3.UnitY * 2f), Quaternions.LookRotation(Flat(leader.Transform.Position - inside)));
        Assert.True(StepKeepingTheWolf(wolf, () => boss.CurrentStateId == SquadState.Id.Combat, 5f));
        Assert.True(FamilyManager.Instance!.AutoChildMaking);

        // The defeat: from the surrender until the boss has leapt into its cave.
        bool IsDefeatShowing() => boss.CurrentStateId is SquadState.Id.BossPrepareEscape or SquadState.Id.Disappear && population.BossSquadSpawnData != null;
        var overTheDefeat = new List<string>();
        var opened = new List<string>();
        int makings = 0;
        Window.Opened += _ =>
        {
            if (Window.CurWindow is { } window and not GameWindow)
            {
                (IsDefeatShowing() ? overTheDefeat : opened).Add(window.GetType().Name);
            }
        };
        PlayerFamilyCreator.MakingChildStarted += (_, _) =>
        {
            if (IsDefeatShowing())
            {
                overTheDefeat.Add("the making of a cub");
            }

            makings++;
        };

        // Beaten to its surrender health: the surrender pays several levels at once.
        int level = PlayerManager.Instance!.Level;
        NPCDamageTaker taker = leader.DamageTaker!;
        wolf.DamageDealer!.DealDamage(taker, DamageTaker.DamageTypes.Physical, taker.MaxHealth * 2f, DamageTaker.DamageCause.AttackedByOther);
        Assert.True(PlayerManager.Instance.Level > level + 1, "the surrender should pay more than one level");
        Assert.True(IsDefeatShowing());
        wolf.Movement.TeleportAndGround(gap, Quaternions.Euler(0f, yaw, 0f));

        // Its defeat and its flight to the cave play on the game window alone.
        Assert.True(StepKeepingTheWolf(wolf, () => population.BossSquadSpawnData == null, 60f), "the boss should flee into its cave");
        Assert.True(overTheDefeat.Count == 0, "opened over the defeat: " + string.Join(", ", overTheDefeat));

        // Then what was owed comes, one window at a time: the cub's making and the levels' offers.
        Assert.True(StepKeepingTheWolf(wolf, () => opened.Count > 0, 15f), "the windows owed should open once the boss has fled");
        Assert.True(StepKeepingTheWolf(
            wolf,
            () =>
            {
                if (Window.CurWindow is { IsOpened: true } window and not GameWindow and not MakingChildWindow)
                {
                    host.PressKey(Key.Enter);
                    host.PressKey(Key.Escape);
                }

                return makings > 0 && opened.Contains(nameof(LevelWindow));
            },
            90f),
            "the cub and the level's offer should follow the boss's flight: " + string.Join(", ", opened));
        Assert.Empty(host.Errors);
    }

    /// <summary>A fresh game with the wolf at the arena's gap and the boss squad in the world.</summary>
    private Squad BossSeenFromTheGap(out Player wolf, out EnemyPopulation population, out Vector3 gap, out float yaw)
    {
        host.BootToMenu();
        host.PlayToMainScene();
        population = EnemySpawner.Instance!.Population!;
        wolf = PlayerSpawner.Player!;
        EnemyPopulation records = population;
        Assert.True(host.StepUntil(() => records.BossSquadSpawnData != null, 5f));
        Assert.True(PlayerPlacement.TryFind(MainSceneBuilder.GetWorld(), PlayerPlacement.Boss, out gap, out yaw));
        wolf.Movement!.TeleportAndGround(gap, Quaternions.Euler(0f, yaw, 0f));
        Assert.True(host.StepUntil(() => records.BossSquadSpawnData!.SpawnedObject != null, 5f));
        return population.BossSquadSpawnData!.SpawnedObject!;
    }

    private static float Horizontal(Vector3 offset) => new Vector2(offset.X, offset.Z).Length();

    private static Vector3 Flat(Vector3 offset) => new(offset.X, 0f, offset.Z);

    /// <summary>Steps until the condition holds, keeping the wolf at full health so the fight cannot end with it.</summary>
    private bool StepKeepingTheWolf(Player wolf, Func<bool> condition, float maxSeconds)
        => host.StepUntil(
            () =>
            {
                wolf.DamageTaker!.CurHealthPart = 1f;
                return condition();
            },
            maxSeconds);
}
