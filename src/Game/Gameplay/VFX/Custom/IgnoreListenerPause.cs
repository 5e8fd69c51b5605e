using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Lets the audio sources of its object keep playing while the game's audio is paused.</summary>
public class IgnoreListenerPause : Behaviour
{
    private readonly List<AudioSource> sources = new();

    public IReadOnlyList<AudioSource> Sources => sources;

    protected override void Awake()
    {
        GameObject.GetComponents(sources);
        for (int i = 0; i < sources.Count; i++)
        {
            sources[i].IgnoreListenerPause = true;
        }
    }
}
