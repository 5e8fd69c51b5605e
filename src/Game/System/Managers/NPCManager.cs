using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Tuning shared by all creatures.</summary>
public class NPCManager : Manager<NPCManager>
{
    public float targetDistributionRadius = 10f;

    /// <summary>Squads' hearing distance in a fight, by player level; caps the target distribution radius.</summary>
    public FloatPBI hearingMaximum = new(30f, 30f);

    /// <summary>How the player's opponent is chosen when no enemy is angry with the player.</summary>
    public TargetDistributionSystem.PlayerOpponent playerOpponent = TargetDistributionSystem.PlayerOpponent.AttackPriority;
    public float playerHealthPercToDistract = 30f;
    public int groundNavArea = 1 << Engine.Navigation.NavMesh.WalkableArea;
    public int waterNavArea = 1 << Engine.Navigation.NavMesh.WaterArea;
    public int jumpNavArea = 1 << Engine.Navigation.NavMesh.JumpArea;

    /// <summary>Multiplier of the attack power of family members and allied schemes; the remote settings set it.</summary>
    public float playerFlockAttackPowerMult = 1f;

    /// <summary>Might per point of maximum health.</summary>
    public float mightHealthValue = 0.05f;

    /// <summary>Might per point of damage per second.</summary>
    public float mightDPSValue = 1f;

    /// <summary>Squads' standard hearing distance, by level; the catalogue sets values a wolf is heard at.</summary>
    public FloatPBI hearing = new(0f, 1f);

    /// <summary>Degrees of the squads' field of view, by level.</summary>
    public FloatPBI visionAngle = new(0f, 0f);

    /// <summary>The squads' sight distance, by level.</summary>
    public FloatPBI visionDistance = new(0f, 0f);

    /// <summary>Creatures' attack range, less any widening of their agent.</summary>
    public float _attackRange = 1f;

    /// <summary>Percent of the normal damage a critical hit of a creature deals.</summary>
    public float critDamage = 200f;

    /// <summary>Seconds a creature stays stunned.</summary>
    public float _stunTime = 1f;

    /// <summary>Percent of health at which bosses and companions surrender.</summary>
    public float surrenderHealth = 5f;

    public float speedMinimum = 5f;
    public FloatPBI speedMaximum = new(14f, 21f);

    /// <summary>Creatures' acceleration at their squad's level.</summary>
    public FloatPBI acceleration = new(13f, 19f);

    /// <summary>Degrees per second the creature model turns outside a fight, and in a fight or an escape.</summary>
    public float rotationSpeed = 230f;
    public float _rotationSpeedFight = 300f;

    /// <summary>Height added over the higher end of a jump across a navigation link.</summary>
    public float jumpExtraHeight = 0.2f;

    /// <summary>Metres from its follow point at which a following pack member is put back behind the player.</summary>
    public float teleportDistance = 50f;

    /// <summary>Metres behind the player's view where such a member is put.</summary>
    public float teleportBackOffset = 7f;

    /// <summary>Speed factor of the move animation during a link jump.</summary>
    public float jumpAnimationSpeedMult = 0.5f;

    /// <summary>Percent of the maximum health per second that creatures regain outside a fight, and unspawned members regained meanwhile.</summary>
    public float healthRegen = 1f;

    /// <summary>Percent gained per reinforce level.</summary>
    public float reinforceHealthMax = 20f;
    public float reinforceAttackPower = 10f;
    public float reinforceAttackSpeed = 10f;
    public int reinforceMax = 3;

    /// <summary>Distance from the camera within which squads are shown.</summary>
    public float graphicRange = 90f;

    /// <summary>Degrees: a squad that has not heard the wolf yet notices it only inside this sector ahead.</summary>
    public ModChar hearingSectorAngle = new(90f);

    /// <summary>Sight distance added while a squad fights.</summary>
    public float combatVisionDistanceModifier;

    /// <summary>Squads grow in and shrink out of view over this time while the effect is on.</summary>
    public bool appearDisappearScaleEffect;
    public float scaleEffectDuration = 0.5f;

    // Patrol: rests between strolls, how often the squad moves area, the stroll box and the steepest ground it picks.
    public float _idleTimeMin = 5f;
    public float _idleTimeMax = 15f;
    public float _changePatrolAreaFrequency = 120f;
    public float _resolvePatrolDirectionChance = 0.3f;
    public float _patrolRectSize = 17f;
    public float _patrolNormalAngleMaximum = 25f;
    /// <summary>Seconds (least, most) between the staged strikes of a skirmish.</summary>
    public System.Numerics.Vector2 attackDelayRange = new(0f, 0.3f);

    /// <summary>Degrees (narrowest, widest) of the arc the enemies of a skirmish stand in; larger squads stand wider.</summary>
    public System.Numerics.Vector2 skirmishSectorAngleRange = new(60f, 180f);

    /// <summary>Gap between the two sides of a skirmish, in attack ranges.</summary>
    public float skirmishDistance = 0.5f;

    public ModChar playerFlockHealthRegen = new(1f);

    /// <summary>Creatures and family members eat in this share of the wolf's eating time.</summary>
    public float eatTimeMult = 0.5f;
    public ModChar playerFlockCombatHealthRegen = new(0f);
    public ModChar playerPackVampirism = new(0f);

    /// <summary>Per squad size, how many squads of that size were killed in their first fight.</summary>
    [Save]
    public Dictionary<int, int> squadSizeToKills = new();

    public override IEnumerable<(string Name, ModChar Value)> GetModChars() =>
        [
            (nameof(hearingSectorAngle), hearingSectorAngle),
            (nameof(playerFlockHealthRegen), playerFlockHealthRegen),
            (nameof(playerFlockCombatHealthRegen), playerFlockCombatHealthRegen),
            (nameof(playerPackVampirism), playerPackVampirism),
        ];

    public override void ListSavedMembers(SavedMemberList members)
        => members.Add(nameof(squadSizeToKills), () => squadSizeToKills, value => squadSizeToKills = value);

    /// <summary>Every fighter archetype, in catalogue order.</summary>
    public List<FighterArchetype> Archetypes { get; } = new();

    public Dictionary<string, FighterArchetype> IdToArchetype { get; } = new();

    public float Hearing => hearing.GetValue(PlayerLevel, FloatPBI.LimitLevel, 1);

    public float VisionAngle => visionAngle.GetValue(PlayerLevel, FloatPBI.LimitLevel, 1);

    public float VisionDistance => visionDistance.GetValue(PlayerLevel, FloatPBI.LimitLevel, 1);

    public float AttackRange => _attackRange;

    public float CritDamage => critDamage;

    public float StunTime => _stunTime;

    public float SurrenderHealth => surrenderHealth;

    public float SpeedMinimum => speedMinimum;

    public float RotationSpeed => rotationSpeed;

    public float RotationSpeedFight => _rotationSpeedFight;

    public float JumpExtraHeight => jumpExtraHeight;

    /// <summary>Seconds a creature or family member eats one food.</summary>
    public float EatTime => (PlayerManager.InstanceOrNull?.eatTime.CurValue ?? 3f) * eatTimeMult;

    public float JumpAnimationSpeedMult => jumpAnimationSpeedMult;

    /// <summary>Creatures' acceleration at a squad level (from level 1, no extrapolation).</summary>
    public float GetAcceleration(int level) => acceleration.GetValue(level, 1);

    public float HealthRegen => healthRegen;

    public float ReinforceHealthMax => reinforceHealthMax;

    public float ReinforceAttackPower => reinforceAttackPower;

    public float ReinforceAttackSpeed => reinforceAttackSpeed;

    public int ReinforceMax => reinforceMax;

    public float MightHealthValue => mightHealthValue;

    public float MightDPSValue => mightDPSValue;

    public float GraphicRange => graphicRange;

    /// <summary>Replaces the archetype catalogue; a later archetype with the same id wins the lookup.</summary>
    public void SetArchetypes(IEnumerable<FighterArchetype> archetypes)
    {
        Archetypes.Clear();
        IdToArchetype.Clear();
        foreach (FighterArchetype archetype in archetypes)
        {
            Archetypes.Add(archetype);
            IdToArchetype[archetype.Id] = archetype;
        }
    }

    public float CalculateMight(float health, float dps) => (mightHealthValue * health) + (mightDPSValue * dps);

    /// <summary>The might of one fighter of the archetype at the reinforce level, from its base values.</summary>
    public float GetMight(FighterArchetype archetype, int reinforce)
    {
        float health = MathUtils.Modify(archetype.HealthMax, reinforceHealthMax * reinforce);
        float attack = MathUtils.Modify(archetype.AttackPower, reinforceAttackPower * reinforce);
        float speed = MathUtils.Modify(archetype.AttackSpeed, reinforceAttackSpeed * reinforce);
        return CalculateMight(health, attack * speed);
    }

    /// <summary>The pack's maximum health: family members that can be hit and one creature per companion squad; 100 without a player.</summary>
    public float PlayerFlockMaxHealth => SumPackHealth(isMaximum: true);

    /// <summary>The pack's current health, over the same members as the maximum; 100 without a player.</summary>
    public float PlayerFlockCurHealth => SumPackHealth(isMaximum: false);

    /// <summary>The pack's health once the food its feeder's eaters have queued is eaten; 100 without a player.</summary>
    public float PlayerFlockPotentialHealth
    {
        get
        {
            Player? player = PlayerSpawner.Player;
            if (player == null)
            {
                return 100f;
            }

            float cur = PlayerFlockCurHealth;
            if (player.FlockFeeder is not { } feeder)
            {
                return cur;
            }

            float queued = 0f;
            int count = 0;
            IReadOnlyList<IEater> eaters = feeder.Eaters;
            for (int i = 0; i < eaters.Count; i++)
            {
                if (eaters[i] is FamilyMember { Scheme.canBeTarget: false })
                {
                    continue;
                }

                queued += eaters[i].QueuedFoodTotalHealth;
                count++;
            }

            return count == 0 ? cur : CalculatePotentialHealth(cur, PlayerFlockMaxHealth, queued, count);
        }
    }

    private static float SumPackHealth(bool isMaximum)
    {
        if (PlayerSpawner.Player == null)
        {
            return 100f;
        }

        float sum = 0f;
        if (FamilySpawner.Exists && FamilySpawner.Instance is { } family)
        {
            List<FamilyMember> members = family.SpawnedFamily;
            for (int i = 0; i < members.Count; i++)
            {
                if (members[i] && members[i].Scheme is { canBeTarget: true } && members[i].DamageTaker is { } taker)
                {
                    sum += isMaximum ? taker.MaxHealth : taker.CurHealth;
                }
            }
        }

        if (AllySpawner.Exists && AllySpawner.Instance is { } allies)
        {
            foreach (Squad squad in allies.CompanionSquadTimers.Keys)
            {
                if (squad.AliveMembers.Count > 0 && squad.AliveMembers[0].DamageTaker is { } taker)
                {
                    sum += isMaximum ? taker.MaxHealth : taker.CurHealth;
                }
            }
        }

        return sum;
    }

    /// <summary>
    /// The pack's health once its eaters have eaten what they queued: the current health plus the eaters'
    /// average queued food health (percent) of the maximum, within 0 .. the maximum. With no eater the
    /// average is 0: an empty feeding has no need to add.
    /// </summary>
    public static float CalculatePotentialHealth(float curHealth, float maxHealth, float queuedFoodHealthSum, int eaterCount)
    {
        float average = eaterCount > 0 ? queuedFoodHealthSum / eaterCount : 0f;
        return Math.Clamp(curHealth + (average / 100f * maxHealth), 0f, Math.Max(maxHealth, 0f));
    }

    /// <summary>Metres: at least 1, at most the fight hearing maximum at the player's level.</summary>
    public float TargetDistributionRadius
        => Mathf.Clamp(targetDistributionRadius, 1f, HearingMaximum);

    private static int PlayerLevel => Manager<PlayerManager>.Instance?.level ?? 1;

    /// <summary>The fight hearing distance at the player's present level.</summary>
    public float HearingMaximum => hearingMaximum.GetValue(Manager<PlayerManager>.Instance?.level ?? 1, 1);

    public TargetDistributionSystem.PlayerOpponent PlayerOpponent => playerOpponent;

    /// <summary>Metres between the bodies of the two sides of a skirmish.</summary>
    public float SkirmishDistance => skirmishDistance * _attackRange;

    /// <summary>Per creature template, its agent's radius at the template's scale; filled as templates are first measured.</summary>
    public Dictionary<string, float> NpcTemplateToNavRadius { get; } = new();

    /// <summary>Percent.</summary>
    public float PlayerHealthPercToDistract => playerHealthPercToDistract;

    /// <summary>Navigation area mask of the ground.</summary>
    public int GroundNavArea => groundNavArea;

    /// <summary>Navigation area mask of water.</summary>
    public int WaterNavArea => waterNavArea;

    /// <summary>Navigation area mask of the jump links.</summary>
    public int JumpNavArea => jumpNavArea;

    public float ScaleEffectDuration => appearDisappearScaleEffect ? scaleEffectDuration : 0f;

    public float CombatVisionDistanceModifier => combatVisionDistanceModifier;

    public float HearingAt(int level) => hearing.GetValue(level, FloatPBI.LimitLevel, 1);

    public float HearingMaximumAt(int level) => hearingMaximum.GetValue(level, FloatPBI.LimitLevel, 1);

    public float VisionAngleAt(int level) => visionAngle.GetValue(level, FloatPBI.LimitLevel, 1);

    public float VisionDistanceAt(int level) => visionDistance.GetValue(level, FloatPBI.LimitLevel, 1);

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
