namespace Howlwood.Game.Content;

/// <summary>
/// The two float channels a music loop is rendered in. A loop's buffers are megabytes each and
/// land on the large-object heap, which the collector gives back late; rendering every loop into
/// the same pair keeps that garbage from adding up to hundreds of megabytes at start-up.
/// </summary>
internal sealed class MusicScratch
{
    private float[] left = Array.Empty<float>();
    private float[] right = Array.Empty<float>();

    /// <summary>Both channels, cleared, <paramref name="frames"/> long.</summary>
    public void Take(int frames, out Span<float> leftChannel, out Span<float> rightChannel)
    {
        if (left.Length < frames)
        {
            left = new float[frames];
            right = new float[frames];
        }

        leftChannel = left.AsSpan(0, frames);
        rightChannel = right.AsSpan(0, frames);
        leftChannel.Clear();
        rightChannel.Clear();
    }
}
