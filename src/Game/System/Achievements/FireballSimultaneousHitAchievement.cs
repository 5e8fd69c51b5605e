using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Fireballs burn several different creatures within a short window.</summary>
public class FireballSimultaneousHitAchievement : Achievement
{
    public int hitCountRequired = 3;

    /// <summary>Seconds of game time.</summary>
    public float timeToHit = 1f;

    private readonly Queue<(double Time, DamageTaker Creature)> hits = new();
    private readonly HashSet<DamageTaker> hitNPCs = new(ReferenceEqualityComparer.Instance);
    private FireballSpell? subscribed;

    protected override void OnInitializeAchievement()
    {
        if (PlayerSpawner.IsPlayerSpawned)
        {
            SubscribeToPlayer();
        }
        else
        {
            PlayerSpawner.PlayerSpawned += SubscribeToPlayer;
        }
    }

    protected override void OnDestroyAchievement()
    {
        PlayerSpawner.PlayerSpawned -= SubscribeToPlayer;
        if (subscribed != null)
        {
            subscribed.Hit -= OnHit;
            subscribed = null;
        }
    }

    private void SubscribeToPlayer()
    {
        PlayerSpawner.PlayerSpawned -= SubscribeToPlayer;
        if (subscribed == null && PlayerSpawner.Player?.SpellController?.Get<FireballSpell>() is { } fireball)
        {
            fireball.Hit += OnHit;
            subscribed = fireball;
        }
    }

    private void OnHit(object? sender, FireballSpell.HitEventArgs e)
    {
        if (e.target is not NPCDamageTaker creature)
        {
            return;
        }

        double now = Time.GameTime;
        hits.Enqueue((now, creature));
        while (hits.Count > 1 && now > hits.Peek().Time + timeToHit)
        {
            hits.Dequeue();
        }

        if (hits.Count < hitCountRequired)
        {
            return;
        }

        foreach ((double _, DamageTaker hit) in hits)
        {
            hitNPCs.Add(hit);
        }

        if (hitNPCs.Count >= hitCountRequired)
        {
            CurProgress = TargetProgress;
        }

        hitNPCs.Clear();
    }
}
