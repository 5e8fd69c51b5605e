/*
 * Keeps a flock of damage takers and heals the hurt ones on each update while the spell is
 * enabled. OnInitialize joins whoever is already there and then subscribes to the spawner events,
 * which add and remove members from then on. Level changes give spirit effects to members or take
 * them away, while membership stays. Two side paths exist: a delayed appear sound for the flock,
 * counted down in OnUpdate, and the prayer, which turns the remaining spell time into one heal and
 * stops the spell.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Heals the wolf and its flock (the spawned family and the companions) while it acts, with
/// spirits on every member while it is owned. With the prayer talent a blow that would take the
/// wolf too low spends the rest of the spell as one large heal.
/// </summary>
public class NatureSpiritsSpell : Spell
{
    /// <summary>
    /// Holds the same members as the list below; JoinFlock and LeaveFlock must change both. A null
    /// value is a member without spirits, either because the level is 0 or because no effect could
    /// be applied.
    /// </summary>
    private readonly Dictionary<DamageTaker, VFXEffect?> flockMemberToEffect = new(ReferenceEqualityComparer.Instance);
    private readonly List<DamageTaker> flockMemberDamageTakers = new();
    /// <summary>
    /// Expired means that no flock sound is pending; PlayAppearEffect restarts it to schedule one.
    /// </summary>
    private readonly Timer appearSfxForFlockTimer = new(1f, Timer.StartState.Expired);
    private readonly FamilySpawner.SpawnHandler onFamilySpawned;
    private readonly FamilySpawner.SpawnHandler onFamilyUnspawned;

    // A spell is no component: its own ledger, undone when the spell is destroyed.
    private readonly SubscriptionLedger subscriptions = new();

    static NatureSpiritsSpell()
    {
        // The event is static, so handlers from an earlier session are dropped when static state
        // is reset.
        Quorvin.StaticStateReset.Register(() => Healed = null);
    }

    public NatureSpiritsSpell()
    {
        onFamilySpawned = OnFamilySpawned;
        onFamilyUnspawned = OnFamilyUnspawned;
    }

    public delegate void HealEventHandler(NatureSpiritsSpell sender, DamageTaker damageTaker, float healthRestored);

    /// <summary>A member's health rose by the spell, or the prayer fired.</summary>
    public static event HealEventHandler? Healed;

    public NatureSpiritsData NatureSpiritsData => (NatureSpiritsData)SpellData;

    public override int SpellTalentLevel => (int)(SpellManager.InstanceOrNull?.natureSpiritsBonusLevel.CurValue ?? 0f);

    /// <summary>The flock in joining order, the wolf first.</summary>
    public IReadOnlyList<DamageTaker> Flock => flockMemberDamageTakers;

    public bool IsActiveForPlayer => IsEnabled && Player?.DamageTaker is { CurLifeState: DamageTaker.LifeState.Alive } taker && taker.CurHealth < taker.MaxHealth;

    /// <summary>
    /// True when at least one member other than the wolf can be healed now; the wolf has its own
    /// check above.
    /// </summary>
    public bool IsActiveForFlock
    {
        get
        {
            if (!IsEnabled)
            {
                return false;
            }

            DamageTaker? player = Player?.DamageTaker;
            for (int i = 0; i < flockMemberDamageTakers.Count; i++)
            {
                DamageTaker member = flockMemberDamageTakers[i];
                if (!ReferenceEquals(member, player) && NeedHeal(member))
                {
                    return true;
                }
            }

            return false;
        }
    }

    public VFXEffect? EffectOf(DamageTaker member) => flockMemberToEffect.TryGetValue(member, out VFXEffect? effect) ? effect : null;

    /// <summary>
    /// The one test for healing: the spell is enabled and the member belongs to the flock, lives,
    /// is below full health and is not injured. OnUpdate, the flock check and the nearest search
    /// share it.
    /// </summary>
    public bool NeedHeal(DamageTaker? damageTaker)
        => IsEnabled && damageTaker != null && damageTaker && flockMemberToEffect.ContainsKey(damageTaker)
            && damageTaker.CurLifeState == DamageTaker.LifeState.Alive && damageTaker.CurHealth < damageTaker.MaxHealth && !damageTaker.IsInjured;

    public void JoinFlock(DamageTaker? member)
    {
        // A second join is ignored, so a member found at start and announced again by an event is
        // neither listed twice nor given a second effect.
        if (member == null || !member || flockMemberToEffect.ContainsKey(member))
        {
            return;
        }

        // At level 0 the member joins without spirits; OnLevelChange adds them once the spell is
        // owned.
        VFXEffect? effect = CurLevel > 0 ? ApplySpirits(member) : null;
        flockMemberToEffect[member] = effect;
        flockMemberDamageTakers.Add(member);
    }

    public void LeaveFlock(DamageTaker? member)
    {
        // Only null is tested here, without JoinFlock's second check on the member, so one that no
        // longer passes that check can still be removed. A stranger is ignored.
        if (member == null || !flockMemberToEffect.Remove(member, out VFXEffect? effect))
        {
            return;
        }

        if (effect != null && effect.IsPlaying)
        {
            effect.Stop();
        }

        flockMemberDamageTakers.Remove(member);
    }

    public override void Destroy() => subscriptions.UndoAll();

    private void AddHandlers()
    {
        FamilySpawner.spawnEvent += onFamilySpawned;
        FamilySpawner.unspawnEvent += onFamilyUnspawned;
        AllySpawner.CompanionJoined += OnCompanionJoined;
        AllySpawner.CompanionLeft += OnCompanionLeft;
        PlayerDamageTaker.PrayActivated += OnPrayActivated;
    }

    private void RemoveHandlers()
    {
        FamilySpawner.spawnEvent -= onFamilySpawned;
        FamilySpawner.unspawnEvent -= onFamilyUnspawned;
        AllySpawner.CompanionJoined -= OnCompanionJoined;
        AllySpawner.CompanionLeft -= OnCompanionLeft;
        PlayerDamageTaker.PrayActivated -= OnPrayActivated;
    }

    protected override void OnInitialize()
    {
        // The wolf joins before the others to come first in the flock. With no wolf yet, the call
        // does nothing and OnLevelChange tries again.
        JoinFlock(Player?.DamageTaker);
        if (FamilySpawner.Exists && FamilySpawner.Instance is { } family)
        {
            for (int i = 0; i < family.SpawnedFamily.Count; i++)
            {
                JoinFlock(family.SpawnedFamily[i].DamageTaker);
            }
        }

        if (AllySpawner.Exists && AllySpawner.Instance is { } allies)
        {
            foreach (Squad squad in allies.CompanionSquadTimers.Keys)
            {
                JoinSquad(squad);
            }
        }

        // Registered together as a pair, so that Destroy can undo exactly what was added here.
        subscriptions.Add(AddHandlers, RemoveHandlers);
    }


    /// <summary>
    /// Above level 0 only members without an effect get one, so spirits already given are not
    /// doubled and a failed attempt is repeated. At level 0 the effects stop, but the members stay
    /// in the flock for a later level.
    /// </summary>
    protected override void OnLevelChange(int prevLevel, int curLevel)
    {
        // A wolf spawned after the spells were made joins at its first level.
        JoinFlock(Player?.DamageTaker);
        for (int i = 0; i < flockMemberDamageTakers.Count; i++)
        {
            DamageTaker member = flockMemberDamageTakers[i];
            if (curLevel > 0)
            {
                if (flockMemberToEffect[member] == null)
                {
                    flockMemberToEffect[member] = ApplySpirits(member);
                }
            }
            else if (flockMemberToEffect[member] is { } effect)
            {
                effect.Stop();
                flockMemberToEffect[member] = null;
            }
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!IsEnabled)
        {
            return;
        }

        NatureSpiritsData data = NatureSpiritsData;
        DamageTaker? player = Player?.DamageTaker;
        float flockMult = SpellManager.InstanceOrNull?.natureSpiritsFlockHealMult.CurValue ?? 1f;
        for (int i = 0; i < flockMemberDamageTakers.Count; i++)
        {
            DamageTaker member = flockMemberDamageTakers[i];
            if (!NeedHeal(member))
            {
                continue;
            }

            // The flock multiplier applies to the companions and family; the wolf heals at the
            // full rate.
            float mult = ReferenceEquals(member, player) ? 1f : flockMult;
            // HealthRegen is a percentage spread over the spell's whole duration. With 150
            // percent, 10 s, a step of 0.1 s and a maximum of 200, the wolf gets 3 per step, or
            // 300 over the full time.
            float amount = data.HealthRegen * mult * deltaTime / data.time / 100f * member.MaxHealth;
            float before = member.CurHealth;
            member.Heal(amount);
            // The rise is measured rather than taken from the amount, so listeners get the health
            // really gained, and nothing is reported when it did not rise.
            float rise = member.CurHealth - before;
            if (rise > 0f)
            {
                Healed?.Invoke(this, member, rise);
            }
        }

        // Counts down only while the spell is enabled. Need is checked again at the end, since the
        // flock may have been healed during the delay; once expired, the timer does not fire again
        // until restarted.
        if (!appearSfxForFlockTimer.Expired)
        {
            appearSfxForFlockTimer.Tick(deltaTime);
            if (appearSfxForFlockTimer.Expired && IsActiveForFlock && NearestHurtFlockMember() is { } nearest
                && VFXTarget.DamageTakerToVfxTarget.TryGetValue(nearest, out VFXTarget? target) && target)
            {
                target.Apply(data.appearSoundTemplate);
            }
        }
    }

    protected override void PlayAppearEffect(AppearSituation appearSituation)
    {
        NatureSpiritsData data = NatureSpiritsData;
        // With this setting on, an appearance by conditions makes no sound at all, for the wolf or
        // the flock.
        if (data.appearSFXOnScrollOnly && appearSituation == AppearSituation.ByConditions)
        {
            return;
        }

        // An appearance by conditions is heard on the wolf only if it needs healing; the other
        // situations play it regardless.
        if (appearSituation != AppearSituation.ByConditions || IsActiveForPlayer)
        {
            Player?.VfxTarget?.Apply(data.appearSoundTemplate);
        }

        // Scrolling to the spell never starts the flock sound. Otherwise it is delayed, so it
        // follows the wolf's own.
        if (appearSituation != AppearSituation.ByScroll && IsActiveForFlock && data.appearSFXForFlock)
        {
            appearSfxForFlockTimer.Restart(data.appearSFXFlockDelay);
        }
    }

    /// <summary>
    /// Returns null when no member but the wolf needs healing. Squared distances are enough for
    /// comparing, and on a tie the earlier member wins.
    /// </summary>
    private DamageTaker? NearestHurtFlockMember()
    {
        DamageTaker? player = Player?.DamageTaker;
        Vector3 origin = Player?.Transform.Position ?? Vector3.Zero;
        DamageTaker? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < flockMemberDamageTakers.Count; i++)
        {
            DamageTaker member = flockMemberDamageTakers[i];
            if (ReferenceEquals(member, player) || !NeedHeal(member))
            {
                continue;
            }

            float d = Vector3.DistanceSquared(member.Transform.Position, origin);
            if (d < best)
            {
                best = d;
                nearest = member;
            }
        }

        return nearest;
    }

    /// <summary>
    /// Gives null when the member has no VFX target; the caller stores that, and the next level
    /// change tries again.
    /// </summary>
    private VFXEffect? ApplySpirits(DamageTaker member)
        => VFXTarget.DamageTakerToVfxTarget.TryGetValue(member, out VFXTarget? target) && target
            ? target.Apply(NatureSpiritsData.spiritsEffectTemplate, null)
            : null;

    private void JoinSquad(Squad squad)
    {
        // Takes the squad's living members at the moment of the call.
        List<NPC> alive = squad.AliveMembers;
        for (int i = 0; i < alive.Count; i++)
        {
            JoinFlock(alive[i].DamageTaker);
        }
    }

    private void OnFamilySpawned(FamilyMember member) => JoinFlock(member.DamageTaker);

    private void OnFamilyUnspawned(FamilyMember member) => LeaveFlock(member.DamageTaker);

    private void OnCompanionJoined(object? sender, SquadEventArgs e) => JoinSquad(e.squad);

    private void OnCompanionLeft(object? sender, CompanionLeftEventArgs e)
    {
        List<NPC> alive = e.squad.AliveMembers;
        for (int i = 0; i < alive.Count; i++)
        {
            LeaveFlock(alive[i].DamageTaker);
        }
    }

    private void OnPrayActivated(object? sender, EventArgs e)
    {
        // Needs an owned spell and a wolf, but does not ask whether the spell is enabled.
        if (CurLevel <= 0 || Player?.DamageTaker is not { } player)
        {
            return;
        }

        NatureSpiritsData data = NatureSpiritsData;
        float extra = SpellManager.InstanceOrNull?.prayExtraRegen.CurValue ?? 0f;
        // The unspent share of the regeneration plus the bonus: 200 percent with a quarter of the
        // time left and 20 extra gives 70 percent of maximum health. The clamp limits the heal to
        // one full health bar.
        float percent = Math.Clamp((data.HealthRegen * Timer.TimeLeftNormalized) + extra, 0f, 100f);
        float before = player.CurHealth;
        player.Heal(percent / 100f * player.MaxHealth);
        // Raised even when the health did not rise, unlike in OnUpdate, so that listeners learn of
        // the prayer itself.
        Healed?.Invoke(this, player, player.CurHealth - before);
        // Stopping comes after the remaining time has been read for the heal; the time just spent
        // must not heal a second time.
        Stop();
        Player?.VfxTarget?.Apply(data.prayerEffectTemplate, null);
    }
}
