namespace Howlwood.Engine.Input;

/// <summary>Fills the engine's input state for one frame: the desktop's devices, or a test's script.</summary>
public interface IInputSource
{
    void Read(float unscaledDeltaTime);
}
