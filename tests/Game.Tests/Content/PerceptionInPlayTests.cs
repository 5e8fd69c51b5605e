/*
 * Checks how enemy squads perceive the wolf around the den's safe zone and when it flees a fight.
 * The constructor seeds the random source, boots and enters the main scene, so a test starts with
 * the wolf already in the world. The helpers pick a patrolling squad and place wolf and creatures
 * at known distances, and the tests then step the host while reading the squad's state. Wolf and
 * DenZone read static game state, so they can be used only after that start-up.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

/// <summary>The real main scene: squads leave a wolf in a safe zone alone, and a wolf that runs from a fight breaks it off.</summary>
public sealed class PerceptionInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public PerceptionInPlayTests()
    {
        // The seed must come before the boot: set later, whatever start-up and spawning draw from
        // GameRandom could differ between runs, and with it the squad that the tests find.
        GameRandom.Seed(11);
        host.BootToMenu();
        host.PlayToMainScene();
    }

    public void Dispose() => host.Dispose();

    private static Player Wolf => PlayerSpawner.Player!;

    private static SafeZoneData DenZone => MainSceneBuilder.GetWorld().SafeZones[0];

    [Fact]
    public void ASquadThatNoticesTheWolfInASafeZoneStartsNoFightButOneOutsideDoes()
    {
        Squad squad = WaitForPlainSquad(out _);
        SafeZoneData den = DenZone;

        // Inside the den's zone, with the squad ahead of the wolf, looking at it, out of its bite's reach.
        Vector3 inside = Ground(den.Center + new Vector3(den.Radius * 0.4f, 0f, 0f));
        Place(squad, inside);
        Assert.True(Wolf.DamageTaker!.IsInSafeZone);
        bool noticed = false;
        bool fought = false;
        var states = new List<string>();
        // The collected states serve only the failure message below; they show which change or hit
        // started an unwanted fight.
        squad.changeStateEvent += (_, from, to) => states.Add($"{from}->{to} zone {Wolf.DamageTaker!.IsInSafeZone} hears {squad.HearsPlayer} sees {squad.SeesPlayer} combat {Wolf.DamageDealer!.IsInCombat}");
        foreach (NPC m in squad.AliveMembers)
        {
            m.DamageTaker!.DamageTaken += (_, a) => states.Add($"hit by {a.damageDealer?.Name} {a.damageCause} at {Vector3.Distance(m.Transform.Position, Wolf.Transform.Position):F1} m, {m.Name}");
        }

        // Runs the full three seconds instead of stopping at a condition, because the absence of a
        // fight has to hold on each frame. Both flags latch, so a state that lasts a single frame
        // still counts.
        for (int i = 0; i < HeadlessHost.FramesIn(3f); i++)
        {
            host.Step();
            noticed |= squad.HearsPlayer || squad.SeesPlayer;
            fought |= squad.CurrentStateId is SquadState.Id.Combat or SquadState.Id.Watch;
        }

        // Without this check the next one would prove nothing: a squad that never perceived the
        // wolf would not fight either.
        Assert.True(noticed, "the squad should notice the wolf");
        Assert.False(fought, "no squad starts a fight, nor watches, with a wolf in a safe zone: " + string.Join("; ", states));

        // The same meeting past the zone's edge starts the fight.
        Vector3 outside = Ground(den.Center + new Vector3(den.Radius + 12f, 0f, 0f));
        Place(squad, outside);
        Assert.False(Wolf.DamageTaker.IsInSafeZone);
        Assert.True(host.StepUntil(() => squad.CurrentStateId == SquadState.Id.Combat, 3f), "outside the zone the squad should fight");
    }

    [Fact]
    public void TheSafeZoneIsKnownAtOnceAfterATeleportAndARespawn()
    {
        SafeZoneData den = DenZone;
        PlayerDamageTaker taker = Wolf.DamageTaker!;
        host.Step(2);
        Assert.True(taker.IsInSafeZone, "the wolf starts in its den's zone");

        // No step lies between a teleport and the read after it, so the flag has to be updated by
        // the teleport itself; a refresh left to the next frame would fail here.
        Wolf.Movement!.Teleport(FarFromEveryZone(), Quaternion.Identity);
        Assert.False(taker.IsInSafeZone);

        Wolf.Movement.Teleport(Ground(den.Center + new Vector3(den.Radius * 0.3f, 0f, 0f)), Quaternion.Identity);
        Assert.True(taker.IsInSafeZone);

        // Revived at its den, the wolf is back in the zone before any physics step.
        Wolf.Movement.Teleport(FarFromEveryZone(), Quaternion.Identity);
        // The step settles the wolf outside the zone first, so that only Respawn can turn the flag
        // back on.
        host.Step();
        Assert.False(taker.IsInSafeZone);
        PlayerSpawner.Respawn();
        Assert.True(taker.IsInSafeZone);
    }

    [Fact]
    public void AWolfRunningFromAFightWithTheCreaturesAtItsHeelsBreaksItOffOnceTheExitTimeHasRun()
    {
        Squad squad = WaitForPlainSquad(out NPC creature);
        Assert.True(FightShowcase.Stage(Wolf, creature));
        Assert.True(KeepingTheWolf(() => squad.CurrentStateId == SquadState.Id.Combat && Wolf.DamageDealer!.IsInCombat, 3f), "the fight should start");
        // The fight must outlast half a second, so that its later end can be put down to the
        // running and not to a fight that never took hold.
        host.StepSeconds(0.5f);
        Assert.Equal(SquadState.Id.Combat, squad.CurrentStateId);

        // Turned away from the creatures and running: they follow close behind, well within hearing.
        Vector3 away = Wolf.Transform.Position - creature.Transform.Position;
        // Flattened so that a height difference does not tilt the wolf's heading. Normalize needs
        // the two to stand apart horizontally, as a zero vector would give NaN.
        away.Y = 0f;
        Wolf.Movement!.Rotation = Quaternions.LookRotation(Vector3.Normalize(away));
        host.HoldKey(Key.W);
        float nearest = float.MaxValue;
        bool isOver = KeepingTheWolf(
            () =>
            {
                nearest = MathF.Min(nearest, NearestMember(squad));
                return squad.CurrentStateId != SquadState.Id.Combat;
            },
            6f);
        host.ReleaseKey(Key.W);

        Assert.True(isOver, "the fight should end once the wolf has run for the exit time");
        // The value is the smallest distance over the whole run, so it shows that some member came
        // within hearing at least once, not that one was there on each frame.
        Assert.True(nearest < squad.HearingDistance, "the creatures should have been within hearing while the wolf ran");
        Assert.Equal(SquadState.Id.Patrol, squad.CurrentStateId);
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// With no living member the result stays float.MaxValue, which fails the hearing check instead
    /// of passing it by accident.
    /// </summary>
    private static float NearestMember(Squad squad)
    {
        float nearest = float.MaxValue;
        foreach (NPC member in squad.AliveMembers)
        {
            nearest = MathF.Min(nearest, Vector3.Distance(member.Transform.Position, Wolf.Transform.Position));
        }

        return nearest;
    }

    // The wolf stands at a point and the squad's members ahead of it, within hearing and sight but
    // beyond its attack sphere (a bite would start the fight anywhere), each facing it.
    // They stand on the side of their habitat, so that their patrol takes them away from the wolf.
    private void Place(Squad squad, Vector3 wolfAt)
    {
        Wolf.Movement!.Teleport(wolfAt, Quaternion.Identity);
        Vector3 home = squad.Habitat!.Center - wolfAt;
        home.Y = 0f;
        home = Vector3.Normalize(home);
        // Perpendicular to home on the ground: the dot product is X * Z - Z * X = 0.
        var side = new Vector3(home.Z, 0f, -home.X);
        for (int i = 0; i < squad.AliveMembers.Count; i++)
        {
            NPC member = squad.AliveMembers[i];
            // Members stand in a row across the line to their habitat: indices 0, 1 and 2 get side
            // offsets of -2, 0 and 2 m. Before grounding, that puts them about 9.2, 9 and 9.2 m
            // from the wolf.
            Vector3 spot = Ground(wolfAt + (home * 9f) + (side * (-2f + (2f * i))));
            member.NavMeshAgent!.Warp(spot);
            member.Transform.Rotation = Quaternions.LookRotation(new Vector3(wolfAt.X - spot.X, 0f, wolfAt.Z - spot.Z));
        }
    }

    /// <summary>
    /// Steps the world until a plain enemy exists and fails the test after 20 seconds. The squad is
    /// not null because PlainEnemy matches only creatures that have one.
    /// </summary>
    private Squad WaitForPlainSquad(out NPC creature)
    {
        NPC? found = null;
        Assert.True(host.StepUntil(() => (found = PlainEnemy()) != null, 20f), "enemy creatures should appear near the wolf");
        creature = found!;
        return found!.Squad!;
    }

    /// <summary>
    /// Refills the wolf's health before each evaluation of the condition, so that bites cannot add
    /// up over the frames and end the fight by injury or death.
    /// </summary>
    private bool KeepingTheWolf(Func<bool> condition, float maxSeconds)
        => host.StepUntil(
            () =>
            {
                Wolf.DamageTaker!.CurHealthPart = 1f;
                return condition();
            },
            maxSeconds);

    /// <summary>
    /// Bosses, convoys and skirmish squads are passed over, and the squad must be on patrol, so
    /// that the tests start from one known state.
    /// </summary>
    private static NPC? PlainEnemy()
    {
        foreach (NPC npc in EnemySpawner.Instance!.SpawnedNPCs)
        {
            if (npc.Squad is { IsEnemy: true, IsBoss: false, IsConvoy: false, IsInSkirmish: false, IsSpawnedForSkirmish: false } squad
                && squad.CurrentStateId == SquadState.Id.Patrol
                && npc.DamageTaker is { CurLifeState: DamageTaker.LifeState.Alive })
            {
                return npc;
            }
        }

        return null;
    }

    private static Vector3 Ground(Vector3 point)
    {
        Assert.True(NavMesh.SamplePosition(point, out NavMeshHit hit, 10f, NavMesh.AllAreas), $"no ground near {point}");
        return hit.Position;
    }

    /// <summary>
    /// Goes the den's radius plus 40 m along X from the spawn point, then checks the grounded point
    /// against each zone with 5 m to spare, since another zone might lie there.
    /// </summary>
    private static Vector3 FarFromEveryZone()
    {
        WorldData world = MainSceneBuilder.GetWorld();
        Vector3 candidate = Ground(world.PlayerSpawn + new Vector3(DenZone.Radius + 40f, 0f, 0f));
        foreach (SafeZoneData zone in world.SafeZones)
        {
            Assert.True(Vector3.Distance(zone.Center, candidate) > zone.Radius + 5f, "the test's far point lies in a safe zone");
        }

        return candidate;
    }
}
