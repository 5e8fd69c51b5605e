namespace Howlwood.Game;

/// <summary>The cheat that keeps the player and the family one point above the injury threshold.</summary>
internal static class UndyingLimit
{
    public static float Apply(DamageTaker taker, float damage)
    {
        PlayerManager? playerManager = Manager<PlayerManager>.Instance;
        if (playerManager == null || !playerManager.undying)
        {
            return damage;
        }

        float allowed = taker.CurHealth - (taker.InjureHealth + 1f);
        return MathF.Max(0f, MathF.Min(damage, allowed));
    }
}
