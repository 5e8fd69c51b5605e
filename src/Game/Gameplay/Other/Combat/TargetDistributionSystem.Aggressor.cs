/*
 * Holds the record the target distribution keeps for a fighter and the aggro table that record
 * owns. An Aggressor joins a fighter's attacking and receiving sides and carries its current
 * target, the weight of those set on it and flags cached for one distribution pass. Side, rank and
 * combat state are read live from the objects behind it, while the kind of fighter is fixed at
 * construction. AggroTable keeps fighters and values in two parallel lists, so it has a stable
 * order and can be walked by index.
 */
using System.Numerics;
using Howlwood.Engine.Physics;

namespace Howlwood.Game;

public partial class TargetDistributionSystem
{
    /// <summary>
    /// Pairs a candidate with its weightTaken minus its weight while GetFreeTargets looks for the
    /// least burdened one. A weight of 3 with 2 taken gives -1 and beats a weight of 1 with 1
    /// taken, which gives 0.
    /// </summary>
    private readonly struct TargetLoad
    {
        public TargetLoad(Aggressor aggressor, float load)
        {
            Aggressor = aggressor;
            Load = load;
        }

        public Aggressor Aggressor { get; }

        public float Load { get; }
    }

    /// <summary>One registered fighter.</summary>
    public sealed class Aggressor
    {
        /// <summary>The fighter's attacking side; its key.</summary>
        public readonly DamageDealer damageDealer;

        public readonly DamageTaker damageTaker;

        /// <summary>Capacity as a target.</summary>
        public readonly float weight;

        /// <summary>Sum of the weights of those set on this one.</summary>
        public float weightTaken;

        /// <summary>
        /// SetTarget and ClearAggro move weightTaken along with this reference; UpdatePlayerTarget
        /// writes the player's own target without touching weights.
        /// </summary>
        public Aggressor? target;

        /// <summary>
        /// These six flags are a snapshot filled by BeginPass. They are meant to be read only while
        /// isInPass is set, because afterwards they go stale.
        /// </summary>
        internal bool passIsFriendly;
        internal bool passIsEnemy;
        internal bool passIsInCombat;
        internal bool passCanHaveTarget;
        internal bool passIsEligible;
        internal bool passIsHeldByWater;

        internal Aggressor(DamageDealer damageDealer, DamageTaker damageTaker, float weight)
        {
            this.damageDealer = damageDealer;
            this.damageTaker = damageTaker;
            this.weight = weight;
            IsPlayer = damageDealer is PlayerDamageDealer;
            Npc = (damageDealer as NPCDamageDealer)?.Npc;
            NpcTaker = damageTaker as NPCDamageTaker;
            FamilyMember = (damageDealer as FamilyMemberDamageDealer)?.FamilyMember;
        }

        /// <summary>Aggro toward others, in insertion order; a missing entry reads as 0.</summary>
        public AggroTable Aggro { get; } = new();

        public bool IsPlayer { get; }

        /// <summary>The creature behind a creature's dealer, else null.</summary>
        public NPC? Npc { get; }

        public FamilyMember? FamilyMember { get; }

        public bool HasAggro => Aggro.HasPositive;

        public bool HasTarget => target != null;

        /// <summary>The target when it targets this one back.</summary>
        public Aggressor? Opponent => target != null && target.target == this ? target : null;

        public bool HasOpponent => Opponent != null;

        /// <summary>
        /// The dealer is tested first because a destroyed one reads as false, so a fighter whose
        /// dealer is gone counts as out of combat.
        /// </summary>
        public bool IsInCombat => damageDealer && damageDealer.IsInCombat;

        public Vector3 Position => damageTaker.Transform.Position;

        public bool IsBoss => Npc != null && Npc.Rank == EnemyRank.Boss;

        public bool IsMiniboss => Npc != null && Npc.Rank == EnemyRank.MiniBoss;

        public bool IsConvoy => Npc != null && Npc.Rank == EnemyRank.Convoy;

        public bool IsFriendly => IsPlayer || FamilyMember != null || (Npc?.Squad != null && Npc.Squad.IsFriendly);

        /// <summary>
        /// Not the plain negation of IsFriendly: a creature without a squad is an enemy, while one
        /// in a companion squad is no enemy even when its squad is not friendly.
        /// </summary>
        public bool IsEnemy => Npc != null && (Npc.Squad == null || (!Npc.Squad.IsAlly && !Npc.Squad.IsCompanion));

        public bool IsVisible => Npc == null || Npc.IsVisible;

        internal NPCDamageTaker? NpcTaker { get; }

        internal Collider? Trigger
        {
            get
            {
                if (Npc != null)
                {
                    return Npc.Trigger;
                }

                if (FamilyMember != null)
                {
                    return FamilyMember.Trigger;
                }

                return IsPlayer ? PlayerSpawner.Player?.Trigger : null;
            }
        }

        public override string ToString() => damageDealer ? damageDealer.Name : "(destroyed)";
    }

    /// <summary>An aggressor's aggro table: insertion-ordered, allocation-free once grown.</summary>
    public sealed class AggroTable
    {
        /// <summary>
        /// keys[i] and values[i] belong together, so an insertion or removal must touch both lists
        /// at the same index.
        /// </summary>
        private readonly List<Aggressor> keys = new();
        private readonly List<float> values = new();

        public int Count => keys.Count;

        /// <summary>The largest value; 0 for an empty table.</summary>
        public float MaxValue
        {
            get
            {
                float max = 0f;
                for (int i = 0; i < values.Count; i++)
                {
                    max = MathF.Max(max, values[i]);
                }

                return max;
            }
        }

        public bool HasPositive
        {
            get
            {
                // AddAggro can clamp an entry down to 0 without removing it, so a table with
                // entries may still hold no positive aggro.
                for (int i = 0; i < values.Count; i++)
                {
                    if (values[i] > 0f)
                    {
                        return true;
                    }
                }

                return false;
            }
        }

        /// <summary>The aggro toward the other fighter; 0 without an entry.</summary>
        public float this[Aggressor other]
        {
            get
            {
                // A linear search by reference, since Aggressor does not override equality.
                int index = keys.IndexOf(other);
                return index >= 0 ? values[index] : 0f;
            }
        }

        public Aggressor KeyAt(int index) => keys[index];

        public float ValueAt(int index) => values[index];

        public bool ContainsKey(Aggressor other) => keys.IndexOf(other) >= 0;

        public bool TryGetValue(Aggressor other, out float value)
        {
            int index = keys.IndexOf(other);
            value = index >= 0 ? values[index] : 0f;
            return index >= 0;
        }

        internal void Set(Aggressor other, float value)
        {
            int index = keys.IndexOf(other);
            if (index >= 0)
            {
                // The entry keeps its place when its value changes. Place matters in MostHated,
                // where the earlier of two equal values wins.
                values[index] = value;
                return;
            }

            keys.Add(other);
            values.Add(value);
        }

        internal bool Remove(Aggressor other)
        {
            int index = keys.IndexOf(other);
            if (index < 0)
            {
                return false;
            }

            RemoveAt(index);
            return true;
        }

        internal void RemoveAt(int index)
        {
            // Later entries shift down by one, so a caller that removes while walking must go from
            // the end, as ClearUnsuitableTargets does.
            keys.RemoveAt(index);
            values.RemoveAt(index);
        }

        internal void Clear()
        {
            keys.Clear();
            values.Clear();
        }
    }
}
