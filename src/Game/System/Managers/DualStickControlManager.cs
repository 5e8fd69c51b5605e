using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Tuning of the two-stick controls: the move stick, the camera drag, and turning towards attack targets.</summary>
public class DualStickControlManager : Manager<DualStickControlManager>
{
    public MoveMode moveMode = MoveMode.JoystickAndTouch;
    public Vector2 dragSensitivity = new(77f, 77f);
    public Vector2 touchLerpSpeed = new(9f, 9f);
    public Vector2 playerGraphicRotLerpSpeed = new(10f, 3f);

    /// <summary>Camera pitch limits in degrees.</summary>
    public Vector2 cameraXAngleRange = new(9f, 9f);
    public float vertRotResetTime = 15f;
    public float vertRotResetLerpSpeed = 1f;

    /// <summary>Over the stick's angle from straight ahead (0 to 180 degrees): the factor that scales the angle.</summary>
    public AnimationCurve joystickTurnCurve = AnimationCurve.Constant(0f, 180f, 1f);

    /// <summary>Over the shaped angle: the factor that scales the input's length.</summary>
    public AnimationCurve joystickSpeedCurve = AnimationCurve.Constant(0f, 180f, 1f);

    /// <summary>Over the stick's angle from straight ahead: a cap on the forward speed; empty caps nothing.</summary>
    public AnimationCurve playerSpeedLimitCurve = new();

    public float autoTurnSpeed = 300f;
    public bool autoTurnByLerp;
    public float autoTurnResultAngle;
    public bool autoTurnOnStop = true;
    public float autoTurnDelay = 0.3f;
    public float startAttackSectorAngle = 60f;
    public bool priorityTargetOnMove = true;
    public float prioritySectorAngle = 360f;
    public float angleWeight = 1f;
    public float distanceWeight = 2f;
    public float curTargetWeight = 0.12f;
    public float opponentWeight = 0.2f;

    public enum MoveMode
    {
        /// <summary>The stick steers the wolf itself.</summary>
        Joystick = 0,

        /// <summary>The stick gives a direction relative to the camera; touch turns the camera.</summary>
        JoystickAndTouch = 1,
    }

    public MoveMode MoveModeProperty => moveMode;

    public Vector2 DragSensitivity => dragSensitivity;

    public Vector2 TouchLerpSpeed => touchLerpSpeed;

    public Vector2 PlayerGraphicLerpSpeed => playerGraphicRotLerpSpeed;

    public Vector2 CameraXAngleRange => cameraXAngleRange;

    public float VertRotResetTime => vertRotResetTime;

    public float VertRotResetLerpSpeed => vertRotResetLerpSpeed;

    public AnimationCurve JoystickTurnCurve => joystickTurnCurve;

    public AnimationCurve JoystickSpeedCurve => joystickSpeedCurve;

    public AnimationCurve PlayerSpeedLimitCurve => playerSpeedLimitCurve;

    public float AutoTurnSpeed => autoTurnSpeed;

    public bool AutoTurnByLerp => autoTurnByLerp;

    public float AutoTurnResultAngle => autoTurnResultAngle;

    public bool AutoTurnOnStop => autoTurnOnStop;

    public float AutoTurnDelay => autoTurnDelay;

    public float StartAttackSectorAngle => startAttackSectorAngle;

    public bool UsePriorityTargetOnMove => priorityTargetOnMove;

    public float CombatPrioritySectorAngle => prioritySectorAngle;

    public float AngleWeight => angleWeight;

    public float DistanceWeight => distanceWeight;

    public float CurTargetWeight => curTargetWeight;

    public float OpponentWeight => opponentWeight;

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
