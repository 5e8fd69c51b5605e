namespace Howlwood.Game;

/// <summary>One planned member of a squad: its scheme and reinforce level.</summary>
public readonly record struct CombinationEntry(EnemyScheme Scheme, int Reinforce)
{
    public EnemyRank Rank => Scheme.Rank;

    /// <summary>Ordinary members and convoy guards can be reinforced and weakened; minibosses and bosses cannot.</summary>
    public bool IsReinforceable => Scheme.Rank is EnemyRank.Simple or EnemyRank.Convoy;
}
