using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Copies the remote settings into the managers' fields. A missing key keeps the field's value;
/// a value of the wrong type, not finite or out of range is refused with a logged line.
/// </summary>
internal static class RemoteSettingsApplier
{
    public const string CheerUpCooldownKey = "cheerUpCooldown";
    public const string SecondBreathCooldownKey = "secondBreathCooldown";
    public const string PrivacyPolicyUrlKey = "privacyPolicyUrl";
    public const string CheerfulTimeRecKey = "cheerfulTimeRec";
    public const string CheerfulMaxStartKey = "cheerfulMaxStart";
    public const string CheerfulMaxEndKey = "cheerfulMaxEnd";
    public const string BossCooldownKey = "bossCooldown";
    public const string SimpleAttackPowerMultKey = "simpleAttackPowerMult";
    public const string MinibossAttackPowerMultKey = "minibossAttackPowerMult";
    public const string BossAttackPowerMultKey = "bossAttackPowerMult";
    public const string ConvoyAttackPowerMultKey = "convoyAttackPowerMult";
    public const string PlayerFlockAttackPowerMultKey = "playerFlockAttackPowerMult";
    public const string AllowCheatsInBuildKey = "allowCheatsInBuild";
    public const string LevelUpExperienceMinKey = "levelUpExperienceMin";
    public const string LevelUpExperienceMaxKey = "levelUpExperienceMax";

    /// <summary>
    /// What each remote number may be. The lower bounds keep durations from running backwards and
    /// multipliers from dividing by zero; the upper bounds are far beyond any tuning the game
    /// needs yet short of what breaks it (timers that never run out, one blow that kills all).
    /// </summary>
    private static readonly Dictionary<string, Limit> Limits = new(StringComparer.Ordinal)
    {
        // Advertising cooldowns, minutes: at most a day.
        [CheerUpCooldownKey] = new(0f, false, 1440f),
        [SecondBreathCooldownKey] = new(0f, false, 1440f),

        // Minutes of rest that refill the cheerfulness pool: at most a week.
        [CheerfulTimeRecKey] = new(0f, false, 10080f),

        // Cheerfulness pool by level (defaults 3000 to 9000).
        [CheerfulMaxStartKey] = new(0f, false, 1_000_000f),
        [CheerfulMaxEndKey] = new(0f, false, 1_000_000f),

        // Seconds between bosses: at most a day.
        [BossCooldownKey] = new(0f, false, 86400f),

        // Attack power multipliers (defaults about 1).
        [SimpleAttackPowerMultKey] = new(0f, true, 100f),
        [MinibossAttackPowerMultKey] = new(0f, true, 100f),
        [BossAttackPowerMultKey] = new(0f, true, 100f),
        [ConvoyAttackPowerMultKey] = new(0f, true, 100f),
        [PlayerFlockAttackPowerMultKey] = new(0f, true, 100f),

        // Experience for the next level (defaults 800 to 8000).
        [LevelUpExperienceMinKey] = new(0f, true, 10_000_000f),
        [LevelUpExperienceMaxKey] = new(0f, true, 10_000_000f),
    };

    public static void Apply(RemoteAppConfig config)
    {
        AdManager? ads = AdManager.Instance;
        if (ads != null)
        {
            ads.cheerUpCooldown = ReadFloat(config, CheerUpCooldownKey, ads.cheerUpCooldown);
            ads.secondBreathCooldown = ReadFloat(config, SecondBreathCooldownKey, ads.secondBreathCooldown);
            ads.privacyPolicyUrl = ReadWebAddress(config, PrivacyPolicyUrlKey, ads.privacyPolicyUrl);
        }

        // The buff lives on the player; without one there is nothing to tune yet.
        CheerfulBuff? cheerful = CheerfulBuff.Instance;
        if (cheerful != null)
        {
            cheerful.cheerfulTimeRec = ReadFloat(config, CheerfulTimeRecKey, cheerful.cheerfulTimeRec);
            ReadPair(config, CheerfulMaxStartKey, CheerfulMaxEndKey, cheerful.cheerfulMax);
        }

        EnemyManager? enemies = EnemyManager.Instance;
        if (enemies != null)
        {
            enemies.bossCooldownFromRemote = ReadFloat(config, BossCooldownKey, enemies.bossCooldownFromRemote);
            enemies.bossCooldownLoaded = true;
            enemies.simpleAttackPowerMult = ReadFloat(config, SimpleAttackPowerMultKey, enemies.simpleAttackPowerMult);
            enemies.minibossAttackPowerMult = ReadFloat(config, MinibossAttackPowerMultKey, enemies.minibossAttackPowerMult);
            enemies.bossAttackPowerMult = ReadFloat(config, BossAttackPowerMultKey, enemies.bossAttackPowerMult);
            enemies.convoyAttackPowerMult = ReadFloat(config, ConvoyAttackPowerMultKey, enemies.convoyAttackPowerMult);
        }

        NPCManager? npcs = NPCManager.Instance;
        if (npcs != null)
        {
            npcs.playerFlockAttackPowerMult = ReadFloat(config, PlayerFlockAttackPowerMultKey, npcs.playerFlockAttackPowerMult);
        }

        CheatManager? cheats = CheatManager.Instance;
        if (cheats != null)
        {
            cheats.allowCheatsInBuild = config.GetBool(AllowCheatsInBuildKey, cheats.allowCheatsInBuild);
        }

        PlayerManager? player = PlayerManager.Instance;
        if (player != null)
        {
            // The manager has the last word: a requirement below 1 experience is refused there too.
            var curve = new FloatPBI(player.levelUpExperience.minimum, player.levelUpExperience.maximum);
            ReadPair(config, LevelUpExperienceMinKey, LevelUpExperienceMaxKey, curve);
            player.SetLevelUpExperience(curve.minimum, curve.maximum, "the remote settings");
        }
    }

    private static float ReadFloat(RemoteAppConfig config, string key, float current)
    {
        if (!config.HasKey(key))
        {
            return current;
        }

        // A value of the wrong type comes back as the current one, already logged.
        float value = config.GetFloat(key, current);
        if (value.Equals(current))
        {
            return current;
        }

        Limit limit = Limits[key];
        if (limit.Contains(value))
        {
            return value;
        }

        Log.Warning(string.Format(
            CultureInfo.InvariantCulture,
            "Remote setting '{0}' = {1} is refused: it must be {2}; keeping {3}.",
            key,
            value,
            limit,
            current));
        return current;
    }

    // Both bounds are replaced together, each from its key or its current value.
    private static void ReadPair(RemoteAppConfig config, string minimumKey, string maximumKey, FloatPBI pair)
    {
        float minimum = ReadFloat(config, minimumKey, pair.minimum);
        float maximum = ReadFloat(config, maximumKey, pair.maximum);
        if (minimum > maximum)
        {
            Log.Warning(string.Format(
                CultureInfo.InvariantCulture,
                "Remote settings '{0}' = {1} and '{2}' = {3} are refused: the minimum is above the maximum; keeping {4} and {5}.",
                minimumKey,
                minimum,
                maximumKey,
                maximum,
                pair.minimum,
                pair.maximum));
            return;
        }

        pair.minimum = minimum;
        pair.maximum = maximum;
    }

    private static string ReadWebAddress(RemoteAppConfig config, string key, string current)
    {
        if (!config.HasKey(key))
        {
            return current;
        }

        string value = config.GetString(key, current);
        if (value == current || BrowserLink.IsWebAddress(value))
        {
            return value;
        }

        Log.Warning($"Remote setting '{key}' = '{value}' is refused: it is not an absolute http or https address; keeping '{current}'.");
        return current;
    }

    private readonly record struct Limit(float Minimum, bool IsMinimumExcluded, float Maximum)
    {
        public bool Contains(float value)
            => (IsMinimumExcluded ? value > Minimum : value >= Minimum) && value <= Maximum;

        public override string ToString() => string.Format(
            CultureInfo.InvariantCulture,
            IsMinimumExcluded ? "above {0} and at most {1}" : "from {0} to {1}",
            Minimum,
            Maximum);
    }
}
