using System.Numerics;

namespace Howlwood.Game;

/// <summary>An actor the player's flock feeder can feed: a family member or a companion creature.</summary>
public interface IEater
{
    /// <summary>Queues the food; <paramref name="endCallback"/> gets (eaten to the end, food) once its eating ends.</summary>
    void Eat(IFood food, Action<bool, IFood>? endCallback);

    /// <summary>Heals by the maximum health times the part; a part of 0 or less changes nothing.</summary>
    void RestoreHealthByFood(float healthDeltaPart);

    /// <summary>The food being eaten, then the queued foods in order.</summary>
    IEnumerable<IFood> GetEatQueue();

    float QueuedFoodTotalHealth { get; }

    Vector3 Position { get; }

    /// <summary>Current health as a part of the maximum.</summary>
    float HealthPart { get; }
}
