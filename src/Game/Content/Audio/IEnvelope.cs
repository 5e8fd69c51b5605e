namespace Howlwood.Game.Content;

/// <summary>A loudness shape over time, read at block edges by the music renderer.</summary>
internal interface IEnvelope
{
    /// <summary>Gain at a sample of the buffer.</summary>
    float At(int sample);
}
