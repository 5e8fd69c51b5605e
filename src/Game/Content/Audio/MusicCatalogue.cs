using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// The music manager's clips and tracks. Every loop is two stems (pads, melody) of its own, and the
/// loops of one set share a slow air, a bare fifth in the set's key without rhythm, so it sits under
/// whichever loop plays and never falls out of step with it. The loops restart their own stems at a
/// fresh run, which keeps pads and melody together. Clips are flat, looping, on the music group (the
/// settings' music volume applies), and go on while a window pauses the listener.
/// </summary>
public static class MusicCatalogue
{
    private const float AirVolume = 0.55f;

    public static void Populate(MSXManager manager)
    {
        manager.volume = 0.8f;
        GameSounds sounds = GameSounds.Shared;
        Transform root = manager.Transform;
        MSXClip nightAir = Clip(root, sounds, MusicTheme.NightAir, 0);
        MSXClip forestAir = Clip(root, sounds, MusicTheme.ForestAir, 0);
        MSXClip stormAir = Clip(root, sounds, MusicTheme.StormAir, 0);

        manager.menuTracks.Add(Menu(root, sounds, MusicTheme.Moonlit, nightAir));
        manager.menuTracks.Add(Menu(root, sounds, MusicTheme.Hearth, nightAir));

        GameTrack dawn = Game(root, sounds, MusicTheme.Dawn, forestAir);
        dawn.firstLevelStartTrack = true;
        dawn.duration = new FloatRange(110f, 160f);
        manager.gameTracks.Add(dawn);
        manager.gameTracks.Add(Game(root, sounds, MusicTheme.Meadow, forestAir));
        manager.gameTracks.Add(Game(root, sounds, MusicTheme.Dusk, forestAir));
        manager.gameTracks.Add(Game(root, sounds, MusicTheme.Brook, forestAir));

        manager.battleTracks.Add(Battle(root, sounds, MusicTheme.Hunt, stormAir, EnemyRank.Simple, EnemyRank.Convoy));
        manager.battleTracks.Add(Battle(root, sounds, MusicTheme.Showdown, stormAir, EnemyRank.MiniBoss, EnemyRank.Boss));
    }

    private static MenuTrack Menu(Transform root, GameSounds sounds, MusicTheme theme, MSXClip air)
    {
        var track = new MenuTrack { name = theme.ToString(), duration = new FloatRange(150f, 240f) };
        track.clips.Add(new ClipData(Clip(root, sounds, theme, 0), 1f, restartOnActivate: true));
        track.clips.Add(new ClipData(Clip(root, sounds, theme, 1), 1f, restartOnActivate: true));
        track.clips.Add(new ClipData(air, AirVolume));
        return track;
    }

    // In a fight the loop's own stems fall silent; the air stays, softer, in case no fight track fits.
    private static GameTrack Game(Transform root, GameSounds sounds, MusicTheme theme, MSXClip air)
    {
        var track = new GameTrack { name = theme.ToString() };
        track.clips.Add(new GameTrack.GameClip(Clip(root, sounds, theme, 0), 1f, 0f, restartOnActivate: true));
        track.clips.Add(new GameTrack.GameClip(Clip(root, sounds, theme, 1), 1f, 0f, restartOnActivate: true));
        track.clips.Add(new GameTrack.GameClip(air, AirVolume, AirVolume * 0.6f));
        return track;
    }

    private static BattleTrack Battle(Transform root, GameSounds sounds, MusicTheme theme, MSXClip air, params EnemyRank[] ranks)
    {
        var track = new BattleTrack { name = theme.ToString(), duration = new FloatRange(150f, 240f) };
        track.battleMask.AddRange(ranks);
        track.clips.Add(new ClipData(Clip(root, sounds, theme, 0), 1f, restartOnActivate: true));
        track.clips.Add(new ClipData(Clip(root, sounds, theme, 1), 1f, restartOnActivate: true));
        track.clips.Add(new ClipData(air, AirVolume));
        return track;
    }

    /// <summary>
    /// A stem of a loop on its own silent source; the loop is synthesised in the background while the
    /// manager holds the clip, and picked up once ready.
    /// </summary>
    private static MSXClip Clip(Transform root, GameSounds sounds, MusicTheme theme, int layer)
    {
        var go = new GameObject(theme + "_" + (layer == 0 ? "Pads" : "Melody") + "_MSX", root);
        AudioSource source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.IsLooping = true;
        source.SpatialBlend = 0f;
        source.IgnoreListenerPause = true;
        source.OutputAudioMixerGroup = AudioMixer.Default.Music;
        source.Volume = 0f;
        MSXClip clip = go.AddComponent<MSXClip>();
        clip.source = source;
        clip.targetVolume = 0f;
        clip.readyClip = () => sounds.MusicIfReady(theme) is { } piece && layer < piece.Layers.Count ? piece.Layers[layer] : null;
        clip.holdClip = () => sounds.HoldMusic(theme);
        clip.releaseClip = () => sounds.DropMusic(theme);
        return clip;
    }
}
