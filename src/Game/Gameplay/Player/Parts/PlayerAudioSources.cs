/*
 * Holds four audio source slots as public fields and exposes each through a get-only property; an
 * unfilled slot reads as null, so callers must check.
 */
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The four sound sources the wolf's sounds play through.</summary>
public class PlayerAudioSources : Behaviour
{
    public AudioSource? _common;
    public AudioSource? _move1;
    public AudioSource? _move2;
    public AudioSource? _continuousAction;

    public AudioSource? Common => _common;

    public AudioSource? Move1 => _move1;

    public AudioSource? Move2 => _move2;

    public AudioSource? ContinuousAction => _continuousAction;
}
