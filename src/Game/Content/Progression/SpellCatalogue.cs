using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>The five spells' settings under the spell manager, and the scroll catalogue.</summary>
public static class SpellCatalogue
{
    public const string Fireball = "Fireball";
    public const string Lightning = "Lightning";
    public const string NatureSpirits = "NatureSpirits";
    public const string IceShield = "IceShield";
    public const string WingsOfLight = "WingsOfLight";

    public static void Populate(SpellManager manager)
    {
        Add<FireballData>(manager, Fireball, SpellCondition.InCombat);
        Add<LightningData>(manager, Lightning, SpellCondition.InCombat);
        Add<NatureSpiritsData>(manager, NatureSpirits, SpellCondition.PlayerSquadInjured);
        Add<ShieldData>(manager, IceShield, SpellCondition.InCombat);
        Add<WingsOfLightData>(manager, WingsOfLight, SpellCondition.Running | SpellCondition.OutOfWater);
        SpellVFXCatalogue.Assign(manager);

        // Spells the wolf meets early weigh more at low levels; the rest catch up by the end level.
        // The band round a scroll in the world shows its spell's colour; a random scroll's is violet.
        manager.scrollDatas.Add(new ScrollData { id = Fireball, _priority = new(3f, 1f), material = Band(Fireball, new Color(0.95f, 0.38f, 0.12f)) });
        manager.scrollDatas.Add(new ScrollData { id = Lightning, _priority = new(2f, 1f), material = Band(Lightning, new Color(0.98f, 0.9f, 0.3f)) });
        manager.scrollDatas.Add(new ScrollData { id = NatureSpirits, _priority = new(2f, 1f), material = Band(NatureSpirits, new Color(0.35f, 0.85f, 0.3f)) });
        manager.scrollDatas.Add(new ScrollData { id = IceShield, _priority = new(1f, 1f), material = Band(IceShield, new Color(0.45f, 0.85f, 1f)) });
        manager.scrollDatas.Add(new ScrollData { id = WingsOfLight, _priority = new(1f, 1f), material = Band(WingsOfLight, new Color(1f, 0.97f, 0.82f)) });
        manager.scrollDatas.Add(new ScrollData { id = SpellManager.RandomScrollId, _priority = new(1f, 1f), material = Band(SpellManager.RandomScrollId, new Color(0.62f, 0.35f, 0.9f)) });
    }

    private static Material Band(string id, Color color) => new("ScrollBand_" + id, color) { Emission = color * 0.35f };

    private static void Add<T>(SpellManager manager, string id, SpellCondition conditions)
        where T : SpellData, new()
    {
        T data = new GameObject(id, manager.Transform).AddComponent<T>();
        data.conditions = conditions;
    }
}
