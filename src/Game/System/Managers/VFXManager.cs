/*
 * Reacts to static spawn and gameplay events by applying, playing or stopping effects on the
 * effect target of the actor involved. When the manager initializes it registers StartWatching and
 * StopWatching as a pair; the first hooks the spawn events and also picks up dealers, stun
 * controllers, the player and family members that are already there. The spawn handlers feed watch
 * lists, which attach the per-actor handlers for hits, stuns, injuries and life state changes.
 * Those handlers choose a template or a tag, look the actor up through TargetOf or
 * PlayerVfxTarget, and do nothing when no target is found. Stun effects alone are remembered, in
 * two mirrored dictionaries, because they must be stopped individually when the stun ends.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Turns the game's events into effects on the actors concerned: hits, crits and stuns on whoever
/// is hit or stunned, a stream of gem sparkles on the wolf, a companion's arrival, the creatures'
/// lasting "Lifetime" effect, the surrender of the injured and the chest's experience reward. It
/// owns no effect objects: it hands templates to the actors' effect targets, and an empty template
/// switches its effect off.
/// </summary>
public class VFXManager : Manager<VFXManager>
{
    public const string battleStartTag = "OnBattleStart";
    public const string battleEndTag = "OnBattleEnd";
    /// <summary>
    /// Played by tag when a creature spawns and stopped when it starts dying, so the effect itself
    /// is set up on the creature's target and not here.
    /// </summary>
    public const string lifetimeVfxTag = "Lifetime";
    /// <summary>
    /// Shared by the wolf and the family: played on injury, stopped when the injury is removed.
    /// </summary>
    public const string surrenderVfxTag = "OnSurrender";

    /// <summary>A hit on an enemy creature.</summary>
    public Prefab? creatureHitEffect;

    /// <summary>A hit on anyone else, and on an enemy creature when <see cref="creatureHitEffect"/> is empty.</summary>
    public Prefab? otherHitEffect;

    /// <summary>A critical hit dealt by a creature.</summary>
    public Prefab? creatureCriticalEffect;

    /// <summary>A critical hit dealt by the wolf or a family member.</summary>
    public Prefab? otherCriticalEffect;

    /// <summary>
    /// Used for every stunned NPCDamageTaker, enemy or not, whereas creatureHitEffect also demands
    /// that the creature is an enemy.
    /// </summary>
    public Prefab? creatureStunEffect;
    public Prefab? otherStunEffect;
    /// <summary>
    /// Takes precedence over the two other stun templates whoever the target is; when empty, a mini
    /// stun shows nothing and does not fall back to them.
    /// </summary>
    public Prefab? miniStunEffect;

    /// <summary>Applied once per gem gained.</summary>
    public Prefab? gemCollectEffect;

    /// <summary>The effect water finders apply while an actor is in water.</summary>
    public Prefab? swimEffect;

    /// <summary>
    /// Applied to one living member of the joining squad, which serves as both target and source.
    /// </summary>
    public Prefab? companionJoinEffect;

    /// <summary>The effect of an experience reward, by the chest's quality; a quality without an entry shows nothing.</summary>
    public List<ChestRewardEffect> chestRewardEffects = new();

    /// <summary>Seconds between two gem effects of one gain.</summary>
    public float collectCoinVfxDelay = 0.1f;

    /// <summary>Landings faster than this raise the landing puff and play the loudest thud.</summary>
    public float fallGroundVfxFallSpeed = 25f;

    /// <summary>Drops into deep water faster than this raise the splash.</summary>
    public float fallWaterVfxFallSpeed = 15f;

    /// <summary>The cheerful buff's effect also plays on the family members.</summary>
    public bool cheerfulBuffVfxOnFamily = true;

    /// <summary>
    /// Mirrors stunEffectToController: a stun's end arrives with the controller, an effect's stop
    /// arrives with the effect, and each needs a direct look-up. Both maps must change together,
    /// with at most one effect per controller.
    /// </summary>
    private readonly Dictionary<StunController, VFXEffect> stunControllerToEffect = new();
    private readonly Dictionary<VFXEffect, StunController> stunEffectToController = new();
    private readonly WatchList<NPCDamageTaker> watchedCreatures;
    private readonly WatchList<FamilyMemberDamageTaker> watchedFamily;
    private readonly WatchList<DamageDealer> watchedDealers;
    private readonly WatchList<StunController> watchedStunControllers;
    private readonly WatchList<PlayerDamageTaker> watchedPlayerTaker;
    /// <summary>
    /// The handlers are kept in fields so that one delegate, made in the constructor, serves each
    /// subscription and removal instead of a new one being allocated per actor.
    /// </summary>
    private readonly EventHandler<DamageDealer.HitEventArgs> onHit;
    private readonly EventHandler<DamageDealer.HitEventArgs> onFakeHitOccurred;
    private readonly EventHandler<StunController.StunEventArgs> onStunned;
    private readonly EventHandler onStunEnded;
    private readonly EventHandler onStunEffectStopped;
    private readonly DamageTaker.ChangeLifeStateHandler onChangeLifestate;
    private readonly DamageTaker.EventHandler onPlayerInjured;
    private readonly EventHandler onPlayerInjureHealed;
    private readonly DamageTaker.EventHandler onFamilyMemberInjured;
    private readonly EventHandler onFamilyMemberInjureHealed;

    /// <summary>
    /// The watch lists receive a pair of lambdas, one attaching and one detaching. They read the
    /// handler fields only when they run, so the fields have to be set before the first Watch. Each
    /// event added in the first lambda needs its removal in the second, or an unwatched actor would
    /// keep calling this manager.
    /// </summary>
    public VFXManager()
    {
        onHit = OnHit;
        onFakeHitOccurred = OnFakeHitOccurred;
        onStunned = OnStunned;
        onStunEnded = OnStunEnded;
        onStunEffectStopped = OnStunEffectStopped;
        onChangeLifestate = OnChangeLifestate;
        onPlayerInjured = OnPlayerInjured;
        onPlayerInjureHealed = OnPlayerInjureHealed;
        onFamilyMemberInjured = OnFamilyMemberInjured;
        onFamilyMemberInjureHealed = OnFamilyMemberInjureHealed;
        watchedCreatures = new(taker => taker.changeLifeStateEvent += onChangeLifestate, taker => taker.changeLifeStateEvent -= onChangeLifestate);
        watchedFamily = new(
            taker =>
            {
                taker.Injured += onFamilyMemberInjured;
                taker.InjureRemoved += onFamilyMemberInjureHealed;
            },
            taker =>
            {
                taker.Injured -= onFamilyMemberInjured;
                taker.InjureRemoved -= onFamilyMemberInjureHealed;
            });
        watchedDealers = new(
            dealer =>
            {
                dealer.HitOccured += onHit;
                dealer.FakeHitOccured += onFakeHitOccurred;
            },
            dealer =>
            {
                dealer.HitOccured -= onHit;
                dealer.FakeHitOccured -= onFakeHitOccurred;
            });
        watchedStunControllers = new(
            controller =>
            {
                controller.Stunned += onStunned;
                controller.StunEnded += onStunEnded;
            },
            controller =>
            {
                controller.Stunned -= onStunned;
                controller.StunEnded -= onStunEnded;
            });
        watchedPlayerTaker = new(
            taker =>
            {
                taker.Injured += onPlayerInjured;
                taker.InjureRemoved += onPlayerInjureHealed;
            },
            taker =>
            {
                taker.Injured -= onPlayerInjured;
                taker.InjureRemoved -= onPlayerInjureHealed;
            });
    }

    public float FallGroundVfxFallSpeed => fallGroundVfxFallSpeed;

    public float FallWaterVfxFallSpeed => fallWaterVfxFallSpeed;

    public bool CheerfulBuffVfxOnFamily => cheerfulBuffVfxOnFamily;

    /// <summary>Whether actors lay shadows on the ground.</summary>
    public bool CharacterShadows { get; set; } = true;

    /// <summary>The wolf's effect target while the wolf is spawned.</summary>
    public static VFXTarget? PlayerVfxTarget => PlayerSpawner.IsPlayerSpawned ? PlayerSpawner.Player!.VfxTarget : null;

    public static PlayerDamageDealer? PlayerDamageDealer => PlayerSpawner.Player?.DamageDealer;

    public static PlayerDamageTaker? PlayerDamageTaker => PlayerSpawner.Player?.DamageTaker;

    /// <summary>How many stunned actors have a stun effect recorded.</summary>
    public int StunEffectCount => stunControllerToEffect.Count;

    protected override void OnManagerInitialize() => Subscribe(StartWatching, StopWatching);

    // The watching lasts until the manager is destroyed; the ledger ends it.
    protected override void OnManagerDestroy()
    {
    }

    /// <summary>
    /// Each event hooked here needs its counterpart in StopWatching.
    /// </summary>
    private void StartWatching()
    {
        DamageDealer.Spawned += watchedDealers.WatchSender;
        DamageDealer.Unspawned += watchedDealers.UnwatchSender;
        IReadOnlyList<DamageDealer> dealers = DamageDealer.Instances;
        // Dealers that spawned before this point will not raise Spawned for it again, so they are
        // taken from the live list. The stun controllers, the player and the family are caught up
        // in the same way below.
        for (int i = 0; i < dealers.Count; i++)
        {
            watchedDealers.Watch(dealers[i]);
        }

        StunController.Spawned += watchedStunControllers.WatchSender;
        StunController.Unspawned += watchedStunControllers.UnwatchSender;
        foreach (StunController controller in StunController.GOToStunController.Values)
        {
            watchedStunControllers.Watch(controller);
        }

        ResourceManager.ResourceAdded += OnResourceAdded;
        AllySpawner.CompanionJoined += OnCompanionJoined;
        EnemySpawner.NpcSpawned += OnNpcSpawned;
        EnemySpawner.NpcUnspawned += OnNpcUnspawned;
        PlayerChestController.ChestLooted += OnChestLooted;
        PlayerSpawner.PlayerSpawned += OnPlayerSpawned;
        if (PlayerSpawner.IsPlayerSpawned)
        {
            OnPlayerSpawned();
        }

        FamilySpawner.spawnEvent += OnFamilyMemberSpawned;
        FamilySpawner.unspawnEvent += OnFamilyMemberUnspawned;
        if (FamilySpawner.Exists && FamilySpawner.Instance is { } family)
        {
            for (int i = 0; i < family.SpawnedFamily.Count; i++)
            {
                OnFamilyMemberSpawned(family.SpawnedFamily[i]);
            }
        }
    }

    /// <summary>
    /// The spawn events are static and would otherwise keep the manager reachable and called after
    /// its end. They are unhooked before the lists are emptied, so no new actor can enter a list
    /// afterwards.
    /// </summary>
    private void StopWatching()
    {
        DamageDealer.Spawned -= watchedDealers.WatchSender;
        DamageDealer.Unspawned -= watchedDealers.UnwatchSender;
        StunController.Spawned -= watchedStunControllers.WatchSender;
        StunController.Unspawned -= watchedStunControllers.UnwatchSender;
        ResourceManager.ResourceAdded -= OnResourceAdded;
        AllySpawner.CompanionJoined -= OnCompanionJoined;
        EnemySpawner.NpcSpawned -= OnNpcSpawned;
        EnemySpawner.NpcUnspawned -= OnNpcUnspawned;
        PlayerChestController.ChestLooted -= OnChestLooted;
        PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
        FamilySpawner.spawnEvent -= OnFamilyMemberSpawned;
        FamilySpawner.unspawnEvent -= OnFamilyMemberUnspawned;
        watchedDealers.UnwatchAll();
        watchedStunControllers.UnwatchAll();
        watchedCreatures.UnwatchAll();
        watchedFamily.UnwatchAll();
        watchedPlayerTaker.UnwatchAll();
        // The handlers come off before the maps are cleared, since the maps hold the only
        // references by which these effects can be found. The effects are not stopped, only
        // forgotten.
        foreach (VFXEffect effect in stunEffectToController.Keys)
        {
            effect.Stopped -= onStunEffectStopped;
        }

        stunControllerToEffect.Clear();
        stunEffectToController.Clear();
    }

    /// <summary>
    /// Gives null for a null taker, for one without a registered target, and for a target that
    /// tests false. Callers can therefore rely on a plain null-conditional call, which would not
    /// notice the last case by itself.
    /// </summary>
    private static VFXTarget? TargetOf(DamageTaker? taker)
        => taker != null && VFXTarget.DamageTakerToVfxTarget.TryGetValue(taker, out VFXTarget? target) && target ? target : null;

    private static VFXTarget? TargetOf(DamageDealer? dealer)
        => dealer != null && VFXTarget.DamageDealerToVfxTarget.TryGetValue(dealer, out VFXTarget? target) && target ? target : null;

    private void OnHit(object? sender, DamageDealer.HitEventArgs e)
    {
        // The attacker decides the critical template, while ShowHit goes by the target. If the
        // chosen template is empty, a critical hit falls through and shows as an ordinary one.
        Prefab? critical = e.attacker is NPCDamageDealer ? creatureCriticalEffect : otherCriticalEffect;
        if (e.isCritical && critical != null)
        {
            // A stealth crit is the wolf's silent kill: nothing shows.
            if (e.attacker is PlayerDamageDealer && (e.damageTypes & DamageTaker.DamageTypes.StealthCrit) != 0)
            {
                return;
            }

            // The critical effect replaces the ordinary hit effect; the return keeps both from
            // showing for one blow.
            TargetOf(e.target)?.Apply(critical, TargetOf(e.attacker));
            return;
        }

        ShowHit(e);
    }

    /// <summary>
    /// Goes straight to the ordinary hit effect, without looking at isCritical.
    /// </summary>
    private void OnFakeHitOccurred(object? sender, DamageDealer.HitEventArgs e) => ShowHit(e);

    private void ShowHit(DamageDealer.HitEventArgs e)
    {
        // The pattern also fails when the creature's Npc is null, which then counts as "other".
        // For an enemy with creatureHitEffect empty, otherHitEffect is used; with both empty,
        // nothing shows.
        Prefab? template = e.target is NPCDamageTaker { Npc.IsEnemy: true } && creatureHitEffect != null ? creatureHitEffect : otherHitEffect;
        if (template != null)
        {
            TargetOf(e.target)?.Apply(template, TargetOf(e.attacker));
        }
    }

    private void OnStunned(object? sender, StunController.StunEventArgs e)
    {
        Prefab? template = e.isMiniStun ? miniStunEffect
            : e.target.DamageTaker is NPCDamageTaker ? creatureStunEffect : otherStunEffect;
        // Leaving before StopStunEffect means that a stun without a template lets an effect
        // already running on the target carry on.
        if (template == null)
        {
            return;
        }

        // The earlier effect must go before the new one is recorded. Suppose effect A runs and B
        // simply overwrote the controller's entry: A would still point at the controller, and A's
        // later stop would remove B's entry, so the end of the stun could no longer stop B.
        StopStunEffect(e.target);
        VFXEffect? effect = TargetOf(e.target.DamageTaker)?.Apply(template, TargetOf(e.sender.DamageDealer));
        // Without a target, or when Apply yields no effect, nothing is recorded and the end of the
        // stun has nothing to stop.
        if (effect != null)
        {
            stunControllerToEffect[e.target] = effect;
            stunEffectToController[effect] = e.target;
            effect.Stopped += onStunEffectStopped;
        }
    }

    private void OnStunEnded(object? sender, EventArgs e)
    {
        if (sender is StunController controller)
        {
            StopStunEffect(controller);
        }
    }

    /// <summary>
    /// Does nothing when the controller has no recorded effect, for instance because it already ran
    /// out by itself.
    /// </summary>
    private void StopStunEffect(StunController controller)
    {
        if (stunControllerToEffect.TryGetValue(controller, out VFXEffect? effect))
        {
            // Forgetting comes first, so the handler is detached and both maps are clean by the
            // time Stop runs and the effect can return to the pool.
            Forget(effect);
            effect.Stop();
        }
    }

    // A pooled effect that ended on its own goes back to the pool and may be reused by anyone:
    // its entry must not outlive it, or a later stun end would stop someone else's effect.
    private void OnStunEffectStopped(object? sender, EventArgs e)
    {
        if (sender is VFXEffect effect)
        {
            Forget(effect);
        }
    }

    /// <summary>
    /// Harmless for an effect that is not recorded: removing an absent handler has no effect and
    /// the failed Remove skips the second map. The controller is taken from the reverse map, which
    /// keeps both in step.
    /// </summary>
    private void Forget(VFXEffect effect)
    {
        effect.Stopped -= onStunEffectStopped;
        if (stunEffectToController.Remove(effect, out StunController? controller))
        {
            stunControllerToEffect.Remove(controller);
        }
    }

    private void OnResourceAdded(object? sender, ResourceManager.ResourceAddedArgs e)
    {
        // Only gems sparkle, and gems gained by a cheat do not.
        if (e.type != ResourceType.Gem || e.origin == ResourceOrigin.Cheat || gemCollectEffect == null)
        {
            return;
        }

        // The amount is the number of effects: a gain of 5 with the delay at 0.1 asks for five
        // effects 0.1 seconds apart. No source target is passed.
        PlayerVfxTarget?.ApplyMany(gemCollectEffect, null, e.amount, collectCoinVfxDelay);
    }

    private void OnCompanionJoined(object? sender, SquadEventArgs e)
    {
        if (companionJoinEffect == null)
        {
            return;
        }

        // The squad may have lost members on the way: the first living one greets the pack.
        List<NPC> members = e.squad.SquadMembers;
        for (int i = 0; i < members.Count; i++)
        {
            NPC member = members[i];
            // A living member without an effect target is passed over too, so the next one gets
            // its chance. If none qualifies, nothing shows.
            if (member && member.CurLifeState == DamageTaker.LifeState.Alive && member.VfxTarget is { } target)
            {
                target.Apply(companionJoinEffect, target);
                return;
            }
        }
    }

    /// <summary>
    /// Watching starts at each spawn because OnChangeLifestate drops the creature when it starts
    /// dying.
    /// </summary>
    private void OnNpcSpawned(NPC npc)
    {
        npc.VfxTarget?.Play(lifetimeVfxTag);
        if (npc.DamageTaker is { } taker)
        {
            watchedCreatures.Watch(taker);
        }
    }

    private void OnNpcUnspawned(NPC npc)
    {
        // A creature that died has already been unwatched by OnChangeLifestate, so this may be the
        // second Unwatch for the same taker; one that leaves alive is released only here.
        if (npc.DamageTaker is { } taker)
        {
            watchedCreatures.Unwatch(taker);
        }
    }

    private void OnChangeLifestate(DamageTaker damageTaker, DamageTaker.LifeState lifeState)
    {
        // Other life states leave the lasting effect running and the creature watched.
        if (lifeState != DamageTaker.LifeState.Dying || damageTaker is not NPCDamageTaker taker)
        {
            return;
        }

        watchedCreatures.Unwatch(taker);
        TargetOf(taker)?.Stop(lifetimeVfxTag);
    }

    private void OnChestLooted(object? sender, PlayerChestController.ChestLootedArgs e)
    {
        // The reward is read from the wolf's chest controller, not from the event's arguments, so
        // LastReward must already be set when ChestLooted is raised.
        ChestManager.Reward? reward = PlayerSpawner.Player?.ChestController?.LastReward;
        if (reward == null || reward.type != ChestRewardType.Experience || PlayerVfxTarget is not { } target)
        {
            return;
        }

        for (int i = 0; i < chestRewardEffects.Count; i++)
        {
            // The first entry of the quality wins; a later duplicate is never reached.
            if (chestRewardEffects[i].quality == reward.quality)
            {
                target.Apply(chestRewardEffects[i].effect, target);
                return;
            }
        }
    }

    private void OnPlayerSpawned()
    {
        PlayerDamageTaker? taker = PlayerDamageTaker;
        // The manager hears no unspawn event for the wolf, so the watched taker is exchanged here
        // at the next spawn. The conditional turns a taker that tests false into a real null.
        watchedPlayerTaker.WatchOnly(taker ? taker : null);
    }

    private void OnPlayerInjured(DamageTaker damageTaker) => PlayerVfxTarget?.Play(surrenderVfxTag);

    private void OnPlayerInjureHealed(object? sender, EventArgs e) => PlayerVfxTarget?.Stop(surrenderVfxTag);

    private void OnFamilyMemberSpawned(FamilyMember member)
    {
        if (member.DamageTaker is { } taker)
        {
            watchedFamily.Watch(taker);
        }
    }

    private void OnFamilyMemberUnspawned(FamilyMember member)
    {
        if (member.DamageTaker is { } taker)
        {
            watchedFamily.Unwatch(taker);
        }
    }

    /// <summary>
    /// Uses the taker that raised the event, since several family members can be injured at once,
    /// while the wolf's handlers go through PlayerVfxTarget.
    /// </summary>
    private void OnFamilyMemberInjured(DamageTaker damageTaker) => TargetOf(damageTaker)?.Play(surrenderVfxTag);

    /// <summary>
    /// A sender that is no DamageTaker becomes null, for which TargetOf finds no target.
    /// </summary>
    private void OnFamilyMemberInjureHealed(object? sender, EventArgs e) => TargetOf(sender as DamageTaker)?.Stop(surrenderVfxTag);

    /// <summary>The effect of a chest's experience reward of one quality.</summary>
    public sealed class ChestRewardEffect
    {
        public Quality quality;
        public Prefab? effect;

        /// <summary>
        /// Leaves quality at its default value and effect empty, for callers that set the fields
        /// afterwards.
        /// </summary>
        public ChestRewardEffect()
        {
        }

        public ChestRewardEffect(Quality quality, Prefab? effect)
        {
            this.quality = quality;
            this.effect = effect;
        }
    }
}
