/*
 * Builds the objects that play event sounds and stores each effect in its field on the manager.
 * Populate picks a motif or clip list and a level for each event, then goes through Flat or
 * Placed, which both start from the object pair made by Effect. Clips come from the shared
 * GameSounds set, so one that is not rendered yet is synthesised during the call, or waited for if
 * another thread is making it.
 */
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// The event sounds under the sound manager: one effect per event, each with its own flat (not
/// placed) source on the effects group, so the settings' effects volume applies; the siren sounds at
/// the creature that starts the fight and the demand at the child that makes it.
/// </summary>
public static class EventSoundsCatalogue
{
    /// <summary>
    /// Every call creates new objects under the manager and overwrites the fields, so a second call
    /// would leave the first set in the hierarchy.
    /// </summary>
    public static void Populate(SFXManager manager)
    {
        GameSounds sounds = GameSounds.Shared;
        Transform root = manager.Transform;
        manager.fightEnterSFX = Flat(root, "FightEnter_SFX", EventMotif.FightEnter, 0.7f);
        manager.fightVictorySFX = Flat(root, "FightVictory_SFX", EventMotif.Victory, 0.8f);
        manager.fightEscapedSFX = Flat(root, "FightEscaped_SFX", EventMotif.Escaped, 0.7f);
        manager.defendLoseSFX = Flat(root, "DefendLose_SFX", EventMotif.DefendLose, 0.7f);
        manager.minibossVictorySFX = Flat(root, "MinibossVictory_SFX", EventMotif.MinibossVictory, 0.85f);
        manager.bossVictorySFX = Flat(root, "BossVictory_SFX", EventMotif.BossVictory, 0.9f);
        manager.gameOverSFX = Flat(root, "GameOver_SFX", EventMotif.GameOver, 0.8f);
        manager.questReceiveSFX = Flat(root, "QuestReceive_SFX", EventMotif.QuestReceive, 0.7f);
        manager.questCancelSFX = Flat(root, "QuestCancel_SFX", EventMotif.QuestCancel, 0.6f);
        manager.achievementSFX = Flat(root, "Achievement_SFX", EventMotif.Achievement, 0.8f);
        manager.allyHelpedSFX = Flat(root, "AllyHelped_SFX", EventMotif.AllyHelped, 0.7f);
        manager.companionJoinSFX = Flat(root, "CompanionJoin_SFX", EventMotif.CompanionJoin, 0.75f);
        manager.companionLeaveSFX = Flat(root, "CompanionLeave_SFX", EventMotif.CompanionLeave, 0.6f);
        manager.spellEndSFX = Flat(root, "SpellEnd_SFX", EventMotif.SpellEnd, 0.6f);
        manager.childBornSFX = Flat(root, "ChildBorn_SFX", EventMotif.ChildBorn, 0.85f);
        manager.puppyDemandCompleteSFX = Flat(root, "DemandComplete_SFX", EventMotif.DemandComplete, 0.7f);
        manager.chestOpenSFX = Flat(root, "ChestOpen_SFX", EventMotif.ChestOpen, 0.75f);
        manager.sirenSFX = Placed(root, "Siren_SFX", sounds.Growls, 1f, 60f);

        // Heard from the child, but near enough flat that it carries over the wolf's own sounds.
        VFXEffect demand = Placed(root, "PuppyDemand_SFX", new[] { sounds.Event(EventMotif.Demand.Name) }, 0.8f, 40f);
        // Overrides the full blend set by Placed. The source sits on the child object made by
        // Effect, hence the search in children.
        demand.GetComponentInChildren<AudioSource>()!.SpatialBlend = 0.5f;
        manager.puppyDemandSFX = demand;
    }

    /// <summary>
    /// The motif must be listed in EventMotif.All, because GameSounds registers clips from that
    /// list and its lookup throws on an unknown name.
    /// </summary>
    private static VFXEffect Flat(Transform root, string name, EventMotif motif, float volume)
    {
        VFXEffect effect = Effect(root, name, out AudioSource source, out SoundVFXA sound);
        source.SpatialBlend = 0f;
        sound.volume = volume;
        sound.sounds.Add(new SoundVFXA.Sound { clip = GameSounds.Shared.Event(motif.Name) });
        return effect;
    }

    /// <summary>
    /// Unlike Flat, takes several clips and varies the pitch, so a repeated cry differs: the siren
    /// gets two growls, the demand a single clip.
    /// </summary>
    private static VFXEffect Placed(Transform root, string name, IReadOnlyList<AudioClip> clips, float volume, float maxDistance)
    {
        VFXEffect effect = Effect(root, name, out AudioSource source, out SoundVFXA sound);
        effect.changeLocationByTarget = true;
        source.SpatialBlend = 1f;
        source.MaxDistance = maxDistance;
        sound.volume = volume;
        sound.pitchRandomize = true;
        sound.pitchMultRange = new Quorvin.FloatRange(0.85f, 1f);
        for (int i = 0; i < clips.Count; i++)
        {
            sound.sounds.Add(new SoundVFXA.Sound { clip = clips[i] });
        }

        return effect;
    }

    /// <summary>
    /// Makes two nested objects: the outer holds the effect, the inner "Sound" holds the source and
    /// its clip list. The source itself gets no clip here; callers fill the list and must set the
    /// spatial blend.
    /// </summary>
    private static VFXEffect Effect(Transform root, string name, out AudioSource source, out SoundVFXA sound)
    {
        var go = new GameObject(name, root);
        VFXEffect effect = go.AddComponent<VFXEffect>();
        var voice = new GameObject("Sound", go.Transform);
        source = voice.AddComponent<AudioSource>();
        // Keeps the source from starting by itself when the scene is built.
        source.PlayOnAwake = false;
        sound = voice.AddComponent<SoundVFXA>();
        return effect;
    }
}
