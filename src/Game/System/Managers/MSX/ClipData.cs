namespace Howlwood.Game;

/// <summary>One clip's entry in a track: which clip, at what volume, and whether a fresh run restarts it.</summary>
public class ClipData
{
    public MSXClip? clip;

    /// <summary>The clip starts from its beginning whenever its track starts from stopped; without a set duration its wrap ends the run.</summary>
    public bool restartOnActivate;

    public float volume = 1f;

    public ClipData()
    {
    }

    public ClipData(MSXClip clip, float volume = 1f, bool restartOnActivate = false)
    {
        this.clip = clip;
        this.volume = volume;
        this.restartOnActivate = restartOnActivate;
    }

    public virtual float Volume => volume;
}
