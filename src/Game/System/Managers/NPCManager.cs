using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Tuning shared by all creatures.</summary>
public class NPCManager : Manager<NPCManager>
{
    public float targetDistributionRadius = 10f;
    public float playerHealthPercToDistract = 30f;
    public int groundNavArea;
    public int waterNavArea;

    /// <summary>Multiplier of the attack power of family members and allied schemes; the remote settings set it.</summary>
    public float playerFlockAttackPowerMult = 1f;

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

    /// <summary>Metres; never below 1.</summary>
    public float TargetDistributionRadius => MathF.Max(targetDistributionRadius, 1f);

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
