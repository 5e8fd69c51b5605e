namespace Howlwood.Game.Content;

/// <summary>Everything the creature world is made of: the species, their schemes and the lists that compose squads.</summary>
public sealed class CreatureCatalogueData
{
    public List<FighterArchetype> Archetypes { get; } = new();

    public List<EnemyScheme> Schemes { get; } = new();

    public List<ArchetypeExperience> Experiences { get; } = new();

    public List<ArchetypePriority> Priorities { get; } = new();

    public List<SquadSizeInfo> SquadSizes { get; } = new();

    public List<ReinforceInfo> ReinforceInfos { get; } = new();

    public List<ReinforceInfo> MinibossReinforceInfos { get; } = new();

    public List<BossReinforceInfo> BossReinforceInfos { get; } = new();

    public List<int> ConvoySizeInfos { get; } = new();
}
