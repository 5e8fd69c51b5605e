using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>A creature's voice in a fight: a random attack sound on every landed hit.</summary>
public class NPCSound : ActorSound, IInitializable, IReleasable
{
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
            subscribedDealer.HitOccured += OnHitOccured;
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
            subscribedDealer.HitOccured -= OnHitOccured;
            subscribedDealer = null;
        }
    }
}
