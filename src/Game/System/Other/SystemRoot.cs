using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The first scene's root object; a second copy removes itself.</summary>
public sealed class SystemRoot : Singleton<SystemRoot>
{
    protected override void Awake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
    }
}
