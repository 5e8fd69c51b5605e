/*
 * Takes boss, convoy and plain squads through placement, shared combat, escape and departure. The
 * constructor bakes the flat mesh before a test body builds its SquadWorld; squads then come into
 * the world when the camera is placed near them and the host is stepped. State changes are forced
 * with ChangeState or by damage, and the asserts tell apart what happens within the call from what
 * needs another frame. The convoy refill test works differently: it updates an EnemyPopulation
 * directly through Step, without a SquadWorld.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>
/// The boss sequence in a small world of bare creatures on a flat 40 m mesh: when the boss may be
/// placed, how boss and convoy join each other's fights, how leaving squads go, and the convoy's refill.
/// </summary>
public class BossSequenceTests : IDisposable
{
    /// <summary>
    /// Half a second is exact in binary, so summing it in Step gathers no rounding error.
    /// </summary>
    private const float Frame = 0.5f;

    private readonly HeadlessHost host = new();

    public BossSequenceTests()
    {
        CreatureWorld.Bake(new NavMeshBuildSources { HeightField = new NavMeshHeightField((_, _) => 0f) });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void ABossIsNeverPlacedWhileItsSpawnPointIsWithinTheCamerasViewDistanceAndIsOnceItIsFarther()
    {
        var world = new SquadWorld([]);
        PlayerCamera eye = world.Camera.GameObject.AddComponent<PlayerCamera>();
        world.Player.ConnectCamera(eye);
        host.Step();
        // With the respawn time long past, only the view distance can still hold the boss back.
        world.Enemies.bossRespawnTime = DateTime.MinValue;
        float view = eye.ViewDistance;
        Assert.True(view > 0f);

        // The wolf's camera stays behind the standing wolf; the spawn point is set off from it. Height
        // does not count: far below but horizontally near, the point is in view.
        Vector3 camera = eye.Transform.Position;
        // Horizontally this is √(0.6² + 0.6²) ≈ 0.85 of the view distance, so the boss must wait;
        // with height counted it would be about 3.1 and wrongly pass as out of view.
        world.Population.bossSpawnPosition = camera + new Vector3(0.6f * view, -3f * view, 0.6f * view);
        host.StepSeconds(3f);
        Assert.Null(world.Population.BossSquadSpawnData);

        // √(0.8² + 0.8²) ≈ 1.13 of the view distance, just outside it.
        world.Population.bossSpawnPosition = camera + new Vector3(0.8f * view, 0f, 0.8f * view);
        host.StepSeconds(0.5f);
        Assert.NotNull(world.Population.BossSquadSpawnData);
    }

    [Fact]
    public void BossAndConvoyJoinEachOthersFightAndLeaveItWhileTheWolfIsOutsideTheZone()
    {
        var world = new SquadWorld([], withBoss: true);
        world.Population.CurBossNumber = 4;
        world.PlaceCamera(new Vector3(20f, 0f, 20f));
        world.Population.NextBoss();
        host.StepSeconds(0.5f);
        Squad boss = world.Population.BossSquadSpawnData!.SpawnedObject!;
        Squad convoy = world.Population.ConvoySquadSpawnData!.SpawnedObject!;
        Assert.Equal(SquadState.Id.BossIdle, boss.CurrentStateId);
        Assert.Equal(SquadState.Id.BossIdle, convoy.CurrentStateId);

        // The partner must follow within the ChangeState call, before any frame. The next frame
        // sends both back to idle because the wolf is outside the zone.
        convoy.ChangeState(SquadState.Id.Combat);
        Assert.Equal(SquadState.Id.Combat, boss.CurrentStateId);
        host.Step();
        Assert.Equal(SquadState.Id.BossIdle, boss.CurrentStateId);
        Assert.Equal(SquadState.Id.BossIdle, convoy.CurrentStateId);

        // The same link, now from boss to convoy.
        boss.ChangeState(SquadState.Id.Combat);
        Assert.Equal(SquadState.Id.Combat, convoy.CurrentStateId);
    }

    [Fact]
    public void ASurrenderedBossOutOfViewVanishesAtOnceAndItsEscapeCountsTheNextBoss()
    {
        Cave cave = MakeCave(new Vector3(35f, 0f, 35f), new Vector3(38f, 0f, 38f), isForBoss: true);
        var world = new SquadWorld([], withBoss: true);
        world.Population.bossSpawnPosition = new Vector3(10f, 0f, 10f);
        world.PlaceCamera(new Vector3(20f, 0f, 20f));
        world.Population.NextBoss();
        host.StepSeconds(0.5f);
        int number = world.Population.CurBossNumber;
        Squad boss = world.Population.BossSquadSpawnData!.SpawnedObject!;
        NPC leader = boss.AliveMembers[0];
        int injured = 0;
        Squad.BossInjured += (_, _) => injured++;

        // The damage is far beyond any health, yet the leader must be left alive: a beaten boss
        // surrenders and prepares its escape instead of dying.
        world.Player.DamageDealer!.DealDamage(leader.DamageTaker!, DamageTaker.DamageTypes.Physical, 1e6f, DamageTaker.DamageCause.AttackedByOther);
        Assert.Equal(SquadState.Id.BossPrepareEscape, boss.CurrentStateId);
        Assert.Equal(1, injured);
        Assert.True(leader.DamageTaker!.CurHealth > 0f);

        // A creature without an animator has no defeat to wait for: in view it runs for the boss cave.
        host.Step(2);
        var leaving = Assert.IsType<SquadDisappearState>(boss.CurrentState);
        Assert.Same(cave, leaving.ChosenCave);
        Assert.True(Vector3.Distance(leaving.NpcToCaveEntrancePoint[leader], cave.NPCEscapeStartPoint!.Position) < 1f);
        // While in view the boss is still running, so its record must remain.
        host.Step();
        Assert.NotNull(world.Population.BossSquadSpawnData);

        // Out of view it does not run on: it is gone long before it could reach the cave.
        world.PlaceCamera(new Vector3(1000f, 0f, 1000f));
        host.StepSeconds(1f);
        // No member had begun to leap into the cave, which shows that the squad vanished because
        // it was out of view and not by arriving.
        Assert.Equal(0, leaving.LeapingCount);
        Assert.Null(world.Population.BossSquadSpawnData);
        Assert.Equal(number + 1, world.Population.CurBossNumber);
        Assert.Equal(BossPhase.WaitRespawn, world.Population.CurBossPhase);
    }

    [Fact]
    public void AMemberThatCannotReachTheCavesMouthGoesAtOnceInsteadOfRunningToTheWorldsOrigin()
    {
        // The only cave's mouth is far off the mesh: sampling it fails.
        MakeCave(new Vector3(500f, 0f, 500f), new Vector3(505f, 0f, 505f), isForBoss: false);
        var world = new SquadWorld([new Vector3(20f, 0f, 20f)], zoneSize: 6f);
        host.Step();
        world.PlaceCamera(new Vector3(25f, 0f, 25f));
        // The two-hare squad replaces what the habitat held; the camera about 7 m away brings it
        // into the world during the next steps.
        SquadSpawnData record = world.Replace(world.Habitats[0], new CombinationEntry(world.Scheme("hare"), 0), new CombinationEntry(world.Scheme("hare"), 0));
        host.StepSeconds(0.3f);
        Squad squad = record.SpawnedObject!;
        var members = new List<NPC>(squad.AliveMembers);
        Assert.Equal(2, members.Count);

        // A failed sample must not be used as a target: a default vector would send the members
        // running to (0, 0, 0).
        squad.ChangeState(new SquadDisappearState(), SquadDisappearState.StateEnterArgs.SoloLeave);
        host.Step();

        // The members must be gone from the squad and the spawner's lists, and the record from the
        // population, or a ghost would remain in one of them.
        Assert.Empty(squad.AliveMembers);
        Assert.DoesNotContain(squad, world.Spawner.SpawnedSquads);
        Assert.All(members, m => Assert.DoesNotContain(m, world.Spawner.SpawnedNPCs));
        Assert.DoesNotContain(record, world.Population.SpawnDatas);
    }

    [Fact]
    public void ALeavingSquadWithoutAnyCaveOfItsKindGoesAtOnce()
    {
        // Only a boss cave: a plain squad has nowhere to run.
        MakeCave(new Vector3(35f, 0f, 35f), new Vector3(38f, 0f, 38f), isForBoss: true);
        var world = new SquadWorld([new Vector3(20f, 0f, 20f)], zoneSize: 6f);
        host.Step();
        world.PlaceCamera(new Vector3(25f, 0f, 25f));
        SquadSpawnData record = world.Replace(world.Habitats[0], new CombinationEntry(world.Scheme("hare"), 0));
        host.StepSeconds(0.3f);
        Squad squad = record.SpawnedObject!;

        squad.ChangeState(new SquadDisappearState(), SquadDisappearState.StateEnterArgs.SoloLeave);
        // The cave is chosen on entering the state, so it can be read before any frame; with none
        // found, the squad goes on the next one.
        Assert.Null(((SquadDisappearState)squad.CurrentState!).ChosenCave);
        host.Step();

        Assert.DoesNotContain(squad, world.Spawner.SpawnedSquads);
        Assert.DoesNotContain(record, world.Population.SpawnDatas);
    }

    [Fact]
    public void TheConvoyComesBackOneGuardPerRefillPeriodOnlyWhileTheWolfIsAwayAndNotFighting()
    {
        var setup = new PopulationSetup();
        EnemyPopulation population = setup.Population;
        population.CurBossNumber = 12;
        population.PlayerLevel = 40;
        population.Initialize();
        population.Update(Frame);
        SquadSpawnData convoy = population.ConvoySquadSpawnData!;
        // The combination is the full line-up and squadMembersData the guards still alive; the
        // refill closes the gap between them.
        int full = convoy.combination.Count;
        Assert.True(full >= 2, $"boss 12 should have a convoy of at least two, not {full}");
        Assert.Equal(full, convoy.squadMembersData.Count);

        // Two guards fell; their squad wrote back the others.
        convoy.squadMembersData.RemoveRange(0, 2);
        // Two full periods of combat must bring nobody back.
        population.IsPlayerInCombat = true;
        Step(population, 120f);
        Assert.Equal(full - 2, convoy.squadMembersData.Count);

        population.IsPlayerInCombat = false;
        // The period is 60 s: 59 s is too short, and 2 s more brings back one guard, not both.
        Step(population, 59f);
        Assert.Equal(full - 2, convoy.squadMembersData.Count);
        Step(population, 2f);
        Assert.Equal(full - 1, convoy.squadMembersData.Count);
        // The second guard is due at 120 s outside combat: 61 + 58 = 119 is too early, 121 is
        // enough.
        Step(population, 58f);
        Assert.Equal(full - 1, convoy.squadMembersData.Count);
        Step(population, 2f);
        Assert.Equal(full, convoy.squadMembersData.Count);
        // A full convoy must not grow past its combination.
        Step(population, 120f);
        Assert.Equal(full, convoy.squadMembersData.Count);

        // A convoy wiped out comes back as a new convoy of one, then fills up.
        population.Remove(convoy);
        Assert.Null(population.ConvoySquadSpawnData);
        // One period after the removal a new record holds a single guard, but its combination
        // already has the full size.
        Step(population, 61f);
        Assert.Single(population.ConvoySquadSpawnData!.squadMembersData);
        Assert.Equal(full, population.ConvoySquadSpawnData.combination.Count);
    }

    private static void Step(EnemyPopulation population, float seconds)
    {
        // The small slack guards against an extra update at the end: 59 s gives exactly 118
        // updates.
        for (float t = 0f; t < seconds - 1e-3f; t += Frame)
        {
            population.Update(Frame);
        }
    }

    /// <summary>
    /// Builds a cave whose mouth is at `escapeStart` and whose root and inner point are at
    /// `escapeEnd`. World positions are set after parenting, so both arguments are world
    /// coordinates whatever the root's place.
    /// </summary>
    private static Cave MakeCave(Vector3 escapeStart, Vector3 escapeEnd, bool isForBoss)
    {
        var root = new GameObject("Cave");
        root.Transform.Position = escapeEnd;
        var start = new GameObject("EscapeStartPoint", root.Transform);
        start.Transform.Position = escapeStart;
        start.Transform.LocalScale = new Vector3(3f, 1f, 3f);
        var end = new GameObject("EscapeEndPoint", root.Transform);
        end.Transform.Position = escapeEnd;
        // The fields are filled before the component is added, so the cave knows its kind and
        // points from the moment it joins the object.
        return root.AddComponent(new Cave { isBossCave = isForBoss, npcEscapeStartPoint = start.Transform, npcEscapeEndPoint = end.Transform });
    }
}
