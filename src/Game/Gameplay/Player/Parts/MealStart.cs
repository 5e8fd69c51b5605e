using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The start shared by eating and drinking: the wolf turns toward what it takes, its animation is
/// asked for, and the action waits until the animation has entered, at most <see cref="AnimatorWaitLimit"/>.
/// </summary>
internal static class MealStart
{
    /// <summary>An animation that never enters must not hold the wolf for good.</summary>
    public const float AnimatorWaitLimit = 1f;

    /// <summary>One step of the turn; true once it is done and the animation has been asked for.</summary>
    public static bool Turn(Player? owner, Vector3 forward, float deltaTime, AnimatorHash trigger, AnimatorHash flag)
    {
        PlayerMovement? movement = owner?.Movement;
        float speed = PlayerManager.InstanceOrNull?.EatDrinkRotationSpeed ?? 120f;
        if (movement != null && movement.RotateTowardByAngle(forward, deltaTime * speed, deltaTime))
        {
            return false;
        }

        Animator? animator = owner?.AnimatorComponent;
        if (animator != null)
        {
            animator.SetTrigger(trigger);
            animator.SetBool(flag, true);
        }

        return true;
    }

    /// <summary>True once the animation has entered <paramref name="enterState"/> or the wait has run out.</summary>
    public static bool WaitForAnimation(Player? owner, AnimatorHash enterState, ref float waitTime, float deltaTime)
    {
        Animator? animator = owner?.AnimatorComponent;
        bool isEntered = animator == null || animator.IsPlaying(enterState, AnimatorCheckObject.State);
        if (!isEntered && waitTime < AnimatorWaitLimit)
        {
            waitTime += deltaTime;
            return false;
        }

        return true;
    }
}
