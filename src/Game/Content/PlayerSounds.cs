using Howlwood.Engine.Audio;

namespace Howlwood.Game.Content;

/// <summary>The wolf's clips from the game's synthesised set: steps per ground, strokes, splashes and bites.</summary>
public static class PlayerSounds
{
    public static void Fill(PlayerSound sound)
    {
        GameSounds clips = GameSounds.Shared;
        sound.stepsSoundSpeedThreshold = PlayerTuning.StepsSoundSpeedThreshold;

        // The delays are per cycle of the legs at animation speed 1 (a one-second cycle): the walk
        // lands the feet in diagonal pairs and the gallop hind pair then front pair, two beats a cycle.
        // The paddle's 1.2 s cycle strokes twice.
        sound.walkSoundDelay = 0.5f;
        sound.runSoundDelay = 0.5f;
        sound.swimSoundDelay = 0.6f;
        sound.swimPitch = 0.8f;
        // Steps sit under the music's peaks and well under the fight: they are heard when listened
        // for, not over everything (at 55-85 they peaked 5-8 dB above the music).
        sound.moveSoundsByTags.Add(Entry(clips.Steps(GroundSurface.Grass), 18, WorldTags.Terrain, WorldTags.Rock));
        sound.moveSoundsByTags.Add(Entry(clips.Steps(GroundSurface.Sand), 20, WorldTags.Sand));
        sound.moveSoundsByTags.Add(Entry(clips.Steps(GroundSurface.Water), 24, WorldTags.Water, WorldTags.Swamp));
        Fill(sound.swimSounds, clips.Steps(GroundSurface.Water), 22);
        Fill(sound.hitAttackSounds, clips.Bites, 80);
        Fill(sound.growlAttackSounds, clips.Growls, 80);
        AddAll(sound.fallGroundSounds, clips.Steps(GroundSurface.Grass));
        AddAll(sound.fallWaterSounds, clips.Splashes);
        Fill(sound.eatingSounds, clips.Crunches, 70);
        Fill(sound.drinkingSounds, clips.Laps, 70);
    }

    private static PlayerSound.MoveSoundsByTags Entry(IReadOnlyList<AudioClip> clips, int volume, params string[] tags)
    {
        var entry = new PlayerSound.MoveSoundsByTags();
        entry.tags.AddRange(tags);
        Fill(entry.walkSounds, clips, volume);
        Fill(entry.runSounds, clips, volume + 6);
        return entry;
    }

    private static void Fill(ActorSound.SoundEffectsList list, IReadOnlyList<AudioClip> clips, int volume)
    {
        list.volume = volume;
        AddAll(list.sounds, clips);
    }

    private static void AddAll(List<ActorSound.SoundEffect> list, IReadOnlyList<AudioClip> clips)
    {
        for (int i = 0; i < clips.Count; i++)
        {
            list.Add(new ActorSound.SoundEffect { audioClip = clips[i] });
        }
    }
}
