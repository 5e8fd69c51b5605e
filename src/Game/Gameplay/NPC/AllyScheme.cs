namespace Howlwood.Game;

/// <summary>The configuration of an allied creature kind.</summary>
public sealed class AllyScheme
{
    public AllyScheme(string id, string archetypeId)
    {
        Id = id;
        this.archetypeId = archetypeId;
    }

    public AllyScheme()
        : this(string.Empty, string.Empty)
    {
    }

    public string Id { get; }

    public string archetypeId;

    /// <summary>The creature template's name: which of the world's animals is drawn.</summary>
    public string template = string.Empty;

    public float healthMaxMult = 1f;
    public float attackPowerMult = 1f;
    public float scaleMult = 1f;
    public float hitRegistration = 50f;

    /// <summary>The creature manager's archetype of this kind; null when the id names none.</summary>
    public FighterArchetype? Archetype(NPCManager creatures) => creatures.IdToArchetype.GetValueOrDefault(archetypeId);

    /// <summary>Maximum health at level 1, the unreinforced archetype's.</summary>
    public float GetMaxHealth(NPCManager creatures) => (Archetype(creatures)?.HealthMax ?? 0f) * healthMaxMult;
}
