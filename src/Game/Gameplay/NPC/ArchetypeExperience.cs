namespace Howlwood.Game;

/// <summary>Experience for killing an enemy of one archetype, before the scheme's multiplier.</summary>
public sealed class ArchetypeExperience
{
    public ArchetypeExperience(string archetypeId, float experience)
    {
        this.archetypeId = archetypeId;
        this.experience = experience;
    }

    public string archetypeId;
    public float experience;
}
