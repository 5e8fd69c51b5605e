namespace Howlwood.Game;

/// <summary>How an effect is turned when placed.</summary>
public enum SpecialRotation
{
    None = 0,
    LocalIdentity = 1,
    WorldIdentity = 2,
    LookAtTarget = 3,
    LookAtTargetHorizon = 4,
    LookAtSender = 5,
    LookAtSenderHorizon = 6,
}
