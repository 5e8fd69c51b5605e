using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Opens the chests near the wolf. Until chests are built there is nothing to loot.</summary>
public class PlayerChestController : Behaviour
{
    static PlayerChestController()
    {
        StaticStateReset.Register(() => ChestLooted = null);
    }

    /// <summary>Raised when a chest was looted, with how often it has been looted now.</summary>
    public static event EventHandler<ChestLootedArgs>? ChestLooted;

    protected void RaiseChestLooted(int curChestLootCount) => ChestLooted?.Invoke(this, new ChestLootedArgs(curChestLootCount));

    public sealed class ChestLootedArgs : EventArgs
    {
        public readonly int curChestLootCount;

        public ChestLootedArgs(int curChestLootCount) => this.curChestLootCount = curChestLootCount;
    }
}
