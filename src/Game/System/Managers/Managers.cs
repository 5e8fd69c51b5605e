using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Marks the managers root, the parent of every manager. A second root removes itself.</summary>
public sealed class Managers : Behaviour
{
    private static Managers? instance;

    static Managers()
    {
        StaticStateReset.Register(() => instance = null);
    }

    /// <summary>The active root, searched for on first use and cached while it lives.</summary>
    public static Managers? Instance
    {
        get
        {
            if (!instance)
            {
                instance = GameObject.FindObjectOfType<Managers>();
            }

            return instance ? instance : null;
        }
    }

    protected override void Awake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }
}
