/*
 * Tracks food sources through the trigger events of the player on the same object. Entering and
 * leaving colliders maintain a set of the sources inside, and a second set holds the active ones
 * among them; static FoodSource events move a source into or out of that second set as it turns on
 * or off. Changes go out through static events, and listeners read NearFoodSources for the result.
 * Tracking begins with Initialize, which Start also calls.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The food sources inside the wolf's trigger, and which of them are active now; the food finder
/// takes them into the food near the wolf.
/// </summary>
public class PlayerFoodSourceFinder : Behaviour, IInitializable
{
    /// <summary>Layers whose colliders count as food sources; a collider there without a source is ignored.</summary>
    public int foodSourceMask = 1 << WorldLayers.Item;

    /// <summary>
    /// Keeps inactive sources too, so one that turns on while already inside can join the near set
    /// without entering again.
    /// </summary>
    private readonly HashSet<FoodSource> foodSourcesInTrigger = new();
    /// <summary>
    /// A subset of foodSourcesInTrigger: a source joins only while active, and leaving the trigger
    /// takes it out of both.
    /// </summary>
    private readonly HashSet<FoodSource> nearActiveFoodSources = new();
    private readonly FoodSource.FoodSourceHandler onActiveStateChanged;
    private readonly FoodSource.FoodSourceHandler onSourceChanged;
    private readonly EventHandler<TriggerEvents.TriggerEventArgs> onTriggerEntered;
    private readonly EventHandler<TriggerEvents.TriggerEventArgs> onTriggerExited;
    private TriggerEvents? triggerEvents;

    static PlayerFoodSourceFinder()
    {
        // Static events outlive the instances, so a reset has to null them or old subscribers
        // would still be called.
        StaticStateReset.Register(() =>
        {
            addNearFoodSourceEvent = null;
            removeNearFoodSourceEvent = null;
            updateNearFoodSourcesEvent = null;
        });
    }

    public PlayerFoodSourceFinder()
    {
        onActiveStateChanged = OnActiveStateChanged;
        onSourceChanged = OnSourceChanged;
        onTriggerEntered = OnTriggerEntered;
        onTriggerExited = OnTriggerExited;
    }

    public delegate void FoodSourceEventHandler(FoodSource source);

    /// <summary>A food source's collider entered the trigger.</summary>
    public static event FoodSourceEventHandler? addNearFoodSourceEvent;

    /// <summary>A food source's collider left the trigger.</summary>
    public static event FoodSourceEventHandler? removeNearFoodSourceEvent;

    /// <summary>The near sources changed: one came or went, turned on or off, or a near active one changed its portions or holds.</summary>
    public static event Action? updateNearFoodSourcesEvent;

    /// <summary>The active food sources inside the trigger.</summary>
    public IReadOnlyCollection<FoodSource> NearFoodSources => nearActiveFoodSources;

    public bool HasNearFoodSources => nearActiveFoodSources.Count > 0;

    public void Initialize()
    {
        // Initialize can be called from outside and again by Start; a second subscription would
        // run every handler twice per event.
        if (IsSubscribed(RemoveHandlers))
        {
            return;
        }

        Subscribe(AddHandlers, RemoveHandlers);
    }

    protected override void Start() => Initialize();

    private FoodSource? SourceOf(Collider collider)
    {
        GameObject go = collider.GameObject;
        // Shifting the mask right by the layer leaves that layer's bit lowest: with mask 8, layer
        // 3 gives 1 and passes, layer 4 gives 0. The lookup uses the collider's own object, not
        // its parents.
        return ((foodSourceMask >> go.Layer) & 1) != 0 && FoodSource.GOToFoodSource.TryGetValue(go, out FoodSource? source) ? source : null;
    }

    private void OnTriggerEntered(object? sender, TriggerEvents.TriggerEventArgs args)
    {
        FoodSource? source = SourceOf(args.OtherCollider);
        if (source == null)
        {
            return;
        }

        foodSourcesInTrigger.Add(source);
        if (source.IsActive)
        {
            nearActiveFoodSources.Add(source);
        }

        // Raised after the sets are updated, so a listener reading NearFoodSources sees the new
        // state. An inactive source is announced here as well, though it is not in that
        // collection.
        addNearFoodSourceEvent?.Invoke(source);
        updateNearFoodSourcesEvent?.Invoke();
    }

    private void OnTriggerExited(object? sender, TriggerEvents.TriggerEventArgs args)
    {
        FoodSource? source = SourceOf(args.OtherCollider);
        if (source == null)
        {
            return;
        }

        foodSourcesInTrigger.Remove(source);
        nearActiveFoodSources.Remove(source);
        removeNearFoodSourceEvent?.Invoke(source);
        updateNearFoodSourcesEvent?.Invoke();
    }

    private void OnActiveStateChanged(FoodSource source)
    {
        // FoodSource events are static and report sources anywhere, so only those inside the
        // trigger may enter the near set.
        if (foodSourcesInTrigger.Contains(source))
        {
            if (source.IsActive)
            {
                nearActiveFoodSources.Add(source);
            }
            else
            {
                nearActiveFoodSources.Remove(source);
            }
        }

        updateNearFoodSourcesEvent?.Invoke();
    }

    private void OnSourceChanged(FoodSource source)
    {
        if (nearActiveFoodSources.Contains(source))
        {
            updateNearFoodSourcesEvent?.Invoke();
        }
    }

    private void AddHandlers()
    {
        FoodSource.changeActiveStateEvent += onActiveStateChanged;
        FoodSource.changedFoodCountEvent += onSourceChanged;
        FoodSource.updateHoldEvent += onSourceChanged;
        Player? player = GetComponent<Player>();
        // Remembered so that RemoveHandlers detaches from this same object, even if the player's
        // property has changed since.
        triggerEvents = player != null ? player.TriggerEvents : null;
        if (triggerEvents != null)
        {
            triggerEvents.TriggerEntered += onTriggerEntered;
            triggerEvents.TriggerExited += onTriggerExited;
        }
    }

    private void RemoveHandlers()
    {
        FoodSource.changeActiveStateEvent -= onActiveStateChanged;
        FoodSource.changedFoodCountEvent -= onSourceChanged;
        FoodSource.updateHoldEvent -= onSourceChanged;
        if (triggerEvents != null)
        {
            triggerEvents.TriggerEntered -= onTriggerEntered;
            triggerEvents.TriggerExited -= onTriggerExited;
            triggerEvents = null;
        }
    }
}
