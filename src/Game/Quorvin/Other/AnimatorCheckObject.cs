namespace Howlwood.Game.Quorvin;

/// <summary>What an animator test compares a hash with.</summary>
public enum AnimatorCheckObject
{
    State = 0,
    Tag = 1,
    Transition = 2,
}
