using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A named point of an actor's body (an attachment joint), or the name under which the effect on
/// its object is played. Names must be listed in the tag database; an unlisted one is logged.
/// </summary>
public class VFXTag : Behaviour
{
    public const string applyRootTag = "ApplyRoot";

    private static readonly Dictionary<Transform, List<VFXTag>> transformToTags = new();

    public string tag = string.Empty;
    public string oldTag = string.Empty;

    private VFXEffect? vfxEffect;
    private Transform? registeredAt;

    static VFXTag()
    {
        ExecutionOrder.Set<VFXTag>(-29000);
        StaticStateReset.Register(() =>
        {
            transformToTags.Clear();
            Changed = null;
        });
    }

    /// <summary>Raised whenever a tag is renamed.</summary>
    public static event EventHandler<TagChangedEventArgs>? Changed;

    /// <summary>Every object's tags; a destroyed tag leaves its list.</summary>
    public static IReadOnlyDictionary<Transform, List<VFXTag>> TransformToTags => transformToTags;

    public new string Tag
    {
        get => tag;
        set
        {
            tag = value ?? string.Empty;
            Changed?.Invoke(this, new TagChangedEventArgs(oldTag, tag, VFXEffect));
        }
    }

    /// <summary>The effect on the tag's own object, if any.</summary>
    public VFXEffect? VFXEffect => vfxEffect ??= GetComponent<VFXEffect>();

    /// <summary>Every tag on <paramref name="transform"/>'s object, into <paramref name="into"/> (cleared first).</summary>
    public static void TagsOn(Transform transform, List<VFXTag> into)
    {
        into.Clear();
        transform.GameObject.GetComponents(into);
    }

    protected override void Awake()
    {
        VFXEffect.TransformToVFXEffect.TryGetValue(Transform, out vfxEffect);
        registeredAt = Transform;
        if (!transformToTags.TryGetValue(registeredAt, out List<VFXTag>? list))
        {
            list = new List<VFXTag>(1);
            transformToTags.Add(registeredAt, list);
        }

        list.Add(this);
    }

    protected override void Start()
    {
        if (!VFXTagStorage.Instance.Contains(tag))
        {
            Log.Error(Transform.GetFullPath() + "[" + tag + "] тег не найден в БД");
        }
    }

    protected override void OnDestroy()
    {
        if (registeredAt is not null && transformToTags.TryGetValue(registeredAt, out List<VFXTag>? list))
        {
            list.Remove(this);
            if (list.Count == 0)
            {
                transformToTags.Remove(registeredAt);
            }
        }
    }
}
