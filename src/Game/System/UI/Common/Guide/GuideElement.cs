/*
 * Decides whether a guide mark shows and passes that decision to its subclass. Start finds the
 * container, registers the element and runs the first UpdateState; later enabling, a change of the
 * container's ids or an outside call runs it again. UpdateState feeds CheckNeedToShow into
 * SetActive, and subclasses override either to add conditions or drive their visuals.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// One guide mark in the interface, placed under the control, panel or map icon it marks. It only
/// reads the guide system and its container; the guide manager asks it to refresh.
/// </summary>
public abstract class GuideElement : Behaviour
{
    private static readonly List<GuideElement> instances = new();

    public GuideElementId id;

    protected IGuideIdContainer? idContainer;
    protected bool isInitialized;

    static GuideElement()
    {
        StaticStateReset.Register(instances.Clear);
    }

    /// <summary>Every started element, in start order.</summary>
    public static IReadOnlyList<GuideElement> Instances => instances;

    public GuideElementId Id => id;

    public bool IsActive { get; private set; }

    /// <summary>
    /// Without a guide system the mask is None, so the base check hides the element.
    /// </summary>
    public static GuideElementId ActiveMask => GuideSystem.Instance?.ActiveMask ?? GuideElementId.None;

    public static IReadOnlyDictionary<GuideElementId, HashSet<string>>? ActiveIdToStrIds => GuideSystem.Instance?.ActiveIdToStrIds;

    public void UpdateState() => SetActive(CheckNeedToShow());

    /// <summary>
    /// The id's bit must be active first. String targets narrow it further only when both a
    /// container and a non-empty target set exist: targets {"a"} match own ids ["b", "a"], but not
    /// ["b"] or an empty list.
    /// </summary>
    public virtual bool CheckNeedToShow()
    {
        if ((ActiveMask & id) == 0)
        {
            return false;
        }

        if (idContainer == null)
        {
            return true;
        }

        if (ActiveIdToStrIds is not { } merged || !merged.TryGetValue(id, out HashSet<string>? targets) || targets.Count == 0)
        {
            return true;
        }

        IReadOnlyList<string> own = idContainer.GuideStrIds;
        for (int i = 0; i < own.Count; i++)
        {
            if (targets.Contains(own[i]))
            {
                return true;
            }
        }

        return false;
    }

    public virtual void SetActive(bool state) => IsActive = state;

    protected abstract void OnGuideElementStart();

    protected abstract void OnGuideElementDestroy();

    protected sealed override void Start()
    {
        idContainer = GetComponentInParent<IGuideIdContainer>(includeInactive: true);
        if (idContainer is { } container)
        {
            // Both lambdas capture the local, so removal reaches the same container that was
            // subscribed to.
            Subscribe(() => container.GuideStrIdsChanged += OnGuideStrIdsChanged, () => container.GuideStrIdsChanged -= OnGuideStrIdsChanged);
        }

        instances.Add(this);
        isInitialized = true;
        // Runs before UpdateState because subclasses fetch here what their checks and SetActive
        // use, such as RingGuide's canvas group.
        OnGuideElementStart();
        UpdateState();
    }

    protected override void OnEnable()
    {
        // Enabling before Start is skipped, as the container is not yet known; Start does that
        // first update itself.
        if (isInitialized)
        {
            UpdateState();
        }
    }

    protected sealed override void OnDestroy()
    {
        OnGuideElementDestroy();
        instances.Remove(this);
    }

    private void OnGuideStrIdsChanged(object? sender, EventArgs args) => UpdateState();
}
