using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The ally kinds, the tuning of hungry allies, skirmishes, companions and gratitude, the companion
/// characteristics that talents and buffs change (found by field name), and the saved ally progress.
/// </summary>
public class AllyManager : Manager<AllyManager>
{
    public float _giftRange = 10f;

    public FloatPBI demandRadius = new(60f, 120f);

    /// <summary>Percent chance that an ally asks for the most plentiful kind near it.</summary>
    public FloatPBI demandMaxFoodChance = new(100f, 25f);

    /// <summary>Food of a demanded kind nearer to its ally than this is moved away.</summary>
    public FloatPBI minDemandRadius = new(25f, 35f);

    /// <summary>The food kinds allies may ask for.</summary>
    public List<ItemTypeId> _demands = new();

    public bool allySkirmishPanel;

    public ModChar companionTime = new(120f);
    public ModChar companionsMaximum = new(1f);

    public float _navRadiusMax = 0.6f;
    public bool skirmishCompanion;
    public bool saveCompanions = true;
    public bool approachWhenJoin = true;
    public float approachRange = 1f;
    public float approachTime = 2f;

    /// <summary>What a gratitude bag holds.</summary>
    public List<DropResource> _gratitudeResources = new();

    public float gratitudeRotateSpeed = 180f;
    public bool gratitudeRotateOnFly = true;
    public float gratitudeAppearScaleTime = 0.3f;
    public float gratitudeDelaySkirmish = 1.5f;
    public float gratitudeDelayHungry = 0.5f;
    public float gratitudeEndWait = 0.3f;
    public bool gratitudeHidePanel = true;

    public ModChar spellExtendPercByScroll = new(0f);
    public ModChar spellExtendPercByGem = new(0f);

    /// <summary>Above 0 a joining ally sends a gratitude bag as well.</summary>
    public ModChar giftWhenJoin = new(0f);
    public ModChar instantKillHealthThreshold = new(0f);

    /// <summary>Per ally kind, the surrender threshold in percent that replaces the creatures' one.</summary>
    public Dictionary<AllyScheme, float> companionSurrenderHealthOverrides = new();

    /// <summary>Per ally kind, how many enemies its companions distract; companion buffs add whole units.</summary>
    public Dictionary<AllyScheme, ModChar> allySchemeToDistractCount = new();

    public ModChar companionArmorByShield = new(0f);

    /// <summary>The companion kind that carries a shield and takes <see cref="companionArmorByShield"/>.</summary>
    public AllyScheme? companionWithShieldScheme;

    public ModChar extraForestPickScroll = new(0f);

    /// <summary>Gifts the player has given.</summary>
    [Save]
    public int playerGiftsCount;

    /// <summary>Joins per ally kind id.</summary>
    [Save]
    public Dictionary<string, int> allyIdToJoinCount = new();

    private readonly Dictionary<string, AllyScheme> idToScheme = new();
    private readonly EventHandler<SaveManager.SaveStartedArgs> onSaveStarted;
    private int mappedSchemeCount = -1;

    public AllyManager()
    {
        onSaveStarted = OnSaveStarted;
    }

    public float GiftRange => _giftRange;

    public float DemandRadius => demandRadius.GetValue(PlayerLevel, EndLevel, 1);

    public float DemandMaxFoodChance => demandMaxFoodChance.GetValue(PlayerLevel, EndLevel, 1);

    public float MinDemandRadius => minDemandRadius.GetValue(PlayerLevel, EndLevel, 1);

    public List<ItemTypeId> Demands => _demands;

    public float CompanionMaxRadius => _navRadiusMax;

    public bool SkirmishCompanion => skirmishCompanion;

    public bool SaveCompanions => saveCompanions;

    public bool CompanionApproachesWhenJoin => approachWhenJoin;

    public float CompanionApproachRange => approachRange;

    public float CompanionApproachTime => approachTime;

    public List<DropResource> GratitudeResources => _gratitudeResources;

    public float GratitudeRotateSpeed => gratitudeRotateSpeed;

    public bool GratitudeRotateOnFly => gratitudeRotateOnFly;

    public float GratitudeDelaySkirmish => gratitudeDelaySkirmish;

    public float GratitudeDelayHungry => gratitudeDelayHungry;

    public float GratitudeAppearScaleTime => gratitudeAppearScaleTime;

    public float GratitudeEndWait => gratitudeEndWait;

    public bool GratitudeHidePanel => gratitudeHidePanel;

    public bool AllySkirmishPanel => allySkirmishPanel;

    /// <summary>The living companions at the last save: (kind id, seconds left).</summary>
    [Save]
    public List<Tuple<string, float>> SavedCompanions { get; set; } = new();

    /// <summary>Extra bag contents a talent adds to every ally's gratitude.</summary>
    public List<DropResource> ExtraGratitude { get; } = new();

    /// <summary>Every kind of ally the forest has.</summary>
    public List<AllyScheme> Schemes { get; } = new();

    /// <summary>The ally kinds by identifier (a later duplicate replaces the earlier), kept in step with <see cref="Schemes"/>.</summary>
    public Dictionary<string, AllyScheme> IdToScheme
    {
        get
        {
            if (mappedSchemeCount != Schemes.Count)
            {
                idToScheme.Clear();
                foreach (AllyScheme scheme in Schemes)
                {
                    idToScheme[scheme.Id] = scheme;
                }

                mappedSchemeCount = Schemes.Count;
            }

            return idToScheme;
        }
    }

    private static int PlayerLevel => Manager<PlayerManager>.InstanceOrNull?.level ?? 1;

    private static int EndLevel => Manager<PlayerManager>.InstanceOrNull?.endLevel ?? 1;

    /// <summary>
    /// Takes the ally kinds from a catalogue: the switched-off ones are left out, and each kind gets
    /// its distract count at 0 unless it has one.
    /// </summary>
    public void SetSchemes(IEnumerable<AllyScheme> catalogue)
    {
        Schemes.Clear();
        foreach (AllyScheme scheme in catalogue)
        {
            if (scheme.isActive)
            {
                Schemes.Add(scheme);
            }
        }

        mappedSchemeCount = -1;
        foreach (AllyScheme scheme in Schemes)
        {
            if (!allySchemeToDistractCount.ContainsKey(scheme))
            {
                allySchemeToDistractCount[scheme] = new ModChar(0f);
            }
        }
    }

    /// <summary>Writes the companions with time left into <see cref="SavedCompanions"/>; without the ally spawner the list stays as it was.</summary>
    public void RecordCompanions(AllySpawner? spawner)
    {
        if (spawner == null)
        {
            return;
        }

        SavedCompanions.Clear();
        foreach (KeyValuePair<Squad, Timer> pair in spawner.CompanionSquadTimers)
        {
            if (pair.Value.TimeLeft <= 0f)
            {
                continue;
            }

            AllyScheme? scheme = FirstLivingScheme(pair.Key);
            if (scheme != null)
            {
                SavedCompanions.Add(Tuple.Create(scheme.Id, pair.Value.TimeLeft));
            }
        }
    }

    public override IEnumerable<(string Name, ModChar Value)> GetModChars() =>
        [
            (nameof(companionTime), companionTime),
            (nameof(companionsMaximum), companionsMaximum),
            (nameof(spellExtendPercByScroll), spellExtendPercByScroll),
            (nameof(spellExtendPercByGem), spellExtendPercByGem),
            (nameof(giftWhenJoin), giftWhenJoin),
            (nameof(instantKillHealthThreshold), instantKillHealthThreshold),
            (nameof(companionArmorByShield), companionArmorByShield),
            (nameof(extraForestPickScroll), extraForestPickScroll),
        ];

    public override void ListSavedMembers(SavedMemberList members)
    {
        members.Add(nameof(allyIdToJoinCount), () => allyIdToJoinCount, value => allyIdToJoinCount = value);
        members.Add(nameof(playerGiftsCount), () => playerGiftsCount, value => playerGiftsCount = value);
        members.Add(nameof(SavedCompanions), () => SavedCompanions, value => SavedCompanions = value);
    }

    protected override void OnManagerInitialize()
    {
        foreach (AllyScheme scheme in Schemes)
        {
            if (!allySchemeToDistractCount.ContainsKey(scheme))
            {
                allySchemeToDistractCount[scheme] = new ModChar(0f);
            }
        }

        Subscribe(AddHandlers, RemoveHandlers);
    }

    protected override void OnManagerDestroy()
    {
        Unsubscribe(RemoveHandlers);
    }

    private static AllyScheme? FirstLivingScheme(Squad squad)
    {
        List<NPC> alive = squad.AliveMembers;
        return alive.Count > 0 ? alive[0].AllyScheme : null;
    }

    private void OnSaveStarted(object? sender, SaveManager.SaveStartedArgs args)
        => RecordCompanions(AllySpawner.Exists ? AllySpawner.Instance : null);

    private void AddHandlers()
    {
        SaveManager.SaveStarted += onSaveStarted;
    }

    private void RemoveHandlers()
    {
        SaveManager.SaveStarted -= onSaveStarted;
    }
}
