/*
 * Moves one object toward a target position that is read again through a callback on each step, so
 * a moving picker is followed. The owner calls Setup, then Start, then Update with the frame time.
 * Update ends the flight through Complete once the target is within reach, and the owner can call
 * Complete itself to end it early. The settings outlast a flight, so Start can run again without
 * another Setup.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// The flight of a picked object to its picker: it speeds up without limit, shrinks as it closes
/// in and lands exactly on the target. Driven by its owner with the frame time.
/// </summary>
public sealed class PickingBehaviour
{
    private SetupArgs? args;
    private Func<Vector3>? getTargetPosCallback;
    private PickHandler? completeCallback;
    private float curMoveSpeed;
    private float startScale = 1f;
    private float startDistance;

    public delegate void PickHandler(bool success);

    public bool IsStarted { get; private set; }

    public void Setup(SetupArgs setupArgs)
    {
        args = setupArgs;
    }

    public void Start(Func<Vector3> getTargetPos, PickHandler onComplete)
    {
        // Without settings no flight begins, and this call's onComplete is dropped rather than
        // told of a failure.
        if (args == null)
        {
            Log.Error("PickingBehaviour: полёт начат без настройки.");
            return;
        }

        getTargetPosCallback = getTargetPos;
        completeCallback = onComplete;
        curMoveSpeed = args.startMoveSpeed;
        if (args.scaling)
        {
            Transform transform = args.sceneObject.Transform;
            startScale = transform.LocalScale.X;
            startDistance = Vector3.Distance(transform.Position, getTargetPos());
        }

        IsStarted = true;
    }

    public void Update(float deltaTime)
    {
        if (deltaTime.NearlyEqual(0f) || !IsStarted || args == null || getTargetPosCallback == null)
        {
            return;
        }

        MovementUtils.CalculateSpeed(ref curMoveSpeed, out float frameSpeed, deltaTime, args.acceleration, 0f, float.MaxValue);
        float step = frameSpeed * deltaTime;
        Transform transform = args.sceneObject.Transform;
        Vector3 position = transform.Position;
        Vector3 toTarget = getTargetPosCallback() - position;
        // Adding the step makes a fast object land instead of overshooting: with a step of 0.5 and
        // completeDistance 0.2, a target 0.6 away completes now.
        float reach = step + args.completeDistance;
        float sqrDistance = toTarget.LengthSquared();
        if (sqrDistance < reach * reach)
        {
            Complete(true);
            return;
        }

        float distance = MathF.Sqrt(sqrDistance);
        transform.Position = position + (toTarget * (step / distance));
        if (!args.scaling)
        {
            return;
        }

        float span = args.completeDistance - startDistance;
        // Start distance 10, completeDistance 0 and distance 4 give -6 / -10 = 0.6, so a scale
        // going from 1 to 0 is 0.4 here.
        float progress = span.NearlyEqual(0f) ? 0f : Mathf.Clamp01((distance - startDistance) / span);
        float scale = Mathf.Lerp(startScale, args.endScale, progress);

        // Never grows back when the target moves away.
        transform.LocalScale = new Vector3(MathF.Min(scale, transform.LocalScale.X));
    }

    public void Complete(bool success)
    {
        if (!IsStarted || args == null)
        {
            return;
        }

        Transform transform = args.sceneObject.Transform;
        if (args.scaling)
        {
            // Undoes the shrink on failure as well as success, giving all axes the X scale read at
            // Start.
            transform.LocalScale = new Vector3(startScale);
        }

        if (getTargetPosCallback != null)
        {
            transform.Position = getTargetPosCallback();
        }

        IsStarted = false;
        PickHandler? callback = completeCallback;
        // Cleared before the call, so a callback that starts a new flight keeps its new handler.
        completeCallback = null;
        callback?.Invoke(success);
    }

    public sealed class SetupArgs
    {
        public required GameObject sceneObject;
        public bool scaling = true;
        public float endScale;
        public float startMoveSpeed;
        public float acceleration;

        /// <summary>The flight ends once the target is closer than one step plus this.</summary>
        public float completeDistance;
    }
}
