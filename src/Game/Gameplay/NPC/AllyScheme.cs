using System.Numerics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// One kind of friendly animal: what it is built on and looks like, and its strength, which climbs
/// with the wolf's level from its plain archetype at level 1 to the fully reinforced one at the end level.
/// </summary>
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

    /// <summary>Saved companions, join counts, quests, icons and terms name the kind by it.</summary>
    public string Id { get; }

    public string archetypeId;

    /// <summary>The creature template's name: which of the world's animals is drawn (its pool key).</summary>
    public string template = string.Empty;

    /// <summary>A switched-off kind is left out of the ally kinds when the manager takes its list.</summary>
    public bool isActive = true;

    public float healthMaxMult = 1f;
    public float attackPowerMult = 1f;
    public float scaleMult = 1f;
    public float hitRegistration = 50f;

    /// <summary>Skins, handed out evenly over the game's run.</summary>
    public List<Material> materials = new();

    /// <summary>Where the floating panel sits above the creature.</summary>
    public Vector3 infoPanelOffset;

    /// <summary>Extra reach of a companion of this kind when it eats.</summary>
    public float eatDistanceOffset;

    /// <summary>The creature manager's archetype of this kind; null when the id names none.</summary>
    public FighterArchetype? Archetype(NPCManager creatures) => creatures.IdToArchetype.GetValueOrDefault(archetypeId);

    /// <summary>Maximum health at the wolf's current level.</summary>
    public float GetMaxHealth(NPCManager creatures) => GetMaxHealth(creatures, PlayerLevel, EndLevel);

    public float GetMaxHealth(NPCManager creatures, int level, int endLevel)
    {
        FighterArchetype? archetype = Archetype(creatures);
        if (archetype == null)
        {
            return 0f;
        }

        float health = archetype.HealthMax;
        float reinforced = MathUtils.Modify(health, creatures.ReinforceHealthMax * creatures.ReinforceMax);
        return FloatPBI.Calculate(level, endLevel, health * healthMaxMult, reinforced * healthMaxMult);
    }

    /// <summary>Attacks per second at the level.</summary>
    public float GetAttackSpeed(NPCManager creatures, int level, int endLevel)
    {
        FighterArchetype? archetype = Archetype(creatures);
        if (archetype == null)
        {
            return 0f;
        }

        float speed = archetype.AttackSpeed;
        return FloatPBI.Calculate(level, endLevel, speed, MathUtils.Modify(speed, creatures.ReinforceAttackSpeed * creatures.ReinforceMax));
    }

    /// <summary>Attack power at the level, with the pack's extra multiplier that fights carry.</summary>
    public float GetAttackPower(NPCManager creatures, int level, int endLevel)
        => GetPlainAttackPower(creatures, level, endLevel) * creatures.playerFlockAttackPowerMult;

    /// <summary>Strength rating at the level; the pack's extra attack is left out.</summary>
    public float GetMight(NPCManager creatures, int level, int endLevel)
        => creatures.CalculateMight(GetMaxHealth(creatures, level, endLevel), GetPlainAttackPower(creatures, level, endLevel) * GetAttackSpeed(creatures, level, endLevel));

    public float GetAttackSpeed(NPCManager creatures) => GetAttackSpeed(creatures, PlayerLevel, EndLevel);

    public float GetAttackPower(NPCManager creatures) => GetAttackPower(creatures, PlayerLevel, EndLevel);

    public float GetMight(NPCManager creatures) => GetMight(creatures, PlayerLevel, EndLevel);

    public override string ToString() => Id;

    private static int PlayerLevel => Manager<PlayerManager>.InstanceOrNull?.level ?? 1;

    private static int EndLevel => Manager<PlayerManager>.InstanceOrNull?.endLevel ?? 1;

    private float GetPlainAttackPower(NPCManager creatures, int level, int endLevel)
    {
        FighterArchetype? archetype = Archetype(creatures);
        if (archetype == null)
        {
            return 0f;
        }

        float attack = archetype.AttackPower;
        float reinforced = MathUtils.Modify(attack, creatures.ReinforceAttackPower * creatures.ReinforceMax);
        return FloatPBI.Calculate(level, endLevel, attack * attackPowerMult, reinforced * attackPowerMult);
    }
}
