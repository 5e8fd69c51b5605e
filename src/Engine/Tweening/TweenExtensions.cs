using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tweening;

/// <summary>
/// Transform tweens. Each targets its transform, so destroying the object kills it and
/// <c>Tweens.Kill(transform)</c> finds it. Punches and shakes work on the local values, ease
/// linearly along their own shape and end exactly where they started.
/// </summary>
public static class TweenExtensions
{
    public static Vector3Tween DoMove(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.To(() => transform.Position, value => transform.Position = value, endValue, duration).SetTarget(transform);

    public static Vector3Tween DoLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.To(() => transform.LocalPosition, value => transform.LocalPosition = value, endValue, duration).SetTarget(transform);

    public static FloatTween DoMoveX(this Transform transform, float endValue, float duration) =>
        Tweens.To(() => transform.Position.X, value => transform.Position = transform.Position with { X = value }, endValue, duration).SetTarget(transform);

    public static FloatTween DoMoveY(this Transform transform, float endValue, float duration) =>
        Tweens.To(() => transform.Position.Y, value => transform.Position = transform.Position with { Y = value }, endValue, duration).SetTarget(transform);

    public static FloatTween DoMoveZ(this Transform transform, float endValue, float duration) =>
        Tweens.To(() => transform.Position.Z, value => transform.Position = transform.Position with { Z = value }, endValue, duration).SetTarget(transform);

    public static FloatTween DoLocalMoveX(this Transform transform, float endValue, float duration) =>
        Tweens.To(() => transform.LocalPosition.X, value => transform.LocalPosition = transform.LocalPosition with { X = value }, endValue, duration).SetTarget(transform);

    public static FloatTween DoLocalMoveY(this Transform transform, float endValue, float duration) =>
        Tweens.To(() => transform.LocalPosition.Y, value => transform.LocalPosition = transform.LocalPosition with { Y = value }, endValue, duration).SetTarget(transform);

    public static FloatTween DoLocalMoveZ(this Transform transform, float endValue, float duration) =>
        Tweens.To(() => transform.LocalPosition.Z, value => transform.LocalPosition = transform.LocalPosition with { Z = value }, endValue, duration).SetTarget(transform);

    /// <summary>Scales the local scale to <paramref name="endValue"/>.</summary>
    public static Vector3Tween DoScale(this Transform transform, Vector3 endValue, float duration) =>
        Tweens.To(() => transform.LocalScale, value => transform.LocalScale = value, endValue, duration).SetTarget(transform);

    /// <summary>Scales uniformly to <paramref name="endValue"/> on every axis.</summary>
    public static Vector3Tween DoScale(this Transform transform, float endValue, float duration) =>
        transform.DoScale(new Vector3(endValue), duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="endValue"/> (degrees).</summary>
    public static Tween DoRotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        if (mode == RotateMode.Fast)
        {
            return transform.DoRotate(Quaternions.Euler(endValue), duration);
        }

        return Tweens.To(() => transform.EulerAngles, value => transform.Rotation = Quaternions.Euler(value), endValue, duration).SetTarget(transform);
    }

    public static QuaternionTween DoRotate(this Transform transform, Quaternion endValue, float duration) =>
        Tweens.To(() => transform.Rotation, value => transform.Rotation = value, endValue, duration).SetTarget(transform);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="endValue"/> (degrees).</summary>
    public static Tween DoLocalRotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        if (mode == RotateMode.Fast)
        {
            return transform.DoLocalRotate(Quaternions.Euler(endValue), duration);
        }

        return Tweens.To(() => transform.LocalEulerAngles, value => transform.LocalRotation = Quaternions.Euler(value), endValue, duration).SetTarget(transform);
    }

    public static QuaternionTween DoLocalRotate(this Transform transform, Quaternion endValue, float duration) =>
        Tweens.To(() => transform.LocalRotation, value => transform.LocalRotation = value, endValue, duration).SetTarget(transform);

    /// <summary>
    /// Pushes the local scale out by <paramref name="punch"/> and lets it spring back:
    /// <paramref name="vibrato"/> swings after the first push, back swings scaled by <paramref name="elasticity"/> (0..1).
    /// </summary>
    public static Tween DoPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Register(new VectorOffsetTween(
            () => transform.LocalScale,
            value => transform.LocalScale = value,
            OffsetPaths.Punch(punch, vibrato, elasticity),
            isSmooth: true,
            isSnapping: false,
            duration)).SetTarget(transform);

    /// <summary>Pushes the local position by <paramref name="punch"/> and lets it spring back (see <see cref="DoPunchScale"/>).</summary>
    public static Tween DoPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Register(new VectorOffsetTween(
            () => transform.LocalPosition,
            value => transform.LocalPosition = value,
            OffsetPaths.Punch(punch, vibrato, elasticity),
            isSmooth: true,
            isSnapping: false,
            duration)).SetTarget(transform);

    /// <summary>Turns the local rotation by the Euler degrees <paramref name="punch"/> and lets it spring back.</summary>
    public static Tween DoPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Register(new RotationOffsetTween(
            () => transform.LocalRotation,
            value => transform.LocalRotation = value,
            OffsetPaths.Punch(punch, vibrato, elasticity),
            isSmooth: true,
            duration)).SetTarget(transform);

    /// <summary>
    /// Jolts the local position <paramref name="vibrato"/> times by up to <paramref name="strength"/>
    /// per axis, each jolt turning by up to <paramref name="randomness"/> degrees (0..180); a zero z
    /// strength keeps the shake flat. Random from <see cref="GameRandom"/>.
    /// </summary>
    public static Tween DoShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Tweens.Register(new VectorOffsetTween(
            () => transform.LocalPosition,
            value => transform.LocalPosition = value,
            OffsetPaths.Shake(strength, vibrato, randomness, fadeOut),
            isSmooth: false,
            snapping,
            duration)).SetTarget(transform);

    public static Tween DoShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        transform.DoShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Jolts the local rotation by up to <paramref name="strength"/> Euler degrees per axis (see <see cref="DoShakePosition(Transform, float, Vector3, int, float, bool, bool)"/>).</summary>
    public static Tween DoShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Register(new RotationOffsetTween(
            () => transform.LocalRotation,
            value => transform.LocalRotation = value,
            OffsetPaths.Shake(strength, vibrato, randomness, fadeOut),
            isSmooth: false,
            duration)).SetTarget(transform);

    public static Tween DoShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        transform.DoShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Kills the tweens that target this transform; returns how many.</summary>
    public static int DoKill(this Transform transform, bool complete = false) => Tweens.Kill(transform, complete);
}
