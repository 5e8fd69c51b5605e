namespace Howlwood.Game;

/// <summary>The wolf's actions as bit flags; a command's cancel mask names the ones it may interrupt.</summary>
[Flags]
public enum PlayerCommandId
{
    None = 0,
    Jump = 2,
    Eat = 4,
    Drink = 8,
    Pick = 16,
    Drop = 32,
    Attack = 64,
    FeedFamily = 256,
    Sleep = 512,
    GiveGift = 1024,
    Dig = 2048,
}
