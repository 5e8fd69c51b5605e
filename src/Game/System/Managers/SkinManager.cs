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
