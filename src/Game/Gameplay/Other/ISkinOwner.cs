namespace Howlwood.Game;

/// <summary>Something that wears a skin: the player's wolf or a family member.</summary>
public interface ISkinOwner
{
    Skin? CurSkin { get; set; }
}
