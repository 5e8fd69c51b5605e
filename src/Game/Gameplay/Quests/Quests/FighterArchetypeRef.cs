/*
 * Looks up an archetype by identifier on first access and keeps the result for later reads.
 */
namespace Howlwood.Game;

/// <summary>A fighter archetype named by its identifier, resolved once through the creature manager.</summary>
public sealed class FighterArchetypeRef
{
    public string archetypeId = string.Empty;

    private FighterArchetype? fighterArchetype;

    public FighterArchetypeRef()
    {
    }

    public FighterArchetypeRef(string archetypeId) => this.archetypeId = archetypeId;

    public FighterArchetype? Archetype
    {
        get
        {
            // A failed lookup leaves the field null, so a missing manager or unknown identifier is
            // simply tried again on the next access.
            if (fighterArchetype == null && Manager<NPCManager>.InstanceOrNull is { } manager)
            {
                manager.IdToArchetype.TryGetValue(archetypeId, out fighterArchetype);
            }

            return fighterArchetype;
        }
    }
}
