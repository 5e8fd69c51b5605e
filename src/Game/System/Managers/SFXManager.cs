/*
 * Turns events of the game into sounds: StartWatching subscribes at initialization, StopWatching
 * takes the same subscriptions back, and the handlers choose which effect to play. Plain sounds go
 * through Play, while the siren, the child's demand, greetings and attack cries are played on the
 * VFXTarget of the creature concerned. Timers ticked from Update hold back greetings and attack
 * cries and repeat the demand sound. Damage dealers and the player's damage taker come and go, so
 * their handlers are kept in watch lists. The audio sources below the manager are also registered
 * by tag in SharedAudioSources.
 */
using System.Numerics;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The game's event sounds: the fight's start, victories, escapes and defeat, quests, achievements,
/// helped allies and companions, spells running out, a chest's loot, the growing child's demands (again
/// while a demand lasts) and their satisfaction, the allies' greetings and the attack cries of allies and
/// family members. Each sound is an effect under this object,
/// played like any effect; an empty field plays nothing.
/// </summary>
public class SFXManager : Manager<SFXManager>
{
    public VFXEffect? fightEnterSFX;

    /// <summary>Played with <see cref="fightEnterSFX"/> at the nearest enemy in combat.</summary>
    public VFXEffect? sirenSFX;
    public VFXEffect? fightVictorySFX;
    public VFXEffect? fightEscapedSFX;
    public VFXEffect? defendLoseSFX;
    public VFXEffect? minibossVictorySFX;
    public VFXEffect? bossVictorySFX;
    public VFXEffect? gameOverSFX;
    public VFXEffect? questReceiveSFX;
    public VFXEffect? questCancelSFX;
    public VFXEffect? achievementSFX;
    public VFXEffect? allyHelpedSFX;
    public VFXEffect? companionJoinSFX;
    public VFXEffect? companionLeaveSFX;
    public VFXEffect? spellEndSFX;
    public VFXEffect? chestOpenSFX;
    public VFXEffect? childBornSFX;

    /// <summary>Played at the growing child when it makes a demand, and again while the demand lasts.</summary>
    public VFXEffect? puppyDemandSFX;
    public VFXEffect? puppyDemandCompleteSFX;

    /// <summary>The hint whose opening plays <see cref="childBornSFX"/>.</summary>
    public string childBornSFXHint = string.Empty;

    /// <summary>Seconds before the same ally squad greets again.</summary>
    public float greetSFXCooldown = 40f;
    /// <summary>
    /// Seconds shared by all allies: after one ally's cry the others are silent too until the time
    /// is over.
    /// </summary>
    public float allyAttackSFXCooldown = 4f;
    /// <summary>
    /// Seconds shared by the whole family, counted apart from the allies' cooldown.
    /// </summary>
    public float familyAttackSFXCooldown = 3f;

    /// <summary>Seconds between repetitions of the demand sound; the shorter one while a teach quest runs.</summary>
    public float puppyDemandSFXCooldown = 60f;
    public float puppyDemandByQuestSFXCooldown = 40f;

    /// <summary>
    /// Starts expired so that the first attack can be heard at once; StartWatching sets the real
    /// interval.
    /// </summary>
    private readonly Timer allyAttackCooldownTimer = new(0f, Timer.StartState.Expired);
    private readonly Timer familyAttackCooldownTimer = new(0f, Timer.StartState.Expired);
    /// <summary>
    /// Expired means at rest here: nothing repeats until OnChildDemandChanged restarts it.
    /// </summary>
    private readonly Timer puppyDemandCooldownTimer = new(0f, Timer.StartState.Expired);
    /// <summary>
    /// Keyed by the spawn record, not the squad object. Entries are added at the first greeting and
    /// removed when the record is unspawned.
    /// </summary>
    private readonly Dictionary<SquadSpawnData, Timer> allySquadToGreetCooldownTimer = new();
    private readonly Dictionary<string, AudioSource> tagToAudioSource = new(StringComparer.Ordinal);
    private readonly WatchList<DamageDealer> watchedDealers;
    /// <summary>
    /// Reused by FillAudioSources and left empty afterwards, so it holds on to no sources.
    /// </summary>
    private readonly List<AudioSource> sourceScratch = new();
    /// <summary>
    /// One delegate object serves every watched dealer, so watching another one creates no new
    /// handler.
    /// </summary>
    private readonly DamageDealer.AttackStartHandler onAttackStarted;
    private readonly DamageTaker.ChangeLifeStateHandler onPlayerLifeStateChanged;
    private readonly WatchList<PlayerDamageTaker> watchedPlayerTaker;

    public SFXManager()
    {
        onAttackStarted = OnAttackStarted;
        onPlayerLifeStateChanged = OnPlayerLifeStateChanged;
        // Each list receives the attaching and the detaching action together, so it can release
        // what it watches without help from the caller.
        watchedDealers = new(dealer => dealer.AttackStarted += onAttackStarted, dealer => dealer.AttackStarted -= onAttackStarted);
        watchedPlayerTaker = new(taker => taker.changeLifeStateEvent += onPlayerLifeStateChanged, taker => taker.changeLifeStateEvent -= onPlayerLifeStateChanged);
    }

    /// <summary>The audio sources under the manager by their object's tag, shared by sound actions.</summary>
    public IReadOnlyDictionary<string, AudioSource> TagToAudioSource => tagToAudioSource;

    public static bool IsPlayerSpawned => PlayerSpawner.IsPlayerSpawned;

    /// <summary>
    /// Falls back to the world origin without a player, so distances are then measured from there.
    /// </summary>
    public static Vector3 PlayerPosition => PlayerSpawner.Player is { } player ? player.Transform.Position : Vector3.Zero;

    public static PlayerDamageTaker? PlayerDamageTaker => PlayerSpawner.Player?.DamageTaker;

    public static bool IsInCombat => PlayerSpawner.Player?.DamageDealer is { IsInCombat: true };

    public static FamilyManager.FamilyMemberData? GrowingChild => Manager<FamilyManager>.InstanceOrNull?.GrowingChild;

    public static bool HasGrowingChild => GrowingChild != null;

    /// <summary>
    /// An empty demand counts the same as none.
    /// </summary>
    public static bool ChildHasDemand => GrowingChild is { } child && !string.IsNullOrEmpty(child._currentDemand);

    /// <summary>The growing child in the world, when it is spawned.</summary>
    public static FamilyMember? GrowingChildMember
        => GrowingChild is { } child && FamilySpawner.Exists && FamilySpawner.Instance!.SaveDataToFamilyMember.TryGetValue(child, out FamilyMember? member) ? member : null;

    /// <summary>The active quest teaches the child.</summary>
    public static bool HasChildQuest => QuestSpawner.Exists && QuestSpawner.Instance is { HasActiveQuest: true, ActiveQuest: TeachQuest };

    /// <summary>How many ally squad records have a greeting timer.</summary>
    public int GreetingTimerCount => allySquadToGreetCooldownTimer.Count;

    protected override void OnManagerInitialize() => Subscribe(StartWatching, StopWatching);

    // The watching lasts until the manager is destroyed; the ledger ends it.
    protected override void OnManagerDestroy()
    {
    }

    private void StartWatching()
    {
        // The intervals are read here and not at construction, so values given to the fields
        // before initialization count. Changing the two attack cooldowns later has no effect on
        // their timers.
        allyAttackCooldownTimer.Interval = allyAttackSFXCooldown;
        familyAttackCooldownTimer.Interval = familyAttackSFXCooldown;
        puppyDemandCooldownTimer.Interval = puppyDemandSFXCooldown;
        FillAudioSources();
        // Dealers that already exist have had their Spawned event, so they are picked up by this
        // loop; later ones arrive through the subscription below.
        IReadOnlyList<DamageDealer> dealers = DamageDealer.Instances;
        for (int i = 0; i < dealers.Count; i++)
        {
            Watch(dealers[i]);
        }

        DamageDealer.Spawned += OnDamageDealerSpawned;
        // The watch list handles this event itself and lets go of the dealer that sent it.
        DamageDealer.Unspawned += watchedDealers.UnwatchSender;
        DamageDealer.Killed += OnKilled;
        PlayerDamageDealer.InCombatStateChanged += OnInCombatStateChanged;
        PlayerSpawner.PlayerSpawned += OnPlayerSpawned;
        // A player spawned before this point would otherwise stay unwatched until the next spawn,
        // and its death would be silent.
        if (PlayerSpawner.IsPlayerSpawned)
        {
            OnPlayerSpawned();
        }

        AchievementManager.AchievementUnlocked += OnAchievementUnlocked;
        Quest.Started += OnQuestStarted;
        Quest.Skipped += OnQuestSkipped;
        HintsWindow.OpenedSimpleHint += OnOpenedSimpleHint;
        Squad.AllyHelped += OnAllyHelped;
        Squad.BossInjured += OnBossInjured;
        AllySpawner.CompanionLeft += OnCompanionLeft;
        EnemySpawner.SquadDataUnspawned += OnAllySquadDataUnspawned;
        SquadPatrolState.AllyStartedLookingAtPlayer += OnAllyStartedLookingAtPlayer;
        Spell.LevelChanged += OnSpellLevelChanged;
        FamilyMemberDemandsController.DemandSatisfied += OnDemandSatisfied;
        FamilyMemberDemandsController.DemandChanged += OnChildDemandChanged;
        ChestWindow.ShowedLoot += OnShowedLoot;
    }

    /// <summary>
    /// Has to mirror StartWatching line for line. These events are static, so a subscription left
    /// behind would keep calling a destroyed manager.
    /// </summary>
    private void StopWatching()
    {
        watchedDealers.UnwatchAll();
        DamageDealer.Spawned -= OnDamageDealerSpawned;
        DamageDealer.Unspawned -= watchedDealers.UnwatchSender;
        DamageDealer.Killed -= OnKilled;
        PlayerDamageDealer.InCombatStateChanged -= OnInCombatStateChanged;
        PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
        watchedPlayerTaker.UnwatchAll();
        AchievementManager.AchievementUnlocked -= OnAchievementUnlocked;
        Quest.Started -= OnQuestStarted;
        Quest.Skipped -= OnQuestSkipped;
        HintsWindow.OpenedSimpleHint -= OnOpenedSimpleHint;
        Squad.AllyHelped -= OnAllyHelped;
        Squad.BossInjured -= OnBossInjured;
        AllySpawner.CompanionLeft -= OnCompanionLeft;
        EnemySpawner.SquadDataUnspawned -= OnAllySquadDataUnspawned;
        SquadPatrolState.AllyStartedLookingAtPlayer -= OnAllyStartedLookingAtPlayer;
        Spell.LevelChanged -= OnSpellLevelChanged;
        FamilyMemberDemandsController.DemandSatisfied -= OnDemandSatisfied;
        FamilyMemberDemandsController.DemandChanged -= OnChildDemandChanged;
        ChestWindow.ShowedLoot -= OnShowedLoot;
        // Runs before the dictionary is cleared, because its pairs tell which sources to take out
        // of the shared registry.
        foreach (KeyValuePair<string, AudioSource> pair in tagToAudioSource)
        {
            SharedAudioSources.Unregister(pair.Key, pair.Value);
        }

        tagToAudioSource.Clear();
    }

    protected override void Update()
    {
        float deltaTime = Time.DeltaTime;
        // Expired timers stay in the dictionary and are ticked on until their record is unspawned.
        foreach (Timer timer in allySquadToGreetCooldownTimer.Values)
        {
            timer.Tick(deltaTime);
        }

        allyAttackCooldownTimer.Tick(deltaTime);
        familyAttackCooldownTimer.Tick(deltaTime);
        // This call ticks the demand timer itself; ticking it here as well would make it run at
        // double speed.
        ReplayPuppyDemandByTime(deltaTime);
    }

    /// <summary>The enemy creature in combat nearest the wolf, over the spawned enemy squads in combat; none when there is none.</summary>
    public static NPC? FindClosestEnemyInCombat()
    {
        if (!EnemySpawner.Exists || EnemySpawner.Instance is not { } spawner)
        {
            return null;
        }

        Vector3 player = PlayerPosition;
        NPC? closest = null;
        // Starts at the largest float, so the first living member found becomes the first
        // candidate.
        float best = float.MaxValue;
        foreach (Squad squad in spawner.SpawnedSquads)
        {
            if (!squad.IsEnemy || !squad.IsInCombat)
            {
                continue;
            }

            List<NPC> members = squad.AliveMembers;
            for (int i = 0; i < members.Count; i++)
            {
                // Squared distances rank the same as real ones and need no root: an enemy 3 along
                // and 4 across gives 25 and beats one 6 away, which gives 36.
                float distance = Vector3.DistanceSquared(members[i].Transform.Position, player);
                // At equal distance the enemy found first is kept.
                if (distance < best)
                {
                    best = distance;
                    closest = members[i];
                }
            }
        }

        return closest;
    }

    private static void Play(VFXEffect? sound)
    {
        // The test uses the effect's own conversion to a truth value, which tells the compiler
        // nothing about null; hence the null-forgiving mark on the call.
        if (sound)
        {
            sound!.Play();
        }
    }

    /// <summary>
    /// When this returns false, npc may be null despite its type, so callers may use it only after
    /// true.
    /// </summary>
    private static bool IsEnemyCreature(DamageTaker target, out NPC npc)
    {
        npc = (target as NPCDamageTaker)?.Npc!;
        return npc && npc.IsEnemy;
    }

    private void FillAudioSources()
    {
        sourceScratch.Clear();
        GetComponentsInChildren(true, sourceScratch);
        for (int i = 0; i < sourceScratch.Count; i++)
        {
            AudioSource source = sourceScratch[i];
            // When two sources have the same tag, the one found later takes the entry.
            tagToAudioSource[source.GameObject.Tag] = source;
            SharedAudioSources.Register(source.GameObject.Tag, source);
        }

        sourceScratch.Clear();
    }

    private void OnDamageDealerSpawned(object? sender, EventArgs e)
    {
        if (sender is DamageDealer dealer)
        {
            Watch(dealer);
        }
    }

    // Only creatures and family members cry when they attack.
    private void Watch(DamageDealer dealer)
    {
        if (dealer is NPCDamageDealer || dealer is FamilyMemberDamageDealer)
        {
            watchedDealers.Watch(dealer);
        }
    }

    /// <summary>
    /// Neither the target nor willHit is looked at, so an attack that will miss can cry too.
    /// </summary>
    private void OnAttackStarted(DamageDealer attacker, DamageTaker? target, bool willHit, DamageDealer.HitEventArgs? delayedHit)
    {
        // An ally without a squad, or whose squad is not in combat, stays silent. The timer is
        // tested first, which ends the check early for most attacks during a cooldown.
        if (allyAttackCooldownTimer.Expired && attacker is NPCDamageDealer { Npc: { } npc } && npc.IsAlly
            && npc.AttackSfx != null && npc.Squad is { IsInCombat: true } && npc.VfxTarget is { } npcTarget)
        {
            // The cooldown starts only if the effect is really playing; a cry that could not start
            // does not silence the next ally.
            if (npcTarget.Apply(npc.AttackSfx, npcTarget) is { IsPlaying: true })
            {
                allyAttackCooldownTimer.Restart();
            }
        }

        // The stage is compared by the order of the ids: ChildEndStage and anything above it can
        // cry, lower ids cannot. The sound's target is looked up by the dealer, and without an
        // entry there is no cry.
        if (familyAttackCooldownTimer.Expired && attacker is FamilyMemberDamageDealer { FamilyMember: { } member }
            && member.Scheme is { } scheme && scheme.id >= FamilyMemberScheme.Id.ChildEndStage
            && member.AttackSfx != null && VFXTarget.DamageDealerToVfxTarget.TryGetValue(attacker, out VFXTarget? memberTarget))
        {
            if (memberTarget.Apply(member.AttackSfx, memberTarget) is { IsPlaying: true })
            {
                familyAttackCooldownTimer.Restart();
            }
        }
    }

    /// <summary>
    /// The killer is not examined, so an enemy felled by an ally or family member counts as well.
    /// </summary>
    private void OnKilled(DamageDealer killer, DamageTaker target)
    {
        if (!IsEnemyCreature(target, out NPC npc))
        {
            return;
        }

        switch (npc.Rank)
        {
            // Bosses and minibosses sound at their own death, whoever is left of their squad.
            case EnemyRank.Boss:
                Play(bossVictorySFX);
                break;
            case EnemyRank.MiniBoss:
                Play(minibossVictorySFX);
                break;
            case EnemyRank.Simple:
                // A simple enemy sounds only as the last of its squad: with three, the kills that
                // leave 2 and 1 are silent and the one that leaves 0 plays. This relies on
                // AliveMembers no longer holding the victim when Killed is raised. An enemy
                // without a squad is a whole fight by itself.
                if (npc.Squad == null || npc.Squad.AliveMembers.Count == 0)
                {
                    Play(fightVictorySFX);
                }

                break;
        }
    }

    /// <summary>
    /// An injured boss gets the same sound as a killed one.
    /// </summary>
    private void OnBossInjured(object? sender, EventArgs e) => Play(bossVictorySFX);

    private void OnInCombatStateChanged(object? sender, PlayerDamageDealer.InCombatStateChangedArgs e)
    {
        // Causes without a case change the combat state silently.
        switch (e.cause)
        {
            case PlayerDamageDealer.ChangeCombatStateCause.EnteredFight:
                Play(fightEnterSFX);
                // The siren needs an enemy to sound from; if none is in combat or it has no
                // target, only the fight's own sound is heard.
                if (sirenSFX && FindClosestEnemyInCombat()?.VfxTarget is { } enemy)
                {
                    sirenSFX!.Play(null, enemy, null);
                }

                break;
            case PlayerDamageDealer.ChangeCombatStateCause.EscapedFight:
                Play(fightEscapedSFX);
                break;
            case PlayerDamageDealer.ChangeCombatStateCause.EscapedSkirmish:
                Play(defendLoseSFX);
                break;
        }
    }

    private void OnPlayerSpawned()
    {
        PlayerDamageTaker? taker = PlayerDamageTaker;
        // Turns a taker that fails its truth test into a plain null, so the list is never handed
        // an unusable object.
        watchedPlayerTaker.WatchOnly(taker ? taker : null);
    }

    private void OnPlayerLifeStateChanged(DamageTaker damageTaker, DamageTaker.LifeState lifeState)
    {
        // Reacts to the start of dying; other changes of the life state are silent.
        if (lifeState == DamageTaker.LifeState.Dying)
        {
            Play(gameOverSFX);
        }
    }

    private void OnAchievementUnlocked(object? sender, AchievementManager.AchievementUnlockedArgs e) => Play(achievementSFX);

    private void OnQuestStarted(Quest quest) => Play(questReceiveSFX);

    private void OnQuestSkipped(Quest quest) => Play(questCancelSFX);

    private void OnOpenedSimpleHint(object? sender, HintsWindow.OpenedSimpleHintArgs e)
    {
        // The hint is looked up by name at each opening and compared by identity, so another hint
        // with equal content does not match. A name the guide does not know plays nothing.
        if (GuideManager.InstanceOrNull is { } guide && guide.NameToHint.TryGetValue(childBornSFXHint, out Hint? hint) && ReferenceEquals(hint, e.hint))
        {
            Play(childBornSFX);
        }
    }

    private void OnAllyHelped(object? sender, Squad.AllyHelpedArgs e) => Play(e.willJoin ? companionJoinSFX : allyHelpedSFX);

    private void OnCompanionLeft(object? sender, CompanionLeftEventArgs e) => Play(companionLeaveSFX);

    // A spell runs out when its level falls to 0; a load that finds it at 0 already is no ending.
    private void OnSpellLevelChanged(object? sender, Spell.LevelChangedArgs e)
    {
        // A fall from 2 to 0 or from 1 to 0 plays; 2 to 1 and 0 to 0 do not.
        if (e.curLevel == 0 && e.prevLevel > 0)
        {
            Play(spellEndSFX);
        }
    }

    private void OnDemandSatisfied(object? sender, EventArgs e) => Play(puppyDemandCompleteSFX);

    // The sound comes with the loot the window shows: once per loot, the end-game talent included.
    private void OnShowedLoot(object? sender, EventArgs e) => Play(chestOpenSFX);

    private void OnChildDemandChanged(object? sender, EventArgs e)
    {
        // A demand that has just ended also arrives here. The timer is left running then and comes
        // to rest by itself in ReplayPuppyDemandByTime.
        if (!ChildHasDemand || GrowingChildMember is not { } member)
        {
            return;
        }

        PlayDemand(member);
        // Restarting drops what was left of the previous demand's interval, so the first
        // repetition comes a full interval after this sound: 40 seconds with a teach quest,
        // otherwise 60, by the defaults.
        puppyDemandCooldownTimer.Restart(HasChildQuest ? puppyDemandByQuestSFXCooldown : puppyDemandSFXCooldown);
    }

    // The interval chosen at the demand's change stays for its repetitions; without a demand the repetition rests.
    private void ReplayPuppyDemandByTime(float deltaTime)
    {
        // Leaving early here makes the check after the tick true only in the frame in which the
        // timer runs out, not in each frame after it.
        if (puppyDemandCooldownTimer.Expired)
        {
            return;
        }

        puppyDemandCooldownTimer.Tick(deltaTime);
        // With 60 seconds a lasting demand sounds at 0, 60 and 120. If the demand is gone or the
        // child is not spawned at that moment, the timer stays expired until the next change of
        // demand.
        if (puppyDemandCooldownTimer.Expired && ChildHasDemand && GrowingChildMember is { } member)
        {
            PlayDemand(member);
            puppyDemandCooldownTimer.Restart();
        }
    }

    private void PlayDemand(FamilyMember member)
    {
        // A member without a VFXTarget makes no sound, yet the callers restart the timer all the
        // same.
        if (puppyDemandSFX && member.GetComponent<VFXTarget>() is { } target)
        {
            puppyDemandSFX!.Play(null, target, null);
        }
    }

    /// <summary>A patrolling ally squad noticed the wolf: its first living member greets, once per cooldown per squad record.</summary>
    internal void OnAllyStartedLookingAtPlayer(object? sender, EventArgs e)
    {
        // The record is the key of the cooldown, so a squad without one does not greet.
        if (sender is not SquadState { Squad: { SquadSpawnData: { } record } squad })
        {
            return;
        }

        if (allySquadToGreetCooldownTimer.TryGetValue(record, out Timer? timer))
        {
            if (!timer.Expired)
            {
                return;
            }

            // Restarted before the voice is looked up, so a squad that turns out to have nothing
            // to play still uses up its cooldown.
            timer.Restart();
        }
        else
        {
            // The first greeting happens now, so this timer starts full and blocks the next one,
            // unlike the attack timers that start expired. It keeps the cooldown of this moment;
            // later changes of the field reach new records only.
            allySquadToGreetCooldownTimer[record] = new Timer(greetSFXCooldown, Timer.StartState.Full);
        }

        List<NPC> members = squad.AliveMembers;
        // Only the first living member is asked; if it has no voice or target, no other member
        // steps in.
        if (members.Count > 0 && members[0].GreetNPCVoiceSFX is { } voice && members[0].VfxTarget is { } target)
        {
            target.Apply(voice, target);
        }
    }

    /// <summary>
    /// Keeps the dictionary from collecting records that are gone, and lets a record that comes
    /// back greet at once. Removing a record that never greeted does nothing.
    /// </summary>
    private void OnAllySquadDataUnspawned(object? sender, SquadSpawnDataEventArgs e) => allySquadToGreetCooldownTimer.Remove(e.squadSpawnData);
}
