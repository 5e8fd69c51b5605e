/*
 * Runs a cooldown while the spell is enabled and, once it has expired, damages one random living
 * enemy from a fighting squad near the player. OnUpdate does the whole strike: it collects
 * candidates, deals damage, stuns a survivor or reports a kill, restarts the cooldown and plays
 * the effect. StartDemonstration is a separate path that only picks a point, drops it onto the
 * ground and plays the same effect there, without damage and without touching the cooldown.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Strikes one random enemy fighting within reach whenever its cooldown has run out; after a
/// level-up outside a fight it shows a harmless strike in front of the camera.
/// </summary>
public class LightningSpell : Spell
{
    /// <summary>
    /// The demonstration ray can return at most this many hits.
    /// </summary>
    private const int HitBufferSize = 7;

    /// <summary>
    /// Scratch list reused by OnUpdate, so that no new list is made for each strike.
    /// </summary>
    private readonly List<DamageTaker> targets = new();
    private readonly RaycastHit[] hits = new RaycastHit[HitBufferSize];
    private Timer hitCooldown = new(1f, Timer.StartState.Expired);

    static LightningSpell()
    {
        // The event is static and outlives any one spell, so its handlers are dropped when static
        // state is reset.
        Quorvin.StaticStateReset.Register(() => Killed = null);
    }

    /// <summary>A strike killed its target.</summary>
    public static event EventHandler? Killed;

    public LightningData LightningData => (LightningData)SpellData;

    public override int SpellTalentLevel => (int)(SpellManager.InstanceOrNull?.lightningBonusLevel.CurValue ?? 0f);

    public Timer HitCooldownTimer => hitCooldown;

    /// <summary>
    /// The cast cuts off the fraction: 0.9 counts as no stun, 1 turns it on.
    /// </summary>
    public bool HasMiniStun => (int)(SpellManager.InstanceOrNull?.lightningMiniStun.CurValue ?? 0f) > 0;

    public float MiniStunDuration => PlayerManager.InstanceOrNull?.miniStunDuration.CurValue ?? 0.2f;

    /// <summary>Where the last demonstration strike landed; for tests and the debug view.</summary>
    public Vector3? LastDemonstrationPoint { get; private set; }

    protected override void OnInitialize()
        => hitCooldown = new Timer(Math.Max(LightningData.HitCooldown, 0.0001f), Timer.StartState.Expired);

    protected override void OnLevelChange(int prevLevel, int curLevel)
    {
        // The time already waited counts under the new interval.
        float passed = hitCooldown.TimePassed;
        // If the interval falls from 5 s to 4 s after 3 s of waiting, 1 s is left. The floor keeps
        // the interval above zero.
        hitCooldown.Restart(Math.Max(LightningData.HitCooldown, 0.0001f), passed);
    }

    protected override void OnChangeCurActiveState() => hitCooldown.SetToZero();

    protected override void OnUpdate(float deltaTime)
    {
        if (!IsEnabled)
        {
            return;
        }

        hitCooldown.Tick(deltaTime);
        // Leaving here or for lack of targets does not restart the timer, so a ready strike waits
        // and falls on the first update that finds an enemy.
        if (!hitCooldown.Expired || !EnemySpawner.Exists || EnemySpawner.Instance is not { } spawner || spawner.SpawnedNPCs.Count == 0 || Player is not { } player)
        {
            return;
        }

        LightningData data = LightningData;
        Vector3 origin = player.Transform.Position;
        // Squared once to compare with squared distances: a hitRadius of 20 gives 400, and an
        // enemy at exactly 20 is out of reach.
        float reach = data.hitRadius * data.hitRadius;
        targets.Clear();
        foreach (NPC npc in spawner.SpawnedNPCs)
        {
            if (npc && npc.Squad is { IsEnemy: true, IsInCombat: true } && npc.DamageTaker is { CurLifeState: DamageTaker.LifeState.Alive } taker
                && Vector3.DistanceSquared(npc.Transform.Position, origin) < reach)
            {
                targets.Add(taker);
            }
        }

        if (targets.Count == 0)
        {
            return;
        }

        DamageTaker target = targets[GameRandom.Range(0, targets.Count)];
        targets.Clear();
        player.DamageDealer?.DealDamage(target, DamageTaker.DamageTypes.Lightning, data.Damage, DamageTaker.DamageCause.LoseHealth);
        // The stun is only for a target that survived the damage just dealt.
        if (HasMiniStun && target.CurLifeState == DamageTaker.LifeState.Alive)
        {
            player.StunController?.Stun(target, true, MiniStunDuration);
        }

        // Candidates were alive when chosen, so another state here means that the target fell
        // during this strike.
        if (target.CurLifeState != DamageTaker.LifeState.Alive)
        {
            Killed?.Invoke(this, EventArgs.Empty);
        }

        hitCooldown.Restart(Math.Max(data.HitCooldown, 0.0001f));
        // The effect is played whether or not the target survived; a target without a VFX entry
        // takes the damage without a visual.
        if (VFXTarget.DamageTakerToVfxTarget.TryGetValue(target, out VFXTarget? targetVfx) && targetVfx)
        {
            VFXTarget? sender = player.DamageDealer != null && VFXTarget.DamageDealerToVfxTarget.TryGetValue(player.DamageDealer, out VFXTarget? own) ? own : null;
            targetVfx.Apply(data.lightningEffectTemplate, sender);
        }
    }

    protected override void StartDemonstration()
    {
        if (Player is not { } player)
        {
            return;
        }

        // In a fight a real strike is due or has just fallen: no show strike on top of it.
        bool isStrikeNear = hitCooldown.Expired || hitCooldown.TimeLeft < 0.1f || hitCooldown.TimePassed < 0.1f;
        if (IsInCombat && EnemySpawner.Exists && EnemySpawner.Instance is { SpawnedNPCs.Count: > 0 } && isStrikeNear)
        {
            return;
        }

        LightningData data = LightningData;
        float distance = GameRandom.Range(data.demoOffsetRange.min, data.demoOffsetRange.max);
        // The sector is centred on the view direction: 90 degrees gives an angle from -45 to 45.
        float angle = GameRandom.Range(-data.demoSectorAngle / 2f, data.demoSectorAngle / 2f);
        Vector3 forward = CameraUtils.MainCamera is { } camera ? camera.Transform.Forward : player.Transform.Forward;
        // Dropping the height keeps the offset level, however the camera is tilted.
        forward.Y = 0f;
        Vector3 point = player.Transform.Position + (forward.Rotate(angle, VectorMath.Up) * distance);
        PlayerManager? manager = PlayerManager.InstanceOrNull;
        int mask = manager != null ? manager.ColliderLayerMask | manager.WaterLayerMask : Physics.DefaultRaycastLayers;
        // The ray starts 5 above the point and is 30 long, so it finds ground up to 25 below the
        // point.
        int count = Physics.RaycastNonAlloc(point + (VectorMath.Up * 5f), -VectorMath.Up, hits, 30f, mask, QueryTriggerInteraction.Ignore);
        float nearest = float.MaxValue;
        // Without a usable hit the strike lands on the chosen point itself, at the player's
        // height.
        Vector3 landing = point;
        // The hits are not guaranteed to come sorted by distance, so the nearest one is searched
        // for.
        for (int i = 0; i < count; i++)
        {
            if (hits[i].Collider != null && hits[i].Distance < nearest)
            {
                nearest = hits[i].Distance;
                landing = hits[i].Point;
            }
        }

        // Emptying the buffer keeps it from holding on to colliders until the next demonstration.
        Array.Clear(hits);
        LastDemonstrationPoint = landing;
        if (data.lightningEffectTemplate != null && VFXSpawner.Pool.Spawn(data.lightningEffectTemplate, landing, Quaternion.Identity) is { } effect)
        {
            effect.Play(null, null, null);
        }
    }
}
