using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>A creature's voice in a fight: a random attack sound on every landed hit.</summary>
public class NPCSound : ActorSound, IInitializable, IReleasable
{
    private readonly EventHandler<DamageDealer.HitEventArgs> onHitOccured;

    // Handlers made once: a method group converted at each subscription allocates a delegate.
    public NPCSound()
    {
        onHitOccured = OnHitOccured;
    }

    public SoundEffectsList attackSounds = new();

    private DamageDealer? subscribedDealer;
    private NPC? npc;

    public NPC? Npc => npc ? npc : npc = GetComponent<NPC>();

    public void Initialize()
    {
        Leave();
        subscribedDealer = Npc?.DamageDealer;
        if (subscribedDealer != null)
        {
            subscribedDealer.HitOccured += onHitOccured;
        }
    }

    public void Release() => Leave();

    protected override void OnDestroy() => Leave();

    private void OnHitOccured(object? sender, DamageDealer.HitEventArgs args)
        => PlayRandomOneShot(attackSounds.sounds, Npc?.AudioSource, attackSounds.Volume);

    private void Leave()
    {
        if (subscribedDealer != null)
        {
            subscribedDealer.HitOccured -= onHitOccured;
            subscribedDealer = null;
        }
    }
}
