namespace Howlwood.Desktop;

/// <summary>
/// The developer overlay's frame time, smoothed, and the frame rate that follows from it: both
/// figures come from the same frames, so they always agree (1000 / ms).
/// </summary>
internal sealed class FrameRateMeter
{
    private const float Smoothing = 0.1f;

    // Frames this long are no frames (a stall, a paused window): they would hold the figure for seconds.
    private const float LongestFrameSeconds = 1f;

    private float milliseconds;

    public float Milliseconds => milliseconds;

    public int FramesPerSecond => milliseconds > 0f ? (int)MathF.Round(1000f / milliseconds) : 0;

    public void Add(float frameSeconds)
    {
        if (!float.IsFinite(frameSeconds) || frameSeconds <= 0f || frameSeconds > LongestFrameSeconds)
        {
            return;
        }

        float frame = frameSeconds * 1000f;
        milliseconds = milliseconds <= 0f ? frame : milliseconds + ((frame - milliseconds) * Smoothing);
    }
}
