using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Quorvin;

/// <summary>Sets the target frame rate once, when it starts.</summary>
public class DG_UnlockFPS : Behaviour
{
    public int targetFps = 60;

    protected override void Start() => Screen.TargetFrameRate = targetFps;
}
