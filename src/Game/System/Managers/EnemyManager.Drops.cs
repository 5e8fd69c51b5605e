using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>What killed enemies and bosses throw.</summary>
public partial class EnemyManager
{
    /// <summary>Rolled for every kill by the wolf's side that is not a boss.</summary>
    public List<DropResource> _dropResources = new();

    public FloatRange bossGemsRange = new(30f, 90f);
    public FloatRange bossKeysRange = new(1f, 2f);
    public FloatRange bossScrollsRange = new(3f, 9f);

    // A boss reward is thrown wide and high around the boss.
    public float bossDropMinRadius = 4f;
    public float bossDropMaxRadius = 15f;
    public float bossDropMaxHeight = 6f;
}
