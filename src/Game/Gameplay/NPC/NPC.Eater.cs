using System.Numerics;

namespace Howlwood.Game;

/// <summary>What the pack feeding sees of a creature: its squad's eat queue and its own health.</summary>
public partial class NPC
{
    public Vector3 Position => Transform.Position;

    public float HealthPart => DamageTaker?.CurHealthPart ?? 1f;

    public float QueuedFoodTotalHealth => Squad?.GetQueuedFoodTotalHealth() ?? 0f;

    /// <summary>Hands the food to the squad; only a companion squad takes it.</summary>
    public void Eat(IFood food, Action<bool, IFood>? endCallback) => Squad?.Eat(food, endCallback);

    public IEnumerable<IFood> GetEatQueue() => Squad != null ? Squad.GetEatQueue() : Array.Empty<IFood>();

    public void RestoreHealthByFood(float healthDeltaPart)
    {
        NPCDamageTaker? taker = DamageTaker;
        if (taker != null && healthDeltaPart > 0f)
        {
            taker.Heal(taker.MaxHealth * healthDeltaPart);
        }
    }
}
