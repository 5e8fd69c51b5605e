using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Tuning of enemies and bosses.</summary>
public class EnemyManager : Manager<EnemyManager>
{
    /// <summary>Boss cooldown from the remote settings, taken by the enemy spawner when loaded.</summary>
    public float bossCooldownFromRemote = 300f;
    public bool bossCooldownLoaded;

    // Attack power multipliers by rank; the remote settings set them.
    public float simpleAttackPowerMult = 1.1f;
    public float minibossAttackPowerMult = 1.1f;
    public float bossAttackPowerMult = 1.1f;
    public float convoyAttackPowerMult = 1.05f;

    public ModChar killsForExtraGem = new(0f);
    public ModChar extraGemCount = new(0f);

    /// <summary>The miniboss budget has been filled once.</summary>
    [Save]
    public bool areMinibossesInitialized;

    [Save]
    public bool bossDeathRegistered;

    // Starts set, so a first start advances no boss.
    [Save]
    public bool bossInjureRegistered = true;

    /// <summary>The earliest value on a fresh save, so the first boss may appear at once.</summary>
    [Save]
    public DateTime bossRespawnTime;

    /// <summary>The boss that comes next, from 1.</summary>
    [Save]
    public int curBossNumber = 1;

    /// <summary>How many minibosses may exist now.</summary>
    [Save]
    public int curMinibossLimit;

    [Save]
    public DateTime minibossSpawnCooldownStartTime;

    public override IEnumerable<(string Name, ModChar Value)> GetModChars() =>
        [
            (nameof(killsForExtraGem), killsForExtraGem),
            (nameof(extraGemCount), extraGemCount),
        ];

    public override void ListSavedMembers(SavedMemberList members)
    {
        members.Add(nameof(areMinibossesInitialized), () => areMinibossesInitialized, value => areMinibossesInitialized = value);
        members.Add(nameof(bossDeathRegistered), () => bossDeathRegistered, value => bossDeathRegistered = value);
        members.Add(nameof(bossInjureRegistered), () => bossInjureRegistered, value => bossInjureRegistered = value);
        members.Add(nameof(bossRespawnTime), () => bossRespawnTime, value => bossRespawnTime = value);
        members.Add(nameof(curBossNumber), () => curBossNumber, value => curBossNumber = value);
        members.Add(nameof(curMinibossLimit), () => curMinibossLimit, value => curMinibossLimit = value);
        members.Add(nameof(minibossSpawnCooldownStartTime), () => minibossSpawnCooldownStartTime, value => minibossSpawnCooldownStartTime = value);
    }

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
