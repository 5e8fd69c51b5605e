namespace Howlwood.Game;

/// <summary>A tag's rename: the recorded old name, the new name and the effect on the tag's object.</summary>
public sealed class TagChangedEventArgs : EventArgs
{
    public readonly string oldTag;
    public readonly string newTag;
    public readonly VFXEffect? vFXEffect;

    public TagChangedEventArgs(string oldTag, string newTag, VFXEffect? vFXEffect)
    {
        this.oldTag = oldTag;
        this.newTag = newTag;
        this.vFXEffect = vFXEffect;
    }
}
