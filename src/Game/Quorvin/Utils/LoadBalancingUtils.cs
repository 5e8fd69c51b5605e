using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>Spreads per-element work over frames.</summary>
public static class LoadBalancingUtils
{
    /// <summary>
    /// True on the frames where this element takes its turn: once per cycle (taken at 60 frames a
    /// second), consecutive indexes on consecutive frames.
    /// </summary>
    public static bool CheckNeedCalculate(int elementIndex, float cycleDuration)
    {
        int frames = (int)(cycleDuration * 60f);
        if (frames == 0)
        {
            frames = 1;
        }

        return elementIndex % frames == Time.FrameCount % frames;
    }
}
