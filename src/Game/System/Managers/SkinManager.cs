using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The skins: the catalogue under this manager's object, the owned set, the player's skin and the
/// skin window's browsing state. Buying pays gems and grants experience; the owned set only grows.
/// </summary>
public class SkinManager : Manager<SkinManager>
{
    public float skinJointLerpSpeed = 7f;
    public float expBonusPriceMult = 1f;
    public float expBonusRounding = 50f;

    /// <summary>Ids of the owned skins.</summary>
    [Save]
    public HashSet<string> acquiredSkinIds = new();

    /// <summary>Id of the player's skin; empty until set.</summary>
    [Save]
    public string playerSkinId = string.Empty;

    /// <summary>Ids of the skins sold for gems.</summary>
    public List<string> paidSkinIds = new();

    private readonly List<Skin> skins = new();
    private readonly Dictionary<string, Skin> idToSkin = new();
    private readonly HashSet<Skin> acquiredSkins = new();
    private bool browseModeState;
    private (ISkinOwner? Owner, Skin? Skin) browsedSkin;

    static SkinManager()
    {
        StaticStateReset.Register(() =>
        {
            SkinBrowsingStateChanged = null;
            BrowsedCharacterChanged = null;
            BrowsedSkinChanged = null;
            SkinChanged = null;
            SkinAcquired = null;
            SkinBought = null;
        });
    }

    public static event EventHandler? SkinBrowsingStateChanged;

    public static event EventHandler? BrowsedCharacterChanged;

    public static event EventHandler? BrowsedSkinChanged;

    public static event EventHandler<SkinChangedEventArgs>? SkinChanged;

    public static event EventHandler? SkinAcquired;

    public static event EventHandler? SkinBought;

    public IReadOnlyList<Skin> Skins => skins;

    public IReadOnlyDictionary<string, Skin> IdToSkin => idToSkin;

    public IReadOnlySet<Skin> AcquiredSkins => acquiredSkins;

    public Skin? DefaultSkin { get; private set; }

    public float SkinJointLerpSpeed => skinJointLerpSpeed;

    public float ExpBonusPriceMult => expBonusPriceMult;

    public float ExpBonusRounding => expBonusRounding;

    /// <summary>
    /// The player's skin. An id that is empty or names no skin (a damaged or older save) reads as
    /// the default skin, which the player is then dressed in, so the wolf never goes without one.
    /// </summary>
    public Skin? PlayerSkin
    {
        get
        {
            if (playerSkinId.Length > 0 && idToSkin.TryGetValue(playerSkinId, out Skin? skin))
            {
                return skin;
            }

            if (DefaultSkin == null)
            {
                return null;
            }

            if (playerSkinId.Length > 0)
            {
                Log.Warning("Skins: the player's skin '" + playerSkinId + "' is not in the catalogue; the default skin is worn.");
            }

            playerSkinId = DefaultSkin.Id;
            return DefaultSkin;
        }
    }

    /// <summary>Every skin sold for gems is owned. Without a list of paid skins nothing has been bought yet, so gems stay worth giving.</summary>
    public bool AreAllPaidSkinsBought
    {
        get
        {
            if (paidSkinIds.Count == 0)
            {
                return false;
            }

            foreach (string id in paidSkinIds)
            {
                if (!acquiredSkinIds.Contains(id))
                {
                    return false;
                }
            }

            return true;
        }
    }

    public bool IsBrowsingSkins
    {
        get => browseModeState;
        set
        {
            if (browseModeState == value)
            {
                return;
            }

            browseModeState = value;
            SkinBrowsingStateChanged?.Invoke(this, EventArgs.Empty);
        }
    }

    public (ISkinOwner? Owner, Skin? Skin) BrowsedSkin
    {
        get => browsedSkin;
        set
        {
            (ISkinOwner? Owner, Skin? Skin) previous = browsedSkin;
            browsedSkin = value;
            if (!ReferenceEquals(previous.Skin, value.Skin))
            {
                BrowsedSkinChanged?.Invoke(this, EventArgs.Empty);
            }

            if (!ReferenceEquals(previous.Owner, value.Owner))
            {
                BrowsedCharacterChanged?.Invoke(this, EventArgs.Empty);
            }
        }
    }

    /// <summary>The experience bonus of a price: scaled, truncated, rounded to the step (halves up), and at least one step for a priced skin.</summary>
    public static float ExpBonusOf(int price, float priceMult, float rounding)
    {
        float v = MathF.Truncate(price * priceMult);
        float r = v;
        if (rounding > 0f)
        {
            float m = v % rounding;
            r = MathF.Truncate(m >= rounding / 2f ? v - m + rounding : v - m);
        }

        return r == 0f && rounding > 0f && price > 0 ? MathF.Truncate(rounding) : r;
    }

    public override void ListSavedMembers(SavedMemberList members)
    {
        members.Add(nameof(acquiredSkinIds), () => acquiredSkinIds, value => acquiredSkinIds = value ?? new HashSet<string>());
        members.Add(nameof(playerSkinId), () => playerSkinId, value => playerSkinId = value ?? string.Empty);
    }

    /// <summary>The skin the id names; none for an id that names no skin.</summary>
    public Skin? Find(string? id) => !string.IsNullOrEmpty(id) && idToSkin.TryGetValue(id, out Skin? skin) ? skin : null;

    /// <summary>Dresses an owner in an owned skin; a skin not owned changes nothing.</summary>
    public void SetSkin(ISkinOwner owner, Skin? skin)
    {
        if (skin == null || !skin.IsAcquired)
        {
            return;
        }

        owner.CurSkin = skin;
        SkinChanged?.Invoke(this, new SkinChangedEventArgs(owner, skin));
    }

    /// <summary>The skin is on sale: it is not owned yet.</summary>
    public bool CanBuySkin(Skin? skin) => skin != null && !skin.IsAcquired;

    public bool CanAffordSkin(Skin? skin)
        => skin != null && (ResourceManager.InstanceOrNull?.ChechHasResources(ResourceType.Gem, skin.price) ?? false);

    /// <summary>Buys a skin on sale with gems and grants its experience; an owned skin is never paid for again.</summary>
    public void BuySkin(Skin? skin)
    {
        if (skin == null || !CanBuySkin(skin) || !CanAffordSkin(skin))
        {
            return;
        }

        Acquire(skin);
        ResourceManager.InstanceOrNull?.SpendResource(ResourceType.Gem, skin.price);
        PlayerManager.InstanceOrNull?.AddExperience(skin.ExpBonus, false, PlayerManager.ExperienceOrigin.Other);
        SkinAcquired?.Invoke(this, EventArgs.Empty);
        SkinBought?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Marks every skin acquired, raising the purchase events for each, owned or not.</summary>
    public void CheatGetAllSkins()
    {
        foreach (Skin skin in skins)
        {
            Acquire(skin);
            SkinAcquired?.Invoke(this, EventArgs.Empty);
            SkinBought?.Invoke(this, EventArgs.Empty);
        }
    }

    protected override void OnManagerInitialize()
    {
        skins.Clear();
        idToSkin.Clear();
        acquiredSkins.Clear();
        GetComponentsInChildren(false, skins);
        DefaultSkin = null;
        foreach (Skin skin in skins)
        {
            if (DefaultSkin == null && skin.isAcquiredByDefault)
            {
                DefaultSkin = skin;
            }

            idToSkin[skin.Id] = skin;
            if (skin.isAcquiredByDefault)
            {
                acquiredSkinIds.Add(skin.Id);
            }

            if (acquiredSkinIds.Contains(skin.Id))
            {
                acquiredSkins.Add(skin);
            }
        }

        if (playerSkinId.Length == 0 || Find(playerSkinId) == null)
        {
            playerSkinId = string.Empty;
            if (PlayerManager.InstanceOrNull is { } player && DefaultSkin != null)
            {
                SetSkin(player, DefaultSkin);
            }
        }

        SaveManager.LoadEnded += OnLoadEnded;
    }

    protected override void OnManagerDestroy() => SaveManager.LoadEnded -= OnLoadEnded;

    private void Acquire(Skin skin)
    {
        acquiredSkinIds.Add(skin.Id);
        acquiredSkins.Add(skin);
    }

    // The loaded set replaced the saved member: what is owned in memory and the default skins join
    // it again, so a load of an older save never loses a skin the next save would then forget.
    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e)
    {
        foreach (Skin skin in skins)
        {
            if (acquiredSkinIds.Contains(skin.Id))
            {
                acquiredSkins.Add(skin);
            }
        }

        foreach (Skin skin in acquiredSkins)
        {
            acquiredSkinIds.Add(skin.Id);
        }

        foreach (Skin skin in skins)
        {
            if (skin.isAcquiredByDefault)
            {
                Acquire(skin);
            }
        }

        if (Find(playerSkinId) == null && DefaultSkin != null && PlayerManager.InstanceOrNull is { } player)
        {
            if (playerSkinId.Length > 0)
            {
                Log.Warning("Skins: the loaded skin '" + playerSkinId + "' is not in the catalogue; the default skin is worn.");
            }

            SetSkin(player, DefaultSkin);
        }
    }

    public sealed class SkinChangedEventArgs : EventArgs
    {
        public readonly ISkinOwner skinOwner;
        public readonly Skin skin;

        public SkinChangedEventArgs(ISkinOwner skinOwner, Skin skin)
        {
            this.skinOwner = skinOwner;
            this.skin = skin;
        }
    }
}
