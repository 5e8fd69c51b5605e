/*
 * Carries one attack from Execute until the damage dealer reports its end. OnExecute drops a
 * carried item, fixes the target and strikes at once if the target lies inside the start sector;
 * otherwise Update turns the wolf frame by frame and strikes once the angle is small enough.
 * AngleToTarget also writes targetForward, which the turn reads, so it has to run before the turn.
 * isAttackStarted separates the turning phase from the strike and gates both callbacks.
 */
using System.Numerics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>One attack: turns the wolf towards its attack target first when the target lies outside the start sector.</summary>
public sealed class PlayerAttackCommand : PlayerCommand
{
    private readonly Action onAttackEnded;
    private readonly Action onHit;
    private DamageTaker? attackTarget;
    private Vector3 targetForward;
    private bool isAttackStarted;

    public PlayerAttackCommand(Player player)
        : base(player)
    {
        onAttackEnded = OnAttackEnded;
        onHit = OnHit;
    }

    public override PlayerCommandId Id => PlayerCommandId.Attack;

    public override PlayerCommandId CancelMask => PlayerCommandId.Jump | PlayerCommandId.Eat | PlayerCommandId.Drink | PlayerCommandId.Dig;

    public bool CanBeExecuted => Player.DamageDealer is { CanAttack: true };

    /// <summary>
    /// Keeps its value after the attack has ended; it is cleared by the next execution and again
    /// when the strike starts.
    /// </summary>
    public bool WasHitRegistered { get; private set; }

    public override void Update(float deltaTime)
    {
        float angle = AngleToTarget();
        DualStickControlManager? controls = DualStickControlManager.InstanceOrNull;
        float startSector = controls?.StartAttackSectorAngle ?? 60f;
        PlayerMovement? movement = Player.Movement;
        float vertical = Input.VertAxis;
        float horizontal = Input.HorAxis;
        float forwardSpeed = MathF.Abs(movement?.CurForwardMoveSpeed ?? 0f);
        // Steering on both axes while moving gives up an attack that is still turning. Once the
        // strike has started, the same input no longer cancels it.
        if (!isAttackStarted && angle > startSector && vertical != 0f && horizontal != 0f && forwardSpeed > 0.1f)
        {
            Cancel();
            return;
        }

        if (movement != null && controls != null && movement.AutoTurnDelayTimer.Expired
            && (!controls.AutoTurnOnStop || (vertical.NearlyEqual(0f) && horizontal.NearlyEqual(0f) && forwardSpeed < 0.1f)))
        {
            float result = controls.AutoTurnResultAngle;
            float step;
            if (controls.AutoTurnByLerp)
            {
                step = angle > result ? angle - MathUtils.Damp(angle, result, controls.AutoTurnSpeed, deltaTime) : 0f;
            }
            else
            {
                // At 90 degrees with a result angle of 10, speed 180 and a frame of 0.1 s, the
                // clamp gives 72 and the step is 18. At 15 degrees it gives 10, so the step is
                // only 5.
                step = angle - Math.Clamp(angle - (controls.AutoTurnSpeed * deltaTime), result, 180f);
            }

            movement.RotateTowardByAngle(targetForward, step, deltaTime);
        }

        // The angle is measured again because the turn above may have brought the target into the
        // sector within this frame.
        if (!isAttackStarted && AngleToTarget() < startSector)
        {
            StartAttack();
        }
    }

    protected override void OnExecute()
    {
        isAttackStarted = false;
        WasHitRegistered = false;
        PlayerDamageDealer? dealer = Player.DamageDealer;
        if (dealer == null || !dealer.CanAttack)
        {
            CompleteExecution();
            return;
        }

        PlayerManager? manager = PlayerManager.InstanceOrNull;
        PlayerItemPicker? picker = Player.Picker;
        if ((manager?.DropItemInCombat ?? true) && picker != null && picker.HasPickedItem)
        {
            picker.DropAndRelease();
        }

        // Without a creature to strike, a training dummy in reach takes the blow.
        attackTarget = dealer.AttackTarget ?? dealer.FindPracticeTarget();
        float startSector = DualStickControlManager.InstanceOrNull?.StartAttackSectorAngle ?? 60f;
        if (AngleToTarget() < startSector)
        {
            StartAttack();
        }
    }

    protected override void OnEndExecution()
    {
        // Reached on completion and on cancel alike; with the flag down, a late callback from the
        // dealer changes nothing.
        isAttackStarted = false;
        attackTarget = null;
    }

    private float AngleToTarget()
    {
        Vector3 forward = Player.Movement?.Forward ?? Player.Transform.Forward;
        targetForward = attackTarget ? attackTarget!.Transform.Position - Player.Transform.Position : forward;
        float lengths = targetForward.Length() * forward.Length();
        // A target at the wolf's own position has no direction; it counts as straight ahead, which
        // also avoids a division by zero.
        if (lengths < 1e-15f)
        {
            return 0f;
        }

        // Rounding can push the cosine just past 1, where Acos returns NaN.
        float cos = Math.Clamp(Vector3.Dot(targetForward, forward) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    private void StartAttack()
    {
        PlayerDamageDealer? dealer = Player.DamageDealer;
        if (isAttackStarted || dealer == null)
        {
            return;
        }

        // Set before the call, so a callback raised inside Attack is already accepted.
        isAttackStarted = true;
        WasHitRegistered = false;
        // The attack's own callbacks: subscribing to the dealer's events at every attack would allocate.
        dealer.Attack(attackTarget ? attackTarget : null, DamageTaker.DamageTypes.Physical, onAttackEnded, onHit);
    }

    private void OnHit()
    {
        if (isAttackStarted)
        {
            WasHitRegistered = true;
        }
    }

    private void OnAttackEnded()
    {
        if (IsExecuting && isAttackStarted)
        {
            CompleteExecution();
        }
    }
}
