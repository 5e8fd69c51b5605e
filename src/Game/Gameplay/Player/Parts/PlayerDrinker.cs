using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The wolf's drinking and saturation. Until drinking itself is built the wolf finds no water to drink.</summary>
public class PlayerDrinker : Behaviour
{
    static PlayerDrinker()
    {
        StaticStateReset.Register(() => SaturatedStateChanged = null);
    }

    /// <summary>Raised when the wolf becomes saturated or stops being so.</summary>
    public static event EventHandler<SaturatedStateChangedArgs>? SaturatedStateChanged;

    public virtual bool CanDrink => false;

    public virtual float NormalizedDrinkTime => 0f;

    public virtual bool IsSaturated => false;

    public virtual bool IsDrinking => false;

    public virtual float SaturationTimeLeftNormalized => 0f;

    /// <summary>Drinks and calls back once when the drinking ends.</summary>
    public virtual void Drink(Action callback) => callback();

    public virtual void CancelDrink()
    {
    }

    protected void RaiseSaturatedStateChanged(bool isSaturated)
        => SaturatedStateChanged?.Invoke(this, new SaturatedStateChangedArgs(isSaturated));

    public sealed class SaturatedStateChangedArgs : EventArgs
    {
        public readonly bool isSaturated;

        public SaturatedStateChangedArgs(bool isSaturated) => this.isSaturated = isSaturated;
    }
}
