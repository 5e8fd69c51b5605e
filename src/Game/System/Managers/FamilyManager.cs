using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The family as data: the saved records (the spouse and every child), the member schemes by stage,
/// the conditions for another child, the tuning the members read, and the growth of the growing
/// child. Records are created, recycled and removed only here; the spawned members are rebuilt from them.
/// </summary>
public class FamilyManager : Manager<FamilyManager>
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

    /// <summary>Records other than the spouse.</summary>
    public int CurChildCount => CountRecords(id => id != FamilyMemberScheme.Id.Spouse);

    public int AdultChildCount => CountRecords(id => id == FamilyMemberScheme.Id.ChildEndStage);

    public int MaxChildCount => getChildConditions.Count;

    /// <summary>The row for the next child, the last row once every row is used; null without rows.</summary>
    public PlayerFamilyCreator.GetChildCondition? CurGetChildCondition
        => getChildConditions.Count == 0 ? null : getChildConditions[Math.Min(CurChildCount, MaxChildCount - 1)];

    /// <summary>The player level of the next child's condition, at most the last condition's; 0 without conditions.</summary>
    public int LevelForNewChild => CurGetChildCondition?.level ?? 0;

    /// <summary>Gems the next child costs: nothing with automatic making or at the maximum.</summary>
    public int NewChildCost
    {
        get
        {
            if (_autoChildMaking || CurChildCount >= MaxChildCount)
            {
                return 0;
            }

            return CurGetChildCondition?.cost ?? 0;
        }
    }

    public float ChildCurStageUpExp => GrowingChild is { } child ? StageUpExperience(child.schemeId) : 0f;

    /// <summary>The experience of the start and middle stages together: what raises a child.</summary>
    public float ChildTotalStageUpExp
        => StageUpExperience(FamilyMemberScheme.Id.ChildStartStage) + StageUpExperience(FamilyMemberScheme.Id.ChildMidStage);

    public float GrowingChildTotalExpNeeded => ChildTotalStageUpExp;

    public float GrowingChildTotalExpGained
    {
        get
        {
            FamilyMemberData? child = GrowingChild;
            if (child == null)
            {
                return 0f;
            }

            float gained = child.experience;
            for (FamilyMemberScheme.Id id = FamilyMemberScheme.Id.ChildStartStage; id < child.schemeId; id++)
            {
                gained += StageUpExperience(id);
            }

            return gained;
        }
    }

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

    /// <summary>The opposite of the only child's gender; with none or several children, either at random.</summary>
    public Gender SelectChildGender()
    {
        FamilyMemberData? onlyChild = null;
        int children = 0;
        for (int i = 0; i < familySaveData.Count; i++)
        {
            if (familySaveData[i].schemeId != FamilyMemberScheme.Id.Spouse)
            {
                onlyChild = familySaveData[i];
                children++;
            }
        }

        if (children == 1)
        {
            return onlyChild!.gender == Gender.Male ? Gender.Female : Gender.Male;
        }

        return GameRandom.Range(0, 2) == 0 ? Gender.Male : Gender.Female;
    }

    /// <summary>
    /// Adds a child record, or at the maximum count turns the last child back into a newborn and pays
    /// the extra-child gems; saves to the device, respawns the player when asked, then rebuilds the
    /// creature population. Refuses while a child grows, without child conditions, and when the
    /// wallet cannot pay the price. Returns whether a child was made.
    /// </summary>
    public bool MakeChild(bool withRespawn)
    {
        if (HasGrowingChild)
        {
            return false;
        }

        if (MaxChildCount == 0)
        {
            Log.Warning("No child is made: the family has no child conditions, so it can have no children.");
            return false;
        }

        int cost = NewChildCost;
        bool isAtMaximum = CurChildCount >= MaxChildCount;
        FamilyMemberData? record = isAtMaximum ? LastChild() : new FamilyMemberData();
        if (record == null)
        {
            return false;
        }

        ResourceManager? wallet = Manager<ResourceManager>.InstanceOrNull;
        if (!isAtMaximum && cost > 0 && (wallet == null || !wallet.ChechHasResources(ResourceType.Gem, cost)))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "No child is made: it costs {0} gems and the wallet holds {1}.", cost, wallet?.GetResourceCount(ResourceType.Gem) ?? 0));
            return false;
        }

        record.schemeId = FamilyMemberScheme.Id.ChildStartStage;
        record.experience = 0f;
        record.gender = SelectChildGender();
        record.skinId = SkinManager.InstanceOrNull?.DefaultSkin?.Id ?? string.Empty;
        if (isAtMaximum)
        {
            ResetChildStage(record);
            wallet?.AddResource(ResourceType.Gem, extraChildCoins, ResourceOrigin.Other);
        }
        else
        {
            if (cost > 0)
            {
                wallet!.SpendResource(ResourceType.Gem, cost);
            }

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

        return true;
    }

    /// <summary>Makes the record a newborn again.</summary>
    public void ResetChildStage(FamilyMemberData childData)
    {
        childData.schemeId = FamilyMemberScheme.Id.ChildStartStage;
        StageChanged?.Invoke(childData);
    }

    /// <summary>Removes the first grown child from the family, its member first; nothing without a grown child.</summary>
    public void ReleaseChild()
    {
        FamilyMemberData? grown = null;
        for (int i = 0; i < familySaveData.Count && grown == null; i++)
        {
            if (familySaveData[i].schemeId == FamilyMemberScheme.Id.ChildEndStage)
            {
                grown = familySaveData[i];
            }
        }

        if (grown == null)
        {
            Log.Warning("No child is released: the family has no grown child.");
            return;
        }

        if (FamilySpawner.Exists && FamilySpawner.Instance is { } spawner && spawner.SaveDataToFamilyMember.TryGetValue(grown, out FamilyMember? member))
        {
            spawner.Unspawn(member);
        }

        familySaveData.Remove(grown);
        FamilyMemberRemoved?.Invoke(this, new FamilyMemberRemovedEventArgs(grown));
    }

    /// <summary>
    /// Grows a child at the start or middle stage through as many stages as the experience covers;
    /// an adult, the spouse, and an amount that is not a positive number are left alone. A stage
    /// that asks for no experience completes at once.
    /// </summary>
    public void AddExperience(float experience, FamilyMemberData familyMemberData)
    {
        if (!familyMemberData.IsGrowing || !float.IsFinite(experience) || experience <= 0f)
        {
            return;
        }

        float left = experience;
        float stagesGained = 0f;
        while (left > 0f && familyMemberData.IsGrowing)
        {
            float stageExperience = StageUpExperience(familyMemberData.schemeId);
            if (stageExperience > 0f)
            {
                float needed = MathF.Max(0f, stageExperience - familyMemberData.experience);
                if (left < needed)
                {
                    familyMemberData.experience += left;
                    stagesGained += left / stageExperience;
                    break;
                }

                left -= needed;
                stagesGained += needed / stageExperience;
            }
            else
            {
                stagesGained += 1f;
            }

            familyMemberData.experience = 0f;
            familyMemberData.schemeId++;
            StageChanged?.Invoke(familyMemberData);
            if (!familyMemberData.IsGrowing)
            {
                ChildRaised?.Invoke(this, new ChildRaisedEventArgs(familyMemberData));
            }
        }

        ExperienceReceived?.Invoke(familyMemberData, experience, stagesGained * 100f);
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

    private float StageUpExperience(FamilyMemberScheme.Id id) => GetScheme(id)?.stageUpExperience ?? 0f;

    /// <summary>The saved record of one family member; the seven stored fields are saved whole, by these names.</summary>
    public sealed class FamilyMemberData : ISkinOwner
    {
        public FamilyMemberScheme.Id schemeId;
        public Gender gender;

        /// <summary>Gathered within the current stage; 0 after every stage-up and always for adults.</summary>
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

        public bool IsAdult => FamilyMemberScheme.IsAdultId(schemeId);

        public FamilyMemberScheme? Scheme => InstanceOrNull?.GetScheme(schemeId);

        /// <summary>The scheme of the next stage; the own one at the last stage.</summary>
        public FamilyMemberScheme? NextStageScheme
        {
            get
            {
                FamilyManager? family = InstanceOrNull;
                if (family == null)
                {
                    return null;
                }

                return schemeId < FamilyMemberScheme.Id.Spouse ? family.GetScheme(schemeId + 1) ?? Scheme : Scheme;
            }
        }

        /// <summary>The stage's scale, for a growing child moved toward the next stage's by its progress.</summary>
        public float ScaleMult
        {
            get
            {
                FamilyMemberScheme? scheme = Scheme;
                if (scheme == null)
                {
                    return 1f;
                }

                if (IsAdult || !(scheme.stageUpExperience > 0f))
                {
                    return scheme.scale;
                }

                float next = NextStageScheme?.scale ?? scheme.scale;
                float progress = Math.Clamp(experience / scheme.stageUpExperience, 0f, 1f);
                return scheme.scale + ((next - scheme.scale) * progress);
            }
        }

        public float CurAttackPower => Scheme?.AttackPower ?? 0f;

        public FighterArchetype? FighterArchetype => Scheme?.FighterArchetype;

        public bool HasDemand => !string.IsNullOrEmpty(_currentDemand);

        public string PreviousDemand => _previousDemand;

        /// <summary>Writing keeps the old demand as the previous one and notes whether the new one is a miniboss archetype.</summary>
        public string CurDemand
        {
            get => _currentDemand;
            set
            {
                _previousDemand = _currentDemand;
                _currentDemand = value ?? string.Empty;
                HasMinibossDemand = false;
                EnemyManager? enemies = Manager<EnemyManager>.InstanceOrNull;
                if (enemies == null || string.IsNullOrEmpty(_currentDemand))
                {
                    return;
                }

                foreach (KeyValuePair<FighterArchetype, EnemyRank> entry in enemies.ArchetypeToRank)
                {
                    if (entry.Value == EnemyRank.MiniBoss && entry.Key.Id == _currentDemand)
                    {
                        HasMinibossDemand = true;
                    }
                }
            }
        }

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

    public sealed class FamilyMemberRemovedEventArgs : EventArgs
    {
        public readonly FamilyMemberData familyMemberData;

        public FamilyMemberRemovedEventArgs(FamilyMemberData familyMemberData)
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
