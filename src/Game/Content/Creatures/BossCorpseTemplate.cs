using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>The last boss's lasting corpse: the boss wolf's own rig to pose the death, and a renderer for the captured pose.</summary>
public static class BossCorpseTemplate
{
    public static Prefab Create() => new("Boss corpse", root =>
    {
        BossDeadBody body = root.AddComponent<BossDeadBody>();
        GameObject model = CreatureRigBuilder.Create(CreatureKind.BossWolf, root.Transform);
        model.Name = "Graphic";
        var baked = new GameObject("Baked", root.Transform);
        MeshRenderer renderer = baked.AddComponent<MeshRenderer>();
        body.modelGO = model;
        body.bakedRenderer = renderer;
    });
}
