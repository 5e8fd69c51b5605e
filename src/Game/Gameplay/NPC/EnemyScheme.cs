using System.Numerics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>One concrete enemy kind built on an archetype: its rank, what it looks like and its multipliers.</summary>
public sealed class EnemyScheme
{
    public EnemyScheme(string id, string archetypeId, EnemyRank rank)
    {
        Id = id;
        this.archetypeId = archetypeId;
        this.rank = rank;
    }

    private string? nameTerm;

    public string Id { get; }

    public string archetypeId;
    public EnemyRank rank;

    /// <summary>The creature template's name: which of the world's animals is drawn.</summary>
    public string template = string.Empty;

    public float healthMaxMult = 1f;
    public float attackPowerMult = 1f;
    public float experienceMult = 1f;

    /// <summary>Lowest player level at which a simple squad may get this scheme.</summary>
    public int playerLevelMin = 1;

    public float speedMult = 1f;

    /// <summary>Percent of size gained per reinforce level.</summary>
    public float reinforceAddScale = 15f;

    /// <summary>Skin per reinforce level; empty keeps the template's.</summary>
    public List<Material> reinforceMaterials = new();

    /// <summary>Where the floating panel sits above the creature.</summary>
    public Vector3 infoPanelOffset;

    public float hitRegistration = 50f;
    public float deathTimeOffset;

    /// <summary>Rolled on top of the enemy manager's table when a creature of the scheme is killed.</summary>
    public List<DropResource> extraDropResources = new();

    /// <summary>The term of the creature's name shown over it.</summary>
    public string NameTerm => nameTerm ??= "Enemies/" + Id;

    public string ArchetypeId => archetypeId;

    public EnemyRank Rank => rank;

    public int PlayerLevelMin => playerLevelMin;

    /// <summary>Resolved when the enemy manager catalogues the scheme; null until then or when the id names no archetype.</summary>
    public FighterArchetype? Archetype { get; internal set; }

    public float GetMaxHealth(int reinforce, NPCManager tuning)
        => MathUtils.Modify(RequireArchetype().HealthMax * healthMaxMult, tuning.ReinforceHealthMax * reinforce);

    public float GetAttackPower(int reinforce, NPCManager tuning, EnemyManager enemies)
        => MathUtils.Modify(enemies.GetAttackPowerMult(rank) * (RequireArchetype().AttackPower * attackPowerMult), tuning.ReinforceAttackPower * reinforce);

    public float GetAttackSpeed(int reinforce, NPCManager tuning)
        => MathUtils.Modify(RequireArchetype().AttackSpeed, tuning.ReinforceAttackSpeed * reinforce);

    public float GetScaleMult(int reinforce) => MathUtils.Modify(1f, reinforceAddScale * reinforce);

    /// <summary>The skin at the reinforce level (clamped to the list), or null without skins.</summary>
    public Material? GetMaterial(int reinforce)
        => reinforceMaterials.Count == 0 ? null : reinforceMaterials[Math.Clamp(reinforce, 0, reinforceMaterials.Count - 1)];

    public override string ToString() => Id;

    private FighterArchetype RequireArchetype()
        => Archetype ?? throw new InvalidOperationException("Схема " + Id + ". Архетип " + archetypeId + " не найден");
}
