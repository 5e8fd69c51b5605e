namespace Howlwood.Game;

/// <summary>Advertisements and the cheer-up cooldown.</summary>
public class AdManager : Manager<AdManager>
{
    /// <summary>Seconds of scaled time until the next cheer-up.</summary>
    [Save]
    public float cheerUpCooldownTimer;

    public override void ListSavedMembers(SavedMemberList members)
        => members.Add(nameof(cheerUpCooldownTimer), () => cheerUpCooldownTimer, value => cheerUpCooldownTimer = value);

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
