using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The family's saved records, growth and child making.</summary>
public class FamilyManager : Manager<FamilyManager>
{
    public ModChar familyHealthBonusPerc = new(0f);
    public ModChar adultChildrenAttackPowerBonusPerc = new(0f);
    public ModChar childExtraExpPercent = new(0f);

    /// <summary>One row per child: the player level that allows it.</summary>
    public List<PlayerFamilyCreator.GetChildCondition> getChildConditions = new();

    /// <summary>The schemes of the family stages and the spouse.</summary>
    public List<FamilyMemberScheme> familyMemberSchemes = new();

    /// <summary>How fast agent-driven actors brake when their speed is lowered, as a damping rate.</summary>
    public float stopDeceleration = 3f;

    /// <summary>The grown wolves' extra idles, by the animation's idle index (0 is standing).</summary>
    public List<IdleAnimation> adultIdleAnimations = ExtraIdleDraw.CreateAdultList();

    /// <summary>Gems given when a child is made at the maximum child count.</summary>
    public int extraChildCoins = 150;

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
            ChildRaised = null;
        });
    }

    /// <summary>Raised when a family member's growth stage changes.</summary>
    public static event FamilyMemberEventHandler? StageChanged;

    /// <summary>Raised once per <see cref="AddExperience"/> that grew a child.</summary>
    public static event GotExperienceHandler? ExperienceReceived;

    public static event EventHandler<FamilyMemberAddedEventArgs>? FamilyMemberAdded;

    public static event EventHandler<ChildRaisedEventArgs>? ChildRaised;

    public int FamilyMembersCount => familySaveData.Count;

    public List<IdleAnimation> AdultIdleAnimations => adultIdleAnimations;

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

    /// <summary>Records other than the spouse.</summary>
    public int CurChildCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < familySaveData.Count; i++)
            {
                if (familySaveData[i].schemeId != FamilyMemberScheme.Id.Spouse)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public int MaxChildCount => getChildConditions.Count;

    /// <summary>The player level of the next child's condition, at most the last condition's.</summary>
    public int LevelForNewChild
    {
        get
        {
            if (getChildConditions.Count == 0)
            {
                return 0;
            }

            return getChildConditions[Math.Min(CurChildCount, MaxChildCount - 1)].level;
        }
    }

    /// <summary>The experience of the start and middle stages together: what raises a child.</summary>
    public float ChildTotalStageUpExp
        => StageUpExperience(FamilyMemberScheme.Id.ChildStartStage) + StageUpExperience(FamilyMemberScheme.Id.ChildMidStage);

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
    /// Adds a child record, or at the maximum count recycles the last one and pays the extra-child
    /// gems; saves to the device, respawns the player when asked, then rebuilds the creature
    /// population. Does nothing while a child grows.
    /// </summary>
    public void MakeChild(bool withRespawn)
    {
        if (HasGrowingChild)
        {
            return;
        }

        bool isAtMaximum = CurChildCount >= MaxChildCount && familySaveData.Count > 0;
        FamilyMemberData record = isAtMaximum ? familySaveData[^1] : new FamilyMemberData();
        record.schemeId = FamilyMemberScheme.Id.ChildStartStage;
        record.experience = 0f;
        if (isAtMaximum)
        {
            StageChanged?.Invoke(record);
            Manager<ResourceManager>.Instance?.AddResource(ResourceType.Gem, extraChildCoins, ResourceOrigin.Other);
        }
        else
        {
            familySaveData.Add(record);
        }

        FamilyMemberAdded?.Invoke(this, new FamilyMemberAddedEventArgs(record));
        SaveManager.Instance?.SaveToLocal();
        if (withRespawn && PlayerSpawner.IsPlayerSpawned)
        {
            PlayerSpawner.Respawn();
        }

        if (EnemySpawner.Exists)
        {
            EnemySpawner.Instance?.FullRespawn(false);
        }
    }

    /// <summary>Grows a child at the start or middle stage; an adult or the spouse is left alone.</summary>
    public void AddExperience(float experience, FamilyMemberData familyMemberData)
    {
        if (!familyMemberData.IsGrowing)
        {
            return;
        }

        float left = experience;
        float stagesGained = 0f;
        while (left > 0f && familyMemberData.IsGrowing)
        {
            float stageExperience = StageUpExperience(familyMemberData.schemeId);
            float needed = stageExperience - familyMemberData.experience;
            if (left < needed)
            {
                familyMemberData.experience += left;
                stagesGained += left / stageExperience;
                break;
            }

            familyMemberData.experience = 0f;
            familyMemberData.schemeId++;
            StageChanged?.Invoke(familyMemberData);
            if (!familyMemberData.IsGrowing)
            {
                ChildRaised?.Invoke(this, new ChildRaisedEventArgs(familyMemberData));
            }

            left -= needed;
            stagesGained += stageExperience > 0f ? needed / stageExperience : 1f;
        }

        ExperienceReceived?.Invoke(familyMemberData, experience, stagesGained * 100f);
    }

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }

    private float StageUpExperience(FamilyMemberScheme.Id id)
    {
        for (int i = 0; i < familyMemberSchemes.Count; i++)
        {
            if (familyMemberSchemes[i].id == id)
            {
                return familyMemberSchemes[i].stageUpExperience;
            }
        }

        return 0f;
    }

    /// <summary>The saved record of one family member; every field is saved.</summary>
    public sealed class FamilyMemberData : ISkinOwner
    {
        public FamilyMemberScheme.Id schemeId;
        public Gender gender;
        public float experience;
        public string skinId = string.Empty;

        /// <summary>
        /// The skin the record names. An empty id takes the default skin's on the first read; an id
        /// that names no skin (a damaged save) reads as the default skin too, so every member wears one.
        /// </summary>
        public Skin? CurSkin
        {
            get
            {
                SkinManager? skins = SkinManager.InstanceOrNull;
                if (skins == null)
                {
                    return null;
                }

                if (skinId.Length == 0 && skins.DefaultSkin != null)
                {
                    skinId = skins.DefaultSkin.Id;
                }

                return skins.Find(skinId) ?? skins.DefaultSkin;
            }

            set
            {
                if (value != null)
                {
                    skinId = value.Id;
                }
            }
        }

        // Named as the save stores them.
        public string _previousDemand = string.Empty;
        public string _currentDemand = string.Empty;

        public bool HasMinibossDemand { get; set; }

        internal bool IsGrowing
            => schemeId == FamilyMemberScheme.Id.ChildStartStage || schemeId == FamilyMemberScheme.Id.ChildMidStage;
    }

    public sealed class FamilyMemberAddedEventArgs : EventArgs
    {
        public readonly FamilyMemberData familyMemberData;

        public FamilyMemberAddedEventArgs(FamilyMemberData familyMemberData)
        {
            this.familyMemberData = familyMemberData;
        }
    }

    public sealed class ChildRaisedEventArgs : EventArgs
    {
        public readonly FamilyMemberData childData;

        public ChildRaisedEventArgs(FamilyMemberData childData)
        {
            this.childData = childData;
        }
    }
}
