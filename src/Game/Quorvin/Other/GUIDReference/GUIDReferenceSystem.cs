using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>Finds tagged scene objects, and components on them, by their lasting GUID.</summary>
public sealed class GUIDReferenceSystem
{
    private static GUIDReferenceSystem? instance;

    private readonly Dictionary<Guid, GUIDReferenceTag> guidToTag = new();

    // One entry per GUID whatever the type asked for: the first lookup decides.
    private readonly Dictionary<Guid, object?> cachedComponents = new();

    static GUIDReferenceSystem()
    {
        // A reset runtime starts a fresh run, which must not find the tags of the last one.
        StaticStateReset.Register(static () => instance = null);
    }

    public static GUIDReferenceSystem Instance
    {
        get
        {
            if (instance == null)
            {
                instance = new GUIDReferenceSystem();
            }

            return instance;
        }
    }

    /// <summary>Registers the tag under its GUID; a later tag with the same GUID replaces the earlier one.</summary>
    public void RegisterReferenceTag(GUIDReferenceTag tag)
    {
        guidToTag[tag.GUID] = tag;
    }

    /// <summary>A new random GUID that no tag is registered under.</summary>
    public Guid GenerateGUID()
    {
        Guid guid;
        do
        {
            guid = Guid.NewGuid();
        }
        while (guidToTag.ContainsKey(guid));

        return guid;
    }

    /// <summary>The object of the tag registered under <paramref name="guid"/>, or null.</summary>
    public GameObject? GetObject(Guid guid)
    {
        return guidToTag.TryGetValue(guid, out GUIDReferenceTag? tag) ? tag.GameObject : null;
    }

    /// <summary>
    /// The first <typeparamref name="T"/> on the tagged object or its active children, cached per GUID.
    /// A miss is cached too, and a later lookup of another type sees the first lookup's result.
    /// </summary>
    public T? GetComponent<T>(Guid guid) where T : class
    {
        if (!cachedComponents.TryGetValue(guid, out object? cached))
        {
            if (!guidToTag.TryGetValue(guid, out GUIDReferenceTag? tag))
            {
                return null;
            }

            cached = tag.GetComponentInChildren<T>(false);
            cachedComponents[guid] = cached;
        }

        return cached as T;
    }
}
