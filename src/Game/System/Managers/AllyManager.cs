using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Tuning of allies and companions.</summary>
public class AllyManager : Manager<AllyManager>
{
    /// <summary>Per ally scheme, how many enemies its companions distract; companion buffs add whole units.</summary>
    public Dictionary<AllyScheme, ModChar> allySchemeToDistractCount = new();

    /// <summary>Per ally kind, the surrender threshold in percent that replaces the creatures' one.</summary>
    public Dictionary<AllyScheme, float> companionSurrenderHealthOverrides = new();

    /// <summary>The companion kind that carries a shield and takes <see cref="companionArmorByShield"/>.</summary>
    public AllyScheme? companionWithShieldScheme;

    public ModChar companionTime = new(0f);
    public ModChar companionsMaximum = new(0f);
    public ModChar spellExtendPercByScroll = new(0f);
    public ModChar spellExtendPercByGem = new(0f);
    public ModChar giftWhenJoin = new(0f);
    public ModChar instantKillHealthThreshold = new(0f);
    public ModChar companionArmorByShield = new(0f);
    public ModChar extraForestPickScroll = new(0f);

    /// <summary>Joins per ally scheme id.</summary>
    [Save]
    public Dictionary<string, int> allyIdToJoinCount = new();

    private readonly Dictionary<string, AllyScheme> idToScheme = new();

    /// <summary>Gifts the player has given.</summary>
    [Save]
    public int playerGiftsCount;

    /// <summary>The living companions at the last save: (scheme id, seconds left).</summary>
    [Save]
    public List<Tuple<string, float>> SavedCompanions { get; set; } = new();

    /// <summary>Extra bag contents a talent adds to every ally's gratitude.</summary>
    public List<DropResource> ExtraGratitude { get; } = new();

    /// <summary>Every kind of ally the forest has.</summary>
    public List<AllyScheme> Schemes { get; } = new();

    /// <summary>The ally kinds by identifier, kept in step with <see cref="Schemes"/>.</summary>
    public Dictionary<string, AllyScheme> IdToScheme
    {
        get
        {
            if (idToScheme.Count != Schemes.Count)
            {
                idToScheme.Clear();
                foreach (AllyScheme scheme in Schemes)
                {
                    idToScheme[scheme.Id] = scheme;
                }
            }

            return idToScheme;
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
    }

    protected override void OnManagerDestroy()
    {
    }
}
