/*
 * Turns the list of spawned creatures into the wolf's current priority target, attack target,
 * auto-attack flag and escaping flag. OnNpcSpawned and OnNpcUnspawned keep one TargetInfo per
 * creature in a list and three lookup maps, which must change together. The per-frame steps build
 * on one another: UpdateAttackBoxTargets finds who is in reach, UpdateTargetInfos copies that into
 * the records with angle, distance and priority, and UpdatePlayerTarget chooses from them.
 * UpdateAutoAttackState then needs the chosen target, and UpdateEscapingState needs the measured
 * sectors.
 */
using System.Numerics;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

// The target half: every spawned creature described relative to the wolf, the two targets chosen
// from those descriptions, the auto attack and the escaping state.
public partial class PlayerDamageDealer
{
    /// <summary>
    /// Length of both overlap buffers, hence the largest number of colliders one query can hand
    /// back.
    /// </summary>
    private const int AttackBoxSlots = 10;
    private const float RadToDeg = 57.29578f;

    /// <summary>The physics layers of the creatures' trigger volumes.</summary>
    public int targetLayerMask = Physics.AllLayers;

    /// <summary>
    /// The operands are swapped so the highest priority sorts first. List.Sort is not stable, so
    /// records with equal priority may change places.
    /// </summary>
    private static readonly Comparison<TargetInfo> byPriority = (a, b) => b.Priority.CompareTo(a.Priority);

    /// <summary>
    /// ChooseTarget sorts this list in place, so an index into it does not identify a creature from
    /// one frame to the next.
    /// </summary>
    private readonly List<TargetInfo> targetInfos = new();
    private readonly List<TargetInfo> attackBoxTargetInfos = new();
    private readonly Dictionary<Collider, TargetInfo> triggerToTargetInfo = new();
    private readonly Dictionary<NPC, TargetInfo> npcToTargetInfo = new();
    /// <summary>
    /// Records of unspawned creatures, held for reuse when the same pooled creature spawns again.
    /// </summary>
    private readonly Dictionary<NPC, TargetInfo> retiredTargetInfos = new();
    private readonly Dictionary<DamageTaker, TargetInfo> damageTakerToInfo = new();
    private readonly Collider?[] attackTargetColliders = new Collider?[AttackBoxSlots];
    private readonly Collider?[] practiceColliders = new Collider?[AttackBoxSlots];
    private readonly TargetChangedArgs priorityChangedArgs = new(null, null);
    private readonly TargetChangedArgs attackChangedArgs = new(null, null);
    /// <summary>
    /// This field and attackTarget may still hold a destroyed taker; the public properties test for
    /// that and return null instead.
    /// </summary>
    private DamageTaker? priorityTarget;
    private DamageTaker? attackTarget;

    /// <summary>Raised when the priority target changes.</summary>
    public static event EventHandler<TargetChangedArgs>? PriorityTargetChanged;

    /// <summary>Raised when the attack target changes, after <see cref="PriorityTargetChanged"/> of the same frame.</summary>
    public static event EventHandler<TargetChangedArgs>? AttackTargetChanged;

    /// <summary>One entry per spawned creature; its order carries over from frame to frame.</summary>
    public List<TargetInfo> TargetInfos => targetInfos;

    /// <summary>The living, hostile creatures found in the attack sphere this frame.</summary>
    public List<TargetInfo> AttackBoxTargetInfos => attackBoxTargetInfos;

    public IReadOnlyDictionary<Collider, TargetInfo> TriggerToTargetInfo => triggerToTargetInfo;

    public IReadOnlyDictionary<NPC, TargetInfo> NPCToTargetInfo => npcToTargetInfo;

    public IReadOnlyDictionary<DamageTaker, TargetInfo> DamageTakerToInfo => damageTakerToInfo;

    /// <summary>The creature the wolf means to fight next, or null.</summary>
    public DamageTaker? PriorityTarget => priorityTarget ? priorityTarget : null;

    /// <summary>The creature an attack started now would hit, or null; when set it is the priority target.</summary>
    public DamageTaker? AttackTarget => attackTarget ? attackTarget : null;

    public bool HasPriorityTarget => PriorityTarget != null;

    public bool HasAttackTarget => AttackTarget != null;

    /// <summary>An attack may start without the attack button.</summary>
    public bool CanAutoAttack { get; private set; }

    /// <summary>Every creature fighting the wolf is behind it.</summary>
    public bool IsEscaping { get; private set; }

    private static DualStickControlManager? Controls => DualStickControlManager.InstanceOrNull;

    /// <summary>The wolf is in combat and one of the creatures it tracks is a boss.</summary>
    public bool IsBossFight()
    {
        if (!isInCombat)
        {
            return false;
        }

        for (int i = 0; i < targetInfos.Count; i++)
        {
            // Rank alone decides here; neither the creature's life state nor its distance is
            // looked at.
            if (targetInfos[i].NPC.Rank == EnemyRank.Boss)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A training dummy in the attack sphere, for blows when no creature is the attack target: any
    /// living taker there that belongs to no creature, no wolf and no family member.
    /// </summary>
    public DamageTaker? FindPracticeTarget()
    {
        Player? owner = Owner;
        if (owner?.AttackSphere == null)
        {
            return null;
        }

        // The buffer is emptied before the query and on both ways out, so no stale collider is
        // read and none is kept referenced between calls.
        Array.Clear(practiceColliders);
        // The search covers all layers instead of targetLayerMask, and triggers too, so a dummy
        // need not sit on a creature layer.
        int count = Physics.OverlapSphereNonAlloc(owner.AttackSphere.Position, AttackSphereRadius(owner), practiceColliders!, Physics.AllLayers, QueryTriggerInteraction.Collide);
        for (int i = 0; i < count; i++)
        {
            // The taker may sit on a parent of the collider. The first match in query order wins,
            // which need not be the nearest.
            DamageTaker? taker = practiceColliders[i]?.GetComponentInParent<DamageTaker>(true);
            if (taker != null && taker.CurLifeState == DamageTaker.LifeState.Alive
                && taker is not NPCDamageTaker and not PlayerDamageTaker and not FamilyMemberDamageTaker)
            {
                Array.Clear(practiceColliders);
                return taker;
            }
        }

        Array.Clear(practiceColliders);
        return null;
    }

    private static float AttackSphereRadius(Player owner)
    {
        Vector3 scale = owner.AttackSphere!.LossyScale;
        // Treats the sphere as one unit across before scaling and takes the largest axis: a scale
        // of (2, 3, 2) gives a radius of 1.5.
        return MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) * 0.5f;
    }

    /// <summary>
    /// The closing test on the taker itself rejects a destroyed object whose life state still reads
    /// Alive.
    /// </summary>
    private static bool IsAlive(TargetInfo info) => info.DamageTaker is { CurLifeState: DamageTaker.LifeState.Alive } taker && taker;

    private static bool IsFriendly(TargetInfo info) => info.NPC.Squad is { IsFriendly: true };

    /// <summary>
    /// Enters a creature once; a repeated spawn or a creature without a taker is ignored. The
    /// retired record is taken out of its map in either case, but is reused only if taker and
    /// trigger are still the same objects, since those two are fixed in the record.
    /// </summary>
    private void OnNpcSpawned(NPC npc)
    {
        if (npc == null || npcToTargetInfo.ContainsKey(npc) || npc.DamageTaker == null)
        {
            return;
        }

        // A pooled creature comes back with the same parts: its record, set as new, serves again.
        TargetInfo info = retiredTargetInfos.Remove(npc, out TargetInfo? retired) && retired.DamageTaker == npc.DamageTaker && retired.Trigger == npc.Trigger
            ? retired.Renewed()
            : new TargetInfo(npc);
        targetInfos.Add(info);
        npcToTargetInfo[npc] = info;
        damageTakerToInfo[info.DamageTaker] = info;
        // A creature without a trigger can still become the priority target, but the attack sphere
        // search cannot find it.
        if (npc.Trigger != null)
        {
            triggerToTargetInfo[npc.Trigger] = info;
        }
    }

    private void OnNpcUnspawned(NPC npc)
    {
        if (npc == null || !npcToTargetInfo.TryGetValue(npc, out TargetInfo? info))
        {
            return;
        }

        // A blow already under way against this creature is called off, so it cannot land after
        // the creature has left.
        if (DelayedHitData != null && ReferenceEquals(DelayedHitData.target, info.DamageTaker))
        {
            CancelDelayedHit();
        }

        targetInfos.Remove(info);
        attackBoxTargetInfos.Remove(info);
        npcToTargetInfo.Remove(npc);
        damageTakerToInfo.Remove(info.DamageTaker);
        // Uses the trigger stored in the record, the key it was entered under, even if the
        // creature's own trigger has since changed.
        if (info.Trigger != null)
        {
            triggerToTargetInfo.Remove(info.Trigger);
        }

        if (ReferenceEquals(attackTarget, info.DamageTaker))
        {
            attackTarget = null;
        }

        retiredTargetInfos[npc] = info;
    }

    private void UpdateAttackBoxTargets()
    {
        // Clearing comes before the early return, so a wolf without an attack sphere ends up with
        // no creatures in reach.
        attackBoxTargetInfos.Clear();
        Array.Clear(attackTargetColliders);
        Player? owner = Owner;
        if (owner?.AttackSphere == null)
        {
            return;
        }

        int count = Physics.OverlapSphereNonAlloc(owner.AttackSphere.Position, AttackSphereRadius(owner), attackTargetColliders!, targetLayerMask, QueryTriggerInteraction.Collide);
        for (int i = 0; i < count; i++)
        {
            Collider? volume = attackTargetColliders[i];
            // Colliders that are no registered trigger drop out at the lookup, so scenery on the
            // same layers does no harm beyond taking up buffer slots.
            if (volume != null && triggerToTargetInfo.TryGetValue(volume, out TargetInfo? info) && IsAlive(info) && !IsFriendly(info))
            {
                attackBoxTargetInfos.Add(info);
            }
        }
    }

    /// <summary>
    /// Measures every record against the wolf's position and facing. It needs this frame's attack
    /// box list, and the target choice reads its results.
    /// </summary>
    private void UpdateTargetInfos()
    {
        Vector3 position = Transform.Position;
        Vector3 forward = Owner?.Movement?.Forward ?? Transform.Forward;
        float escapeSector = PlayerManager.InstanceOrNull?.EscapeSectorAngle ?? 120f;
        DualStickControlManager? controls = Controls;
        float startSector = controls?.StartAttackSectorAngle ?? 60f;
        float angleWeight = controls?.AngleWeight ?? 1f;
        float distanceWeight = controls?.DistanceWeight ?? 2f;
        float range = NPCManager.InstanceOrNull?.GraphicRange ?? 90f;
        float sqrRange = range * range;
        for (int i = 0; i < targetInfos.Count; i++)
        {
            TargetInfo info = targetInfos[i];
            info.IsInAttackBox = attackBoxTargetInfos.Contains(info);
            // A destroyed taker has no position to measure, so its record keeps the previous
            // angle, distance and priority.
            if (!info.DamageTaker)
            {
                continue;
            }

            Vector3 d = info.DamageTaker.Transform.Position - position;
            // Height is left out, so a creature on a ledge counts by its ground distance.
            info.SqrDistance = (d.X * d.X) + (d.Z * d.Z);
            // Product of the two flat lengths, taken with one square root; it is the divisor for
            // the cosine below.
            float m = MathF.Sqrt(((forward.X * forward.X) + (forward.Z * forward.Z)) * info.SqrDistance);
            // A creature standing exactly on the wolf counts as straight ahead, which avoids
            // dividing by zero. The clamp keeps rounding from pushing the cosine past 1 and giving
            // NaN.
            info.Angle = m < 1e-15f ? 0f : MathF.Acos(Math.Clamp(((forward.X * d.X) + (forward.Z * d.Z)) / m, -1f, 1f)) * RadToDeg;
            // The sector is centred behind the wolf: at 120 degrees it takes in angles above 120.
            info.InEscapeSector = info.Angle > 180f - (escapeSector / 2f);
            // Half the sector lies on either side of forward: at 60 degrees the angle must be
            // below 30.
            info.InStartAttackSector = info.Angle < startSector / 2f;
            float a = 1f - MathF.Min(info.Angle / 180f, 1f);
            float r = sqrRange > 0f ? info.SqrDistance / sqrRange : 1f;
            float dist = r < 0f ? 1f : 1f - MathF.Min(r, 1f);
            // With weights 1 and 2 and a range of 90, a creature at 90 degrees and distance 45
            // scores 0.5 for angle and 1 - 0.25 = 0.75 for distance, so 0.5 + 1.5 = 2. The
            // distance share uses squares, so it falls slowly close by and faster further out,
            // reaching zero at the range.
            info.Priority = (angleWeight * a) + (distanceWeight * dist);
        }
    }

    private bool IsWolfMoving => Owner?.Movement is { IsMoving: true };

    /// <summary>
    /// A standing wolf may attack in any direction within the box, while a moving one is limited to
    /// the start sector. A wolf without a movement component counts as standing.
    /// </summary>
    private bool CanAttackTarget(TargetInfo info)
        => IsAlive(info) && info.IsInAttackBox && !IsFriendly(info) && (info.InStartAttackSector || !IsWolfMoving);

    /// <summary>
    /// Tests the half plane ahead on the ground, worked out from current positions instead of the
    /// stored angle. If either flat vector has no length there is no direction to judge, and the
    /// creature counts as in front.
    /// </summary>
    private bool IsInFront(DamageTaker damageTaker)
    {
        Vector3 forward = Owner?.Movement?.Forward ?? Transform.Forward;
        Vector3 d = damageTaker.Transform.Position - Transform.Position;
        var f2 = new Vector2(forward.X, forward.Z);
        var d2 = new Vector2(d.X, d.Z);
        float lengths = f2.Length() * d2.Length();
        if (lengths < 1e-15f)
        {
            return true;
        }

        return MathF.Acos(Math.Clamp(Vector2.Dot(f2, d2) / lengths, -1f, 1f)) * RadToDeg < 90f;
    }

    /// <summary>
    /// Passes when the squad is neither companion nor ally; a creature without a squad passes as
    /// well.
    /// </summary>
    private static bool CanBePriorityTarget(TargetInfo info)
        => info.NPC.Squad is not { IsCompanion: true } and not { IsAlly: true };

    private bool IsAssignedToPlayer(TargetInfo info, TargetDistributionSystem system, DamageTaker playerTaker)
        => info.NPC.DamageDealer is { } dealer && ReferenceEquals(system.GetTarget(dealer), playerTaker);

    /// <summary>
    /// Chooses anew, then reports what changed. Both fields are set before either event is raised,
    /// so a handler of the first event already sees the new attack target.
    /// </summary>
    private void UpdatePlayerTarget()
    {
        DamageTaker? oldPriority = PriorityTarget;
        DamageTaker? oldAttack = AttackTarget;
        // Only the priority target is cleared here. The old attack target must survive until
        // ChooseTarget has run, because that method may decide to keep it.
        priorityTarget = null;
        TargetInfo? chosen = ChooseTarget();
        priorityTarget = chosen?.DamageTaker;
        // The attack target is the same creature or nothing, which keeps the two targets from
        // pointing at different creatures.
        attackTarget = chosen != null && chosen.IsInAttackBox ? chosen.DamageTaker : null;

        DamageTaker? newPriority = PriorityTarget;
        DamageTaker? newAttack = AttackTarget;
        if (!ReferenceEquals(newPriority, oldPriority))
        {
            PriorityTargetChanged?.Invoke(this, priorityChangedArgs.Set(oldPriority, newPriority));
        }

        if (!ReferenceEquals(newAttack, oldAttack))
        {
            AttackTargetChanged?.Invoke(this, attackChangedArgs.Set(oldAttack, newAttack));
        }
    }

    /// <summary>
    /// Picks in falling order of preference. With nothing attackable it takes the best creature
    /// ahead; a moving wolf takes the best attackable one; otherwise the current attack target is
    /// kept, then the weakest creature assigned to the wolf, then the best attackable one.
    /// </summary>
    private TargetInfo? ChooseTarget()
    {
        bool anyAttackable = false;
        for (int i = 0; i < targetInfos.Count && !anyAttackable; i++)
        {
            anyAttackable = CanAttackTarget(targetInfos[i]);
        }

        if (!anyAttackable)
        {
            targetInfos.Sort(byPriority);
            for (int i = 0; i < targetInfos.Count; i++)
            {
                TargetInfo info = targetInfos[i];
                // Walking the sorted list makes the first creature that passes the best one, so
                // the search can stop there.
                if (IsAlive(info) && CanBePriorityTarget(info) && IsInFront(info.DamageTaker))
                {
                    return info;
                }
            }

            return null;
        }

        // While moving, the choice follows priority afresh at each call, so steering towards
        // another creature switches to it. Without a control manager this counts as switched on.
        if ((Controls?.UsePriorityTargetOnMove ?? true) && IsWolfMoving)
        {
            targetInfos.Sort(byPriority);
            for (int i = 0; i < targetInfos.Count; i++)
            {
                if (CanAttackTarget(targetInfos[i]) && targetInfos[i].InStartAttackSector)
                {
                    return targetInfos[i];
                }
            }

            return null;
        }

        DamageTaker? current = attackTarget ? attackTarget : null;
        // Holding on to a target that can still be attacked stops the choice from flickering
        // between creatures of similar priority.
        if (current != null && damageTakerToInfo.TryGetValue(current, out TargetInfo? kept) && CanAttackTarget(kept))
        {
            return kept;
        }

        TargetDistributionSystem? system = TargetDistributionSystem.Exists ? TargetDistributionSystem.Instance : null;
        DamageTaker? playerTaker = Owner?.DamageTaker;
        if (system != null && playerTaker != null)
        {
            TargetInfo? weakest = null;
            for (int i = 0; i < targetInfos.Count; i++)
            {
                TargetInfo info = targetInfos[i];
                // Compares health points, not the health part: 30 of 300 is weaker than 40 of 40.
                // On a tie the earlier record stays. The attack box is not asked for here;
                // UpdatePlayerTarget checks it before making the pick the attack target.
                if (info.DamageTaker && IsAssignedToPlayer(info, system, playerTaker)
                    && (weakest == null || info.DamageTaker.CurHealth < weakest.DamageTaker.CurHealth))
                {
                    weakest = info;
                }
            }

            if (weakest != null)
            {
                return weakest;
            }
        }

        targetInfos.Sort(byPriority);
        for (int i = 0; i < targetInfos.Count; i++)
        {
            if (CanAttackTarget(targetInfos[i]))
            {
                return targetInfos[i];
            }
        }

        return null;
    }

    private void UpdateAutoAttackState()
    {
        // Reset first, so the early return below leaves auto attack off.
        CanAutoAttack = false;
        DamageTaker? target = AttackTarget;
        PlayerMovement? movement = Owner?.Movement;
        float forwardSpeed = movement?.CurForwardMoveSpeed ?? 0f;
        // A negative forward speed means the wolf is backing away, which rules out an unprompted
        // attack.
        if (target == null || Owner?.DamageTaker is not { CurLifeState: DamageTaker.LifeState.Alive } || forwardSpeed < 0f)
        {
            return;
        }

        float startSector = Controls?.StartAttackSectorAngle ?? 60f;
        // One reason is enough: an attack animation already playing, a target close enough to the
        // facing direction, or a wolf with practically no forward speed.
        CanAutoAttack = IsAttackAnimationPlaying
            || (damageTakerToInfo.TryGetValue(target, out TargetInfo? info) && info.Angle < startSector)
            || forwardSpeed.NearlyEqual(0f);
    }

    private void UpdateEscapingState()
    {
        if (Owner?.DamageTaker is not { CurLifeState: DamageTaker.LifeState.Alive })
        {
            return;
        }

        // The count is needed because allBehind starts out true and would otherwise report an
        // escape with nobody fighting.
        int fighting = 0;
        bool allBehind = true;
        for (int i = 0; i < targetInfos.Count; i++)
        {
            TargetInfo info = targetInfos[i];
            Squad? squad = info.NPC.Squad;
            if (squad != null && squad.IsEnemy && IsAlive(info) && squad.CurrentStateId == SquadState.Id.Combat)
            {
                fighting++;
                // One fighter outside the sector settles it: at 120 degrees, creatures at 150 and
                // 100 give false.
                allBehind &= info.InEscapeSector;
            }
        }

        IsEscaping = fighting > 0 && allBehind;
    }

    /// <summary>One spawned creature as the wolf sees it this frame.</summary>
    public sealed class TargetInfo
    {
        /// <summary>
        /// The caller must have checked that the creature has a taker. Taker and trigger are
        /// captured once so that the maps can later be cleaned with the keys they were filled with.
        /// </summary>
        public TargetInfo(NPC npc)
        {
            NPC = npc;
            DamageTaker = npc.DamageTaker!;
            Trigger = npc.Trigger;
        }

        public NPC NPC { get; }

        public DamageTaker DamageTaker { get; }

        /// <summary>The trigger volume it was entered under.</summary>
        public Collider? Trigger { get; }

        /// <summary>Higher is better.</summary>
        public float Priority { get; set; }

        /// <summary>
        /// Distance and angle start at the largest value, so an unmeasured creature does not look
        /// near or straight ahead.
        /// </summary>
        public float SqrDistance { get; set; } = float.MaxValue;

        /// <summary>Degrees between the wolf's forward and the direction to the creature, 0 to 180.</summary>
        public float Angle { get; set; } = float.MaxValue;

        public bool IsInAttackBox { get; set; }

        public bool InEscapeSector { get; set; }

        public bool InStartAttackSector { get; set; }

        /// <summary>Back to the values of a new record.</summary>
        internal TargetInfo Renewed()
        {
            // Covers each settable property; a newly added one must be reset here too, or a
            // respawned creature would carry over its old value.
            Priority = 0f;
            SqrDistance = float.MaxValue;
            Angle = float.MaxValue;
            IsInAttackBox = false;
            InEscapeSector = false;
            InStartAttackSector = false;
            return this;
        }
    }

    /// <summary>One record per event and dealer, filled anew for every change: read it during the event only.</summary>
    public sealed class TargetChangedArgs : EventArgs
    {
        public DamageTaker? previousTarget;

        public DamageTaker? newTarget;

        public TargetChangedArgs(DamageTaker? previousTarget, DamageTaker? newTarget)
        {
            this.previousTarget = previousTarget;
            this.newTarget = newTarget;
        }

        internal TargetChangedArgs Set(DamageTaker? previous, DamageTaker? next)
        {
            // Overwrites the shared instance and returns it, so raising the event allocates
            // nothing.
            previousTarget = previous;
            newTarget = next;
            return this;
        }
    }
}
