using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Where an actor's effects play: its static effects (children whose names end in "_VFX"), its
/// tags (named body points, and names under which static effects play), the root pivot effects
/// attach to, and the renderer that measures the body. <see cref="Play"/> plays by tag name,
/// <see cref="Apply(Prefab?, VFXTarget?)"/> a static effect of the template's name or a pooled one.
/// </summary>
public class VFXTarget : Behaviour
{
    public const string StaticEffectSuffix = "_VFX";
    public const string PivotName = "VFXEffects";

    // Float noise of summed frame times: 0.2 s less ten 0.02 s frames is a hair above zero.
    private const float DueTolerance = 1e-5f;

    private static readonly Dictionary<GameObject, VFXTarget> goToVfxTarget = new();
    private static readonly Dictionary<DamageDealer, VFXTarget> damageDealerToVfxTarget = new();
    private static readonly Dictionary<DamageTaker, VFXTarget> damageTakerToVfxTarget = new();
    private static readonly Dictionary<VFXTarget, DamageDealer> vfxTargetToDamageDealer = new();
    private static readonly Dictionary<VFXTarget, DamageTaker> vfxTargetToDamageTaker = new();
    private static readonly Dictionary<VFXEffect, VFXTarget> staticEffectToTarget = new();
    private static readonly Action<VFXEffect> unspawnVFXEffect = UnspawnVFXEffect;

    private readonly Dictionary<string, VFXEffect> nameToStaticVfx = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<VFXEffect>> tagToStaticVfx = new(StringComparer.Ordinal);
    private readonly List<VFXTag> tags = new();
    private readonly Dictionary<string, HashSet<VFXTag>> nameToTag = new(StringComparer.Ordinal);
    private readonly List<MeshRenderer> cachedRenderers = new();
    private readonly List<VFXTag> tagScratch = new();
    private readonly List<ApplyManyData> applyManyDatas = new();
    private readonly List<ApplyManySequence> applyManySequences = new();
    private readonly EventHandler<TagChangedEventArgs> onTagChanged;
    private MeshRenderer? currentRenderer;
    private MeshRenderer? previousRenderer;
    private Transform? rootPivot;
    private DamageDealer? damageDealer;
    private DamageTaker? damageTaker;
    private bool isScanned;

    public VFXTarget()
    {
        onTagChanged = OnTagChanged;
    }

    static VFXTarget()
    {
        ExecutionOrder.Set<VFXTarget>(-28000);
        StaticStateReset.Register(() =>
        {
            goToVfxTarget.Clear();
            damageDealerToVfxTarget.Clear();
            damageTakerToVfxTarget.Clear();
            vfxTargetToDamageDealer.Clear();
            vfxTargetToDamageTaker.Clear();
            staticEffectToTarget.Clear();
        });
    }

    /// <summary>From an actor's object to its effect target; an actor without an entry has none.</summary>
    public static IReadOnlyDictionary<GameObject, VFXTarget> GoToVfxTarget => goToVfxTarget;

    public static IReadOnlyDictionary<DamageDealer, VFXTarget> DamageDealerToVfxTarget => damageDealerToVfxTarget;

    /// <summary>From an actor's damage taker to its effect target.</summary>
    public static IReadOnlyDictionary<DamageTaker, VFXTarget> DamageTakerToVfxTarget => damageTakerToVfxTarget;

    public static IReadOnlyDictionary<VFXTarget, DamageDealer> VfxTargetToDamageDealer => vfxTargetToDamageDealer;

    public static IReadOnlyDictionary<VFXTarget, DamageTaker> VfxTargetToDamageTaker => vfxTargetToDamageTaker;

    /// <summary>From a static effect to the target that owns it.</summary>
    public static IReadOnlyDictionary<VFXEffect, VFXTarget> StaticEffectToTarget => staticEffectToTarget;

    /// <summary>Every tag below the target, each once.</summary>
    public IReadOnlyList<VFXTag> Tags
    {
        get
        {
            EnsureScanned();
            return tags;
        }
    }

    public IReadOnlyDictionary<string, HashSet<VFXTag>> NameToTag
    {
        get
        {
            EnsureScanned();
            return nameToTag;
        }
    }

    /// <summary>The point effects attach to by default: the "ApplyRoot" tag's object.</summary>
    public Transform RootPivot
    {
        get
        {
            EnsureScanned();
            FollowSwitchedModel();
            return rootPivot ?? Transform;
        }
    }

    public NavMeshAgent? NavAgent { get; private set; }

    public CharacterController? CharacterController { get; private set; }

    /// <summary>The static effects by their object's name.</summary>
    public IReadOnlyDictionary<string, VFXEffect> NameToStaticVfx
    {
        get
        {
            EnsureScanned();
            return nameToStaticVfx;
        }
    }

    /// <summary>The renderer that measures the body: the current one while it shows, else the first showing one.</summary>
    public MeshRenderer? Renderer
    {
        get
        {
            EnsureScanned();
            if (currentRenderer != null && IsShowing(currentRenderer))
            {
                return currentRenderer;
            }

            for (int i = 0; i < cachedRenderers.Count; i++)
            {
                if (IsShowing(cachedRenderers[i]))
                {
                    currentRenderer = cachedRenderers[i];
                    return currentRenderer;
                }
            }

            return currentRenderer;
        }
    }

    /// <summary>Plays every static effect listed under the tag, on this target.</summary>
    public void Play(string tag)
    {
        if (StaticEffectsOf(tag) is not { } effects)
        {
            return;
        }

        for (int i = 0; i < effects.Count; i++)
        {
            effects[i].Play(this, this, null);
        }
    }

    /// <summary>The same as <see cref="Play"/>, for bindings.</summary>
    public void VFXPlay(string tag) => Play(tag);

    /// <summary>Soft stop of every static effect listed under the tag.</summary>
    public void Stop(string tag)
    {
        if (StaticEffectsOf(tag) is not { } effects)
        {
            return;
        }

        for (int i = 0; i < effects.Count; i++)
        {
            effects[i].Stop();
        }
    }

    /// <summary>Starts the template's effect on this target; null for a missing template.</summary>
    public VFXEffect? Apply(Prefab? template) => Apply(template, this);

    /// <summary>
    /// Plays the static effect named like the template, or else a pooled instance of it that goes
    /// back to the pool when its play ends. Null for a missing template.
    /// </summary>
    public VFXEffect? Apply(Prefab? template, VFXTarget? sender)
    {
        if (template == null)
        {
            return null;
        }

        EnsureScanned();
        if (nameToStaticVfx.TryGetValue(template.Name, out VFXEffect? own) && own)
        {
            own.Play(sender, this, null);
            return own;
        }

        VFXEffect? effect = VFXSpawner.Pool.Spawn(template);
        effect?.Play(sender, this, unspawnVFXEffect);
        return effect;
    }

    /// <summary>Applies the template now and <paramref name="count"/> - 1 more times, <paramref name="delay"/> seconds apart.</summary>
    public void ApplyMany(Prefab? template, VFXTarget? sender, int count, float delay)
    {
        if (count <= 0)
        {
            return;
        }

        Apply(template, sender);
        if (count > 1)
        {
            applyManyDatas.Add(new ApplyManyData(template, sender, delay, count - 1));
        }
    }

    /// <summary>Applies the templates one after the other, <paramref name="delay"/> seconds apart, the first now.</summary>
    public void ApplyMany(VFXTarget? sender, float delay, params Prefab?[] templates)
    {
        if (templates == null || templates.Length == 0)
        {
            return;
        }

        Apply(templates[0], sender);
        if (templates.Length > 1)
        {
            applyManySequences.Add(new ApplyManySequence(templates, sender, delay));
        }
    }

    protected override void Awake()
    {
        goToVfxTarget[GameObject] = this;
        damageDealer = GetComponent<DamageDealer>();
        damageTaker = GetComponent<DamageTaker>();
        if (damageDealer != null)
        {
            damageDealerToVfxTarget[damageDealer] = this;
            vfxTargetToDamageDealer[this] = damageDealer;
        }

        if (damageTaker != null)
        {
            damageTakerToVfxTarget[damageTaker] = this;
            vfxTargetToDamageTaker[this] = damageTaker;
        }

        NavAgent = GetComponent<NavMeshAgent>();
        CharacterController = GetComponent<CharacterController>();
        VFXTag.Changed += onTagChanged;
    }

    protected override void Start() => EnsureScanned();

    protected override void Update()
    {
        FollowSwitchedModel();
        float deltaTime = Time.DeltaTime;
        StepApplyMany(deltaTime);
    }

    protected override void OnDestroy()
    {
        RemoveIfOwn(goToVfxTarget, GameObject);
        if (damageDealer is not null)
        {
            RemoveIfOwn(damageDealerToVfxTarget, damageDealer);
            vfxTargetToDamageDealer.Remove(this);
        }

        if (damageTaker is not null)
        {
            RemoveIfOwn(damageTakerToVfxTarget, damageTaker);
            vfxTargetToDamageTaker.Remove(this);
        }

        // Its static effects go with it: no stale owner is left behind.
        foreach (KeyValuePair<string, VFXEffect> pair in nameToStaticVfx)
        {
            RemoveIfOwn(staticEffectToTarget, pair.Value);
        }

        VFXTag.Changed -= onTagChanged;
    }

    private static void UnspawnVFXEffect(VFXEffect effect) => VFXSpawner.Pool.Unspawn(effect);

    private static bool IsShowing(MeshRenderer renderer) => renderer && renderer.Enabled && renderer.GameObject.ActiveInHierarchy;

    private void RemoveIfOwn<TKey>(Dictionary<TKey, VFXTarget> map, TKey key)
        where TKey : notnull
    {
        if (map.TryGetValue(key, out VFXTarget? owner) && ReferenceEquals(owner, this))
        {
            map.Remove(key);
        }
    }

    private List<VFXEffect>? StaticEffectsOf(string tag)
    {
        if (string.IsNullOrEmpty(tag))
        {
            return null;
        }

        EnsureScanned();
        return tagToStaticVfx.TryGetValue(tag, out List<VFXEffect>? effects) ? effects : null;
    }

    private void EnsureScanned()
    {
        if (isScanned)
        {
            return;
        }

        isScanned = true;
        FindRenderers(Transform);

        // Skinned bodies would come first; ours are all mesh renderers, kept in walk order.
        FindEffectsAndTags();
    }

    private void FindRenderers(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.GameObject.GetComponent<VFXEffect>() != null)
            {
                continue;
            }

            MeshRenderer? renderer = child.GameObject.GetComponent<MeshRenderer>();
            if (renderer != null)
            {
                cachedRenderers.Add(renderer);
            }

            FindRenderers(child);
        }
    }

    private void FindEffectsAndTags()
    {
        FindStaticEffects(Transform);
        FindTags(Transform);
        Transform? oldPivot = rootPivot;
        Transform? firstPivot = null;
        rootPivot = null;
        for (int i = 0; i < tags.Count; i++)
        {
            if (tags[i] && string.Equals(tags[i].Tag, VFXTag.applyRootTag, StringComparison.Ordinal))
            {
                firstPivot ??= tags[i].Transform;
                if (tags[i].GameObject.ActiveInHierarchy)
                {
                    rootPivot = tags[i].Transform;
                    break;
                }
            }
        }

        // A pivot made under the other model (a cub grown up, an adult model dressed as a cub) is
        // switched off with it: effects put there would neither show nor sound.
        MeshRenderer? renderer = Renderer;
        if (rootPivot == null && firstPivot != null && !(renderer != null && IsShowing(renderer)))
        {
            rootPivot = firstPivot;
        }

        if (rootPivot == null)
        {
            Transform parent = renderer != null && renderer.GameObject != GameObject && renderer.Transform.Parent != null ? renderer.Transform.Parent : Transform;
            var pivot = new GameObject(PivotName, parent);
            pivot.Transform.LocalPosition = Vector3.Zero;
            VFXTag pivotTag = pivot.AddComponent<VFXTag>();
            pivotTag.Tag = VFXTag.applyRootTag;
            AddTag(pivotTag);
            rootPivot = pivot.Transform;
        }

        if (oldPivot != null && !ReferenceEquals(oldPivot, rootPivot))
        {
            MoveEffects(oldPivot, rootPivot);
        }

        previousRenderer = renderer;
    }

    // The effects playing on the old pivot go on playing on the new one.
    private static void MoveEffects(Transform from, Transform to)
    {
        for (int i = from.ChildCount - 1; i >= 0; i--)
        {
            Transform child = from.GetChild(i);
            if (child.GameObject.GetComponent<VFXEffect>() != null)
            {
                child.SetParent(to, false);
            }
        }
    }

    private void FollowSwitchedModel()
    {
        MeshRenderer? renderer = Renderer;
        if (renderer != null && !ReferenceEquals(renderer, previousRenderer))
        {
            // A switched model (cub to adult) has its own joints and effects.
            FindEffectsAndTags();
        }
    }

    private void FindStaticEffects(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            VFXEffect? effect = child.GameObject.GetComponent<VFXEffect>();
            if (effect == null)
            {
                FindStaticEffects(child);
                continue;
            }

            if (child.Name.EndsWith(StaticEffectSuffix, StringComparison.Ordinal))
            {
                nameToStaticVfx[child.Name] = effect;
                staticEffectToTarget[effect] = this;
            }

            VFXTag.TagsOn(child, tagScratch);
            for (int t = 0; t < tagScratch.Count; t++)
            {
                ListUnder(tagScratch[t].Tag, effect);
            }
        }
    }

    private void FindTags(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            VFXTag.TagsOn(child, tagScratch);
            for (int t = 0; t < tagScratch.Count; t++)
            {
                AddTag(tagScratch[t]);
            }

            FindTags(child);
        }

        tagScratch.Clear();
    }

    private void ListUnder(string tagName, VFXEffect effect)
    {
        if (!tagToStaticVfx.TryGetValue(tagName, out List<VFXEffect>? list))
        {
            list = new List<VFXEffect>(1);
            tagToStaticVfx.Add(tagName, list);
        }

        if (!list.Contains(effect))
        {
            list.Add(effect);
        }
    }

    private void AddTag(VFXTag tag)
    {
        if (!tags.Contains(tag))
        {
            tags.Add(tag);
        }

        if (!nameToTag.TryGetValue(tag.Tag, out HashSet<VFXTag>? set))
        {
            set = new HashSet<VFXTag>();
            nameToTag.Add(tag.Tag, set);
        }

        set.Add(tag);
    }

    private void OnTagChanged(object? sender, TagChangedEventArgs args)
    {
        // Only this target's own tags move its effects; a rename elsewhere is none of its business.
        if (args.vFXEffect == null || sender is not VFXTag renamed || !tags.Contains(renamed))
        {
            return;
        }

        if (!string.IsNullOrEmpty(args.oldTag) && tagToStaticVfx.TryGetValue(args.oldTag, out List<VFXEffect>? old))
        {
            old.Remove(args.vFXEffect);
            if (old.Count == 0)
            {
                tagToStaticVfx.Remove(args.oldTag);
            }
        }

        ListUnder(args.newTag, args.vFXEffect);
    }

    private void StepApplyMany(float deltaTime)
    {
        for (int i = applyManyDatas.Count - 1; i >= 0; i--)
        {
            ApplyManyData data = applyManyDatas[i];
            data.curDelay -= deltaTime;
            if (data.curDelay <= DueTolerance)
            {
                Apply(data.vfxTemplate, data.sender);
                data.count--;
                data.curDelay += data.delay;
                if (data.count <= 0)
                {
                    applyManyDatas.RemoveAt(i);
                }
            }
        }

        for (int i = applyManySequences.Count - 1; i >= 0; i--)
        {
            ApplyManySequence sequence = applyManySequences[i];
            sequence.curDelay -= deltaTime;
            if (sequence.curDelay <= DueTolerance)
            {
                Apply(sequence.vfxTemplates[sequence.index], sequence.sender);
                sequence.index++;
                sequence.curDelay += sequence.delay;
                if (sequence.index >= sequence.vfxTemplates.Length)
                {
                    applyManySequences.RemoveAt(i);
                }
            }
        }
    }

    /// <summary>Pending repetitions of one template.</summary>
    public sealed class ApplyManyData
    {
        public readonly Prefab? vfxTemplate;
        public readonly VFXTarget? sender;
        public readonly float delay;
        public float curDelay;
        public int count;

        public ApplyManyData(Prefab? vfxTemplate, VFXTarget? sender, float delay, int count)
        {
            this.vfxTemplate = vfxTemplate;
            this.sender = sender;
            this.delay = delay;
            curDelay = delay;
            this.count = count;
        }
    }

    /// <summary>A pending sequence of templates.</summary>
    public sealed class ApplyManySequence
    {
        public readonly Prefab?[] vfxTemplates;
        public readonly VFXTarget? sender;
        public readonly float delay;
        public float curDelay;
        public int index = 1;

        public ApplyManySequence(Prefab?[] vfxTemplates, VFXTarget? sender, float delay)
        {
            this.vfxTemplates = vfxTemplates;
            this.sender = sender;
            this.delay = delay;
            curDelay = delay;
        }
    }
}
