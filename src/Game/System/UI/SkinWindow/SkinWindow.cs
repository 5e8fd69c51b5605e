using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The coats of the wolf, from the main menu: page through every skin, buy one with gems (it is
/// worn at once and grants experience) or dress the wolf in one it owns.
/// </summary>
public class SkinWindow : WindowSingleton<SkinWindow>, IBackOnEscape
{
    public Text? curSkinNumberText;
    public Image? coatPreview;
    public GameObject? dressedPanel;
    public GameObject? dressSkinButton;
    public Quorvin.UI.Button? buySkinButton;
    public Text? skinPriceText;
    public GameObject? pricePanel;
    public GameObject? priceNegativeFrame;
    public GameObject? purchasedPanel;
    public GameObject? bonusPanel;
    public Text? bonusNumberText;
    public LocalizedText? titleLoc;
    public LocalizedText? descriptionLoc;
    public Color fontPositiveMaterial = Color.White;
    public Color fontNegativeMaterial = new(0.9f, 0.3f, 0.25f, 1f);

    private static SkinManager? Skins => SkinManager.InstanceOrNull;

    /// <summary>The next (or previous) skin of the catalogue, wrapping at both ends.</summary>
    public void ScrollSkin(bool next)
    {
        SkinManager? skins = Skins;
        if (skins == null || skins.Skins.Count == 0)
        {
            return;
        }

        (ISkinOwner? owner, Skin? current) = skins.BrowsedSkin;
        int index = current == null ? -1 : IndexOf(skins, current);
        int count = skins.Skins.Count;
        int target = index < 0 ? 0 : ((index + (next ? 1 : -1)) % count + count) % count;
        skins.BrowsedSkin = (owner, skins.Skins[target]);
        Refresh();
    }

    public void ScrollNext() => ScrollSkin(true);

    public void ScrollPrevious() => ScrollSkin(false);

    public void DressSkin()
    {
        SkinManager? skins = Skins;
        if (skins == null || skins.BrowsedSkin.Owner is not { } owner)
        {
            return;
        }

        skins.SetSkin(owner, skins.BrowsedSkin.Skin);
        Refresh();
    }

    /// <summary>Buys the browsed skin and dresses the wolf in it at once.</summary>
    public void BuySkin()
    {
        SkinManager? skins = Skins;
        Skin? skin = skins?.BrowsedSkin.Skin;
        if (skins == null || !skins.CanAffordSkin(skin))
        {
            return;
        }

        skins.BuySkin(skin);
        Refresh();
        DressSkin();
    }

    public void Back() => MenuWindow.Instance?.Open();

    public void OnEscape() => Back();

    protected override void OnWindowInitialize()
    {
    }

    protected override void OnWindowDestroy()
    {
    }

    protected override void OnOpen()
    {
        SkinManager? skins = Skins;
        PlayerManager? player = PlayerManager.InstanceOrNull;
        if (skins == null || player == null)
        {
            return;
        }

        skins.IsBrowsingSkins = true;
        skins.BrowsedSkin = (player, player.CurSkin ?? skins.DefaultSkin);
        Refresh();
    }

    protected override void OnClose()
    {
        SkinManager? skins = Skins;
        if (Application.IsQuitting || skins == null)
        {
            return;
        }

        skins.IsBrowsingSkins = false;
        skins.BrowsedSkin = (null, null);
    }

    private static int IndexOf(SkinManager skins, Skin skin)
    {
        for (int i = 0; i < skins.Skins.Count; i++)
        {
            if (ReferenceEquals(skins.Skins[i], skin))
            {
                return i;
            }
        }

        return -1;
    }

    private void Refresh()
    {
        SkinManager? skins = Skins;
        if (skins == null || skins.BrowsedSkin.Skin is not { } skin)
        {
            return;
        }

        Skin? current = skins.BrowsedSkin.Owner?.CurSkin;
        bool isWorn = ReferenceEquals(skin, current);
        bool isOwned = skin.IsAcquired;
        bool canAfford = skins.CanAffordSkin(skin);
        dressedPanel?.SetActive(isWorn);
        dressSkinButton?.SetActive(!isWorn && isOwned);
        if (buySkinButton != null)
        {
            buySkinButton.GameObject.SetActive(skins.CanBuySkin(skin));
            buySkinButton.SetInteractable(canAfford);
        }

        bonusPanel?.SetActive(skin.ExpBonus > 0f && !isOwned);
        if (bonusNumberText != null)
        {
            bonusNumberText.Content = "+" + ((int)skin.ExpBonus).ToString(CultureInfo.InvariantCulture);
        }

        titleLoc?.SetTerm("SkinsWindow/Info_" + skin.Id + "_1Name");
        descriptionLoc?.SetTerm("SkinsWindow/Info_" + skin.Id + "_2Description");
        pricePanel?.SetActive(!isOwned && skin.price > 0);
        if (skinPriceText != null)
        {
            skinPriceText.Content = skin.price.ToString(CultureInfo.InvariantCulture);
            skinPriceText.Color = canAfford ? fontPositiveMaterial : fontNegativeMaterial;
        }

        priceNegativeFrame?.SetActive(!canAfford);
        purchasedPanel?.SetActive(isOwned);
        if (curSkinNumberText != null)
        {
            curSkinNumberText.Content = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", IndexOf(skins, skin) + 1, skins.Skins.Count);
        }

        if (coatPreview != null)
        {
            coatPreview.Sprite = CoatPictures.For(skin);
        }
    }
}
