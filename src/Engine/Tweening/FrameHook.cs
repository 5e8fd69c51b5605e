using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tweening;

/// <summary>
/// An endless tween that calls its hook once per frame with the real frame time, so it keeps
/// running while the game's time is stopped. Made by <see cref="Tweens.Hook"/>; found and killed
/// by its id like any tween.
/// </summary>
public sealed class FrameHook : Tween
{
    private readonly Action<float> onFrame;
    private int lastFrame = -1;

    internal FrameHook(object id, Action<float> onFrame)
    {
        this.onFrame = onFrame;
        Duration = 1f;
        ChangeLoops(-1, LoopType.Restart);
        ChangeUpdate(true);
        ChangeAutoKill(false);
        ChangeId(id);
    }

    private protected override void Render(float loopPosition, int loopIndex)
    {
        // A frame that crosses a loop boundary renders twice; the hook runs once.
        int frame = Time.FrameCount;
        if (frame == lastFrame)
        {
            return;
        }

        lastFrame = frame;
        onFrame(Time.UnscaledDeltaTime);
    }

    private protected override void OnRewind()
    {
    }
}
