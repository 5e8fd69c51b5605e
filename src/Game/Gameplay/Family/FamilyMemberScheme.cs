using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// One kind of family member (a stage of a child, or the spouse): it turns a fighter archetype into
/// level-scaled fighting numbers and carries the member's size, demands and stage-up experience.
/// Every number is worked out on each read, so level-ups, talents and stage changes show at once.
/// </summary>
public sealed class FamilyMemberScheme
{
    /// <summary>The id of the digging demand.</summary>
    public const string digDemandId = "Dig";

    // Stands in for an archetype the creature catalogue does not know, so a bad scheme still fights.
    private static readonly FighterArchetype missingArchetype = new("Missing");

    public Id id;

    /// <summary>The <see cref="FighterArchetype.Id"/> the numbers start from.</summary>
    public string archetypeId = string.Empty;

    public float healthMaxMult = 1f;
    public float attackPowerMult = 1f;

    /// <summary>The member may attack.</summary>
    public bool canAttack = true;

    /// <summary>Enemies may attack the member, and it counts in the flock's health.</summary>
    public bool canBeTarget = true;

    public float mightFactor = 1f;

    /// <summary>Body size relative to the player's default scale.</summary>
    public float scale = 1f;

    public float eatDistanceOffset;

    /// <summary>The demands a child at this stage may make.</summary>
    public List<Demand> demands = new();

    public float _huntDemandChance = 0.5f;
    public float _eatDemandChance = 0.5f;
    public float _digDemandChance = 0.2f;

    /// <summary>Experience that completes this stage.</summary>
    public float stageUpExperience = 1000f;

    public enum Id
    {
        ChildStartStage = 0,
        ChildMidStage = 1,
        ChildEndStage = 2,
        Spouse = 3,
    }

    public Id ID => id;

    public bool IsAdult => IsAdultId(id);

    /// <summary>The archetype of <see cref="archetypeId"/>; a stand-in of default numbers when the catalogue has none.</summary>
    public FighterArchetype FighterArchetype
    {
        get
        {
            NPCManager? creatures = Manager<NPCManager>.InstanceOrNull;
            if (creatures != null && creatures.IdToArchetype.TryGetValue(archetypeId, out FighterArchetype? archetype))
            {
                return archetype;
            }

            return missingArchetype;
        }
    }

    public float HealthMax
    {
        get
        {
            NPCManager? creatures = Manager<NPCManager>.InstanceOrNull;
            float health = Scale(FighterArchetype.HealthMax * healthMaxMult, creatures?.ReinforceHealthMax ?? 0f);
            return Modify(health, Manager<FamilyManager>.InstanceOrNull?.familyHealthBonusPerc ?? 0f);
        }
    }

    /// <summary>What the members hit with: the flock's remote multiplier applies here, not to might.</summary>
    public float AttackPower => BaseAttackPower * (Manager<NPCManager>.InstanceOrNull?.playerFlockAttackPowerMult ?? 1f);

    public float AttackSpeed => Scale(FighterArchetype.AttackSpeed, Manager<NPCManager>.InstanceOrNull?.ReinforceAttackSpeed ?? 0f);

    public float StunChance => FighterArchetype.StunChance;

    public float CritChance => FighterArchetype.CritChance;

    public float Might
    {
        get
        {
            NPCManager? creatures = Manager<NPCManager>.InstanceOrNull;
            float health = HealthMax;
            float dps = BaseAttackPower * AttackSpeed;
            float might = creatures != null ? creatures.CalculateMight(health, dps) : (0.05f * health) + dps;
            return might * mightFactor;
        }
    }

    private float BaseAttackPower
    {
        get
        {
            float power = Scale(FighterArchetype.AttackPower * attackPowerMult, Manager<NPCManager>.InstanceOrNull?.ReinforceAttackPower ?? 0f);
            if (id == Id.ChildEndStage)
            {
                power = Modify(power, Manager<FamilyManager>.InstanceOrNull?.adultChildrenAttackPowerBonusPerc ?? 0f);
            }

            return power;
        }
    }

    public static bool IsAdultId(Id id) => id == Id.ChildEndStage || id == Id.Spouse;

    /// <summary>x raised by p percent; x itself when p is about 0.</summary>
    public static float Modify(float x, float percent) => percent.NearlyEqual(0f) ? x : x * (1f + (percent / 100f));

    // From x at level 1 to x raised by every reinforcement at the end level, held there above it.
    private static float Scale(float x, float reinforcePercent)
    {
        PlayerManager? players = Manager<PlayerManager>.InstanceOrNull;
        int level = players?.level ?? 1;
        int endLevel = players?.endLevel ?? 1;
        int reinforceMax = Manager<NPCManager>.InstanceOrNull?.ReinforceMax ?? 0;
        return FloatPBI.Calculate(level, endLevel, x, Modify(x, reinforcePercent * reinforceMax), 1, false);
    }

    /// <summary>One demand a child may make: a food kind's name, a fighter archetype's id, or "Dig".</summary>
    public sealed class Demand
    {
        public string id = string.Empty;

        /// <summary>The player level from which the demand may be made.</summary>
        public int playerMinLevel;
    }
}
