using Howlwood.Engine.Input;

namespace Howlwood.Engine.Core;

/// <summary>
/// One frame as every host runs it, the desktop program and the headless host alike: a fresh
/// input frame, the input source fills it, one engine step.
/// </summary>
public static class HostFrame
{
    public static void Step(float realDeltaTime, IInputSource? input)
    {
        InputDevices.BeginFrame(realDeltaTime);
        input?.Read(realDeltaTime);
        Runtime.Step(realDeltaTime);
    }
}
