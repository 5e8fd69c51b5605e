using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The wolf's eating, one food at a time: it turns to the food, eats over the eat time and then
/// the food heals it by its percentage of the maximum health, or poisons it when that is negative.
/// </summary>
public class PlayerEater : Behaviour, IInitializable
{
    /// <summary>How long eating waits for the animation to enter eating before it goes on without it.</summary>
    public const float AnimatorWaitLimit = MealStart.AnimatorWaitLimit;

    private static readonly AnimatorHash eatHash = new("Eat");
    private static readonly AnimatorHash isEatingHash = new("IsEating");
    private static readonly AnimatorHash eatEnterHash = new("EatEnter");

    private readonly Action updateEatAbility;
    private Player? player;
    private Action<bool, IFood?>? endEatingCallback;
    private Stage stage;
    private Vector3 endForward;
    private bool adAttemptWasMade;
    private float animatorWaitTime;
    private int startFrame = -1;
    private bool prevCanEat;
    private bool isEating;
    private float normalizedEatTime;

    static PlayerEater()
    {
        StaticStateReset.Register(() =>
        {
            ateEvent = null;
            eating = null;
            eatingCanceled = null;
            updateEatAbilityEvent = null;
            changeSatietyEvent = null;
        });
    }

    public PlayerEater() => updateEatAbility = UpdateEatAbility;

    private enum Stage
    {
        Idle,
        Turning,
        WaitingForAnimation,
        Eating,
    }

    /// <summary>A food was eaten: satiety and thirst changes (always 0 here) and whether it raised the wolf's health.</summary>
    public delegate void AteHandler(IFood food, float satietyChange, float thirstChange, bool wasCured);

    /// <summary>Raised when the wolf has eaten a food, after its effect.</summary>
    public static event AteHandler? ateEvent;

    /// <summary>Eating started.</summary>
    public static event EventHandler<EatingEventArgs>? eating;

    /// <summary>Eating ended without success, or a cancel came while nothing was eaten.</summary>
    public static event EventHandler? eatingCanceled;

    /// <summary><see cref="CanEat"/> changed.</summary>
    public static event Action? updateEatAbilityEvent;

    /// <summary>The wolf respawned: the satiety shown is refreshed.</summary>
    public static event Action? changeSatietyEvent;

    /// <summary>On the ground, with food near it or food in its mouth that it may eat.</summary>
    public virtual bool CanEat
    {
        get
        {
            Player? owner = Owner;
            PlayerFoodFinder? finder = owner?.FoodFinder;
            if (owner == null || finder == null || !(owner.Movement?.IsGrounded ?? false))
            {
                return false;
            }

            return finder.HasAvailableFood
                || (owner.Picker?.PickedItem is Food carried && finder.CheckFood(carried, PlayerFoodFinder.availableFoodMask));
        }
    }

    public virtual bool IsEating => isEating;

    public virtual float NormalizedEatTime => normalizedEatTime;

    public IFood? FoodBeingEaten { get; private set; }

    public bool HasAvailableFood => Owner?.FoodFinder?.HasAvailableFood ?? false;

    private Player? Owner => player ? player : player = GetComponent<Player>();

    private static PlayerManager? Manager => PlayerManager.InstanceOrNull;

    public void Initialize()
    {
        player = GetComponent<Player>();
        Subscribe(AddHandlers, RemoveHandlers);

        prevCanEat = CanEat;
    }

    /// <summary>Eats the food and calls back once when the meal ends; at once with false when the wolf cannot eat it.</summary>
    public virtual void Eat(IFood food, Action<bool, IFood?> callback)
    {
        PlayerFoodFinder? finder = Owner?.FoodFinder;
        if (isEating || finder == null || !finder.CanBeEaten(food))
        {
            callback?.Invoke(false, food);
            return;
        }

        endEatingCallback = callback;
        FoodBeingEaten = food;
        isEating = true;
        startFrame = Time.FrameCount;
        eating?.Invoke(this, new EatingEventArgs(food as Food));
        Vector3 toFood = food.Center - Transform.Position;
        endForward = new Vector3(toFood.X, 0f, toFood.Z);
        stage = Stage.Turning;
        Advance(Time.DeltaTime);
    }

    public virtual void CancelEat() => CompleteEat(false);

    /// <summary>After a respawn: whether the wolf can eat is asked again.</summary>
    public virtual void Respawn()
    {
        UpdateEatAbility();
        changeSatietyEvent?.Invoke();
    }

    protected static void RaiseAte(IFood food, bool wasCured = false) => ateEvent?.Invoke(food, 0f, 0f, wasCured);

    protected override void Update()
    {
        // The frame that started eating already ran its first step.
        if (isEating && Time.FrameCount != startFrame)
        {
            Advance(Time.DeltaTime);
        }
    }

    protected override void OnDestroy()
    {
        if (isEating)
        {
            CompleteEat(false);
        }
    }

    private void Advance(float deltaTime)
    {
        if (stage == Stage.Turning)
        {
            if (!MealStart.Turn(Owner, endForward, deltaTime, eatHash, isEatingHash))
            {
                return;
            }

            animatorWaitTime = 0f;
            stage = Stage.WaitingForAnimation;
        }

        if (stage == Stage.WaitingForAnimation)
        {
            if (!MealStart.WaitForAnimation(Owner, eatEnterHash, ref animatorWaitTime, deltaTime))
            {
                return;
            }

            adAttemptWasMade = false;
            normalizedEatTime = 0f;
            stage = Stage.Eating;
        }

        if (normalizedEatTime >= 1f)
        {
            CompleteEat(true);
            return;
        }

        float eatTime = Manager?.eatTime.CurValue ?? 3f;
        normalizedEatTime = eatTime > 0f ? Mathf.Clamp01(normalizedEatTime + (deltaTime / eatTime)) : 1f;
        if (normalizedEatTime > 0.5f && !adAttemptWasMade && AdManager.InstanceOrNull is { eatAd: true } ads)
        {
            ads.ShowSkippableAd();
            adAttemptWasMade = true;
        }
    }

    private void CompleteEat(bool isSuccess)
    {
        IFood? food = FoodBeingEaten;
        stage = Stage.Idle;
        isEating = false;
        Owner?.AnimatorComponent?.SetBool(isEatingHash, false);
        normalizedEatTime = 0f;
        if (isSuccess && food != null)
        {
            if (food is Food item)
            {
                item.CountAsEaten();
            }
            else if (food is FoodSource source)
            {
                source.ChangeFoodAmount(-1);
            }

            ApplyFoodEffect(food);
        }
        else
        {
            eatingCanceled?.Invoke(this, EventArgs.Empty);
        }

        Action<bool, IFood?>? callback = endEatingCallback;
        endEatingCallback = null;
        callback?.Invoke(isSuccess, food);
        FoodBeingEaten = null;
    }

    // Health is the hunger bar: food heals by its percentage of the maximum, harmful food poisons.
    private void ApplyFoodEffect(IFood food)
    {
        PlayerDamageTaker? taker = Owner?.DamageTaker;
        float before = taker != null ? taker.CurHealth : 0f;
        if (taker != null)
        {
            float amount = food.Health * taker.MaxHealth / 100f;
            if (amount > 0f)
            {
                taker.Heal(amount);
            }
            else if (amount < 0f)
            {
                taker.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Poison, amount, null);
            }
        }

        float after = taker != null ? taker.CurHealth : 0f;
        RaiseAte(food, after > before);
    }

    private void UpdateEatAbility()
    {
        bool canEat = CanEat;
        if (canEat != prevCanEat)
        {
            prevCanEat = canEat;
            updateEatAbilityEvent?.Invoke();
        }
    }

    public sealed class EatingEventArgs : EventArgs
    {
        /// <summary>The food item being eaten; none for a food source.</summary>
        public readonly Food? food;

        public EatingEventArgs(Food? food) => this.food = food;
    }

    private void AddHandlers()
    {
        PlayerFoodFinder.NearFoodUpdated += updateEatAbility;
        PlayerMovement.updateUpsideDownEvent += updateEatAbility;
        PlayerMovement.updateGroundedEvent += updateEatAbility;
    }

    private void RemoveHandlers()
    {
        PlayerFoodFinder.NearFoodUpdated -= updateEatAbility;
        PlayerMovement.updateUpsideDownEvent -= updateEatAbility;
        PlayerMovement.updateGroundedEvent -= updateEatAbility;
    }
}
