namespace Howlwood.Game;

/// <summary>How the on-screen joystick behaves.</summary>
public enum JoystickType
{
    Fixed = 0,
    Mobile = 1,
}
