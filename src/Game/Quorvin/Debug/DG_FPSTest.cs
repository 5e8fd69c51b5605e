using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Quorvin;

/// <summary>Shakes the target frame rate every frame, to see how the game copes with uneven frames.</summary>
public class DG_FPSTest : Behaviour
{
    public int targetFPS = 30;
    public int spread = 10;

    protected override void Update()
    {
        float offset = GameRandom.Range(0f, spread);
        int sign = GameRandom.Range(-1f, 1f) >= 0f ? 1 : -1;
        Screen.TargetFrameRate = (int)(targetFPS + offset) * sign;
    }
}
