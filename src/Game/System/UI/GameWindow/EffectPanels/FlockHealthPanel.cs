/*
 * Sums the health of the family and its companions into one bar every frame, and shows head counts
 * that are recomputed on events: spawns, injuries, companions coming or going, family stages and
 * the start or end of a fight. OnInitializeUI takes in the members already spawned and then
 * subscribes for later ones. Each watched member's injury events lead to UpdateFlockCountPanels,
 * which picks the peaceful or the combat text. The last shown numbers are remembered so that texts
 * are rewritten only on a change.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The pack's summed health, how many of its fighters there are (in a fight: how many still stand,
/// alarming once half are down), and a sign while the nature spirits heal the pack.
/// </summary>
public class FlockHealthPanel : Behaviour, IInitializableUI
{
    public Bar? flockHealthBar;
    public Text? flockCountText;
    public Image? flockCountIcon;
    public Text? combatFlockCountText;
    public GameObject? flockSpellHealIconGO;
    public Color simpleFontMaterial = Color.White;
    public Color negativeFontMaterial = new(0.95f, 0.35f, 0.30f, 1f);

    /// <summary>
    /// Members whose injury events this panel has attached to. Membership here is what prevents a
    /// second subscription and tells the unspawn path whether there is one to remove.
    /// </summary>
    private readonly List<FamilyMember> watched = new();
    /// <summary>
    /// -1 cannot equal a real head count, so the first update writes the text even when the count
    /// is 0.
    /// </summary>
    private int shownCount = -1;
    private int shownStanding = -1;
    private int shownCombatCount = -1;

    /// <summary>
    /// False without a player or a damage dealer, since the pattern fails on null.
    /// </summary>
    public bool IsInCombat => PlayerSpawner.Player?.DamageDealer is { IsInCombat: true };

    /// <summary>Companion squads plus the spawned family members that can be hurt; without the spawners, the family less a growing child.</summary>
    public int AdultFlockMembersCount
    {
        get
        {
            if (AllySpawner.Exists && FamilySpawner.Exists && AllySpawner.Instance is { } allies && FamilySpawner.Instance is { } family)
            {
                // A companion squad counts as one, however many members it has. With 2 squads and
                // 3 spawned family members, one of whom cannot take damage, the result is 2 + 2 =
                // 4.
                int count = allies.CompanionSquadTimers.Count;
                List<FamilyMember> members = family.SpawnedFamily;
                for (int i = 0; i < members.Count; i++)
                {
                    // The plain truth test skips members that are null or destroyed before their
                    // DamageTaker is read.
                    if (members[i] && members[i].DamageTaker is { CanTakeDamage: true })
                    {
                        count++;
                    }
                }

                return count;
            }

            FamilyManager? manager = FamilyManager.InstanceOrNull;
            // Taken when either spawner is missing: a family of 4 with a growing child gives 3,
            // and no manager gives 0.
            return manager == null ? 0 : manager.FamilyMembersCount - (manager.HasGrowingChild ? 1 : 0);
        }
    }

    public int InjuredAdultFlockMembersCount
    {
        get
        {
            int count = 0;
            if (AllySpawner.Exists && AllySpawner.Instance is { } allies)
            {
                foreach (Squad squad in allies.CompanionSquadTimers.Keys)
                {
                    List<NPC> alive = squad.AliveMembers;
                    // A squad is judged by its first living member and adds at most one, in line
                    // with its single place in AdultFlockMembersCount.
                    if (alive.Count > 0 && alive[0] && alive[0].DamageTaker is { IsInjured: true })
                    {
                        count++;
                    }
                }
            }

            if (FamilySpawner.Exists && FamilySpawner.Instance is { } family)
            {
                List<FamilyMember> members = family.SpawnedFamily;
                for (int i = 0; i < members.Count; i++)
                {
                    // CanTakeDamage is required here as well, so a member left out of the adult
                    // count is not subtracted from it as injured.
                    if (members[i] && members[i].DamageTaker is { CanTakeDamage: true, IsInjured: true })
                    {
                        count++;
                    }
                }
            }

            return count;
        }
    }

    /// <summary>Health of the pack's fighters: the spawned family members that can be hurt and the companions' living members.</summary>
    public (float Current, float Maximum) FlockHealth
    {
        // Unlike the head counts, this adds up each living member of a companion squad, so a squad
        // of three brings three health pools. Both sums are 0 when neither spawner exists.
        get
        {
            float current = 0f;
            float maximum = 0f;
            if (FamilySpawner.Exists && FamilySpawner.Instance is { } family)
            {
                List<FamilyMember> members = family.SpawnedFamily;
                for (int i = 0; i < members.Count; i++)
                {
                    if (members[i] && members[i].DamageTaker is { CanTakeDamage: true } taker)
                    {
                        current += taker.CurHealth;
                        maximum += taker.MaxHealth;
                    }
                }
            }

            if (AllySpawner.Exists && AllySpawner.Instance is { } allies)
            {
                foreach (Squad squad in allies.CompanionSquadTimers.Keys)
                {
                    List<NPC> alive = squad.AliveMembers;
                    for (int i = 0; i < alive.Count; i++)
                    {
                        // Companions are not tested for CanTakeDamage, which is asked of family
                        // members only.
                        if (alive[i] && alive[i].DamageTaker is { } taker)
                        {
                            current += taker.CurHealth;
                            maximum += taker.MaxHealth;
                        }
                    }
                }
            }

            return (current, maximum);
        }
    }

    public void OnInitializeUI()
    {
        if (FamilySpawner.Exists && FamilySpawner.Instance is { } family)
        {
            // Members spawned before this point will raise no spawn event for this panel, so they
            // are passed through the same handler by hand.
            List<FamilyMember> members = family.SpawnedFamily;
            for (int i = 0; i < members.Count; i++)
            {
                OnFamilyMemberSpawned(members[i]);
            }

            (float current, float maximum) = FlockHealth;
            // Sets the bar at once for the opening value; later changes go through SetValue in
            // UpdateHealthBar.
            flockHealthBar?.SetValueInstantly(current, maximum);
        }

        // Each Subscribe call pairs attaching a handler with the action that detaches it, so an
        // event added here needs both halves.
        Subscribe(() => PlayerDamageDealer.InCombatStateChanged += OnInCombatStateChanged, () => PlayerDamageDealer.InCombatStateChanged -= OnInCombatStateChanged);
        Subscribe(() => FamilySpawner.spawnEvent += OnFamilyMemberSpawned, () => FamilySpawner.spawnEvent -= OnFamilyMemberSpawned);
        Subscribe(() => FamilySpawner.unspawnEvent += OnFamilyMemberUnspawned, () => FamilySpawner.unspawnEvent -= OnFamilyMemberUnspawned);
        Subscribe(() => AllySpawner.CompanionJoined += OnCompanionChanged, () => AllySpawner.CompanionJoined -= OnCompanionChanged);
        Subscribe(() => AllySpawner.CompanionLeft += OnCompanionChanged, () => AllySpawner.CompanionLeft -= OnCompanionChanged);
        Subscribe(() => FamilyManager.StageChanged += OnStageChanged, () => FamilyManager.StageChanged -= OnStageChanged);
        // Has nothing to attach; it only registers UnwatchAll as the undo step, because the
        // per-member subscriptions come and go outside these pairs.
        Subscribe(static () => { }, UnwatchAll);
        UpdateFlockCountPanels();
        UpdateFlockSpellHealIcon();
    }

    public void UpdateFlockCountPanels()
    {
        int adults = AdultFlockMembersCount;
        bool isInCombat = IsInCombat;
        // The peaceful text and icon and the combat text exclude each other, so all three are
        // switched on every call.
        SetActive(flockCountText?.GameObject, !isInCombat);
        SetActive(flockCountIcon?.GameObject, !isInCombat);
        SetActive(combatFlockCountText?.GameObject, isInCombat);
        if (!isInCombat)
        {
            // shownCount changes only together with the text, so a count that changed during a
            // fight is still written when the peaceful text returns.
            if (flockCountText != null && adults != shownCount)
            {
                shownCount = adults;
                flockCountText.Content = adults.ToString(CultureInfo.InvariantCulture);
            }

            return;
        }

        ShowCombatCount(adults, InjuredAdultFlockMembersCount);
    }

    /// <summary>In a fight: members standing out of all, alarming once half or more are down.</summary>
    public void ShowCombatCount(int adults, int injured)
    {
        if (combatFlockCountText == null)
        {
            return;
        }

        // With 6 adults and 2 injured the text reads "4/6". Both numbers are compared, since a
        // member joining can change the total while the standing count stays the same.
        int standing = adults - injured;
        if (standing != shownStanding || adults != shownCombatCount)
        {
            shownStanding = standing;
            shownCombatCount = adults;
            combatFlockCountText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", standing, adults);
        }

        // Set on every call, apart from the text. With 6 adults, 2 injured gives 3 > 2 and the
        // simple colour, while 3 injured gives 3 > 3, which is false, and the negative colour.
        // With 5 adults the change also comes at 3.
        combatFlockCountText.Color = adults * 0.5f > injured ? simpleFontMaterial : negativeFontMaterial;
    }

    protected override void Update()
    {
        UpdateHealthBar();
        UpdateFlockSpellHealIcon();
    }

    private static void SetActive(GameObject? target, bool isActive)
    {
        // Skips the call when the state already matches, which matters because
        // UpdateFlockSpellHealIcon comes through here every frame.
        if (target != null && target.ActiveSelf != isActive)
        {
            target.SetActive(isActive);
        }
    }

    private void UpdateHealthBar()
    {
        if (flockHealthBar == null)
        {
            return;
        }

        (float current, float maximum) = FlockHealth;
        flockHealthBar.SetValue(current, maximum);

        // The food the pack has queued shows as the health it will bring once eaten.
        float gain = NPCManager.InstanceOrNull is { } creatures ? creatures.PlayerFlockPotentialHealth - creatures.PlayerFlockCurHealth : 0f;
        // Capped at the maximum: 80 current health with a gain of 30 and a maximum of 100 shows
        // 100.
        float potential = Math.Min(current + gain, maximum);
        // The potential mark is dropped when the gain is not a finite number or would not visibly
        // move the bar, as with a full pack or no creature manager, where the gain is 0.
        if (float.IsFinite(gain) && !potential.NearlyEqual(current))
        {
            // Runs every frame, so the bar is told only when the mark is missing or its value has
            // moved.
            if (!flockHealthBar.IsPotentialValueActive || !flockHealthBar.PotentialValue.NearlyEqual(potential))
            {
                flockHealthBar.SetPotentialValue(potential);
            }
        }
        else
        {
            flockHealthBar.RemovePotentialValue();
        }
    }

    private void UpdateFlockSpellHealIcon()
    {
        // Any missing link, from the player to the spell, makes the pattern fail and hides the
        // sign.
        bool isHealing = PlayerSpawner.Player?.SpellController?.Get<NatureSpiritsSpell>() is { IsEnabled: true, IsActiveForFlock: true };
        SetActive(flockSpellHealIconGO, isHealing);
    }

    private void OnFamilyMemberSpawned(FamilyMember member)
    {
        // A member can arrive both from the initial walk and from the spawn event; the second
        // arrival is ignored, or each injury would call the handler twice.
        if (!member || watched.Contains(member))
        {
            return;
        }

        watched.Add(member);
        // A member without a DamageTaker is still listed as watched, but has no events to attach
        // to.
        if (member.DamageTaker is { } taker)
        {
            taker.Injured += OnInjured;
            taker.InjureRemoved += OnInjureRemoved;
        }

        UpdateFlockCountPanels();
        UpdateHealthBar();
    }

    private void OnFamilyMemberUnspawned(FamilyMember member)
    {
        // Remove returns false for a member never taken in, so its events are left alone. The
        // counts and the bar are refreshed either way.
        if (watched.Remove(member) && member.DamageTaker is { } taker)
        {
            taker.Injured -= OnInjured;
            taker.InjureRemoved -= OnInjureRemoved;
        }

        UpdateFlockCountPanels();
        UpdateHealthBar();
    }

    private void UnwatchAll()
    {
        for (int i = 0; i < watched.Count; i++)
        {
            // Destroyed members are passed over before their DamageTaker is read.
            if (watched[i] && watched[i].DamageTaker is { } taker)
            {
                taker.Injured -= OnInjured;
                taker.InjureRemoved -= OnInjureRemoved;
            }
        }

        watched.Clear();
    }

    /// <summary>
    /// Serves both the join and the leave event: a handler taking the base argument type also fits
    /// an event whose arguments derive from it.
    /// </summary>
    private void OnCompanionChanged(object? sender, SquadEventArgs e)
    {
        UpdateFlockCountPanels();
        UpdateHealthBar();
    }

    private void OnStageChanged(FamilyManager.FamilyMemberData data) => UpdateFlockCountPanels();

    private void OnInjured(DamageTaker taker) => UpdateFlockCountPanels();

    private void OnInjureRemoved(object? sender, EventArgs e) => UpdateFlockCountPanels();

    private void OnInCombatStateChanged(object? sender, PlayerDamageDealer.InCombatStateChangedArgs e) => UpdateFlockCountPanels();
}
