using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// For repeatable runs of the program (screenshots, checks by hand): once the wolf and the first
/// creature near it are spawned, the wolf is put a few steps in front of that creature, facing it,
/// and the creature's squad starts its fight.
/// </summary>
public static class FightShowcase
{
    private const float Distance = 2.6f;

    // Spawned creatures are placed in the same frame; the fight is staged a little later.
    private const float SettleSeconds = 0.5f;

    private static bool isWaiting;
    private static NPC? pending;
    private static double pendingSince;

    static FightShowcase()
    {
        Quorvin.StaticStateReset.Register(Stop);
    }

    public static void Begin()
    {
        if (isWaiting)
        {
            return;
        }

        isWaiting = true;
        EnemySpawner.NpcSpawned += OnNpcSpawned;
    }

    /// <summary>Puts the wolf before the creature and starts the squad's fight; false when either is missing.</summary>
    public static bool Stage(Player wolf, NPC creature)
    {
        Squad? squad = creature.Squad;
        if (squad == null || wolf.Movement == null || creature.DamageTaker is not { CurLifeState: DamageTaker.LifeState.Alive })
        {
            return false;
        }

        Vector3 target = creature.Transform.Position;
        Vector3 away = creature.Transform.Forward;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
        Vector3 spot = target + (away * Distance) + (Vector3.UnitY * 3f);
        Vector3 toCreature = target - spot;
        wolf.Movement.TeleportAndGround(spot, Quaternions.LookRotation(new Vector3(toCreature.X, 0f, toCreature.Z)));
        squad.ChangeState(SquadState.Id.Combat);
        Log.Info("Fight showcase: the wolf faces " + creature.Name + ".");
        return true;
    }

    private static void OnNpcSpawned(NPC npc)
    {
        if (pending == null && npc.Squad is { IsEnemy: true })
        {
            pending = npc;
            pendingSince = Time.UnscaledTime;

            // Made in the main scene, which stays switched on while the fight plays.
            new GameObject("FightShowcase").AddComponent<Stager>();
        }
    }

    private static void Stop()
    {
        if (isWaiting)
        {
            EnemySpawner.NpcSpawned -= OnNpcSpawned;
            isWaiting = false;
        }

        pending = null;
    }

    private sealed class Stager : Behaviour
    {
        protected override void Update()
        {
            NPC? creature = pending;
            Player? wolf = PlayerSpawner.Player;
            if (!isWaiting || creature == null || wolf == null || Time.UnscaledTime - pendingSince < SettleSeconds)
            {
                return;
            }

            if (!creature || !Stage(wolf, creature))
            {
                pending = null;
            }
            else
            {
                Stop();
            }

            Destroy(GameObject);
        }
    }
}
