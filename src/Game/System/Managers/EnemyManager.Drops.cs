using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>What killed enemies and bosses throw.</summary>
public partial class EnemyManager
{
    /// <summary>Rolled for every kill by the wolf's side that is not a boss.</summary>
    public List<DropResource> _dropResources = new();

    /// <summary>Extra gems by the killed creature's archetype; the first entry of an archetype counts.</summary>
    public List<ArchetypeExtraGems> archetypesExtraGems = new();

    public FloatRange bossGemsRange = new(30f, 90f);
    public FloatRange bossKeysRange = new(1f, 2f);
    public FloatRange bossScrollsRange = new(3f, 9f);

    // A boss reward is thrown wide and high around the boss.
    public float bossDropMinRadius = 4f;
    public float bossDropMaxRadius = 15f;
    public float bossDropMaxHeight = 6f;

    /// <summary>The extra gems of an archetype's kill; 0 for none.</summary>
    public int GetArchetypeExtraGems(FighterArchetype? archetype)
    {
        if (archetype == null)
        {
            return 0;
        }

        for (int i = 0; i < archetypesExtraGems.Count; i++)
        {
            if (archetypesExtraGems[i].archetypeId == archetype.Id)
            {
                return (int)archetypesExtraGems[i].extraGems.CurValue;
            }
        }

        return 0;
    }
}
