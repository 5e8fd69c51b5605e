/*
 * Turns a talent's level into modifiers on named characteristics and tells the game when that
 * level changes. LevelUp adds one level and stores it in the talent manager's map; Load reads that
 * map back and clamps what it finds. Both refresh the modifiers, raise static events and end with
 * UpdateActiveState, which puts the modifiers in or takes them out when the active state flips.
 * Modifier names are matched against the ModChar registry and cached by index, so the list and the
 * cache must stay parallel. Subclasses can change the active condition and react through the two
 * empty hooks.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>A permanent upgrade of the wolf: every level applies its modifiers to named characteristics.</summary>
public class Talent : Behaviour
{
    public List<Modifier> modifiers = new();
    /// <summary>
    /// When set, a modifier's value is the total reached at priorityCount levels instead of the
    /// gain per level.
    /// </summary>
    public bool useEndValues;
    public int playerMinLevel = 1;
    public int priorityCount = 1;
    public int extraCount;
    public float mightPerLevel;
    public int level;
    public string? icon;
    public string _name = string.Empty;

    // The characteristic of each modifier, or null for one naming no characteristic; resolved once.
    private ModChar?[]? resolved;

    static Talent()
    {
        // Static events keep their subscribers alive, so a state reset has to empty them.
        StaticStateReset.Register(() =>
        {
            LevelChanged = null;
            LevelUpOccurred = null;
            Acquired = null;
        });
    }

    public static event EventHandler<LevelChangedEventArgs>? LevelChanged;

    public static event EventHandler<LevelUpEventArgs>? LevelUpOccurred;

    public static event EventHandler? Acquired;

    public enum LevelUpCause
    {
        PlayerLevelUp = 0,
        ChestLoot = 1,
        Other = 2,
    }

    public bool CurActiveState { get; private set; }

    /// <summary>The key of the saved level and of the talent's texts; the object's name unless set.</summary>
    public override string Name
    {
        get
        {
            if (string.IsNullOrEmpty(_name))
            {
                _name = GameObject.Name;
            }

            return _name;
        }

        // Set this before the level is loaded or modifiers are applied: the saved level and the
        // characteristics' entries are both keyed by it.
        set => _name = value;
    }

    /// <summary>The key of this talent's share in every characteristic.</summary>
    public string ModifierName => Name + " Talent";

    /// <summary>
    /// The cap for LevelUp and Load; it must not be negative, since Math.Clamp throws when the
    /// upper bound is below 0.
    /// </summary>
    public int MaxLevel => priorityCount + extraCount;

    public int PriorityLevel => priorityCount;

    public int ExtraCount => extraCount;

    public int CurLevel => level;

    public int PlayerMinLevel => playerMinLevel;

    public bool IsAcquired => level > 0;

    public float CurMight => mightPerLevel * level;

    /// <summary>
    /// Falls back to Simple without a manager or when the manager has no quality for this talent.
    /// </summary>
    public Quality Quality => TalentManager.InstanceOrNull is { } manager && manager.TalentToQuality.TryGetValue(this, out Quality q) ? q : Quality.Simple;

    public IReadOnlyList<Modifier> Modifiers => modifiers;

    /// <summary>
    /// Nothing here polls this, so an override that depends on more than the level needs a call to
    /// UpdateActiveState when its condition changes.
    /// </summary>
    protected virtual bool TargetActiveState => level > 0;

    public void LevelUp(LevelUpCause cause)
    {
        if (level >= MaxLevel)
        {
            return;
        }

        int prevLevel = level;
        level++;
        // On the way from level 0 to 1 CurActiveState is normally still false here, so the values
        // go in only at the closing UpdateActiveState; for later levels this call rescales them.
        UpdateModifiers();
        if (TalentManager.InstanceOrNull is { } manager)
        {
            manager.talentToLevel[Name] = level;
        }
        OnLevelChange();
        if (prevLevel == 0)
        {
            Acquired?.Invoke(this, EventArgs.Empty);
        }

        LevelChanged?.Invoke(this, new LevelChangedEventArgs(prevLevel, level));
        LevelUpOccurred?.Invoke(this, new LevelUpEventArgs(cause));
        UpdateActiveState();
    }

    /// <summary>
    /// Takes the saved level. A saved level outside [0, MaxLevel] would scale the modifiers past
    /// their design and keep the talent from ever counting as learned: it is clamped, logged and
    /// written back.
    /// </summary>
    public void Load()
    {
        TalentManager? manager = TalentManager.InstanceOrNull;
        if (manager == null || !manager.talentToLevel.TryGetValue(Name, out int saved))
        {
            return;
        }

        int clamped = Math.Clamp(saved, 0, MaxLevel);
        if (clamped != saved)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Talent {0}: saved level {1} is outside 0..{2}, taken as {3}", Name, saved, MaxLevel, clamped));
            manager.talentToLevel[Name] = clamped;
        }

        level = clamped;
        UpdateModifiers();
        OnLevelChange();
        // Reports 0 as the previous level whatever the level was, and raises neither Acquired nor
        // LevelUpOccurred: a load does not count as a gain.
        LevelChanged?.Invoke(this, new LevelChangedEventArgs(0, level));
        UpdateActiveState();
    }

    public void UpdateActiveState()
    {
        bool target = TargetActiveState;
        if (target == CurActiveState)
        {
            return;
        }

        // Must be set before UpdateModifiers, which reads it to choose between setting and
        // removing.
        CurActiveState = target;
        UpdateModifiers();
        OnCurActiveStateChanged();
    }

    public void UpdateModifiers()
    {
        ModChar?[] chars = ResolveModifiers();
        for (int i = 0; i < modifiers.Count; i++)
        {
            ModChar? modChar = chars[i];
            if (modChar == null)
            {
                continue;
            }

            Modifier modifier = modifiers[i];
            if (!CurActiveState)
            {
                if (modChar.HasModifier(ModifierName, modifier.level))
                {
                    modChar.RemoveModifier(ModifierName, modifier.level);
                }

                continue;
            }

            // With value 30, priorityCount 3 and level 2 the share is 30 × 2/3 = 20 with end
            // values, 60 without; level 4 gives 40 with them. The cast keeps 2/3 from becoming
            // integer 0.
            float scale = useEndValues && priorityCount >= 1 ? (float)level / priorityCount : level;
            modChar.SetModifier(ModifierName, modifier.level, modifier.type, modifier.value * scale);
        }
    }

    protected virtual void OnLevelChange()
    {
    }

    protected virtual void OnCurActiveStateChanged()
    {
    }

    protected override void Awake() => ResolveModifiers();

    // Each unknown name is reported once, at the first look-up, and skipped from then on.
    private ModChar?[] ResolveModifiers()
    {
        // Only a changed count triggers a new look-up: swapping an entry for another name at the
        // same count keeps the old target.
        if (resolved != null && resolved.Length == modifiers.Count)
        {
            return resolved;
        }

        resolved = new ModChar?[modifiers.Count];
        IReadOnlyDictionary<string, ModChar> registry = ModChar.NameToModChar;
        for (int i = 0; i < modifiers.Count; i++)
        {
            if (registry.TryGetValue(modifiers[i].name, out ModChar? modChar))
            {
                resolved[i] = modChar;
            }
            else
            {
                Log.Error("ModChar " + modifiers[i].name + " not found in managers");
            }
        }

        return resolved;
    }

    public sealed class Modifier
    {
        public string name;
        public float value;
        public ModChar.ValueType type;
        public ModChar.ModLevel level;

        public Modifier(string name, float value, ModChar.ValueType type = ModChar.ValueType.Unit, ModChar.ModLevel level = ModChar.ModLevel.Base)
        {
            this.name = name;
            this.value = value;
            this.type = type;
            this.level = level;
        }
    }

    public sealed class LevelChangedEventArgs : EventArgs
    {
        public readonly int prevLevel;
        public readonly int curLevel;

        public LevelChangedEventArgs(int prevLevel, int curLevel)
        {
            this.prevLevel = prevLevel;
            this.curLevel = curLevel;
        }
    }

    public sealed class LevelUpEventArgs : EventArgs
    {
        public readonly LevelUpCause levelUpCause;

        public LevelUpEventArgs(LevelUpCause levelUpCause)
        {
            this.levelUpCause = levelUpCause;
        }
    }
}
