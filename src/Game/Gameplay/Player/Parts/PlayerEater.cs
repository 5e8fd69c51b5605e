using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The wolf's eating. Until eating itself is built the wolf finds nothing it can eat.</summary>
public class PlayerEater : Behaviour
{
    static PlayerEater()
    {
        StaticStateReset.Register(() => ateEvent = null);
    }

    public delegate void AteHandler(IFood food, float satietyChange, float thirstChange);

    /// <summary>Raised when the wolf has eaten a food.</summary>
    public static event AteHandler? ateEvent;

    public virtual bool CanEat => false;

    public virtual bool IsEating => false;

    public virtual float NormalizedEatTime => 0f;

    /// <summary>Eats the food and calls back once when the meal ends.</summary>
    public virtual void Eat(IFood food, Action<bool, IFood?> callback) => callback(false, food);

    public virtual void CancelEat()
    {
    }

    /// <summary>After a respawn: whether the wolf can eat is asked again.</summary>
    public virtual void Respawn()
    {
    }

    protected static void RaiseAte(IFood food) => ateEvent?.Invoke(food, 0f, 0f);
}
