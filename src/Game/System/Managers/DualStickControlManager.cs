using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Tuning of the on-screen stick.</summary>
public class DualStickControlManager : Manager<DualStickControlManager>
{
    /// <summary>Over the stick's angle from straight ahead (0 to 180 degrees): the factor that scales the angle.</summary>
    public AnimationCurve joystickTurnCurve = AnimationCurve.Constant(0f, 180f, 1f);

    /// <summary>Over the same angle: the factor that scales the input's length.</summary>
    public AnimationCurve joystickSpeedCurve = AnimationCurve.Constant(0f, 180f, 1f);

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
