using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Gems added to every counted kill of one archetype.</summary>
public sealed class ArchetypeExtraGems
{
    public string archetypeId = string.Empty;
    public ModChar extraGems = new(0f);
}
