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

    private enum Range
    {
        /// <summary>Durations: 0 or more.</summary>
        NotNegative,

        /// <summary>Multipliers and amounts that divide or scale: above 0.</summary>
        Positive,
    }

    public static void Apply(RemoteAppConfig config)
    {
        AdManager? ads = AdManager.Instance;
        if (ads != null)
        {
            ads.cheerUpCooldown = ReadFloat(config, CheerUpCooldownKey, ads.cheerUpCooldown, Range.NotNegative);
            ads.secondBreathCooldown = ReadFloat(config, SecondBreathCooldownKey, ads.secondBreathCooldown, Range.NotNegative);
            ads.privacyPolicyUrl = ReadWebAddress(config, PrivacyPolicyUrlKey, ads.privacyPolicyUrl);
        }

        // The buff lives on the player; without one there is nothing to tune yet.
        CheerfulBuff? cheerful = CheerfulBuff.Instance;
        if (cheerful != null)
        {
            cheerful.cheerfulTimeRec = ReadFloat(config, CheerfulTimeRecKey, cheerful.cheerfulTimeRec, Range.NotNegative);
            ReadPair(config, CheerfulMaxStartKey, CheerfulMaxEndKey, cheerful.cheerfulMax, Range.NotNegative);
        }

        EnemyManager? enemies = EnemyManager.Instance;
        if (enemies != null)
        {
            enemies.bossCooldownFromRemote = ReadFloat(config, BossCooldownKey, enemies.bossCooldownFromRemote, Range.NotNegative);
            enemies.bossCooldownLoaded = true;
            enemies.simpleAttackPowerMult = ReadFloat(config, SimpleAttackPowerMultKey, enemies.simpleAttackPowerMult, Range.Positive);
            enemies.minibossAttackPowerMult = ReadFloat(config, MinibossAttackPowerMultKey, enemies.minibossAttackPowerMult, Range.Positive);
            enemies.bossAttackPowerMult = ReadFloat(config, BossAttackPowerMultKey, enemies.bossAttackPowerMult, Range.Positive);
            enemies.convoyAttackPowerMult = ReadFloat(config, ConvoyAttackPowerMultKey, enemies.convoyAttackPowerMult, Range.Positive);
        }

        NPCManager? npcs = NPCManager.Instance;
        if (npcs != null)
        {
            npcs.playerFlockAttackPowerMult = ReadFloat(config, PlayerFlockAttackPowerMultKey, npcs.playerFlockAttackPowerMult, Range.Positive);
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
            ReadPair(config, LevelUpExperienceMinKey, LevelUpExperienceMaxKey, curve, Range.Positive);
            player.SetLevelUpExperience(curve.minimum, curve.maximum, "the remote settings");
        }
    }

    private static float ReadFloat(RemoteAppConfig config, string key, float current, Range range)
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

        if (range == Range.Positive ? value > 0f : value >= 0f)
        {
            return value;
        }

        Log.Warning(string.Format(
            CultureInfo.InvariantCulture,
            "Remote setting '{0}' = {1} is refused: it must be {2}; keeping {3}.",
            key,
            value,
            range == Range.Positive ? "above 0" : "0 or more",
            current));
        return current;
    }

    // Both bounds are replaced together, each from its key or its current value.
    private static void ReadPair(RemoteAppConfig config, string minimumKey, string maximumKey, FloatPBI pair, Range range)
    {
        float minimum = ReadFloat(config, minimumKey, pair.minimum, range);
        float maximum = ReadFloat(config, maximumKey, pair.maximum, range);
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
}
