using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>One entry of the scroll catalogue: the spell a scroll raises, or "Random", and its weight by player level.</summary>
public sealed class ScrollData
{
    public string id = SpellManager.RandomScrollId;
    public FloatPBI _priority = new(1f, 1f);
    public Material? material;
    private SpellData? spellData;

    /// <summary>The spell of the id; null for "Random" or an id that names no spell.</summary>
    public SpellData? SpellData
    {
        get
        {
            if (spellData == null && id != SpellManager.RandomScrollId && SpellManager.InstanceOrNull is { } manager)
            {
                spellData = manager.SpellDatas.FirstOrDefault(d => d.Id == id);
            }

            return spellData;
        }
    }

    public bool IsRandom => SpellData == null;

    public float Priority => _priority.GetValue(PlayerManager.InstanceOrNull?.level ?? 1, 1, false);
}
