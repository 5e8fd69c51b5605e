/*
 * Ties the general visibility switch to one squad. The base class receives the range, timing and
 * position callbacks through the arguments, while this class keeps those arguments to expose the
 * squad and records the transition's progress on each update.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Shows a squad only near the camera; its senses, its patrol and its creatures' graphics follow this switch.</summary>
public sealed class SquadGraphicSwitcher : GraphicSwitcher
{
    private readonly InitializeArgs args;

    public SquadGraphicSwitcher(InitializeArgs args)
        : base(args)
    {
        // Kept under the derived type, so that Squad can be read without a cast.
        this.args = args;
    }

    public float ScaleMaximum => 1f;

    public float ScaleMinimum => 0.01f;

    public Squad Squad => args.squad;

    /// <summary>The transition's progress at the last update.</summary>
    public float PrevNormalizedTime { get; private set; }

    /// <summary>
    /// Nothing is done on an instant switch, so PrevNormalizedTime keeps its old value until the
    /// next OnUpdate.
    /// </summary>
    protected override void OnSetStateInstantly(bool startState)
    {
    }

    protected override void OnTargetStateChanged(bool targetIsVisible)
    {
    }

    protected override void OnUpdate(float normalizedTime) => PrevNormalizedTime = normalizedTime;

    public new sealed class InitializeArgs : GraphicSwitcher.InitializeArgs
    {
        public readonly Squad squad;

        public InitializeArgs(Func<float> getVisibilityRangeCallback, float switchTime, float updateTargetStateFrequency, Func<System.Numerics.Vector3> getPositionCallback, Squad squad)
            : base(getVisibilityRangeCallback, switchTime, updateTargetStateFrequency, getPositionCallback)
        {
            this.squad = squad;
        }
    }
}
