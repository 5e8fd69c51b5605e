using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The family as data: the saved records (the spouse and every child), the member schemes by stage,
/// the conditions for another child, the tuning the members read, and the growth of the growing
/// child. Records are created, recycled and removed only here; the spawned members are rebuilt from them.
/// </summary>
public partial class FamilyManager : Manager<FamilyManager>
{
    public ModChar familyHealthBonusPerc = new(0f);
    public ModChar adultChildrenAttackPowerBonusPerc = new(0f);
    public ModChar childExtraExpPercent = new(0f);

    /// <summary>Row i: the player level and gem price of the child had while i children exist. Its length is the maximum.</summary>
    public List<PlayerFamilyCreator.GetChildCondition> getChildConditions = new();

    /// <summary>The schemes of the child stages and the spouse; a later scheme of an id replaces an earlier one.</summary>
    public List<FamilyMemberScheme> familyMemberSchemes = new();

    public bool _demandWithoutQuest = true;
    public bool _demandHasDuration = true;
    public float _demandDuration = 70f;
    public float _demandCooldown = 10f;
    public float _demandCooldownFailMod = 30f;
    public string veryFirstDemand = "Mushroom";
    public float _demandExp = 100f;
    public float _passiveExp = 50f;
    public float _passiveExpActionsFrequency = 3f;
    public bool _feedOnlyByDemand = true;

    /// <summary>Who of the pack gets a food that no demand claims.</summary>
    public PlayerFlockFeeder.FeedingPriority feedPriority = PlayerFlockFeeder.FeedingPriority.Closest;
    public List<string> drinkGroundTags = new() { "Terrain", "Sand" };

    /// <summary>The family creator makes children by itself, and they cost nothing.</summary>
    public bool _autoChildMaking = true;

    /// <summary>Gems given instead of a new child at the maximum child count.</summary>
    public int extraChildCoins = 150;

    public float childTeachTargetDistance = 5f;
    public float demandPanelFightAlphaMod = 50f;
    public System.Numerics.Vector3 _infoPanelOffset = new(0f, 0.5f, 0f);

    /// <summary>The cubs' idles in the walk state, by the animation's idle index.</summary>
    public List<IdleAnimation> _childIdleAnimations = ExtraIdleDraw.CreateAdultList();

    /// <summary>The grown wolves' idles, by the animation's idle index (0 is standing); the player's animator uses it too.</summary>
    public List<IdleAnimation> adultIdleAnimations = ExtraIdleDraw.CreateAdultList();

    public string _dangerGrowlTrigger = "DangerGrowl";
    public float _dangerGrowlFrequencyMin = 2f;
    public float _dangerGrowlFrequencyMax = 5f;
    public float _walkSpeed = 1.5f;
    public float _lameSpeed = 1f;
    public float _acceleration = 4f;
    public float _deceleration = 8f;
    public float _followAngularAcceleration = 6f;
    public float _commonAngularAcceleration = 6f;

    /// <summary>How fast agent-driven actors brake when their speed is lowered, as a damping rate.</summary>
    public float stopDeceleration = 3f;

    /// <summary>Degrees per second the members' models turn.</summary>
    public float _graphicRotationSpeed = 200f;

    public float walkSpaceMaximum = 10f;
    public float childWalkSpaceMaximum = 8f;

    /// <summary>Metres per second: the player speed at which the walk space is its adult maximum.</summary>
    public float followAverageSpeed = 0.1f;

    /// <summary>Seconds of player speed the walk space averages.</summary>
    public float followTimer = 1f;

    /// <summary>Seconds inside the walk space before a following member starts roaming.</summary>
    public float followPauseTime = 2f;

    public float _retreatDistance = 15f;

    [Save]
    public List<FamilyMemberData> familySaveData = new();

    /// <summary>Set once the first demand of any child in this game has been made.</summary>
    [Save]
    public bool wasVeryFirstDemandUsed;

    public delegate void FamilyMemberEventHandler(FamilyMemberData familyMemberData);

    public delegate void GotExperienceHandler(FamilyMemberData familyMemberData, float experience, float experiencePercent);

    static FamilyManager()
    {
        Quorvin.StaticStateReset.Register(() =>
        {
            StageChanged = null;
            ExperienceReceived = null;
            FamilyMemberAdded = null;
            FamilyMemberRemoved = null;
            ChildRaised = null;
        });
    }

    /// <summary>Raised when a family member's growth stage changes.</summary>
    public static event FamilyMemberEventHandler? StageChanged;

    /// <summary>Raised once per <see cref="AddExperience"/> that grew a child.</summary>
    public static event GotExperienceHandler? ExperienceReceived;

    public static event EventHandler<FamilyMemberAddedEventArgs>? FamilyMemberAdded;

    public static event EventHandler<FamilyMemberRemovedEventArgs>? FamilyMemberRemoved;

    public static event EventHandler<ChildRaisedEventArgs>? ChildRaised;

    public List<FamilyMemberData> FamilyData => familySaveData;

    public int FamilyMembersCount => familySaveData.Count;

    public List<IdleAnimation> AdultIdleAnimations => adultIdleAnimations;

    public List<IdleAnimation> ChildIdleAnimations => _childIdleAnimations;

    public bool AutoChildMaking => _autoChildMaking;

    public int ExtraChildCoins => extraChildCoins;

    public bool DemandHasDuration => _demandHasDuration && _demandDuration > 0f;

    public float DemandDuration => _demandHasDuration ? _demandDuration : 0f;

    public float FollowPauseTime => followPauseTime;

    public float WalkSpeed => _walkSpeed;

    public float LameSpeed => _lameSpeed;

    public float GraphicRotationSpeed => _graphicRotationSpeed;

    public float Acceleration => _acceleration * PlayerSpeedScale;

    public float Deceleration => _deceleration * PlayerSpeedScale;

    public float FollowAngularAcceleration => _followAngularAcceleration * PlayerSpeedScale;

    public float CommonAngularAcceleration => _commonAngularAcceleration * PlayerSpeedScale;

    public float AttackRange => Manager<NPCManager>.InstanceOrNull?.AttackRange ?? 1f;

    /// <summary>Percent of maximum health at which a member gives up.</summary>
    public float SurrenderHealth => Manager<NPCManager>.InstanceOrNull?.SurrenderHealth ?? 5f;

    public float DrinkTime => Manager<PlayerManager>.InstanceOrNull?.DrinkTime ?? 3f;

    /// <summary>The first record at <see cref="FamilyMemberScheme.Id.Spouse"/>, or null.</summary>
    public FamilyMemberData? SpouseData
    {
        get
        {
            for (int i = 0; i < familySaveData.Count; i++)
            {
                if (familySaveData[i].schemeId == FamilyMemberScheme.Id.Spouse)
                {
                    return familySaveData[i];
                }
            }

            return null;
        }
    }

    /// <summary>A new list of the records other than the spouse, in list order.</summary>
    public List<FamilyMemberData> ChildrenData
    {
        get
        {
            var children = new List<FamilyMemberData>();
            for (int i = 0; i < familySaveData.Count; i++)
            {
                if (familySaveData[i].schemeId != FamilyMemberScheme.Id.Spouse)
                {
                    children.Add(familySaveData[i]);
                }
            }

            return children;
        }
    }

    /// <summary>The first record at the start or middle stage, or null.</summary>
    public FamilyMemberData? GrowingChild
    {
        get
        {
            for (int i = 0; i < familySaveData.Count; i++)
            {
                if (familySaveData[i].IsGrowing)
                {
                    return familySaveData[i];
                }
            }

            return null;
        }
    }

    public bool HasGrowingChild => GrowingChild != null;

    /// <summary>The family's might: what squads are sized against together with the player's.</summary>
    public float Might
    {
        get
        {
            float might = 0f;
            for (int i = 0; i < familySaveData.Count; i++)
            {
                FamilyMemberScheme? scheme = GetScheme(familySaveData[i].schemeId);
                if (scheme != null)
                {
                    might += scheme.Might;
                }
            }

            return might;
        }
    }

    // The family speeds up with every speed bonus of the player, in proportion.
    private static float PlayerSpeedScale
    {
        get
        {
            PlayerManager? players = Manager<PlayerManager>.InstanceOrNull;
            if (players == null || !(players.speedMaximum.StartValue > 0f))
            {
                return 1f;
            }

            return players.speedMaximum.CurValue / players.speedMaximum.StartValue;
        }
    }

    /// <summary>The scheme of a stage; null when none was given.</summary>
    public FamilyMemberScheme? GetScheme(FamilyMemberScheme.Id id)
    {
        for (int i = familyMemberSchemes.Count - 1; i >= 0; i--)
        {
            if (familyMemberSchemes[i].id == id)
            {
                return familyMemberSchemes[i];
            }
        }

        return null;
    }

    /// <summary>Puts the scheme in the catalogue in place of any scheme of its id.</summary>
    public void SetScheme(FamilyMemberScheme scheme)
    {
        familyMemberSchemes.RemoveAll(s => s.id == scheme.id);
        familyMemberSchemes.Add(scheme);
    }

    public override IEnumerable<(string Name, ModChar Value)> GetModChars() =>
        [
            (nameof(familyHealthBonusPerc), familyHealthBonusPerc),
            (nameof(adultChildrenAttackPowerBonusPerc), adultChildrenAttackPowerBonusPerc),
            (nameof(childExtraExpPercent), childExtraExpPercent),
        ];

    public override void ListSavedMembers(SavedMemberList members)
    {
        members.Add(nameof(familySaveData), () => familySaveData, value => familySaveData = value);
        members.Add(nameof(wasVeryFirstDemandUsed), () => wasVeryFirstDemandUsed, value => wasVeryFirstDemandUsed = value);
    }

    /// <summary>
    /// Makes a loaded family usable: drops missing records, keeps one spouse (adding one when the
    /// family has none), and clears experience that is not a number a stage can hold. Logs each repair.
    /// </summary>
    public void RepairFamily()
    {
        int nulls = familySaveData.RemoveAll(record => record == null);
        if (nulls > 0)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "The saved family held {0} empty records; they are left out.", nulls));
        }

        bool hasSpouse = false;
        for (int i = 0; i < familySaveData.Count; i++)
        {
            FamilyMemberData record = familySaveData[i];
            if (record.schemeId == FamilyMemberScheme.Id.Spouse)
            {
                if (hasSpouse)
                {
                    Log.Warning("The saved family holds a second spouse; the record is left out.");
                    familySaveData.RemoveAt(i);
                    i--;
                    continue;
                }

                hasSpouse = true;
            }

            if (!float.IsFinite(record.experience) || record.experience < 0f || (record.IsAdult && record.experience != 0f))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "A saved family member's experience {0} cannot be held at its stage; it starts the stage again.", record.experience));
                record.experience = 0f;
            }

            record._previousDemand ??= string.Empty;
            record._currentDemand ??= string.Empty;
            record.skinId ??= string.Empty;
        }

        if (!hasSpouse)
        {
            Log.Warning("The saved family has no spouse; a new spouse joins it.");
            familySaveData.Insert(0, new FamilyMemberData { schemeId = FamilyMemberScheme.Id.Spouse, gender = Gender.Female });
        }
    }

    /// <summary>
    /// Checks the editor-set family at the start of the scene: child conditions, one scheme per
    /// stage with a known archetype, and idle lists that can always offer a next idle. Logs what is wrong.
    /// </summary>
    public void ValidateContent()
    {
        if (getChildConditions.Count == 0)
        {
            Log.Warning("The family has no child conditions: no child can be made.");
        }

        NPCManager? creatures = Manager<NPCManager>.InstanceOrNull;
        for (FamilyMemberScheme.Id id = FamilyMemberScheme.Id.ChildStartStage; id <= FamilyMemberScheme.Id.Spouse; id++)
        {
            FamilyMemberScheme? scheme = GetScheme(id);
            if (scheme == null)
            {
                Log.Error("The family has no scheme for " + id + ".");
            }
            else if (creatures != null && !creatures.IdToArchetype.ContainsKey(scheme.archetypeId))
            {
                Log.Error("Не найден архетип " + scheme.archetypeId + " (" + id + ")");
            }
        }

        CheckIdles(_childIdleAnimations, "child");
        CheckIdles(adultIdleAnimations, "adult");
    }

    protected override void OnManagerInitialize()
    {
        SaveManager.LoadEnded += OnLoadEnded;
    }

    protected override void OnManagerDestroy()
    {
        SaveManager.LoadEnded -= OnLoadEnded;
    }

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs args)
    {
        if (args.success)
        {
            RepairFamily();
        }
    }

    private static void CheckIdles(List<IdleAnimation> idles, string kind)
    {
        int positive = 0;
        for (int i = 0; i < idles.Count; i++)
        {
            if (idles[i].priority > 0f)
            {
                positive++;
            }
        }

        // With one idle to choose, the next idle has no other entry to take.
        if (positive < 2)
        {
            Log.Warning("The " + kind + " idle list has " + positive + " idles to choose from; it needs at least two.");
        }
    }

    private int CountRecords(Func<FamilyMemberScheme.Id, bool> test)
    {
        int count = 0;
        for (int i = 0; i < familySaveData.Count; i++)
        {
            if (test(familySaveData[i].schemeId))
            {
                count++;
            }
        }

        return count;
    }

    // The spouse is never recycled into a child.
    private FamilyMemberData? LastChild()
    {
        for (int i = familySaveData.Count - 1; i >= 0; i--)
        {
            if (familySaveData[i].schemeId != FamilyMemberScheme.Id.Spouse)
            {
                return familySaveData[i];
            }
        }

        return null;
    }
}
