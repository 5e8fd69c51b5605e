/*
 * Keeps recent fireball hits in a time-ordered queue and completes at once when enough different
 * creatures are among them. The listener attaches OnHit to the player's FireballSpell between
 * initialization and destroy.
 */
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
    /// <summary>
    /// Scratch set, empty between calls; it compares by reference, so two creatures are the same
    /// only when they are one object.
    /// </summary>
    private readonly HashSet<DamageTaker> hitNPCs = new(ReferenceEqualityComparer.Instance);
    private readonly PlayerPartListener<FireballSpell> listener;

    public FireballSimultaneousHitAchievement()
    {
        listener = new PlayerPartListener<FireballSpell>(player => player.SpellController?.Get<FireballSpell>(), fireball => fireball.Hit += OnHit, fireball => fireball.Hit -= OnHit);
    }

    protected override void OnInitializeAchievement() => listener.Listen();

    protected override void OnDestroyAchievement() => listener.Release();

    private void OnHit(object? sender, FireballSpell.HitEventArgs e)
    {
        if (e.target is not NPCDamageTaker creature)
        {
            return;
        }

        double now = Time.GameTime;
        hits.Enqueue((now, creature));
        // Drops hits older than the window, whose edge still counts: with 1 second, a hit at 10.0
        // survives one at 11.0.
        while (hits.Count > 1 && now > hits.Peek().Time + timeToHit)
        {
            hits.Dequeue();
        }

        // Cheap early exit, as fewer hits than required cannot hold enough different creatures.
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
