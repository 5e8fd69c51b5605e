/*
 * Rebuilds the menu's pack whenever the family, a loaded save or the skin browsing changes.
 * Initialization indexes the child groups with their wolves, finds the browsing wolf outside them,
 * runs a first setup and then subscribes. The event handlers all end in SetupFamily, which
 * compares the shown group with the wanted size and either leaves it alone or switches groups.
 * curActiveGroup is the shared state: null means no pack is placed, and clearing it forces the
 * next setup to spawn anew.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Places the pack on the menu glade: of its slot groups, one per family size, it shows the one
/// that fits the family, the player in its first slot and the records in stored order after it;
/// while skins are browsed it shows only the browsing wolf, dressed as the browsed character.
/// </summary>
public class MenuFamilySpawner : Singleton<MenuFamilySpawner>
{
    private readonly List<GameObject> groups = new();
    /// <summary>
    /// Filled together with groups, so every listed group has an entry and the indexer lookups need
    /// no check. Wolves are kept in slot order.
    /// </summary>
    private readonly Dictionary<GameObject, List<MenuWolf>> groupToWolfs = new();
    private GameObject? curActiveGroup;

    static MenuFamilySpawner()
    {
        // A static event outlives the scene's objects, so its subscribers are dropped on a static
        // reset.
        StaticStateReset.Register(() => Respawned = null);
    }

    /// <summary>Raised after the pack has been placed anew.</summary>
    public static event EventHandler? Respawned;

    public IReadOnlyList<GameObject> Groups => groups;

    public GameObject? CurActiveGroup => curActiveGroup;

    /// <summary>The wolves of the shown group, or null.</summary>
    public IReadOnlyList<MenuWolf>? CurActiveWolfs => curActiveGroup != null ? groupToWolfs[curActiveGroup] : null;

    /// <summary>A slot group is shown.</summary>
    public bool IsMenuFamilySpawned => curActiveGroup != null;

    /// <summary>The shown group's wolf without a family record, or null.</summary>
    public MenuWolf? SpawnedPlayer
    {
        get
        {
            IReadOnlyList<MenuWolf>? wolves = CurActiveWolfs;
            if (wolves == null)
            {
                return null;
            }

            // Slots are searched in order and the player is spawned into slot 0, so it is met
            // before a later slot that was given no record.
            for (int i = 0; i < wolves.Count; i++)
            {
                if (wolves[i].FamilyMemberData == null)
                {
                    return wolves[i];
                }
            }

            return null;
        }
    }

    /// <summary>The wolf shown alone while skins are browsed.</summary>
    public MenuWolf? BrowsedSkinCharacter { get; private set; }

    /// <summary>
    /// The player counts as one: three members give 4, and without a family manager the size is 1.
    /// </summary>
    public static int CurFamilySize => (FamilyManager.InstanceOrNull?.FamilyMembersCount ?? 0) + 1;

    private static List<FamilyManager.FamilyMemberData>? FamilyData => FamilyManager.InstanceOrNull?.FamilyData;

    private static bool IsBrowsingSkins => SkinManager.InstanceOrNull?.IsBrowsingSkins ?? false;

    private static ISkinOwner? BrowsedSkinOwner => SkinManager.InstanceOrNull?.BrowsedSkin.Owner;

    /// <summary>Shows the pack, or the browsing wolf alone while skins are browsed.</summary>
    public void SetupFamily()
    {
        if (IsBrowsingSkins)
        {
            ShowBrowsingWolf();
            return;
        }

        // This also runs on the first setup, so the browsing wolf starts out hidden.
        if (BrowsedSkinCharacter != null)
        {
            BrowsedSkinCharacter.Unspawn();
            SetBrowsingWolfShown(false);
        }

        int size = CurFamilySize;
        // A group of the right size stays as it is, and Respawned is not raised. Callers that need
        // fresh wolves at the same size must clear curActiveGroup first.
        if (curActiveGroup != null && groupToWolfs[curActiveGroup].Count == size)
        {
            return;
        }

        GameObject? shown = null;
        for (int g = 0; g < groups.Count; g++)
        {
            GameObject group = groups[g];
            List<MenuWolf> wolves = groupToWolfs[group];
            // The first group of the wanted size wins; a second one of that size falls through and
            // is switched off.
            if (shown == null && wolves.Count == size)
            {
                shown = group;
                group.SetActive(true);
                Spawn(wolves);
                continue;
            }

            // curActiveGroup still names the old group here, which is why it is reassigned after
            // the loop.
            if (ReferenceEquals(group, curActiveGroup))
            {
                UnspawnAll(wolves);
            }

            group.SetActive(false);
        }

        // Null when no group has the wanted size; the pack is then hidden and the event still
        // raised. Assigned before the event so that handlers read the new wolves.
        curActiveGroup = shown;
        Respawned?.Invoke(this, EventArgs.Empty);
    }

    protected override void OnSingletonInitialize()
    {
        MenuObjectsSwitcher? root = MenuObjectsSwitcher.Exists ? MenuObjectsSwitcher.Instance : null;
        if (root != null)
        {
            List<MenuWolf> all = root.GetComponentsInChildren<MenuWolf>(true);
            for (int i = 0; i < all.Count && BrowsedSkinCharacter == null; i++)
            {
                // Wolves below this object are pack slots; the first one elsewhere under the menu
                // root becomes the browsing wolf.
                if (!all[i].Transform.IsChildOf(Transform))
                {
                    BrowsedSkinCharacter = all[i];
                }
            }
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            GameObject group = Transform.GetChild(i).GameObject;
            var wolves = new List<MenuWolf>();
            group.GetComponentsInChildren(false, wolves);
            wolves.Sort(static (a, b) => a.Transform.GetSiblingIndex().CompareTo(b.Transform.GetSiblingIndex()));
            groups.Add(group);
            groupToWolfs[group] = wolves;
        }

        groups.Sort(static (a, b) => a.Transform.ChildCount.CompareTo(b.Transform.ChildCount));
        // Needs the filled groups and the browsing wolf, so it comes after both searches.
        SetupFamily();
        Subscribe(AddHandlers, RemoveHandlers);
    }

    // Undone by the ledger when the spawner is destroyed.
    protected override void OnSingletonDestroy()
    {
    }

    private void AddHandlers()
    {
        FamilyManager.FamilyMemberAdded += OnFamilyMemberAdded;
        FamilyManager.FamilyMemberRemoved += OnFamilyMemberRemoved;
        SaveManager.LoadEnded += OnLoadEnded;
        SkinManager.SkinBrowsingStateChanged += OnBrowsingChanged;
        SkinManager.BrowsedCharacterChanged += OnBrowsingChanged;
    }

    private void RemoveHandlers()
    {
        FamilyManager.FamilyMemberAdded -= OnFamilyMemberAdded;

        FamilyManager.FamilyMemberRemoved -= OnFamilyMemberRemoved;
        SaveManager.LoadEnded -= OnLoadEnded;
        SkinManager.SkinBrowsingStateChanged -= OnBrowsingChanged;
        SkinManager.BrowsedCharacterChanged -= OnBrowsingChanged;
    }

    private static void UnspawnAll(List<MenuWolf> wolves)
    {
        for (int i = 0; i < wolves.Count; i++)
        {
            wolves[i].Unspawn();
        }
    }

    private static void Spawn(List<MenuWolf> wolves)
    {
        List<FamilyManager.FamilyMemberData>? family = FamilyData;
        for (int i = 0; i < wolves.Count; i++)
        {
            // Clears whatever the slot held before it is filled again.
            wolves[i].Unspawn();
            if (i == 0)
            {
                wolves[i].SpawnAsPlayer();
            }
            else
            {
                // Slot 0 is the player's, so records are shifted by one: slot 1 takes record 0,
                // slot 3 record 2. A slot beyond the list gets null.
                wolves[i].SpawnAsFamilyMember(family != null && i - 1 < family.Count ? family[i - 1] : null);
            }
        }
    }

    private void ShowBrowsingWolf()
    {
        if (curActiveGroup != null)
        {
            UnspawnAll(groupToWolfs[curActiveGroup]);
            curActiveGroup.SetActive(false);
            // Without this, leaving the browsing at an unchanged family size would hit the early
            // return in SetupFamily and the pack would stay hidden.
            curActiveGroup = null;
        }

        if (BrowsedSkinCharacter == null)
        {
            return;
        }

        SetBrowsingWolfShown(true);
        // Browsing from one character to the next comes through here again, so the previous one is
        // removed first.
        BrowsedSkinCharacter.Unspawn();
        ISkinOwner? owner = BrowsedSkinOwner;
        if (owner is PlayerManager)
        {
            BrowsedSkinCharacter.SpawnAsPlayer();
        }
        else
        {
            BrowsedSkinCharacter.SpawnAsFamilyMember(owner as FamilyManager.FamilyMemberData);
        }
    }

    private void SetBrowsingWolfShown(bool isShown)
    {
        if (BrowsedSkinCharacter == null)
        {
            return;
        }

        BrowsedSkinCharacter.GameObject.SetActive(isShown);
        // The parent is switched too, since a wolf under an inactive parent would not show.
        BrowsedSkinCharacter.Transform.Parent?.GameObject.SetActive(isShown);
    }

    private void OnFamilyMemberAdded(object? sender, FamilyManager.FamilyMemberAddedEventArgs e) => SetupFamily();

    private void OnFamilyMemberRemoved(object? sender, FamilyManager.FamilyMemberRemovedEventArgs e) => SetupFamily();

    // A load brings new records even when the pack keeps its size: the shown group is placed anew.
    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e)
    {
        // While skins are browsed the pack is already cleared, and SetupFamily just dresses the
        // browsing wolf again.
        if (curActiveGroup != null && !IsBrowsingSkins)
        {
            UnspawnAll(groupToWolfs[curActiveGroup]);
            curActiveGroup = null;
        }

        SetupFamily();
    }

    private void OnBrowsingChanged(object? sender, EventArgs e) => SetupFamily();
}
