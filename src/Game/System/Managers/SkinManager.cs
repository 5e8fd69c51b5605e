namespace Howlwood.Game;

/// <summary>The player's skins.</summary>
public class SkinManager : Manager<SkinManager>
{
    /// <summary>Ids of the owned skins.</summary>
    [Save]
    public HashSet<string> acquiredSkinIds = new();

    /// <summary>Id of the player's skin; empty until set.</summary>
    [Save]
    public string playerSkinId = string.Empty;

    /// <summary>Ids of the skins sold for gems.</summary>
    public List<string> paidSkinIds = new();

    /// <summary>
    /// Every skin sold for gems is owned. Without a list of paid skins nothing has been bought
    /// yet, so gems stay worth giving.
    /// </summary>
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

    public override void ListSavedMembers(SavedMemberList members)
    {
        members.Add(nameof(acquiredSkinIds), () => acquiredSkinIds, value => acquiredSkinIds = value);
        members.Add(nameof(playerSkinId), () => playerSkinId, value => playerSkinId = value);
    }

    /// <summary>Marks every skin acquired; there are no skins to mark before the skin list lands.</summary>
    public void CheatGetAllSkins()
    {
    }

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
