using Howlwood.Engine.Audio;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Audio sources shared by many sound effects, by tag ("UI_Audio" for interface sounds): a sound
/// action with <c>audioSourceByTag</c> plays its clip there as a one-shot.
/// </summary>
public static class SharedAudioSources
{
    public const string InterfaceTag = "UI_Audio";

    private static readonly Dictionary<string, AudioSource> byTag = new(StringComparer.Ordinal);

    static SharedAudioSources()
    {
        StaticStateReset.Register(byTag.Clear);
    }

    public static void Register(string tag, AudioSource source) => byTag[tag] = source;

    public static void Unregister(string tag, AudioSource source)
    {
        if (byTag.TryGetValue(tag, out AudioSource? registered) && ReferenceEquals(registered, source))
        {
            byTag.Remove(tag);
        }
    }

    public static AudioSource? Find(string tag) => byTag.TryGetValue(tag, out AudioSource? source) && source ? source : null;
}
