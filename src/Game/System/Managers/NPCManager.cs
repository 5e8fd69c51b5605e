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

    /// <summary>Multiplier of the attack power of family members and allied schemes; the remote settings set it.</summary>
    public float playerFlockAttackPowerMult = 1f;

    /// <summary>Might per point of maximum health.</summary>
    public float mightHealthValue = 0.05f;

    /// <summary>Might per point of damage per second.</summary>
    public float mightDPSValue = 1f;

    public ModChar hearingSectorAngle = new(0f);
    public ModChar playerFlockHealthRegen = new(0f);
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

    /// <summary>Metres: at least 1, at most the fight hearing maximum at the player's level.</summary>
    public float TargetDistributionRadius
        => Mathf.Clamp(targetDistributionRadius, 1f, HearingMaximum);

    /// <summary>The fight hearing distance at the player's present level.</summary>
    public float HearingMaximum => hearingMaximum.GetValue(Manager<PlayerManager>.Instance?.level ?? 1, 1);

    public TargetDistributionSystem.PlayerOpponent PlayerOpponent => playerOpponent;

    /// <summary>Percent.</summary>
    public float PlayerHealthPercToDistract => playerHealthPercToDistract;

    /// <summary>Navigation area mask of the ground.</summary>
    public int GroundNavArea => groundNavArea;

    /// <summary>Navigation area mask of water.</summary>
    public int WaterNavArea => waterNavArea;

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
