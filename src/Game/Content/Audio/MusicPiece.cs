using Howlwood.Engine.Audio;

namespace Howlwood.Game.Content;

/// <summary>
/// A music loop made of layers of the same length (pads, melody) that are meant to play
/// together, each on its own source, so a player can fade them separately.
/// </summary>
public sealed class MusicPiece
{
    public MusicPiece(string name, MusicTheme theme, float beatsPerMinute, IReadOnlyList<AudioClip> layers)
    {
        Name = name;
        Theme = theme;
        BeatsPerMinute = beatsPerMinute;
        Layers = layers;
    }

    public string Name { get; }

    public MusicTheme Theme { get; }

    public float BeatsPerMinute { get; }

    /// <summary>Pads (with the bass, if any) first, then the melody.</summary>
    public IReadOnlyList<AudioClip> Layers { get; }

    /// <summary>Seconds of one pass of the loop.</summary>
    public float Length => Layers.Count > 0 ? Layers[0].Length : 0f;

    public override string ToString() => Name;
}
