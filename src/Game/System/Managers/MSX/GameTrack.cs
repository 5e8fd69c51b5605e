namespace Howlwood.Game;

/// <summary>A track of the main scene, which may open the game's music at level 1 and keep some clips in a fight.</summary>
public class GameTrack : MusicTrack<GameTrack.GameClip>
{
    /// <summary>May open the game music at player level 1.</summary>
    public bool firstLevelStartTrack;

    /// <summary>A clip with a volume of its own while the wolf fights.</summary>
    public class GameClip : ClipData
    {
        public float battleVolume = 0.5f;

        public GameClip()
        {
        }

        public GameClip(MSXClip clip, float volume, float battleVolume, bool restartOnActivate = false)
            : base(clip, volume, restartOnActivate)
        {
            this.battleVolume = battleVolume;
        }

        public override float Volume => MSXManager.IsPlayerInCombat ? battleVolume : volume;

        public bool IsAllowedInBattle => battleVolume > 0f;
    }
}
