using Howlwood.Engine.Core;
using Howlwood.Engine.Tweening;
using Howlwood.Engine.UI;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// A list of tweens set up in the scene data, played one after another by a
/// <see cref="TweenAnimationPlayer"/> on the same object.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    public List<TweenDescription> tweens = new();

    /// <summary>A new tween of this object for <paramref name="description"/>, or null when the object cannot take it.</summary>
    public Tween? CreateTween(TweenDescription description)
    {
        Transform transform = Transform;
        Tween? tween = description.property switch
        {
            TweenProperty.LocalPosition => transform.DoLocalMove(description.endValue, description.duration),
            TweenProperty.LocalRotation => transform.DoLocalRotate(description.endValue, description.duration),
            TweenProperty.LocalScale => transform.DoScale(description.endValue, description.duration),
            TweenProperty.Alpha => CreateAlphaTween(description.endValue.X, description.duration),
            _ => null,
        };

        return tween?.SetDelay(description.delay).SetEase(description.ease);
    }

    private FloatTween? CreateAlphaTween(float endValue, float duration)
    {
        CanvasGroup? group = GetComponent<CanvasGroup>();
        if (group != null)
        {
            return Tweens.To(() => group.Alpha, value => group.Alpha = value, endValue, duration).SetTarget(group);
        }

        Graphic? graphic = GetComponent<Graphic>();
        if (graphic != null)
        {
            return Tweens.To(() => graphic.Color.a, value => graphic.Color = graphic.Color.WithAlpha(value), endValue, duration).SetTarget(graphic);
        }

        Log.Error("TweenAnimation: у объекта " + Name + " нет ни CanvasGroup, ни Graphic для анимации прозрачности.");
        return null;
    }
}
