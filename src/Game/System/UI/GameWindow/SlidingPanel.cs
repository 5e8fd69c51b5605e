using System.Numerics;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A folding panel that slides sideways by its own width: closed at its laid-out place, opened one
/// width further in its direction. A reversal half-way goes on from where the panel is.
/// </summary>
public class SlidingPanel : FoldingPanel
{
    public float openDuration = 0.3f;
    public float closeDuration = 0.3f;
    public Direction direction = Direction.Right;

    public enum Direction
    {
        Left = 0,
        Right = 1,
    }

    public float OpenDuration => openDuration;

    public float CloseDuration => closeDuration;

    protected override void UpdateFolding(float deltaTime, ref State curState)
    {
        RectTransform? rect = RectTransform;
        if (rect == null)
        {
            return;
        }

        float width = rect.Rect.width;
        if (direction == Direction.Left)
        {
            width = -width;
        }

        // A reversal before the panel got anywhere leaves the state unchanged but the panel
        // part-way: it still has to slide back.
        float targetX = TargetState == State.Closed ? 0f : width;
        Vector2 position = rect.AnchoredPosition;
        if (curState == TargetState && position.X.NearlyEqual(targetX))
        {
            return;
        }

        if (!position.X.NearlyEqual(targetX))
        {
            float duration = TargetState == State.Closed ? closeDuration : openDuration;
            float step = duration > 0f ? MathF.Abs(width) * (deltaTime / duration) : MathF.Abs(width);
            float delta = targetX - position.X;
            position.X += MathF.Sign(delta) * MathF.Min(MathF.Abs(delta), step);
            rect.AnchoredPosition = position;
        }

        if (position.X.NearlyEqual(targetX))
        {
            curState = TargetState;
        }
    }
}
