using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Where an actor's effects play.</summary>
public class VFXTarget : Behaviour
{
    private static readonly Dictionary<GameObject, VFXTarget> goToVfxTarget = new();
    private static readonly Dictionary<DamageTaker, VFXTarget> damageTakerToVfxTarget = new();

    private readonly List<VFXEffect> effectBuffer = new();
    private DamageTaker? registeredTaker;

    static VFXTarget()
    {
        StaticStateReset.Register(() =>
        {
            goToVfxTarget.Clear();
            damageTakerToVfxTarget.Clear();
        });
    }

    /// <summary>From an actor's object to its effect target; an actor without an entry has none.</summary>
    public static IReadOnlyDictionary<GameObject, VFXTarget> GoToVfxTarget => goToVfxTarget;

    /// <summary>From an actor's damage taker to its effect target.</summary>
    public static IReadOnlyDictionary<DamageTaker, VFXTarget> DamageTakerToVfxTarget => damageTakerToVfxTarget;

    /// <summary>Starts the template's effect on this target; null for a missing template.</summary>
    public VFXEffect? Apply(Prefab? template)
    {
        if (template == null)
        {
            return null;
        }

        GameObject instance = template.Instantiate(Transform);
        VFXEffect? effect = instance.GetComponent<VFXEffect>();
        effect?.Begin();
        return effect;
    }

    /// <summary>Plays this target's effects whose objects carry the tag.</summary>
    public void Play(string tag)
    {
        GetComponentsInChildren(true, effectBuffer);
        for (int i = 0; i < effectBuffer.Count; i++)
        {
            if (effectBuffer[i].CompareTag(tag))
            {
                effectBuffer[i].Begin();
            }
        }
    }

    protected override void Awake()
    {
        goToVfxTarget[GameObject] = this;
        registeredTaker = GetComponentInParent<DamageTaker>(true);
        if (registeredTaker != null)
        {
            damageTakerToVfxTarget[registeredTaker] = this;
        }

    }

    protected override void OnDestroy()
    {
        if (goToVfxTarget.TryGetValue(GameObject, out VFXTarget? target) && ReferenceEquals(target, this))
        {
            goToVfxTarget.Remove(GameObject);
        }

        if (registeredTaker is not null
            && damageTakerToVfxTarget.TryGetValue(registeredTaker, out target)
            && ReferenceEquals(target, this))
        {
            damageTakerToVfxTarget.Remove(registeredTaker);
        }
    }
}
