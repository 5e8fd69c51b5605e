using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Food with several portions that several actors may reserve at once; a portion taken out becomes
/// a piece of <see cref="Food"/>. The world has no concrete source yet: every user copes without one.
/// </summary>
public abstract class FoodSource : Behaviour, IFood
{
    private static readonly Dictionary<GameObject, FoodSource> goToFoodSource = new();

    public Vector3 panelOffset;

    private readonly Dictionary<Holder, int> holdedAmount = new();

    static FoodSource()
    {
        StaticStateReset.Register(() =>
        {
            goToFoodSource.Clear();
            changeActiveStateEvent = null;
            changedFoodCountEvent = null;
            updateHoldEvent = null;
        });
    }

    public delegate void FoodSourceHandler(FoodSource source);

    public static event FoodSourceHandler? changeActiveStateEvent;

    public static event FoodSourceHandler? changedFoodCountEvent;

    public static event FoodSourceHandler? updateHoldEvent;

    public static IReadOnlyDictionary<GameObject, FoodSource> GOToFoodSource => goToFoodSource;

    public IReadOnlyDictionary<Holder, int> HoldedAmount => holdedAmount;

    public Vector3 ExternalPanelOffset => panelOffset;

    /// <summary>The piece a portion is made of.</summary>
    public abstract Food TemplateFood { get; }

    public abstract GraphicSwitcher? Switcher { get; }

    public abstract int CurFoodAmount { get; protected set; }

    public abstract bool IsActive { get; protected set; }

    public abstract Vector3 Position { get; }

    public abstract Vector3 Center { get; }

    public virtual float Satiety => 0f;

    public virtual float Thirst => 0f;

    public abstract float Health { get; }

    public abstract float Experience { get; }

    public abstract ItemTypeId Id { get; }

    public abstract MeshRenderer? MeshRenderer { get; }

    public string TemplateName => TemplateFood.TemplateName;

    /// <summary>Portions left that nobody has reserved.</summary>
    public int HoldSlotsAvailable
    {
        get
        {
            int held = 0;
            foreach (KeyValuePair<Holder, int> entry in holdedAmount)
            {
                held += entry.Value;
            }

            return CurFoodAmount - held;
        }
    }

    public void Hold(Holder holder)
    {
        holdedAmount[holder] = holdedAmount.GetValueOrDefault(holder) + 1;
        updateHoldEvent?.Invoke(this);
    }

    /// <summary>Releases one reservation of the holder; a holder that reserved nothing changes nothing.</summary>
    public void Unhold(Holder holder)
    {
        if (!holdedAmount.TryGetValue(holder, out int count))
        {
            return;
        }

        if (count <= 1)
        {
            holdedAmount.Remove(holder);
        }
        else
        {
            holdedAmount[holder] = count - 1;
        }

        updateHoldEvent?.Invoke(this);
    }

    /// <summary>Changes the portions; a change below 0 is refused and raises nothing.</summary>
    public void ChangeFoodAmount(int delta)
    {
        if (CurFoodAmount + delta < 0)
        {
            return;
        }

        CurFoodAmount += delta;
        changedFoodCountEvent?.Invoke(this);
    }

    public void ChangeActiveState(bool enabled)
    {
        if (IsActive == enabled)
        {
            return;
        }

        IsActive = enabled;
        changeActiveStateEvent?.Invoke(this);
        OnChangeActiveState();
    }

    /// <summary>Takes one portion out as a piece of food at the pose; none when no portion is left.</summary>
    public Food? Withdraw(Vector3 position, Quaternion rotation)
    {
        if (CurFoodAmount <= 0)
        {
            return null;
        }

        ChangeFoodAmount(-1);
        return FoodSpawner.Instance?.SpawnAtPosition(Id, position, rotation) as Food;
    }

    protected override void Awake() => goToFoodSource[GameObject] = this;

    protected override void Start() => OnChangeActiveState();

    protected override void OnDestroy() => goToFoodSource.Remove(GameObject);

    protected abstract void OnChangeActiveState();

    protected abstract int HoldSlotsTotal();
}
