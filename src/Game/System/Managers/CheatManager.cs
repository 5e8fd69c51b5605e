using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The developers' cheats. The panels show them only while <see cref="IsCheatsActive"/>; every
/// action writes one line to the log, starting with <see cref="LogPrefix"/>.
/// </summary>
public class CheatManager : Manager<CheatManager>
{
    public const string LogPrefix = "Cheat: ";

    /// <summary>Cheats allowed in this build; the remote setting of the same name overwrites it.</summary>
    public bool allowCheatsInBuild;

    public float godModeSpeedMult = 4f;
    public float godModeHitPowerMult = 10f;

    /// <summary>Percent of a child's whole growth given per player level the level-up cheat gains.</summary>
    public float childExpPerLevel = 25f;

    /// <summary>Percent of a child's whole growth given by the child-experience cheat.</summary>
    public float childExpByButton = 25f;

    public int cheatCoins = 100;
    public float timeScaleStep = 0.5f;

    /// <summary>Real seconds between steps while a time-scale button is held.</summary>
    public float scaleChangeByHoldFrequency = 0.2f;

    /// <summary>Damage of the damage cheat, in percent of the player's maximum health.</summary>
    public float takeDamageAmount = 32f;

    public bool isTimeScaleChanging;
    public bool isTimeScaleIncreasing;
    public float scaleChangeByHoldTimer;

    private SaveManager? disabledSaveManager;

    /// <summary>Cheats are allowed in this build and the run is in development mode.</summary>
    public bool IsCheatsActive => allowCheatsInBuild && DebugManager.Instance?.DebugMode == DebugManager.Mode.Development;

    public float ChildExpByButton => childExpByButton;

    public float GodModeHitPowerMult => godModeHitPowerMult;

    public float GodModeSpeedMult => godModeSpeedMult;

    public float TimeScaleStep => timeScaleStep;

    public float DefaultTimeScale
    {
        get => SettingsManager.Instance?.DefaultTimeScale ?? 1f;
        set
        {
            SettingsManager? settings = SettingsManager.Instance;
            if (settings != null)
            {
                settings.DefaultTimeScale = value;
            }
        }
    }

    private static Player? SpawnedPlayer => PlayerSpawner.Player;

    /// <summary>Heals the player, the spawned family and every living companion to full health.</summary>
    public void FullRestore()
    {
        Player? player = SpawnedPlayer;
        if (player == null)
        {
            Write("Full restore skipped: the player is not spawned");
            return;
        }

        HealFully(player.DamageTaker);
        FamilySpawner? family = FamilySpawner.Instance;
        if (family != null)
        {
            for (int i = 0; i < family.SpawnedFamily.Count; i++)
            {
                HealFully(family.SpawnedFamily[i].DamageTaker);
            }
        }

        AllySpawner? allies = AllySpawner.Instance;
        if (allies != null)
        {
            foreach (Squad squad in allies.CompanionSquadTimers.Keys)
            {
                for (int i = 0; i < squad.AliveMembers.Count; i++)
                {
                    HealFully(squad.AliveMembers[i].DamageTaker);
                }
            }
        }

        Write("Full restore");
    }

    public void TakeDamage()
    {
        DamageTaker? taker = SpawnedPlayer?.DamageTaker;
        if (taker == null)
        {
            Write("Take damage skipped: the player is not spawned");
            return;
        }

        float damage = taker.MaxHealth * takeDamageAmount / 100f;
        taker.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.Physical, damage, null);
        Write(string.Format(CultureInfo.InvariantCulture, "Take damage {0}", damage));
    }

    public void AddCoins()
    {
        ResourceManager.Instance?.AddResource(ResourceType.Gem, cheatCoins, ResourceOrigin.Cheat);
        Write(string.Format(CultureInfo.InvariantCulture, "Add {0} coins", cheatCoins));
    }

    /// <summary>One key, and the player moved to the nearest chest to open with it.</summary>
    public void GetKeyAndChest()
    {
        if (SpawnedPlayer == null)
        {
            Write("Get key and chest skipped: the player is not spawned");
            return;
        }

        ResourceManager.Instance?.AddResource(ResourceType.Key, 1, ResourceOrigin.Cheat);
        GameObject.FindObjectOfType<ChestSpawner>()?.TeleportToChest();
        Write("Get key and chest");
    }

    /// <summary>Exactly enough experience for <paramref name="levelCount"/> levels and one point more.</summary>
    public void LevelUp(int levelCount)
    {
        PlayerManager? player = PlayerManager.Instance;
        if (player == null || levelCount < 1)
        {
            Write("Level Up skipped");
            return;
        }

        float needed = player.LevelUpExperience - player.curExperience;
        for (int a = 1; a < levelCount; a++)
        {
            needed += player.levelUpExperience.GetValue(player.level + a, player.endLevel, 1, false);
        }

        // The player's experience bonus adds this much to a raw gain, as far as the cheerfulness pool pays for it.
        float bonus = needed - (needed / (1f + (player.experienceBonusPerc / 100f)));
        player.AddExperience(needed - MathF.Min(bonus, player.curCheerful) + 1f, true, PlayerManager.ExperienceOrigin.Other);
        Write("Level Up");
    }

    /// <summary>The one-level button: a level for the player, then the family's share of it.</summary>
    public void LevelUpWithFamily()
    {
        LevelUp(1);
        AddChildLevels(1);
    }

    /// <summary>
    /// Grows the family as the cheated levels would have: a new child when the player's level
    /// allows one, and a portion of growth per level gained beyond the newest child's level.
    /// </summary>
    public void AddChildLevels(int playerLevelsGained)
    {
        PlayerManager? player = PlayerManager.Instance;
        FamilyManager? family = FamilyManager.Instance;
        if (player == null || family == null || family.MaxChildCount == 0)
        {
            return;
        }

        // Each round makes a child or stops, so the family's size bounds the rounds.
        for (int round = 0; round <= family.MaxChildCount; round++)
        {
            bool canHaveNewChild = player.level >= family.LevelForNewChild + 1 && family.CurChildCount < family.MaxChildCount;
            if (playerLevelsGained <= 0 || (!canHaveNewChild && !family.HasGrowingChild))
            {
                return;
            }

            if (!family.HasGrowingChild)
            {
                family.MakeChild(false);
            }

            int conditionIndex = Math.Min(family.CurChildCount - 1, family.MaxChildCount - 1);
            if (conditionIndex < 0)
            {
                return;
            }

            int childLevel = family.getChildConditions[conditionIndex].level;
            int portions = Math.Min(player.level - childLevel - 1, playerLevelsGained);
            int given = 0;
            for (; given < portions; given++)
            {
                FamilyManager.FamilyMemberData? child = family.GrowingChild;
                if (child == null)
                {
                    break;
                }

                family.AddExperience(family.ChildTotalStageUpExp * childExpPerLevel / 100f, child);
            }

            if (given >= portions && family.HasGrowingChild)
            {
                return;
            }
        }
    }

    public void AddChildExperience()
    {
        FamilyManager? family = FamilyManager.Instance;
        FamilyManager.FamilyMemberData? child = family?.GrowingChild;
        if (family == null || child == null)
        {
            Write("Child experience skipped: no child is growing");
            return;
        }

        float experience = family.ChildTotalStageUpExp * childExpByButton / 100f;
        family.AddExperience(experience, child);
        Write(string.Format(CultureInfo.InvariantCulture, "Child experience +{0}", experience));
    }

    public void IncTimeScale()
    {
        if (!HasUsableStep())
        {
            return;
        }

        DefaultTimeScale = RoundToStep(DefaultTimeScale + timeScaleStep);
        Write(string.Format(CultureInfo.InvariantCulture, "Time scale increased: {0}", DefaultTimeScale));
    }

    public void DecTimeScale()
    {
        if (!HasUsableStep())
        {
            return;
        }

        DefaultTimeScale = MathF.Max(0f, RoundToStep(DefaultTimeScale - timeScaleStep));
        Write(string.Format(CultureInfo.InvariantCulture, "Time scale decreased: {0}", DefaultTimeScale));
    }

    public void ResetTimeScale()
    {
        DefaultTimeScale = 1f;
        Write(string.Format(CultureInfo.InvariantCulture, "Time scale reseted: {0}", DefaultTimeScale));
    }

    /// <summary>A time-scale button went down: it steps on the next frame, then every hold interval.</summary>
    public void StartChangeTimeScale(bool increase)
    {
        isTimeScaleChanging = true;
        isTimeScaleIncreasing = increase;
        scaleChangeByHoldTimer = 0f;
    }

    public void EndChangeTimeScale() => isTimeScaleChanging = false;

    /// <summary>
    /// On: deletes the save and keeps the save manager switched off, so nothing is written until
    /// the switch is off again.
    /// </summary>
    public void SwitchClearSave(bool isToggleOn)
    {
        if (isToggleOn)
        {
            SaveManager? save = SaveManager.Instance;
            if (save == null)
            {
                Write("Clear save skipped: there is no save manager");
                return;
            }

            save.ClearSave();
            save.GameObject.SetActive(false);
            disabledSaveManager = save;
            Write("Save cleared; saving is off");
            return;
        }

        if (disabledSaveManager != null)
        {
            disabledSaveManager.GameObject.SetActive(true);
            disabledSaveManager = null;
        }

        Write("Saving is on");
    }

    public void GetTalentsPriorityLevel()
    {
        TalentManager.Instance?.GetPriorityLevels();
        Write("Get talents priority level");
    }

    public void CompleteQuest()
    {
        QuestSpawner? quests = QuestSpawner.Instance;
        if (quests == null || !quests.HasActiveQuest)
        {
            Write("Complete quest skipped: no active quest");
            return;
        }

        quests.ActiveQuest!.CompleteQuest();
        Write("Complete quest");
    }

    /// <summary>While on, damage never takes the player or a family member below the injury threshold.</summary>
    public void SetUndying(bool isOn)
    {
        PlayerManager? player = PlayerManager.Instance;
        if (player != null)
        {
            player.undying = isOn;
        }

        Write(isOn ? "Undying on" : "Undying off");
    }

    public void GetAllSkins()
    {
        SkinManager.Instance?.CheatGetAllSkins();
        Write("Get all skins");
    }

    /// <summary>Off divides by the same factor, which takes the attack modifier away again.</summary>
    public void SetHitPower(bool isOn)
    {
        PlayerManager.Instance?.SetCheatAttackPower(isOn ? godModeHitPowerMult : 1f / godModeHitPowerMult);
        Write(isOn ? "Hit power on" : "Hit power off");
    }

    /// <summary>Off divides by the same factor, which brings the speed factor back to where it was.</summary>
    public void SetSpeed(bool isOn)
    {
        PlayerManager.Instance?.SetCheatSpeed(isOn ? godModeSpeedMult : 1f / godModeSpeedMult);
        Write(isOn ? "Speed on" : "Speed off");
    }

    /// <summary>Sets the engine's frame rate without touching the player's frame-rate setting.</summary>
    public void LimitFps(bool isOn)
    {
        Screen.TargetFrameRate = isOn ? FpsLockSetting.LockedFrameRate : FpsLockSetting.UnlockedFrameRate;
        Write(string.Format(CultureInfo.InvariantCulture, "Target frame rate {0}", Screen.TargetFrameRate));
    }

    public void ChangeBoss(bool nextBoss)
    {
        if (!EnemySpawner.IsSingletonInitialized)
        {
            Write("Change boss skipped: the creature spawner is not initialised");
            return;
        }

        EnemySpawner? spawner = EnemySpawner.Instance;
        if (nextBoss)
        {
            spawner?.NextBoss();
        }
        else
        {
            spawner?.PrevBoss();
        }

        Write(nextBoss ? "Next boss" : "Previous boss");
    }

    public void RespawnEnemies()
    {
        if (!EnemySpawner.Exists)
        {
            Write("Respawn enemies skipped: there is no creature spawner");
            return;
        }

        EnemySpawner.Instance?.FullRespawn(true);
        Write("Respawn enemies");
    }

    public void ResetSpells()
    {
        PlayerSpellController? spells = SpawnedPlayer?.SpellController;
        if (spells == null)
        {
            Write("Reset spells skipped: the player is not spawned");
            return;
        }

        for (int i = 0; i < spells.Spells.Count; i++)
        {
            spells.Spells[i].Stop();
        }

        Write("Reset spells");
    }

    /// <summary>Lets the sleep countdown run out on the next frame, so the player may sleep.</summary>
    public void SleepTimerToZero()
    {
        PlayerManager? player = PlayerManager.Instance;
        if (player != null)
        {
            player.sleepTimer = 0f;
        }

        Write("Sleep timer to zero");
    }

    /// <summary>One level more of the player's spell of that data name, as if from a heap's scroll.</summary>
    public void LevelUpSpell(string spellName)
    {
        PlayerSpellController? spells = SpawnedPlayer?.SpellController;
        if (spells == null)
        {
            Write("Spell level up skipped: the player is not spawned");
            return;
        }

        for (int i = 0; i < spells.Spells.Count; i++)
        {
            Spell spell = spells.Spells[i];
            if (spell.Id == spellName)
            {
                spell.LevelUp(spell.CurLevel + 1, ResourceOrigin.Heap);
                Write(string.Format(CultureInfo.InvariantCulture, "Spell {0} level {1}", spellName, spell.CurLevel));
                return;
            }
        }

        Write("Spell level up skipped: the player has no spell " + spellName);
    }

    protected override void Update()
    {
        if (!isTimeScaleChanging)
        {
            return;
        }

        // Real time, so a held button keeps stepping while a window pauses the game.
        scaleChangeByHoldTimer -= Time.UnscaledDeltaTime;
        if (scaleChangeByHoldTimer > 0f)
        {
            return;
        }

        scaleChangeByHoldTimer += scaleChangeByHoldFrequency;
        if (isTimeScaleIncreasing)
        {
            IncTimeScale();
        }
        else
        {
            DecTimeScale();
        }
    }

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }

    private static void HealFully(DamageTaker? taker) => taker?.Heal(taker.MaxHealth);

    private static void Write(string message) => Log.Info(LogPrefix + message);

    private float RoundToStep(float value) => MathF.Floor((value / timeScaleStep) + 0.5f) * timeScaleStep;

    private bool HasUsableStep()
    {
        if (float.IsFinite(timeScaleStep) && timeScaleStep > 0f)
        {
            return true;
        }

        Write(string.Format(CultureInfo.InvariantCulture, "Time scale unchanged: the step {0} is not above 0", timeScaleStep));
        return false;
    }
}
