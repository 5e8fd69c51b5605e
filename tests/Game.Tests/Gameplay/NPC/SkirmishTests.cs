/*
 * Drives the skirmish code of AllySpawner and Squad through a headless host, with SkirmishWorld as
 * the scene. The host field is built before any world, and a world made with a limit of 1 gets its
 * skirmish in the first host.Step, after which the tests read the one ally record and the one
 * enemy record. Live squads exist only once the camera stands near them and time has run, so those
 * tests call PlaceCamera and step half a second before reading SpawnedObject. Worlds made with 0
 * stay empty, which lets a test call the spawning, health or placing methods itself.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>
/// Skirmishes from the ally spawner to their end: the two linked records, their preset health and
/// placing, the staged fight turning real as the wolf comes near, the enemy's death helping the ally,
/// and both sides leaving into one cave when the wolf goes.
/// </summary>
public sealed class SkirmishTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public SkirmishTests()
    {
        // The field initialiser has already made the host when this runs. The test framework
        // builds a new instance for each test case, so each starts from the same seed and its
        // random health draws and habitat choices repeat.
        GameRandom.Seed(2024);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void ASkirmishIsTwoLinkedRecordsAndOnlyTheEnemyHoldsAHabitatWhichItsReleaseFrees()
    {
        var world = new SkirmishWorld(1);
        var made = new List<AllySpawner.DataSpawnedEventArgs>();
        var released = new List<SquadSpawnData?>();
        // Both handlers must be in place before the step below, because the skirmish is made
        // inside that step and its event would otherwise be missed.
        AllySpawner.AllySquadDataSpawned += (_, args) => made.Add(args);
        AllySpawner.AllySquadDataUnspawned += (_, args) => released.Add(args.squadSpawnData);

        host.Step();

        // Both properties assert that their list holds exactly one record, so these reads also
        // prove that one step made one skirmish and no more.
        SquadSpawnData ally = world.AllyRecord;
        SquadSpawnData enemy = world.EnemyRecord;
        Assert.True(ally.isAlly && ally.isSpawnedForSkirmish && ally.isSkirmish);
        Assert.True(!enemy.isAlly && enemy.isSpawnedForSkirmish && enemy.isSkirmish);
        Assert.Same(enemy, ally.skirmishTarget);
        Assert.Same(ally, enemy.skirmishTarget);
        Assert.Same(world.Scheme, ally.allyScheme);
        Assert.Null(ally.habitat);
        HabitatArea habitat = Assert.IsType<HabitatArea>(enemy.habitat);
        Assert.Same(enemy, habitat.Owner);
        Assert.Equal(1, world.Spawner.SchemeToSkirmishSpawned[world.Scheme]);
        var args = Assert.Single(made);
        Assert.Same(ally, args.squadSpawnData);
        Assert.False(args.excludeInGraphicRange);

        // The enemy goes first to show that the habitat hangs on its record alone: it is free
        // while the ally's record is still listed.
        world.Population.Remove(enemy);
        Assert.True(habitat.IsFree);
        Assert.Empty(world.Spawner.SkirmishEnemySpawnDatas);
        world.Population.Remove(ally);
        Assert.Empty(world.Spawner.SkirmishAllySpawnDatas);
        Assert.Equal(0, world.Spawner.SchemeToSkirmishSpawned[world.Scheme]);
        // Two records were removed but one event arrived, carrying the ally: removing the enemy
        // does not raise the ally spawner's event.
        Assert.Equal([ally], released);
    }

    [Fact]
    public void WithNoFreeHabitatOutsideTheCamerasRangeTheAttemptFailsAndLeavesTheCountsAlone()
    {
        var world = new SkirmishWorld(0);
        // The point lies between the three habitats, about 14.1 m, 12.8 m and 10 m from their
        // centres, so none of them counts as out of the camera's range.
        world.PlaceCamera(new Vector3(20f, 0f, 20f));
        host.Step();

        Assert.False(world.Spawner.SpawnSkirmish(true));
        Assert.Equal(0, world.Spawner.SchemeToSkirmishSpawned[world.Scheme]);
        Assert.Empty(world.Spawner.SkirmishAllySpawnDatas);
        Assert.Empty(world.Spawner.SkirmishEnemySpawnDatas);
        // A failed attempt must not leave a habitat claimed, or later spawns would find fewer
        // places.
        Assert.All(world.Squads.Habitats, habitat => Assert.True(habitat.IsFree));

        // The same call with false succeeds from the same camera position, so the refusal above
        // came from the range condition and not from a lack of habitats. It also shows that a
        // direct call is not held back by the limit of 0.
        Assert.True(world.Spawner.SpawnSkirmish(false));
        Assert.Equal(1, world.Spawner.SchemeToSkirmishSpawned[world.Scheme]);
    }

    /// <summary>
    /// The bounds keep the enemies' average health between 10 and 90 percent as well. With might 20
    /// against 10 the enemies lose twice what the ally loses, so the ally may lose at most 45 (90 /
    /// 2) and its lower bound is 55. With 5 against 10 they lose half as much, so the ally must
    /// lose at least 20 for them to lose 10, and its upper bound is 80.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 10f, 90f)]
    [InlineData(20f, 10f, 55f, 90f)]
    [InlineData(5f, 10f, 10f, 80f)]
    public void TheAllysHealthIsPresetWithinBoundsSetByHowTheSidesCompareAndTheEnemiesLoseInProportion(float allyMight, float enemyMight, float lo, float hi)
    {
        var world = new SkirmishWorld(1);
        host.Step();
        SquadSpawnData ally = world.AllyRecord;
        SquadSpawnData enemy = world.EnemyRecord;
        NPCManager creatures = world.Squads.Creatures;
        float allyMax = world.Scheme.GetMaxHealth(creatures);
        float ratio = allyMight / enemyMight;
        // The two start at the opposite ends of the scale, so the first draw replaces both.
        float seenLo = 100f;
        float seenHi = 0f;
        Assert.Equal((lo, hi), AllySpawner.GetAllyHealthBounds(allyMight, enemyMight, world.Spawner.skirmishHealthRange));
        for (int draw = 0; draw < 300; draw++)
        {
            // Each pass sets the health of the same two records afresh, so the draws do not build
            // on one another.
            world.Spawner.SetupSkirmishHealth(ally, enemy, allyMight, enemyMight);
            float h = ally.squadMembersData[0].curHealth / allyMax * 100f;
            Assert.InRange(h, lo - 1e-3f, hi + 1e-3f);
            seenLo = MathF.Min(seenLo, h);
            seenHi = MathF.Max(seenHi, h);
            float lost = 0f;
            foreach (NPCSpawnData member in enemy.squadMembersData)
            {
                // The maximum depends on the member's own scheme and reinforce value, so each
                // share is worked out against that member's own full health.
                float part = member.curHealth / member.enemyScheme!.GetMaxHealth(member.reinforce, creatures) * 100f;
                Assert.InRange(part, 10f - 1e-3f, 90f + 1e-3f);
                lost += 100f - part;
            }

            // Only the average loss is tied to the ratio; single members may differ. With ratio 2
            // and the ally at 70 percent, the enemies must have lost 60 percent on average.
            Assert.Equal(ratio * (100f - h), lost / enemy.squadMembersData.Count, 2);
        }

        // Staying inside the bounds would also hold for a constant, so the draws must come within
        // 3 points of both ends.
        Assert.True(seenLo < lo + 3f && seenHi > hi - 3f, $"drawn from {seenLo} to {seenHi}");
    }

    /// <summary>
    /// The rows fit a straight line from 60 degrees at two members to 180 at the largest squad: 3
    /// of 4 is halfway, so 120. A lone member gets 0, a largest squad of 2 still gives 60 although
    /// the span is then zero, and 7 of 5 is held at 180.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 0f)]
    [InlineData(2, 5, 60f)]
    [InlineData(2, 2, 60f)]
    [InlineData(3, 4, 120f)]
    [InlineData(5, 5, 180f)]
    [InlineData(7, 5, 180f)]
    public void LargerEnemySquadsStandInAWiderArc(int members, int largestSquad, float degrees)
        => Assert.Equal(degrees, AllySpawner.GetSectorWidth(members, largestSquad, new Vector2(60f, 180f)), 3);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void TheEnemiesStandInAnArcFacingTheAllyEachItsReachAwayASingleOneStraightOpposite(int count)
    {
        var world = new SkirmishWorld(0);
        host.Step();
        HabitatArea habitat = world.Squads.Habitats[0];
        var members = new List<CombinationEntry>();
        for (int i = 0; i < count; i++)
        {
            // The index serves as the reinforce value, so members can differ in scale and with it
            // in the distance checked below.
            members.Add(new CombinationEntry(world.Squads.Scheme("boar"), i));
        }

        SquadSpawnData enemy = world.Population.SpawnSquad(members, habitat, true);
        SquadSpawnData ally = world.Population.SpawnSquad(world.Scheme, null, true);
        // Read before the arranging, which moves this member. The old spot is the reference the
        // ally is placed against.
        Vector3 first = enemy.squadMembersData[0].position;

        world.Spawner.ArrangeSkirmishPositions(ally, enemy);

        const float radius = 0.5f;
        Vector3 allyAt = ally.squadMembersData[0].position;
        Assert.Equal(2f * radius, Vector3.Distance(allyAt, first), 3);
        // The direction from the ally to the first enemy's old spot is the middle of the arc, and
        // the angles below are measured from it.
        Vector3 u = Vector3.Normalize(first - allyAt);
        float width = AllySpawner.GetSectorWidth(count, world.Population.SquadSizeMax, world.Squads.Creatures.skirmishSectorAngleRange);
        for (int i = 0; i < count; i++)
        {
            NPCSpawnData member = enemy.squadMembersData[i];
            Vector3 offset = member.position - allyAt;
            // The gap between the bodies is a share of the attack range; both radii are added
            // because positions are measured from centre to centre, with the enemy's radius scaled
            // by its reinforce value.
            float expected = (world.Squads.Creatures.skirmishDistance * world.Squads.Creatures.AttackRange) + radius + (member.enemyScheme!.GetScaleMult(i) * radius);
            Assert.Equal(expected, offset.Length(), 3);
            float angle = SignedYaw(u, offset);
            // Members are spread evenly from one edge to the other: three of them stand at minus
            // half the width, 0 and plus half. One member is handled apart because count - 1 would
            // divide by zero.
            float wanted = count == 1 ? 0f : (-width / 2f) + (width * i / (count - 1));
            Assert.Equal(wanted, angle, 1);

            // Each faces the ally.
            Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, member.rotation), -Vector3.Normalize(offset)) > 0.999f);
        }
    }

    [Fact]
    public void TheSidesFakeTheirFightUntilTheWolfComesNearThenBothFightForReal()
    {
        var world = new SkirmishWorld(1);
        host.Step();
        var shown = new List<Squad>();
        AllySpawner.AllySquadSpawned += (_, args) => shown.Add(args.squad);
        // Bringing the camera to the enemy's record is what turns both records into live squads;
        // until then SpawnedObject has nothing to give.
        world.PlaceCamera(world.EnemyRecord.squadMembersData[0].position);
        host.StepSeconds(0.5f);
        Squad ally = world.AllyRecord.SpawnedObject!;
        Squad enemy = world.EnemyRecord.SpawnedObject!;
        Assert.Equal([ally], shown);
        Assert.Contains(ally, world.Spawner.SkirmishAllySquads);
        Assert.True(ally.IsAlly);
        Assert.True(enemy.IsEnemy);
        Assert.Equal(SquadState.Id.Skirmish, ally.CurrentStateId);
        Assert.Equal(SquadState.Id.Skirmish, enemy.CurrentStateId);
        Assert.Equal("Skirmish deer_friend", ally.Name);
        Assert.Equal("Skirmish Enemy", enemy.Name);
        // Taken before the long wait, so that staged blows which took real health would show up as
        // a difference.
        Dictionary<NPC, float> health = HealthOf(ally, enemy);

        // Out of the wolf's way they only pretend, however long it goes on.
        host.StepSeconds(10f);
        Assert.Equal(SquadState.Id.Skirmish, ally.CurrentStateId);
        Assert.Equal(SquadState.Id.Skirmish, enemy.CurrentStateId);
        Assert.All(health, pair => Assert.Equal(pair.Value, pair.Key.DamageTaker!.CurHealth, 3));

        WolfBesideTheAlly(world, ally, enemy);
        host.StepSeconds(0.5f);

        Assert.Equal(SquadState.Id.Combat, enemy.CurrentStateId);
        Assert.Equal(SquadState.Id.Combat, ally.CurrentStateId);
        Assert.Same(enemy, ally.SkirmishTarget);
    }

    [Fact]
    public void AWolfWalkingUpInFullViewOfTheEnemiesTurnsTheFightRealToo()
    {
        var world = new SkirmishWorld(1);
        host.Step();
        world.PlaceCamera(world.EnemyRecord.squadMembersData[0].position);
        host.StepSeconds(0.5f);
        Squad ally = world.AllyRecord.SpawnedObject!;
        Squad enemy = world.EnemyRecord.SpawnedObject!;

        // Seen from 12.5 m off the ally, 14 m or so off its enemies: beyond their hearing, within their sight.
        Vector3 allyAt = ally.AliveMembers[0].Transform.Position;
        Vector3 away = allyAt - enemy.Center;
        away.Y = 0f;
        away = Vector3.Normalize(away);
        world.PlaceWolf(allyAt + (away * 12.5f));
        host.StepSeconds(0.5f);
        Assert.True(enemy.SeesPlayer);
        Assert.False(enemy.HearsPlayer);
        // Sight alone does not end the staging: the enemies see the wolf here and still pretend.
        Assert.Equal(SquadState.Id.Skirmish, enemy.CurrentStateId);

        // Step by step up to the ally.
        for (float distance = 12f; distance >= 3f; distance -= 0.5f)
        {
            world.PlaceWolf(allyAt + (away * distance));
            host.Step();
        }

        host.StepSeconds(0.3f);
        Assert.Equal(SquadState.Id.Combat, enemy.CurrentStateId);
        Assert.Equal(SquadState.Id.Combat, ally.CurrentStateId);
    }

    [Fact]
    public void KillingTheEnemyHelpsTheAllyWhichThanksTheWolfAndTheWolfGainsExperience()
    {
        var world = new SkirmishWorld(1);
        // SkirmishWorld initialises the player's parts in its constructor, so a component added
        // afterwards has to be initialised here.
        world.Player.GameObject.AddComponent<PlayerExperienceController>().Initialize();
        host.Step();
        world.PlaceCamera(world.EnemyRecord.squadMembersData[0].position);
        host.StepSeconds(0.5f);
        Squad ally = world.AllyRecord.SpawnedObject!;
        Squad enemy = world.EnemyRecord.SpawnedObject!;
        // Kept in a local because AllyRecord asserts a single entry and would fail once the record
        // has left the list, which is what the last step waits for.
        SquadSpawnData allyRecord = world.AllyRecord;
        WolfBesideTheAlly(world, ally, enemy);
        host.StepSeconds(0.5f);
        var resolved = new List<object?>();
        var gains = new List<PlayerManager.GotExperienceEventArgs>();
        Squad.SkirmishResolved += (sender, _) => resolved.Add(sender);
        PlayerManager.GotExperience += (_, args) => gains.Add(args);

        // The list is copied because a death can change AliveMembers while the loop walks it.
        foreach (NPC member in enemy.AliveMembers.ToList())
        {
            world.Player.DamageDealer!.DealDamage(member.DamageTaker!, DamageTaker.DamageTypes.Physical, 1e6f, DamageTaker.DamageCause.AttackedByOther);
        }

        Assert.Equal([ally], resolved);
        Assert.Equal(SquadState.Id.ExpressGratitudeState, ally.CurrentStateId);
        // The record is already marked while the ally is still giving thanks; it leaves the list
        // only later.
        Assert.True(allyRecord.needDestroy);
        Assert.Contains(gains, gain => gain.origin == PlayerManager.ExperienceOrigin.DefendedAlly && gain.experience == 150f);

        // Its thanks over, it leaves and its record goes.
        Assert.True(host.StepUntil(() => !world.Spawner.SkirmishAllySpawnDatas.Contains(allyRecord), 30f));
    }

    [Fact]
    public void ASkirmishTheWolfLeavesSendsBothSidesIntoOneCave()
    {
        var world = new SkirmishWorld(1);
        host.Step();
        world.PlaceCamera(world.EnemyRecord.squadMembersData[0].position);
        host.StepSeconds(0.5f);
        Squad ally = world.AllyRecord.SpawnedObject!;
        Squad enemy = world.EnemyRecord.SpawnedObject!;

        // Each side has its own nearest cave, on the far side of it from the other.
        Vector3 allyAt = ally.AliveMembers[0].Transform.Position;
        Vector3 enemyAt = enemy.AliveMembers[0].Transform.Position;
        Vector3 away = Vector3.Normalize(allyAt - enemyAt);
        // The caves stand 8 m beyond each side, so the nearest one differs between them. If each
        // squad chose for itself they would part, and the shared cave below would not come about.
        MakeCave(Clamp(allyAt + (away * 8f)));
        MakeCave(Clamp(enemyAt - (away * 8f)));
        WolfBesideTheAlly(world, ally, enemy);
        host.StepSeconds(0.5f);
        Assert.Equal(SquadState.Id.Combat, enemy.CurrentStateId);
        int escaped = 0;
        Squad.EscapedSkirmish += (_, _) => escaped++;

        // Far outside the 40 m mesh, so the wolf is out of reach of both squads.
        world.PlaceWolf(new Vector3(300f, 0f, 300f));
        host.StepSeconds(1f);

        var allyLeaving = Assert.IsType<SquadDisappearState>(ally.CurrentState);
        var enemyLeaving = Assert.IsType<SquadDisappearState>(enemy.CurrentState);
        // Checked first because two missing caves would also count as the same one.
        Assert.NotNull(allyLeaving.ChosenCave);
        Assert.Same(allyLeaving.ChosenCave, enemyLeaving.ChosenCave);
        // Two squads leave, yet the escape is reported once for the whole skirmish.
        Assert.Equal(1, escaped);
    }

    private static Dictionary<NPC, float> HealthOf(params Squad[] squads)
    {
        var health = new Dictionary<NPC, float>();
        foreach (Squad squad in squads)
        {
            foreach (NPC member in squad.AliveMembers)
            {
                // Keyed by the creature itself, so each later value is compared with that
                // creature's own earlier one.
                health[member] = member.DamageTaker!.CurHealth;
            }
        }

        return health;
    }

    /// <summary>Three metres from the ally on the side away from its enemies, which face it.</summary>
    private static void WolfBesideTheAlly(SkirmishWorld world, Squad ally, Squad enemy)
    {
        Vector3 allyAt = ally.AliveMembers[0].Transform.Position;
        Vector3 away = allyAt - enemy.Center;
        // The height is dropped so that the 3 m are measured along the ground. The ally must not
        // stand exactly on the enemies' centre, or there would be no direction to normalise.
        away.Y = 0f;
        world.PlaceWolf(Clamp(allyAt + (Vector3.Normalize(away) * 3f)));
    }

    /// <summary>
    /// Keeps a point at least 2 m inside the 40 m mesh and puts it on the ground, so a point near
    /// the edge ends up closer than asked.
    /// </summary>
    private static Vector3 Clamp(Vector3 point) => new(Math.Clamp(point.X, 2f, 38f), 0f, Math.Clamp(point.Z, 2f, 38f));

    /// <summary>
    /// Angle on the ground in degrees, positive when turning from +Z towards +X: from (0,0,1) to
    /// (1,0,0) gives atan2(1, 0), or 90.
    /// </summary>
    private static float SignedYaw(Vector3 from, Vector3 to)
        => MathF.Atan2((from.Z * to.X) - (from.X * to.Z), (from.X * to.X) + (from.Z * to.Z)) * (180f / MathF.PI);

    private static void MakeCave(Vector3 mouth)
    {
        var root = new GameObject("Cave");
        root.Transform.Position = mouth;
        var start = new GameObject("EscapeStartPoint", root.Transform);
        start.Transform.Position = mouth;
        var end = new GameObject("EscapeEndPoint", root.Transform);
        end.Transform.Position = mouth + new Vector3(0f, -2f, 0f);
        // Both points are set before the component is attached, so the cave never exists on the
        // object without them.
        root.AddComponent(new Cave { npcEscapeStartPoint = start.Transform, npcEscapeEndPoint = end.Transform });
    }
}
