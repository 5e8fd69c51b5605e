using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>How large a share of the simple squads' members one archetype should have, by level.</summary>
public sealed class ArchetypePriority
{
    public ArchetypePriority(string archetypeId, FloatPBI priority)
    {
        this.archetypeId = archetypeId;
        this.priority = priority;
    }

    public string archetypeId;
    public FloatPBI priority;
}
