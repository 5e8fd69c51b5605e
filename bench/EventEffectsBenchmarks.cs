using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Game;
using Howlwood.Game.Content;

namespace Howlwood.Bench;

/// <summary>
/// The same fight with the game's effects and event sounds: every blow shows its hit or crit from
/// the effect pool and every stun its stars, and the sound manager steps its cooldowns. Compared
/// with the plain fight it shows what the events cost per frame once the pool is warm.
/// </summary>
[MemoryDiagnoser]
public class EventEffectsBenchmarks : FightBenchmarks
{
    protected override void AddEffects(GameObject root)
    {
        VFXCatalogue.AddPool(root.Transform);
        VFXCatalogue.Configure(new GameObject("VFXManager", root.Transform).AddComponent<VFXManager>());
        EventSoundsCatalogue.Populate(new GameObject("SFXManager", root.Transform).AddComponent<SFXManager>());
    }
}
