using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Which guide marks are on, per context and per target, merged into one view that the guide
/// elements read. Only the guide manager writes it; it holds nothing across runs.
/// </summary>
public sealed class GuideSystem : Singleton<GuideSystem>
{
    private static readonly GuideContext[] AllContexts = Enum.GetValues<GuideContext>();

    private readonly Dictionary<GuideContext, Dictionary<GuideElementId, HashSet<string>>> guideContextToStrIds = new();
    private readonly Dictionary<GuideContext, GuideElementId> guideContextToMask = new();
    private readonly List<string> tempStrIds = new();
    private readonly List<GuideElementId> elemIds = new();
    private readonly Dictionary<GuideElementId, HashSet<string>> activeIdToStrIds = new();

    static GuideSystem()
    {
        StaticStateReset.Register(() => ActiveIdsChanged = null);
    }

    /// <summary>Raised inside every writing operation that changed something, after the change.</summary>
    public static event EventHandler? ActiveIdsChanged;

    /// <summary>Per value, the merged targets; an empty set means every container of that value.</summary>
    public IReadOnlyDictionary<GuideElementId, HashSet<string>> ActiveIdToStrIds => activeIdToStrIds;

    public GuideElementId ActiveMask
    {
        get
        {
            GuideElementId mask = GuideElementId.None;
            foreach (GuideContext context in AllContexts)
            {
                mask |= MaskOf(context);
            }

            return mask;
        }
    }

    public bool AddId(GuideElementId id, GuideContext guideContext) => SetMask(guideContext, MaskOf(guideContext) | id, id);

    public bool RemoveId(GuideElementId id, GuideContext guideContext) => SetMask(guideContext, MaskOf(guideContext) & ~id, id);

    public bool AddStrId(string strId, GuideElementId id, GuideContext guideContext)
    {
        if (!TargetsOf(guideContext, id).Add(strId))
        {
            return false;
        }

        if (!IsUnrestricted(id))
        {
            MergedOf(id).Add(strId);
        }

        Refresh(id);
        ActiveIdsChanged?.Invoke(this, EventArgs.Empty);
        return true;
    }

    public bool RemoveStrId(string strId, GuideElementId id, GuideContext guideContext)
    {
        if (!TargetsOf(guideContext, id).Remove(strId))
        {
            return false;
        }

        if (!IsHeldByAnyContext(strId, id))
        {
            MergedOf(id).Remove(strId);
        }

        Refresh(id);
        ActiveIdsChanged?.Invoke(this, EventArgs.Empty);
        return true;
    }

    /// <summary>Removes the context's targets of one value one by one, so the event comes once per target.</summary>
    public bool RemoveAllStrIds(GuideElementId id, GuideContext guideContext)
    {
        tempStrIds.AddRange(TargetsOf(guideContext, id));
        bool isAnyRemoved = false;
        foreach (string strId in tempStrIds)
        {
            isAnyRemoved |= RemoveStrId(strId, id, guideContext);
        }

        tempStrIds.Clear();
        return isAnyRemoved;
    }

    public bool RemoveAllStrIds(GuideContext guideContext)
    {
        bool isAnyRemoved = false;
        foreach (GuideElementId id in elemIds)
        {
            isAnyRemoved |= RemoveAllStrIds(id, guideContext);
        }

        return isAnyRemoved;
    }

    protected override void OnSingletonInitialize()
    {
        elemIds.Clear();
        elemIds.AddRange(Enum.GetValues<GuideElementId>());
        guideContextToStrIds.Clear();
        guideContextToMask.Clear();
        foreach (GuideContext context in AllContexts)
        {
            var sets = new Dictionary<GuideElementId, HashSet<string>>();
            foreach (GuideElementId id in elemIds)
            {
                sets[id] = new HashSet<string>();
            }

            guideContextToStrIds[context] = sets;
            guideContextToMask[context] = GuideElementId.None;
        }

        activeIdToStrIds.Clear();
        foreach (GuideElementId id in elemIds)
        {
            activeIdToStrIds[id] = new HashSet<string>();
        }
    }

    protected override void OnSingletonDestroy()
    {
    }

    private bool SetMask(GuideContext guideContext, GuideElementId mask, GuideElementId id)
    {
        if (mask == MaskOf(guideContext))
        {
            return false;
        }

        guideContextToMask[guideContext] = mask;
        Refresh(id);
        ActiveIdsChanged?.Invoke(this, EventArgs.Empty);
        return true;
    }

    // Every value that shares a flag with the argument, so one finger also refreshes the finger mask.
    private void Refresh(GuideElementId argument)
    {
        foreach (GuideElementId value in elemIds)
        {
            if (value == GuideElementId.AllMask || (value & argument) == 0)
            {
                continue;
            }

            HashSet<string> merged = MergedOf(value);
            if (IsUnrestricted(value))
            {
                merged.Clear();
                continue;
            }

            // Set to set through the concrete enumerator: a union over the interface would box it every time.
            foreach (GuideContext context in AllContexts)
            {
                foreach (string target in TargetsOf(context, value))
                {
                    merged.Add(target);
                }
            }
        }
    }

    /// <summary>Some context has the value on without naming any target: it stands for every container.</summary>
    private bool IsUnrestricted(GuideElementId id)
    {
        foreach (GuideContext context in AllContexts)
        {
            if ((MaskOf(context) & id) != 0 && TargetsOf(context, id).Count == 0)
            {
                return true;
            }
        }

        return false;
    }

    private bool IsHeldByAnyContext(string strId, GuideElementId id)
    {
        foreach (GuideContext context in AllContexts)
        {
            if (TargetsOf(context, id).Contains(strId))
            {
                return true;
            }
        }

        return false;
    }

    private GuideElementId MaskOf(GuideContext context) => guideContextToMask.TryGetValue(context, out GuideElementId mask) ? mask : GuideElementId.None;

    // Values outside the enumeration (a combination written by a caller) get their sets on first use.
    private HashSet<string> TargetsOf(GuideContext context, GuideElementId id)
    {
        if (!guideContextToStrIds.TryGetValue(context, out Dictionary<GuideElementId, HashSet<string>>? sets))
        {
            sets = new Dictionary<GuideElementId, HashSet<string>>();
            guideContextToStrIds[context] = sets;
        }

        if (!sets.TryGetValue(id, out HashSet<string>? set))
        {
            set = new HashSet<string>();
            sets[id] = set;
        }

        return set;
    }

    private HashSet<string> MergedOf(GuideElementId id)
    {
        if (!activeIdToStrIds.TryGetValue(id, out HashSet<string>? set))
        {
            set = new HashSet<string>();
            activeIdToStrIds[id] = set;
        }

        return set;
    }
}
