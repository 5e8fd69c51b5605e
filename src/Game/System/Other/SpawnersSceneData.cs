using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Marks the object under which the creature spawner's spawn points lie.</summary>
public sealed class SpawnersSceneData : Singleton<SpawnersSceneData>
{
    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
    }
}
