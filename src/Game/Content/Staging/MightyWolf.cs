namespace Howlwood.Game.Content;

/// <summary>
/// For checks by hand: once the wolf is spawned, the hit-power and undying cheats are on, so a boss
/// can be beaten to its surrender with the attack key and the wolf never falls.
/// </summary>
public static class MightyWolf
{
    static MightyWolf()
    {
        Quorvin.StaticStateReset.Register(() => PlayerSpawner.PlayerSpawned -= OnPlayerSpawned);
    }

    public static void Begin() => PlayerSpawner.PlayerSpawned += OnPlayerSpawned;

    private static void OnPlayerSpawned()
    {
        PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
        if (CheatManager.InstanceOrNull is { } cheats)
        {
            cheats.SetHitPower(true);
            cheats.SetUndying(true);
        }
    }
}
