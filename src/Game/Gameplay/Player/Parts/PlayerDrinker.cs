/*
 * Runs one drink at a time as a small state machine and keeps the saturation timer that blocks the
 * next drink. Drink picks a water and Begin starts the stages; from the next frame on, Update
 * calls Advance, which moves from turning through waiting for the animation to drinking. A full,
 * cancelled or destroyed drink ends in CompleteDrink, which decides on saturation and fires the
 * callback. CanDrink is worked out on demand, while UpdateDrinkAbility compares it with the last
 * known value and raises an event only on a change. Initialize has to run for water and swim
 * changes to trigger that comparison.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The wolf's drinking and saturation: it turns its mouth to the nearest water, drinks over the
/// drink time and, when the drink got far enough, stays saturated (unable to drink) for the
/// cooldown. The time left is mirrored into the player manager so that it is saved.
/// </summary>
public class PlayerDrinker : Behaviour, IInitializable
{
    /// <summary>A drink ended past this part of its progress saturates, also when cancelled.</summary>
    public const float SaturatingPart = 0.9f;

    /// <summary>How long the drink waits for the animation to enter drinking before it goes on without it.</summary>
    public const float AnimatorWaitLimit = MealStart.AnimatorWaitLimit;

    /// <summary>
    /// Distance in metres within which the predicted mouth counts as inside the water; it is
    /// squared where it is compared with a squared distance.
    /// </summary>
    private const float InsideTolerance = 1e-5f;

    private static readonly AnimatorHash drinkHash = new("Drink");
    private static readonly AnimatorHash isDrinkingHash = new("IsDrinking");
    private static readonly AnimatorHash drinkEnterHash = new("DrinkEnter");

    private readonly List<(Water Water, Vector3 Point)> zeroDistanceWaters = new();
    /// <summary>
    /// Created once in the constructor, so subscribing and unsubscribing use the same delegate.
    /// </summary>
    private readonly Action updateDrinkAbility;
    private Timer saturationTimer = new(180f, Timer.StartState.Expired);
    private Player? player;
    private Action? endDrinkingCallback;
    private Stage stage;
    private Water? water;
    private Vector3 endForward;
    private bool adAttemptWasMade;
    private float animatorWaitTime;
    /// <summary>
    /// Frame in which the running drink began; -1 matches no frame before the first drink.
    /// </summary>
    private int startFrame = -1;
    private bool prevCanDrink;
    private bool isDrinking;
    private bool isSaturated;
    private float normalizedDrinkTime;

    static PlayerDrinker()
    {
        // Static events outlive the component, so a reset must drop their subscribers or old
        // objects would still be called.
        StaticStateReset.Register(() =>
        {
            SaturatedStateChanged = null;
            drinkingEvent = null;
            drankEvent = null;
            updateDrinkAbilityEvent = null;
        });
    }

    public PlayerDrinker() => updateDrinkAbility = UpdateDrinkAbility;

    /// <summary>
    /// A drink passes through these in order; CompleteDrink returns it to Idle from any of them.
    /// </summary>
    private enum Stage
    {
        Idle,
        Turning,
        WaitingForAnimation,
        Drinking,
    }

    /// <summary>Raised when the wolf becomes saturated or stops being so.</summary>
    public static event EventHandler<SaturatedStateChangedArgs>? SaturatedStateChanged;

    /// <summary>A drink started.</summary>
    public static event Action? drinkingEvent;

    /// <summary>A running drink ended, finished or cancelled.</summary>
    public static event Action? drankEvent;

    /// <summary><see cref="CanDrink"/> changed.</summary>
    public static event Action? updateDrinkAbilityEvent;

    /// <summary>Drinkable water is near, the wolf is thirsty and it does not swim.</summary>
    public virtual bool CanDrink
    {
        // A running drink does not make this false. PlayerFlockDrinking relies on that, because it
        // checks CanDrink from inside drinkingEvent.
        get
        {
            PlayerWaterFinder? finder = Finder;
            return finder != null && finder.HasDrinkWater && !IsSaturated && !finder.IsSwimming;
        }
    }

    /// <summary>
    /// Runs from 0 to 1 and stays 0 while the wolf turns and waits for the animation.
    /// </summary>
    public virtual float NormalizedDrinkTime => normalizedDrinkTime;

    public virtual bool IsSaturated => isSaturated;

    public bool IsThirsty => !IsSaturated;

    public virtual bool IsDrinking => isDrinking;

    public Timer SaturationTimer => saturationTimer;

    public virtual float SaturationTimeLeftNormalized => IsSaturated ? saturationTimer.TimeLeftNormalized : 0f;

    /// <summary>The water of the running drink, or none.</summary>
    public Water? DrinkingWater => isDrinking ? water : null;

    /// <summary>
    /// Looked up on first use, so the members also work before Initialize.
    /// </summary>
    private Player? Owner => player ? player : player = GetComponent<Player>();

    private PlayerWaterFinder? Finder => Owner?.WaterFinder;

    private static PlayerManager? Manager => PlayerManager.InstanceOrNull;

    public void Initialize()
    {
        player = GetComponent<Player>();
        PlayerManager? manager = Manager;
        float cooldown = manager?.DrinkCooldown ?? 180f;
        saturationTimer = new Timer(cooldown, Timer.StartState.Expired);
        // Resumes a saved cooldown: with a cooldown of 180 and 50 left, the timer restarts with
        // 130 as its second argument. The restart comes before SetSaturated, which copies the
        // timer's remaining time back to the manager.
        if (manager != null && manager.SaveSaturation && manager.saturationTimeLeft > 0f)
        {
            saturationTimer.Restart(cooldown, cooldown - manager.saturationTimeLeft);
            SetSaturated(true);
        }

        Subscribe(AddHandlers, RemoveHandlers);

        // Taken after the saturation is restored, so the starting state itself raises no change
        // event.
        prevCanDrink = CanDrink;
    }

    /// <summary>Drinks and calls back once when the drinking ends; at once when the wolf cannot drink.</summary>
    public virtual void Drink(Action callback)
    {
        // A refused request leaves a running drink and its callback untouched. The water search
        // comes last, so it runs only when the cheaper checks pass; it can still fail when no near
        // water has a collider.
        if (isDrinking || !CanDrink || !TryChooseWater(out Water? chosen, out Vector3 point))
        {
            callback?.Invoke();
            return;
        }

        // Hidden for the length of the drink; CompleteDrink shows it again.
        SwitchCarriedItem(false);
        endDrinkingCallback = callback;
        Begin(chosen!, point);
    }

    /// <summary>
    /// Cancelling past SaturatingPart still saturates. With no drink running, this only shows the
    /// carried item.
    /// </summary>
    public virtual void CancelDrink() => CompleteDrink();

    protected void RaiseSaturatedStateChanged(bool isSaturated)
        => SaturatedStateChanged?.Invoke(this, new SaturatedStateChangedArgs(isSaturated));

    protected override void Update()
    {
        float deltaTime = Time.DeltaTime;
        if (deltaTime > 0f)
        {
            saturationTimer.Tick(deltaTime);
            PlayerManager? manager = Manager;
            if (manager != null)
            {
                manager.saturationTimeLeft = isSaturated ? saturationTimer.TimeLeft : 0f;
            }

            // Saturation must be cleared before the ability check, since CanDrink depends on it.
            if (saturationTimer.Expired && isSaturated)
            {
                SetSaturated(false);
                UpdateDrinkAbility();
            }
        }

        // The frame that started the drink already ran its first step.
        if (isDrinking && Time.FrameCount != startFrame)
        {
            Advance(deltaTime);
        }
    }

    protected override void OnDestroy()
    {
        // Ends a running drink so that its callback still fires and carving is switched off.
        CompleteDrink();
        Unsubscribe(RemoveHandlers);
    }

    private static Vector3 Horizontal(Vector3 value) => new(value.X, 0f, value.Z);

    private Vector3 MouthPosition => Owner?.MouthDrinkPosition?.Position ?? Transform.Position;

    // The nearest water to the mouth; among waters the mouth is already over, one at random.
    private bool TryChooseWater(out Water? chosen, out Vector3 point)
    {
        chosen = null;
        point = Vector3.Zero;
        PlayerWaterFinder? finder = Finder;
        if (finder == null)
        {
            return false;
        }

        Vector3 mouth = MouthPosition;
        float best = float.MaxValue;
        zeroDistanceWaters.Clear();
        IReadOnlyList<Water> near = finder.NearWater;
        for (int i = 0; i < near.Count; i++)
        {
            Water candidate = near[i];
            Collider? collider = candidate ? candidate.Collider : null;
            if (collider == null)
            {
                continue;
            }

            Vector3 closest = collider.ClosestPoint(mouth);
            // Height is ignored, so a mouth straight above the surface has distance 0. The squared
            // length is enough for comparing.
            float distance = Horizontal(closest - mouth).LengthSquared();
            if (distance == 0f)
            {
                zeroDistanceWaters.Add((candidate, closest));
            }
            else if (distance < best)
            {
                best = distance;
                chosen = candidate;
                point = closest;
            }
        }

        // A water under the mouth wins over any nearer-looking candidate found in the loop,
        // whatever the list order.
        if (zeroDistanceWaters.Count > 0)
        {
            (chosen, point) = zeroDistanceWaters[GameRandom.Range(0, zeroDistanceWaters.Count)];
            zeroDistanceWaters.Clear();
        }

        return chosen != null;
    }

    private void Begin(Water chosen, Vector3 point)
    {
        water = chosen;
        isDrinking = true;
        startFrame = Time.FrameCount;
        // Raised before carving is switched on and before the wolf turns, so PlayerFlockDrinking
        // samples the navigation mesh around the wolf's starting position.
        drinkingEvent?.Invoke();
        SetCarving(true);
        // Worked out once per drink; the direction is not updated while the wolf turns.
        endForward = TurnTarget(chosen, point);
        stage = Stage.Turning;
        Advance(Time.DeltaTime);
    }

    // Turn the mouth to the water when that keeps the mouth in it; else the body.
    private Vector3 TurnTarget(Water chosen, Vector3 point)
    {
        Vector3 mouth = MouthPosition;
        Vector3 body = Transform.Position;
        // Zero when the mouth is already over the water; the body direction below is then used.
        Vector3 forward = Horizontal(point - mouth);
        Vector3 current = Horizontal(Owner?.Movement?.Forward ?? Transform.Forward);
        Collider? collider = chosen.Collider;
        if (collider != null && forward.LengthSquared() > 0f && current.LengthSquared() > 0f)
        {
            Quaternion turn = Quaternions.FromToRotation(Vector3.Normalize(current), Vector3.Normalize(forward));
            // Turning pivots on the body, so the mouth swings along. With the body at the origin
            // facing +Z, the mouth at (0,0,1) and the water point at (1,0,1), the turn is 90
            // degrees and the mouth lands at (1,0,0). If that lies outside the water, the wolf
            // faces (1,0,1) instead, a 45 degree turn.
            Vector3 predicted = body + VectorMath.Rotate(turn, mouth - body);
            if (Vector3.DistanceSquared(collider.ClosestPoint(predicted), predicted) <= InsideTolerance * InsideTolerance)
            {
                return forward;
            }
        }

        return Horizontal(point - body);
    }

    /// <summary>
    /// Stages fall through, so one call can finish turning, finish waiting and make the first
    /// drinking progress with the same time step.
    /// </summary>
    private void Advance(float deltaTime)
    {
        if (stage == Stage.Turning)
        {
            if (!MealStart.Turn(Owner, endForward, deltaTime, drinkHash, isDrinkingHash))
            {
                return;
            }

            animatorWaitTime = 0f;
            stage = Stage.WaitingForAnimation;
        }

        if (stage == Stage.WaitingForAnimation)
        {
            if (!MealStart.WaitForAnimation(Owner, drinkEnterHash, ref animatorWaitTime, deltaTime))
            {
                return;
            }

            // Reset for each drink, so one drink shows at most one ad.
            adAttemptWasMade = false;
            normalizedDrinkTime = 0f;
            stage = Stage.Drinking;
        }

        // Completion comes one step after the progress reaches 1. With a drink time of 2 and steps
        // of 0.5, four steps fill it, the third (0.75) passes the ad mark and the fifth ends the
        // drink.
        if (normalizedDrinkTime >= 1f)
        {
            CompleteDrink();
            return;
        }

        float drinkTime = Manager?.DrinkTime ?? 3f;
        // A drink time of zero or less fills the progress at once instead of dividing by it.
        normalizedDrinkTime = drinkTime > 0f ? Mathf.Clamp01(normalizedDrinkTime + (deltaTime / drinkTime)) : 1f;
        if (normalizedDrinkTime > 0.5f && !adAttemptWasMade && AdManager.InstanceOrNull is { drinkAd: true } ads)
        {
            ads.ShowSkippableAd();
            adAttemptWasMade = true;
        }
    }

    /// <summary>Ends the running drink (finished or not), saturating when it got far enough.</summary>
    private void CompleteDrink()
    {
        if (isDrinking)
        {
            SetCarving(false);
            stage = Stage.Idle;
            Owner?.AnimatorComponent?.SetBool(isDrinkingHash, false);
            // Cleared before the events and the callback, so listeners see no running drink.
            isDrinking = false;
            water = null;
            // The comparison is strict: exactly 0.9 does not saturate. The timer restarts first
            // because SetSaturated reads its remaining time.
            if (normalizedDrinkTime > SaturatingPart)
            {
                saturationTimer.Restart(Manager?.DrinkCooldown ?? 180f);
                SetSaturated(true);
                UpdateDrinkAbility();
            }

            // Raised before the progress is cleared, so handlers can still read how far the drink
            // got.
            drankEvent?.Invoke();
            normalizedDrinkTime = 0f;
            Action? callback = endDrinkingCallback;
            // Cleared before the call, so a callback that starts another drink does not lose the
            // new callback.
            endDrinkingCallback = null;
            callback?.Invoke();
        }

        // Runs even when no drink was active.
        SwitchCarriedItem(true);
    }

    private void SetSaturated(bool value)
    {
        // Set before the event, so handlers reading IsSaturated get the new value.
        isSaturated = value;
        PlayerManager? manager = Manager;
        if (manager != null)
        {
            manager.saturationTimeLeft = value ? saturationTimer.TimeLeft : 0f;
        }

        RaiseSaturatedStateChanged(value);
    }

    private void UpdateDrinkAbility()
    {
        bool canDrink = CanDrink;
        if (canDrink != prevCanDrink)
        {
            prevCanDrink = canDrink;
            updateDrinkAbilityEvent?.Invoke();
        }
    }

    private void SwitchCarriedItem(bool isShown)
    {
        Item? carried = Owner?.Picker?.PickedItem;
        if (carried != null)
        {
            carried.SwitchGraphic(isShown);
        }
    }

    private void SetCarving(bool isOn)
    {
        NavMeshObstacle? obstacle = Owner?.NavMeshObstacle;
        if (obstacle != null)
        {
            obstacle.Carving = isOn;
        }
    }

    public sealed class SaturatedStateChangedArgs : EventArgs
    {
        public readonly bool isSaturated;

        public SaturatedStateChangedArgs(bool isSaturated) => this.isSaturated = isSaturated;
    }

    private void AddHandlers()
    {
        PlayerWaterFinder.updateNearWaterEvent += updateDrinkAbility;
        PlayerWaterFinder.SwimStateChanged += updateDrinkAbility;
    }

    /// <summary>
    /// Must mirror AddHandlers: a handler left on these static events would keep calling a
    /// destroyed component.
    /// </summary>
    private void RemoveHandlers()
    {
        PlayerWaterFinder.updateNearWaterEvent -= updateDrinkAbility;
        PlayerWaterFinder.SwimStateChanged -= updateDrinkAbility;
    }
}
