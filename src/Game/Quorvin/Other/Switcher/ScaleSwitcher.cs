/*
 * Turns the base class's timed visibility transition into a uniform scale and active flag on one
 * game object. The base decides the target from distance and calls OnUpdate with progress from 0
 * to 1, while SetStateInstantly skips the animation. Both hooks do nothing without a target
 * object.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>Grows an object out of a tiny size as it comes into range and shrinks it away as it leaves.</summary>
public class ScaleSwitcher : GraphicSwitcher
{
    private const float HiddenScale = 0.01f;

    private readonly InitializeArgs? scaleArgs;

    public ScaleSwitcher(GraphicSwitcher.InitializeArgs initializeArgs)
        : base(initializeArgs)
    {
        // Plain base arguments also compile here but give null: an error is logged, and the base
        // still tracks visibility without any object being scaled.
        scaleArgs = initializeArgs as InitializeArgs;
        if (scaleArgs == null)
        {
            Log.Error("Неправильные аргументы свитчера");
        }
    }

    /// <summary>
    /// Asked again on each read, so a changed maximum shows during a running transition but not
    /// after it ends, when OnUpdate is no longer called.
    /// </summary>
    public float ScaleMaximum => scaleArgs != null ? scaleArgs.getScaleMaximumCallback() : 1f;

    public GameObject? SwitchableGO => scaleArgs?.switchableGO;

    protected override void OnSetStateInstantly(bool startState)
    {
        GameObject? switchable = SwitchableGO;
        if (switchable == null)
        {
            return;
        }

        float scale = startState ? ScaleMaximum : 0f;
        switchable.Transform.LocalScale = new Vector3(scale);
        switchable.SetActive(startState);
    }

    protected override void OnTargetStateChanged(bool targetIsVisible)
    {
    }

    protected override void OnUpdate(float normalizedTime)
    {
        GameObject? switchable = SwitchableGO;
        if (switchable == null)
        {
            return;
        }

        bool isTargetVisible = TargetIsVisible;
        float from = isTargetVisible ? HiddenScale : ScaleMaximum;
        float to = isTargetVisible ? ScaleMaximum : HiddenScale;
        // With a maximum of 2 and time 0.25, showing gives 0.01 + 0.25 * 1.99 = 0.5075 and hiding
        // gives 1.5025.
        float scale = from + (Mathf.Clamp01(normalizedTime) * (to - from));
        Transform transform = switchable.Transform;
        if (!transform.LocalScale.X.NearlyEqual(scale))
        {
            transform.LocalScale = new Vector3(scale);
        }

        // A hiding object stays active until time reaches 1, so its shrinking is seen; a showing
        // one needs time above 0.
        bool isActive = (normalizedTime > 0f && isTargetVisible) || (normalizedTime < 1f && !isTargetVisible);
        if (switchable.ActiveSelf != isActive)
        {
            switchable.SetActive(isActive);
        }
    }

    public new class InitializeArgs : GraphicSwitcher.InitializeArgs
    {
        public readonly Func<float> getScaleMaximumCallback;
        public readonly GameObject switchableGO;

        public InitializeArgs(
            Func<float> getVisibilityRangeCallback,
            float switchTime,
            float updateTargetStateFrequency,
            Func<Vector3> getPositionCallback,
            Func<float> getScaleMaximumCallback,
            GameObject switchableGO)
            : base(getVisibilityRangeCallback, switchTime, updateTargetStateFrequency, getPositionCallback)
        {
            this.getScaleMaximumCallback = getScaleMaximumCallback;
            this.switchableGO = switchableGO;
        }
    }
}
