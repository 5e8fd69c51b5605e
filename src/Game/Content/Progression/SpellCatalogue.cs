using Howlwood.Engine.Core;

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

        // Spells the wolf meets early weigh more at low levels; the rest catch up by the end level.
        manager.scrollDatas.Add(new ScrollData { id = Fireball, _priority = new(3f, 1f) });
        manager.scrollDatas.Add(new ScrollData { id = Lightning, _priority = new(2f, 1f) });
        manager.scrollDatas.Add(new ScrollData { id = NatureSpirits, _priority = new(2f, 1f) });
        manager.scrollDatas.Add(new ScrollData { id = IceShield, _priority = new(1f, 1f) });
        manager.scrollDatas.Add(new ScrollData { id = WingsOfLight, _priority = new(1f, 1f) });
        manager.scrollDatas.Add(new ScrollData { id = SpellManager.RandomScrollId, _priority = new(1f, 1f) });
    }

    private static void Add<T>(SpellManager manager, string id, SpellCondition conditions)
        where T : SpellData, new()
    {
        T data = new GameObject(id, manager.Transform).AddComponent<T>();
        data.conditions = conditions;
    }
}
