using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Decides whether an object's graphics should be shown from its squared distance to the viewer,
/// with a few units of hysteresis so an object at the edge does not flicker, and runs a timed
/// transition toward that decision. The owner ticks it from its own per-frame step.
/// </summary>
public abstract class GraphicSwitcher
{
    /// <summary>Added to the range while the target is visible, so leaving takes a little farther than coming.</summary>
    public const float AdditionalVisibilityRange = 3f;

    private readonly InitializeArgs initializeArgs;
    private readonly Timer updateTargetStateTimer;

    protected GraphicSwitcher(InitializeArgs initializeArgs)
    {
        this.initializeArgs = initializeArgs;
        float frequency = initializeArgs.updateTargetStateFrequency;
        updateTargetStateTimer = new Timer(frequency);

        // Expired right away, so the first update measures the distance.
        updateTargetStateTimer.Restart(frequency, frequency);
    }

    /// <summary>Raised with the switcher as sender when a transition completes.</summary>
    public event EventHandler? visibilitySwitchedEvent;

    public bool TargetIsVisible { get; private set; } = true;

    /// <summary>True from the first frame of a transition toward visibility to the last frame of one toward hiding.</summary>
    public bool CurIsVisible { get; private set; } = true;

    /// <summary>0 at the start of a transition, 1 when it is done.</summary>
    public float NormalizedTime { get; private set; }

    /// <summary>Seconds a switch takes, as given at construction.</summary>
    public float SwitchTime => initializeArgs.switchTime;

    public float SqrDistanceToCamera { get; private set; }

    public float VisibilityRange => initializeArgs.getVisibilityRangeCallback() + (TargetIsVisible ? AdditionalVisibilityRange : 0f);

    /// <summary>The player's camera while the player exists, else the main camera; the origin without either.</summary>
    public Vector3 PlayerCameraPosition
    {
        get
        {
            Player? player = PlayerSpawner.Player;
            if (player)
            {
                PlayerCamera? personCamera = player!.PersonCamera;
                if (personCamera)
                {
                    return personCamera!.Transform.Position;
                }
            }

            Camera? camera = CameraUtils.MainCamera;
            return camera ? camera!.Transform.Position : Vector3.Zero;
        }
    }

    public Vector3 GetPosition() => initializeArgs.getPositionCallback();

    public void SetStateInstantly(bool activeState)
    {
        CurIsVisible = activeState;
        TargetIsVisible = activeState;
        NormalizedTime = 1f;
        OnSetStateInstantly(activeState);
    }

    /// <summary>
    /// Called every frame with the scaled frame time. <paramref name="setTargetStateInstantly"/>
    /// measures the distance now; <paramref name="setCurrentStateInstantly"/> finishes a running
    /// transition in this call.
    /// </summary>
    public void Update(float deltaTime, bool setTargetStateInstantly = false, bool setCurrentStateInstantly = false)
    {
        if (setTargetStateInstantly)
        {
            updateTargetStateTimer.SetToZero();
        }

        updateTargetStateTimer.Tick(deltaTime);
        if (updateTargetStateTimer.Expired)
        {
            updateTargetStateTimer.Restart();
            UpdateTargetState();
        }

        if (NormalizedTime >= 1f)
        {
            return;
        }

        float switchTime = initializeArgs.switchTime;
        float step = switchTime > 0f && !setCurrentStateInstantly ? deltaTime / switchTime : 1f;
        NormalizedTime = Mathf.MoveTowards(NormalizedTime, 1f, step);
        if ((TargetIsVisible && NormalizedTime > 0f) || (!TargetIsVisible && NormalizedTime < 1f))
        {
            CurIsVisible = true;
        }

        OnUpdate(NormalizedTime);
        if (NormalizedTime.NearlyEqual(1f))
        {
            if (!TargetIsVisible)
            {
                CurIsVisible = false;
            }

            visibilitySwitchedEvent?.Invoke(this, EventArgs.Empty);
        }
    }

    protected abstract void OnSetStateInstantly(bool startState);

    protected abstract void OnTargetStateChanged(bool targetIsVisible);

    protected abstract void OnUpdate(float normalizedTime);

    private void UpdateTargetState()
    {
        float sqrDistance = Vector3.DistanceSquared(PlayerCameraPosition, GetPosition());
        SqrDistanceToCamera = sqrDistance;
        float range = VisibilityRange;
        bool isVisible = sqrDistance < range * range;
        if (isVisible == TargetIsVisible)
        {
            return;
        }

        TargetIsVisible = isVisible;
        NormalizedTime = 0f;
        OnTargetStateChanged(isVisible);
    }

    /// <summary>The owner's callbacks and times, fixed after construction.</summary>
    public class InitializeArgs
    {
        public readonly Func<float> getVisibilityRangeCallback;
        public readonly float switchTime;
        public readonly float updateTargetStateFrequency;
        public readonly Func<Vector3> getPositionCallback;

        /// <param name="updateTargetStateFrequency">Seconds between distance checks; 0 checks on every update.</param>
        public InitializeArgs(Func<float> getVisibilityRangeCallback, float switchTime, float updateTargetStateFrequency, Func<Vector3> getPositionCallback)
        {
            this.getVisibilityRangeCallback = getVisibilityRangeCallback;
            this.switchTime = switchTime;
            this.updateTargetStateFrequency = updateTargetStateFrequency;
            this.getPositionCallback = getPositionCallback;
        }
    }
}
