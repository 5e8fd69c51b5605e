namespace Howlwood.Game;

/// <summary>The player's wolf wears the skin the skin manager keeps for it.</summary>
public partial class PlayerManager : ISkinOwner
{
    public Skin? CurSkin
    {
        get => SkinManager.InstanceOrNull?.PlayerSkin;
        set
        {
            if (SkinManager.InstanceOrNull is { } skins && value != null)
            {
                skins.playerSkinId = value.Id;
            }
        }
    }
}
