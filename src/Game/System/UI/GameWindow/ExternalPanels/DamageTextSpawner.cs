/*
 * Turns the hits on one creature into damage numbers. Enable subscribes to the creature's damage
 * taker, and a hit then passes IsShown before SpawnText either adds it to a recent number or
 * starts another. Numbers come from a static pool shared by all spawners, while the list of live
 * numbers and their spawn times belong to the spawner that started them. When a number ends, its
 * callback returns it through PushToPool, which works after Disable too because it needs no bound
 * creature.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Makes the damage numbers of one creature while bound to it: which hits show, merging quick hits
/// of the same kinds into one number, and the pool of idle numbers that every spawner shares.
/// </summary>
public class DamageTextSpawner : Behaviour
{
    private readonly EventHandler<DamageTaker.DamageTakenEventArgs> onDamageTaken;
    private static readonly List<DamageText> pool = new();

    public PositionType positionType;
    public Prefab? template;
    public Bar? healthBar;

    private readonly List<DamageText> spawned = new();
    private readonly Dictionary<DamageText, double> damageTextToSpawnTime = new();
    /// <summary>
    /// Bound to this spawner, so a finished number is removed from the lists that hold it; one
    /// stored delegate also saves an allocation per number.
    /// </summary>
    private readonly Action<DamageText> pushToPool;
    private NPC? npc;

    static DamageTextSpawner()
    {
        // The pool is static and would otherwise keep its numbers across a reset of static state.
        StaticStateReset.Register(() => pool.Clear());
    }

    public DamageTextSpawner()
    {
        onDamageTaken = OnDamageTaken;
        pushToPool = PushToPool;
    }

    public enum PositionType
    {
        Simple = 0,
        AboveFallValue = 1,
    }

    public static IReadOnlyList<DamageText> Pool => pool;

    public IReadOnlyList<DamageText> Spawned => spawned;

    public NPC? Npc => npc ? npc : null;

    private static UIManager? Tables => UIManager.InstanceOrNull;

    private static bool OnlyPlayerTargetDamage => Tables?.OnlyPlayerTargetDamage ?? true;

    private static bool AddFamilyAndCompanionsDamage => Tables?.AddFamilyDamage ?? true;

    private static float DamageAddTime => Tables?.DamageAddTime ?? 0.5f;

    private static DamageTaker? AttackTargetOfPlayer => PlayerSpawner.Player?.DamageDealer?.AttackTarget;

    public void Enable(NPC npc)
    {
        // Rebinding detaches from the previous creature first, so its hits stop reaching this
        // spawner.
        if (this.npc != null)
        {
            Disable();
        }

        this.npc = npc;
        if (npc.DamageTaker != null)
        {
            npc.DamageTaker.DamageTaken += onDamageTaken;
        }
    }

    /// <summary>Unbinds; numbers already shown play to their end.</summary>
    public void Disable()
    {
        if (npc is null)
        {
            return;
        }

        if (npc.DamageTaker != null)
        {
            npc.DamageTaker.DamageTaken -= onDamageTaken;
        }

        npc = null;
    }

    public void SpawnText(float damage, DamageTaker.DamageTypes damageTypes)
    {
        double now = Time.GameTime;
        float addTime = DamageAddTime;
        for (int i = 0; i < spawned.Count; i++)
        {
            DamageText live = spawned[i];
            // The kinds must be equal, not merely overlapping. The window runs from the number's
            // creation and is not renewed by merges: with 0.5, a number made at 10.0 can take a
            // hit at 10.3 but not one at 10.5.
            if (live.DamageTypes == damageTypes && now - damageTextToSpawnTime[live] < addTime)
            {
                live.IncreaseAmount(damage);
                return;
            }
        }

        DamageText text = PullFromPool();
        RectTransform rect = RectTransform.Of(text.GameObject);
        if (positionType == PositionType.AboveFallValue && healthBar != null)
        {
            text.Transform.SetAsLastSibling();
            RectTransform bar = RectTransform.Of(healthBar.GameObject);
            Rect barRect = bar.Rect;
            // Centres the number between the bar's current and target fill: at width 200 with
            // parts 0.8 and 0.6 that is 140 from the left edge. The bar's local position is used
            // directly, so the bar and this spawner's children must share one local space.
            float x = (barRect.width * (healthBar.CurValuePart + healthBar.TargetValuePart) / 2f) + bar.Transform.LocalPosition.X + barRect.XMin;
            float y = bar.Transform.LocalPosition.Y + barRect.YMin;
            text.Transform.LocalPosition = new Vector3(x, y, 0f);
        }
        else
        {
            rect.AnchoredPosition = Vector2.Zero;
        }

        // Spawn reads the anchored position as the start of the rise, so it has to follow the
        // placement above.
        text.Spawn(damage, damageTypes, pushToPool);
        spawned.Add(text);
        damageTextToSpawnTime[text] = now;
    }

    public DamageText PullFromPool()
    {
        DamageText text;
        if (pool.Count > 0)
        {
            text = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            // The number may still be parented to the spawner that last used it, so it is moved
            // under this one.
            text.Transform.SetParent(Transform, false);
            text.GameObject.SetActive(true);
        }
        else
        {
            // An empty pool needs a template that is set and carries a DamageText.
            GameObject made = template!.Instantiate(Transform);
            text = made.GetComponent<DamageText>()!;
        }

        return text;
    }

    public void PushToPool(DamageText damageText)
    {
        // Both records go together, since SpawnText looks up a time for each number in the list.
        spawned.Remove(damageText);
        damageTextToSpawnTime.Remove(damageText);
        damageText.GameObject.SetActive(false);
        pool.Add(damageText);
    }

    protected override void OnDestroy() => Disable();

    private void OnDamageTaken(object? sender, DamageTaker.DamageTakenEventArgs args)
    {
        if (IsShown(args))
        {
            SpawnText(args.damage, args.damageTypes);
        }
    }

    private bool IsShown(DamageTaker.DamageTakenEventArgs args)
    {
        DamageDealer? dealer = args.damageDealer;
        if (dealer is PlayerDamageDealer)
        {
            return true;
        }

        // From here on only friends can qualify; damage without a dealer is not shown.
        if (!AddFamilyAndCompanionsDamage || dealer == null)
        {
            return false;
        }

        bool isFriend = dealer is FamilyMemberDamageDealer
            || (dealer is NPCDamageDealer npcDealer && npcDealer.Npc?.Squad is { } squad && (squad.IsCompanion || squad.IsAlly));
        // With the target restriction on, a companion's hit shows only on the creature the player
        // is attacking, compared by reference.
        return isFriend && (!OnlyPlayerTargetDamage || ReferenceEquals(args.damageTaker, AttackTargetOfPlayer));
    }
}
