using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Decides when the wolf may get a new cub.</summary>
public class PlayerFamilyCreator : Behaviour
{
    /// <summary>One child-making condition: the player level it needs.</summary>
    public sealed class GetChildCondition
    {
        public int level;
    }
}
