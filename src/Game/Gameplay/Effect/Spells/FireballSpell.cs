/*
 * Keeps a fixed pool of orbiting trigger balls and turns their touches into fire damage.
 * EnsureBalls builds the pool once a player with a spell controller exists; SetupBalls then shows
 * or hides balls whenever the level, active state or demonstration changes, and OnUpdate moves
 * them. A touch travels from a ball's TriggerEvents relay through OnBallTriggerEntered to
 * TouchBall, which filters targets, deals damage, raises Hit and starts a cooldown for that ball
 * and enemy. A ball's index ties together its pool slot, its place on the circle and its
 * cooldowns.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Balls of fire circle the wolf while the spell acts; a ball touching an enemy burns it. The ten
/// balls are made once and only switched on and off; all share one clock, so a ball's place
/// depends only on the game time, the level and its index.
/// </summary>
public class FireballSpell : Spell
{
    public const int MaxBallsCount = 10;

    /// <summary>
    /// These two maps are static, so every fireball spell adds its balls to the same ones. Destroy
    /// takes out only its own balls, while the static reset empties both. Keys are compared by
    /// reference, whatever equality their types define.
    /// </summary>
    private static readonly Dictionary<VFXTarget, GameObject> vfxTargetToBallTrigger = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<GameObject, int> ballToIndex = new(ReferenceEqualityComparer.Instance);

    private readonly List<Ball> balls = new(MaxBallsCount);
    /// <summary>
    /// An entry's presence is what blocks a hit: one entry per ball and target, removed when its
    /// time runs out.
    /// </summary>
    private readonly List<HitCooldown> hitCooldowns = new();
    private readonly Dictionary<TriggerEvents, int> triggerEventsToBallIndex = new(ReferenceEqualityComparer.Instance);

    // One record serves every hit: listeners read it during the call and must not keep it.
    private readonly HitEventArgs hitArgs = new();
    private Transform? fireballParent;

    static FireballSpell()
    {
        Quorvin.StaticStateReset.Register(() =>
        {
            vfxTargetToBallTrigger.Clear();
            ballToIndex.Clear();
        });
    }

    /// <summary>Raised on every ball hit; the arguments are reused by the next hit.</summary>
    public event EventHandler<HitEventArgs>? Hit;

    public static IReadOnlyDictionary<VFXTarget, GameObject> VfxTargetToBallTrigger => vfxTargetToBallTrigger;

    public static IReadOnlyDictionary<GameObject, int> BallToIndex => ballToIndex;

    public FireballData FireballData => (FireballData)SpellData;

    public override int SpellTalentLevel => (int)(SpellManager.InstanceOrNull?.fireballBonusLevel.CurValue ?? 0f);

    /// <summary>Balls show while the spell acts or demonstrates.</summary>
    public bool NeedBallsGraphic => IsEnabled || IsDemonstrationActive;

    public IReadOnlyList<Ball> Balls => balls;

    public IReadOnlyList<HitCooldown> HitCooldowns => hitCooldowns;

    /// <summary>
    /// Falls back from the player's centre to its transform, and to the world origin when there is
    /// no player.
    /// </summary>
    public Vector3 RotationCenter => Player?.Center is { } center ? center.Position : Player?.Transform.Position ?? Vector3.Zero;

    public Vector3 RotationUp => Player?.GraphicGO is { } graphic ? graphic.Transform.Up : VectorMath.Up;

    /// <summary>Where ball <paramref name="ballIndex"/> of <paramref name="ballsCount"/> is at game time <paramref name="time"/>, facing along its path.</summary>
    public (Vector3 Position, Quaternion Rotation) CalculateBallTransform(double time, int ballIndex, int ballsCount)
    {
        FireballData data = FireballData;
        float circle = data.CircleTime;
        // Angle keeps a fixed gap, so 3 balls at 30 degrees sit at 0, 30 and 60 as a trailing
        // group. Uniform spreads them over the circle, 120 degrees apart for 3; the Max avoids
        // dividing by zero when no balls are asked for.
        float step = data.ballDistribution == FireballData.Distribution.Angle ? data.angle : 360f / Math.Max(ballsCount, 1);
        Vector3 centre = RotationCenter;
        Vector3 up = RotationUp;
        Vector3 axis;
        Vector3 baseDirection;
        if (data.space == FireballData.OrbitSpace.Self && Player?.GraphicGO is { } graphic)
        {
            axis = graphic.Transform.Up;
            baseDirection = graphic.Transform.Forward;
        }
        else
        {
            // World space follows the wolf's tilt but not its heading.
            Quaternion q = Quaternions.FromToRotation(VectorMath.Up, up);
            axis = Vector3.Transform(VectorMath.Up, q);
            baseDirection = Vector3.Transform(VectorMath.Forward, q);
        }

        // The remainder is taken in double before the cast, so long game times do not cost the
        // angle its precision. With a 2 second circle at time 5, the remainder 1 gives 180
        // degrees; ball 2 with a 30 degree step adds 60, making 240.
        float angle = ((float)(time % circle) / circle * 360f) + (step * ballIndex);
        Vector3 direction = baseDirection.Rotate(angle, axis);
        float length = direction.Length();
        // A vanishing direction becomes zero rather than being divided by almost nothing, which
        // puts the ball on the centre.
        direction = length < 0.00001f ? Vector3.Zero : direction / length;
        Vector3 position = centre + (direction * data.radius);
        // The cross product of the radius and the up vector is tangent to the circle. It is zero
        // when the ball sits on the centre or the radius is parallel to up, and a look rotation
        // needs a direction, hence the identity fallback.
        Vector3 along = Vector3.Cross(position - centre, up);
        Quaternion rotation = along.LengthSquared() > 1e-12f ? Quaternions.LookRotation(along, up) : Quaternion.Identity;
        return (position, rotation);
    }

    public override void Destroy()
    {
        // The relays hold a reference to this spell through their handlers, so they are unhooked
        // along with the static entries; otherwise touches would still reach it.
        foreach (TriggerEvents relay in triggerEventsToBallIndex.Keys)
        {
            relay.TriggerEntered -= OnBallTriggerEntered;
        }

        for (int i = 0; i < balls.Count; i++)
        {
            vfxTargetToBallTrigger.Remove(balls[i].VfxTarget);
            ballToIndex.Remove(balls[i].GameObject);
        }
    }

    protected override void OnInitialize() => EnsureBalls();

    protected override void OnLevelChange(int prevLevel, int curLevel) => SetupBalls();

    protected override void StartDemonstration() => SetupBalls();

    protected override void StopDemonstration() => SetupBalls();

    protected override void OnChangeCurActiveState()
    {
        SetupBalls();
        if (!IsEnabled)
        {
            // Cooldowns only age while the spell is enabled, so entries left here would still
            // block hits when it is switched on again.
            hitCooldowns.Clear();
        }
    }

    protected override void PlayAppearEffect(AppearSituation appearSituation)
        => PlayAppearSound(appearSituation, FireballData.appearSFXOnScrollOnly, FireballData.appearSoundTemplate);

    protected override void OnUpdate(float deltaTime)
    {
        if (IsEnabled)
        {
            MoveBalls();
            AgeHitCooldowns(deltaTime);
        }
        else if (IsDemonstrationActive)
        {
            // A demonstration only moves the balls. Touches do nothing then, because TouchBall
            // requires IsEnabled, so there are no cooldowns to age.
            MoveBalls();
        }
    }

    private void EnsureBalls()
    {
        // Does nothing once the pool exists, so it can be called freely. Without a player or spell
        // controller it leaves the pool empty, and the next SetupBalls tries again.
        if (balls.Count > 0 || Player?.SpellController is not { } controller)
        {
            return;
        }

        fireballParent = new GameObject("Fireballs", controller.SpellsObject).Transform;
        fireballParent.Position = RotationCenter;
        for (int i = 0; i < MaxBallsCount; i++)
        {
            GameObject ballObject = FireballData.ballTemplate?.Instantiate(RotationCenter, Quaternion.Identity, fireballParent) ?? DefaultBall(fireballParent);
            var ball = new Ball(
                ballObject,
                ballObject.GetComponentInChildren<Rigidbody>(true),
                ballObject.GetComponentInChildren<Collider>(true),
                ballObject.GetComponent<VFXTarget>() ?? ballObject.AddComponent<VFXTarget>());
            balls.Add(ball);
            vfxTargetToBallTrigger[ball.VfxTarget] = ballObject;
            ballToIndex[ballObject] = i;
            // Balls start switched off; SetupBalls treats an active object as one that already has
            // its effect.
            ballObject.SetActive(false);
            // A template without a relay still gives a visible ball, but no trigger event leads
            // from it to TouchBall.
            if (ballObject.GetComponentInChildren<TriggerEvents>(true) is { } relay)
            {
                triggerEventsToBallIndex[relay] = i;
                relay.TriggerEntered += OnBallTriggerEntered;
            }
        }
    }

    /// <summary>A ball without a template: a small kinematic trigger sphere.</summary>
    private static GameObject DefaultBall(Transform parent)
    {
        var ball = new GameObject("Fireball", parent);
        SphereCollider collider = ball.AddComponent<SphereCollider>();
        collider.Radius = 0.45f;
        collider.IsTrigger = true;
        // Kinematic because PlaceBall sets the pose directly; simulated forces would pull the ball
        // off its circle.
        ball.AddComponent<Rigidbody>().IsKinematic = true;
        ball.AddComponent<TriggerEvents>();
        ball.AddComponent<VFXTarget>();
        return ball;
    }

    private void SetupBalls()
    {
        EnsureBalls();
        bool show = NeedBallsGraphic;
        // At level 3 with the default settings and no extra balls this is 3 + 2 * 1 = 5, so
        // indices 0 to 4 show. The loop runs over the pool, which caps a larger count.
        int count = FireballData.CurBallsCount;
        for (int i = 0; i < balls.Count; i++)
        {
            Ball ball = balls[i];
            if (show && i < count)
            {
                // Placed before it is switched on, so it does not appear for a moment at the place
                // where it was last hidden.
                PlaceBall(ball, i, count);
                // The effect is applied only on the change from off to on, so a level change does
                // not restart it on balls already burning.
                if (!ball.GameObject.ActiveSelf)
                {
                    ball.GameObject.SetActive(true);
                    ball.Effect = ball.VfxTarget.Apply(FireballData.ballEffectTemplate, ball.VfxTarget);
                }
            }
            else if (ball.GameObject.ActiveSelf)
            {
                ball.GameObject.SetActive(false);
                ball.Effect?.Stop();
                ball.Effect = null;
            }
        }
    }

    private void MoveBalls()
    {
        if (fireballParent == null)
        {
            return;
        }

        // The parent moves first because its children move with it; each ball then gets its own
        // final pose below.
        fireballParent.Position = RotationCenter;
        if (FireballData.space == FireballData.OrbitSpace.Self && Player?.GraphicGO is { } graphic)
        {
            fireballParent.Rotation = graphic.Transform.Rotation;
        }
        else
        {
            fireballParent.Rotation = Quaternion.Identity;
        }

        int count = FireballData.CurBallsCount;
        for (int i = 0; i < balls.Count; i++)
        {
            PlaceBall(balls[i], i, count);
        }
    }

    private void PlaceBall(Ball ball, int index, int count)
    {
        (Vector3 position, Quaternion rotation) = CalculateBallTransform(Time.GameTime, index, count);
        ball.GameObject.Transform.SetPositionAndRotation(position, rotation);
    }

    private void AgeHitCooldowns(float deltaTime)
    {
        // Backwards, so that removing keeps the order of the rest.
        for (int i = hitCooldowns.Count - 1; i >= 0; i--)
        {
            // HitCooldown is a struct, so this is a copy, and the reduced time must be written
            // back to the list to count.
            HitCooldown entry = hitCooldowns[i];
            entry.cooldown -= deltaTime;
            if (entry.cooldown <= 0f)
            {
                hitCooldowns.RemoveAt(i);
            }
            else
            {
                hitCooldowns[i] = entry;
            }
        }
    }

    /// <summary>
    /// Matches ball and target together, so another ball may burn the same enemy at once, and this
    /// ball may burn a different one.
    /// </summary>
    private bool IsCoolingDown(int ballIndex, DamageTaker target)
    {
        for (int i = 0; i < hitCooldowns.Count; i++)
        {
            if (hitCooldowns[i].ballIndex == ballIndex && ReferenceEquals(hitCooldowns[i].target, target))
            {
                return true;
            }
        }

        return false;
    }

    private void OnBallTriggerEntered(object? sender, TriggerEvents.TriggerEventArgs e)
    {
        if (sender is TriggerEvents relay && triggerEventsToBallIndex.TryGetValue(relay, out int index))
        {
            TouchBall(index, e.OtherCollider);
        }
    }

    /// <summary>Ball <paramref name="index"/> touched <paramref name="other"/>: burns an alive enemy unless this ball burnt it just now.</summary>
    internal void TouchBall(int index, Collider other)
    {
        // The unsigned cast turns a negative index into a huge number, so one comparison rejects
        // both ends of the range.
        if (!IsEnabled || (uint)index >= (uint)balls.Count)
        {
            return;
        }

        // IsCoolingDown comes last, so the list is searched only for a collider that belongs to a
        // living enemy.
        if (!NPCDamageTaker.TriggerToDamageTaker.TryGetValue(other, out DamageTaker? target)
            || target.CurLifeState != DamageTaker.LifeState.Alive
            || target is not NPCDamageTaker { Npc.Squad.IsEnemy: true }
            || IsCoolingDown(index, target))
        {
            return;
        }

        Ball ball = balls[index];
        // The explosion is optional: a target without a visual, or an effect that yields nothing,
        // still takes the damage below.
        if (VFXTarget.DamageTakerToVfxTarget.TryGetValue(target, out VFXTarget? targetVfx) && targetVfx
            && targetVfx.Apply(FireballData.explosionEffectTemplate, ball.VfxTarget) is { } explosion)
        {
            explosion.Transform.Position = ball.GameObject.Transform.Position;
        }

        Player?.DamageDealer?.DealDamage(target, DamageTaker.DamageTypes.Fire, FireballData.damage, DamageTaker.DamageCause.LoseHealth);
        // The shared record must be filled before the event is raised, since it still holds the
        // previous hit.
        hitArgs.ballIndex = index;
        hitArgs.target = target;
        Hit?.Invoke(this, hitArgs);
        // The time is fixed at the moment of the hit: a 2 second circle with a turnover of 50
        // percent gives 1 second, and a later level change does not alter it.
        hitCooldowns.Add(new HitCooldown { ballIndex = index, target = target, cooldown = FireballData.HitCooldown });
    }

    /// <summary>One ball of the pool.</summary>
    public sealed class Ball
    {
        public Ball(GameObject gameObject, Rigidbody? rigidbody, Collider? collider, VFXTarget vfxTarget)
        {
            GameObject = gameObject;
            Rigidbody = rigidbody;
            Collider = collider;
            VfxTarget = vfxTarget;
        }

        public GameObject GameObject { get; }

        public Rigidbody? Rigidbody { get; }

        public Collider? Collider { get; }

        public VFXTarget VfxTarget { get; }

        /// <summary>
        /// Set only while the ball is shown, and kept so that SetupBalls can stop the effect on
        /// hiding.
        /// </summary>
        public VFXEffect? Effect { get; set; }
    }

    public struct HitCooldown
    {
        public int ballIndex;
        public DamageTaker target;
        /// <summary>
        /// Seconds left, counted down by AgeHitCooldowns; the entry is dropped at zero or below.
        /// </summary>
        public float cooldown;
    }

    public sealed class HitEventArgs : EventArgs
    {
        public int ballIndex;
        public DamageTaker? target;
    }
}
