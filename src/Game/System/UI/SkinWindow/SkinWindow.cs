/*
 * Drives the skin page around one shared state, SkinManager.BrowsedSkin, a pair of owner and skin.
 * SelectCharacter sets both halves, ScrollSkin changes only the skin, and DressSkin and BuySkin
 * act on the pair; each then calls Refresh to redraw the details. Which character a button stands
 * for is held in buttonToSkinOwner, built at initialization, rebuilt after a load and extended
 * when a family member is added. OnOpen starts browsing with the player's wolf, and OnClose clears
 * the pair again.
 */
using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The coats of the pack, from the main menu: pick the wolf, the spouse or a grown child, page
/// through every skin on it, buy one with gems (it is worn at once and grants experience) or dress
/// it in one it owns. The glade shows the browsed wolf in the browsed coat; a drag turns it.
/// </summary>
public class SkinWindow : WindowSingleton<SkinWindow>, IBackOnEscape
{
    /// <summary>
    /// Read by SkinRotatePanel together with touchLerpSpeed: this one scales a drag into degrees,
    /// the other sets how fast those degrees are spent.
    /// </summary>
    public float dragSensitivity = 77f;
    public float touchLerpSpeed = 9f;
    public RectTransform? curCharArrow;
    public Image? curCharArrowIcon;
    public CharSelectButton? playerSelectButton;
    public CharSelectButton? spouseSelectButton;
    public Text? curSkinNumberText;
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

    /// <summary>
    /// The order matters: the button at position i stands for the child at position i of
    /// FamilyManager.ChildrenData.
    /// </summary>
    private readonly List<CharSelectButton> childrenSelectButtons = new();
    private readonly List<CharSelectButton> allSelectButtons = new();
    /// <summary>
    /// A button without an entry has no character yet, and SelectCharacter ignores it.
    /// </summary>
    private readonly Dictionary<CharSelectButton, ISkinOwner> buttonToSkinOwner = new();
    private readonly List<CharSelectButton> buttonBuffer = new();
    private CharSelectButton? curSelectedButton;

    public IReadOnlyList<CharSelectButton> ChildrenSelectButtons => childrenSelectButtons;

    public IReadOnlyList<CharSelectButton> AllSelectButtons => allSelectButtons;

    public CharSelectButton? CurSelectedButton => curSelectedButton;

    private static SkinManager? Skins => SkinManager.InstanceOrNull;

    private static MenuWolf? BrowsingWolf => MenuFamilySpawner.Exists ? MenuFamilySpawner.Instance?.BrowsedSkinCharacter : null;

    /// <summary>The owner a button stands for, or null.</summary>
    public ISkinOwner? OwnerOf(CharSelectButton button) => buttonToSkinOwner.TryGetValue(button, out ISkinOwner? owner) ? owner : null;

    /// <summary>A button is selectable for the wolf itself and for a grown family member.</summary>
    public bool IsSelectable(CharSelectButton button)
        => ReferenceEquals(button, playerSelectButton) || OwnerOf(button) is FamilyManager.FamilyMemberData { IsAdult: true };

    /// <summary>Browses the skins on the button's character, starting from the skin it wears.</summary>
    public void SelectCharacter(CharSelectButton button)
    {
        // Only the presence of an owner is checked here; the grown-up rule is enforced by
        // RefreshButton, which makes the button itself unusable.
        if (!buttonToSkinOwner.TryGetValue(button, out ISkinOwner? owner))
        {
            return;
        }

        // The field must change before either button is redrawn, because RefreshButton compares
        // against it; the previous button then loses its highlight and the new one gains it.
        CharSelectButton? previous = curSelectedButton;
        curSelectedButton = button;
        if (previous != null)
        {
            RefreshButton(previous);
        }

        RefreshButton(button);
        SkinManager? skins = Skins;
        if (skins != null)
        {
            // An owner that wears nothing yet starts on the default skin.
            skins.BrowsedSkin = (owner, owner.CurSkin ?? skins.DefaultSkin);
        }

        Refresh();
        if (curCharArrowIcon != null)
        {
            // The arrow borrows the picture of whichever icon fits the button's role; without an
            // icon or image its sprite becomes null.
            GameObject? icon = ReferenceEquals(button, playerSelectButton) ? button.playerIcon : ReferenceEquals(button, spouseSelectButton) ? button.partnerIcon : button.childIcon;
            curCharArrowIcon.Sprite = icon?.GetComponent<Image>()?.Sprite;
        }

        PlaceMarker();
    }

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
        // Adding count before the second remainder keeps the result from going negative: with 5
        // skins, back from 0 gives (-1 + 5) % 5 = 4, and forward from 4 gives 0. A skin that is
        // not in the catalogue leads to the first one.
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

        // The owner is the browsed character, so this may dress the spouse or a child as well as
        // the player's wolf.
        skins.SetSkin(owner, skins.BrowsedSkin.Skin);
        Refresh();
    }

    /// <summary>Buys the browsed skin and dresses the wolf in it at once.</summary>
    public void BuySkin()
    {
        SkinManager? skins = Skins;
        Skin? skin = skins?.BrowsedSkin.Skin;
        // Checked here as well as in Refresh, so a call that does not come through the button
        // cannot skip the price check.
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
        allSelectButtons.Clear();
        childrenSelectButtons.Clear();
        GetComponentsInChildren(true, buttonBuffer);
        // What is neither the player's nor the spouse's button counts as a child button, in the
        // order the search returned it.
        foreach (CharSelectButton button in buttonBuffer)
        {
            if (!ReferenceEquals(button, playerSelectButton) && !ReferenceEquals(button, spouseSelectButton))
            {
                childrenSelectButtons.Add(button);
            }
        }

        if (playerSelectButton != null)
        {
            allSelectButtons.Add(playerSelectButton);
        }

        if (spouseSelectButton != null)
        {
            allSelectButtons.Add(spouseSelectButton);
        }

        allSelectButtons.AddRange(childrenSelectButtons);
        // The map has to exist before RefreshButtons, since IsSelectable looks up each button's
        // owner in it.
        BuildOwnerMap();
        // These subscriptions last from initialization to destruction, not from open to close, so
        // the buttons stay current while the window is shut. The events are static, so
        // OnWindowDestroy must remove each of them or they would keep the window alive.
        FamilyManager.FamilyMemberAdded += OnFamilyMemberAdded;
        FamilyManager.StageChanged += OnStageChanged;
        SaveManager.LoadEnded += OnLoadEnded;
        RefreshButtons();
    }

    protected override void OnWindowDestroy()
    {
        FamilyManager.FamilyMemberAdded -= OnFamilyMemberAdded;
        FamilyManager.StageChanged -= OnStageChanged;
        SaveManager.LoadEnded -= OnLoadEnded;
    }

    protected override void OnOpen()
    {
        SkinManager? skins = Skins;
        if (skins == null || PlayerManager.InstanceOrNull == null)
        {
            return;
        }

        // Browsing is switched on before the first character is selected, and the input hub is
        // told last, when the browsed pair is already set.
        skins.IsBrowsingSkins = true;
        if (playerSelectButton != null)
        {
            SelectCharacter(playerSelectButton);
        }

        Input.InvokeStartedSkinBrowsing(this);
    }

    protected override void OnClose()
    {
        SkinManager? skins = Skins;
        // While the application quits nothing is reset or announced.
        if (Application.IsQuitting || skins == null)
        {
            return;
        }

        skins.IsBrowsingSkins = false;
        // Cleared before the end of browsing is announced, so listeners no longer find a browsed
        // skin.
        skins.BrowsedSkin = (null, null);
        Input.InvokeEndedSkinBrowsing(this);
    }

    /// <summary>
    /// The wolf can move or turn and the camera can change, so the marker is placed anew each
    /// frame.
    /// </summary>
    protected override void Update() => PlaceMarker();

    /// <summary>The marker over the browsed wolf's head, through the camera that shows it.</summary>
    private void PlaceMarker()
    {
        MenuWolf? wolf = BrowsingWolf;
        Camera? camera = Camera.Main;
        // If anything needed is missing the marker simply stays where it was.
        if (curCharArrow == null || wolf == null || camera == null || wolf.Renderer == null)
        {
            return;
        }

        // Just above the raised head: a little over the body's top.
        Bounds bounds = wolf.Renderer.WorldBounds;
        // A body 1 unit high with its top at Y 1 puts the marker at 1 + 0.3 * 1 = 1.3, over the
        // middle of the bounds.
        Vector3 top = new(bounds.Center.X, bounds.Max.Y + (0.3f * bounds.Size.Y), bounds.Center.Z);
        Vector3 screen = camera.WorldToScreenPoint(top);
        curCharArrow.Transform.Position = new Vector3(screen.X, screen.Y, 0f);
    }

    private void BuildOwnerMap()
    {
        // Emptied first, so that records from before a load do not stay attached to buttons.
        buttonToSkinOwner.Clear();
        if (playerSelectButton != null && PlayerManager.InstanceOrNull is { } player)
        {
            buttonToSkinOwner[playerSelectButton] = player;
        }

        FamilyManager? family = FamilyManager.InstanceOrNull;
        if (family == null)
        {
            return;
        }

        if (spouseSelectButton != null && family.SpouseData is { } spouse)
        {
            buttonToSkinOwner[spouseSelectButton] = spouse;
        }

        List<FamilyManager.FamilyMemberData> children = family.ChildrenData;
        // Stops at the shorter list: with three buttons and two children the third button gets no
        // owner, and children beyond the last button are not shown.
        for (int i = 0; i < childrenSelectButtons.Count && i < children.Count; i++)
        {
            buttonToSkinOwner[childrenSelectButtons[i]] = children[i];
        }
    }

    private void RefreshButtons()
    {
        for (int i = 0; i < allSelectButtons.Count; i++)
        {
            RefreshButton(allSelectButtons[i]);
        }
    }

    private void RefreshButton(CharSelectButton button)
    {
        bool isSelectable = IsSelectable(button);
        bool isCurrent = ReferenceEquals(button, curSelectedButton);
        // The enabled and selected backgrounds exclude each other: the current button shows only
        // the selected ones, and another selectable button only the enabled one.
        button.enabledBack?.SetActive(isSelectable && !isCurrent);
        button.disabledBack?.SetActive(!isSelectable);
        button.buttonSelectedBack?.SetActive(isCurrent);
        button.iconSelectedBack?.SetActive(isCurrent);
        button.button?.SetInteractable(isSelectable);
        bool isPlayer = ReferenceEquals(button, playerSelectButton);
        bool isPartner = ReferenceEquals(button, spouseSelectButton);
        // A child button shows its icon only once its record is grown up; until then, or without a
        // record, it gets the disabled icon. The spouse's button shows the partner icon in either
        // case.
        bool isChild = !isPartner && OwnerOf(button) is FamilyManager.FamilyMemberData { IsAdult: true } record && record.schemeId != FamilyMemberScheme.Id.Spouse;
        button.playerIcon?.SetActive(isPlayer);
        button.partnerIcon?.SetActive(isPartner);
        button.childIcon?.SetActive(isChild);
        button.disabledIcon?.SetActive(!isPlayer && !isPartner && !isChild);
    }

    // The new record's place among the children picks the button that now stands for it.
    private void OnFamilyMemberAdded(object? sender, FamilyManager.FamilyMemberAddedEventArgs e)
    {
        FamilyManager? family = FamilyManager.InstanceOrNull;
        if (family == null)
        {
            return;
        }

        if (e.familyMemberData.schemeId == FamilyMemberScheme.Id.Spouse && spouseSelectButton != null)
        {
            buttonToSkinOwner[spouseSelectButton] = e.familyMemberData;
        }

        // IndexOf gives -1 for a record that is not among the children, and a child beyond the
        // last button has nothing to update.
        int index = family.ChildrenData.IndexOf(e.familyMemberData);
        if (index >= 0 && index < childrenSelectButtons.Count)
        {
            buttonToSkinOwner[childrenSelectButtons[index]] = e.familyMemberData;
            RefreshButton(childrenSelectButtons[index]);
        }

        // The details are redrawn only while the window is open; OnOpen redraws them through
        // SelectCharacter.
        if (IsOpened)
        {
            Refresh();
        }
    }

    /// <summary>
    /// Growing up changes no owner, only whether a button is selectable, so a redraw is enough and
    /// the map stays as it is.
    /// </summary>
    private void OnStageChanged(FamilyManager.FamilyMemberData record) => RefreshButtons();

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e)
    {
        BuildOwnerMap();
        RefreshButtons();
    }

    private static int IndexOf(SkinManager skins, Skin skin)
    {
        for (int i = 0; i < skins.Skins.Count; i++)
        {
            // Compared by reference, so only the catalogue's own instance is found; -1 means it is
            // not there.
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
        // Nothing is browsed after OnClose, and the panels then keep their last content.
        if (skins == null || skins.BrowsedSkin.Skin is not { } skin)
        {
            return;
        }

        Skin? current = skins.BrowsedSkin.Owner?.CurSkin;
        bool isWorn = ReferenceEquals(skin, current);
        bool isOwned = skin.IsAcquired;
        bool canAfford = skins.CanAffordSkin(skin);
        dressedPanel?.SetActive(isWorn);
        // Offered only for a skin that is owned but not worn by this owner; the same skin can
        // therefore show as dressed for one character and as dressable for another.
        dressSkinButton?.SetActive(!isWorn && isOwned);
        if (buySkinButton != null)
        {
            buySkinButton.GameObject.SetActive(skins.CanBuySkin(skin));
            buySkinButton.SetInteractable(canAfford);
        }

        // The bonus is earned by buying, so it disappears once the skin is owned.
        bonusPanel?.SetActive(skin.ExpBonus > 0f && !isOwned);
        if (bonusNumberText != null)
        {
            // The cast cuts off the fraction: a bonus of 12.7 reads "+12".
            bonusNumberText.Content = "+" + ((int)skin.ExpBonus).ToString(CultureInfo.InvariantCulture);
        }

        titleLoc?.SetTerm("SkinsWindow/Info_" + skin.Id + "_1Name");
        descriptionLoc?.SetTerm("SkinsWindow/Info_" + skin.Id + "_2Description");
        // A skin with price 0 shows no price even before it is owned.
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
            // The position is counted from 1 for the player: index 2 of 12 skins reads "3 / 12".
            curSkinNumberText.Content = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", IndexOf(skins, skin) + 1, skins.Skins.Count);
        }
    }
}
