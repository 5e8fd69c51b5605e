/*
 * Keeps a row of pooled icons in step with the squads that AllySpawner holds as companions. A join
 * pulls an icon, fills in its pictures and records it by timer, squad and ally kind. Leaving, the
 * expiry event and the per-frame check for expired timers lead to PushToPool, which hides the icon
 * and drops its records. The dictionaries have to change together, because the paths look an icon
 * up through different ones. Subscriptions made at initialization are undone on destruction.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// One icon per companion with the share of its time left, newest last; pressed, it explains the
/// companion and offers to release it. Icons are pooled.
/// </summary>
public class CompanionsPanel : UISingleton<CompanionsPanel>
{
    public const int PremadeIcons = 2;

    public Prefab? iconTemplate;

    /// <summary>
    /// Stays null when no icon template is set; OnCompanionJoined then returns early and no icon
    /// appears.
    /// </summary>
    private EffectPanelPool? pool;
    private readonly HashSet<EffectPanel> spawned = new();
    /// <summary>
    /// Keyed by timer so that Update can move the bar and spot expiry without asking AllySpawner.
    /// </summary>
    private readonly Dictionary<Timer, (Squad Squad, EffectPanel Icon)> timerToSquadPanel = new();
    private readonly Dictionary<Squad, EffectPanel> squadToPanel = new();
    /// <summary>
    /// Holds one icon per ally kind: when a second companion of the same kind joins, its icon
    /// replaces the first one's entry.
    /// </summary>
    private readonly Dictionary<AllyScheme, EffectPanel> allySchemeToPanel = new();
    /// <summary>
    /// Expired timers wait here until the walk over timerToSquadPanel is over, because PushToPool
    /// removes entries from that dictionary. Kept as a field so that no list is allocated per
    /// frame.
    /// </summary>
    private readonly List<Timer> tempTimers = new();

    public IReadOnlyDictionary<Squad, EffectPanel> SquadToPanel => squadToPanel;

    public IReadOnlyDictionary<AllyScheme, EffectPanel> AllySchemeToPanel => allySchemeToPanel;

    public int PooledCount => pool?.Count ?? 0;

    private static Dictionary<Squad, Timer>? CompanionSquadTimers => AllySpawner.Exists ? AllySpawner.Instance?.CompanionSquadTimers : null;

    /// <summary>The icon's press: the companion's explanation with the release button.</summary>
    public void OpenEffectDescription(EffectPanel effectPanel)
    {
        // squadToPanel maps the other way, so the pressed icon's squad is found by comparing
        // values. An icon that is no longer recorded matches nothing and the press does nothing.
        foreach (KeyValuePair<Squad, EffectPanel> entry in squadToPanel)
        {
            if (!ReferenceEquals(entry.Value, effectPanel))
            {
                continue;
            }

            Squad squad = entry.Key;
            // The window opens only while the squad still has a living first member to give the
            // kind and a timer at the spawner.
            if (SchemeOf(squad) is { } scheme && CompanionSquadTimers?.GetValueOrDefault(squad) is { } timer)
            {
                EffectWindow.Instance?.OpenByCompanion(scheme, squad, timer, true, true);
            }

            return;
        }
    }

    protected override void OnSingletonInitialize()
    {
        // Hides the children already under the panel. This runs before the pool adds its own icons
        // to the same transform.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.SetActive(false);
        }

        if (iconTemplate != null)
        {
            pool = new EffectPanelPool(iconTemplate, Transform);
            pool.Premake(PremadeIcons);
        }

        // These events are reached through the type and not through an instance, so they would go
        // on calling a destroyed panel unless OnSingletonDestroy takes the same four handlers off.
        AllySpawner.CompanionJoined += OnCompanionJoined;
        AllySpawner.CompanionLeft += OnCompanionLeft;
        AllySpawner.CompanionTimerExpired += OnCompanionTimerExpired;
        Talent.Acquired += OnTalentAcquired;
    }

    protected override void OnSingletonDestroy()
    {
        AllySpawner.CompanionJoined -= OnCompanionJoined;
        AllySpawner.CompanionLeft -= OnCompanionLeft;
        AllySpawner.CompanionTimerExpired -= OnCompanionTimerExpired;
        Talent.Acquired -= OnTalentAcquired;
    }

    protected override void Update()
    {
        // Without a player the bars stand still and expired timers are not collected; both resume
        // once the player is spawned.
        if (!PlayerSpawner.IsPlayerSpawned)
        {
            return;
        }

        foreach (KeyValuePair<Timer, (Squad Squad, EffectPanel Icon)> entry in timerToSquadPanel)
        {
            if (entry.Key.Expired)
            {
                tempTimers.Add(entry.Key);
            }
            else
            {
                entry.Value.Icon.bar?.SetValue(entry.Key.TimeLeftNormalized, 1f);
            }
        }

        for (int i = 0; i < tempTimers.Count; i++)
        {
            // Looks the timer up again, because only an entry still on record has an icon to give
            // back.
            if (timerToSquadPanel.TryGetValue(tempTimers[i], out (Squad Squad, EffectPanel Icon) shown))
            {
                PushToPool(shown.Icon, shown.Squad, tempTimers[i]);
            }
        }

        tempTimers.Clear();
    }

    /// <summary>The ally kind of the squad's first living member.</summary>
    private static AllyScheme? SchemeOf(Squad squad)
    {
        // Looks at the first entry of AliveMembers alone; an empty list or a destroyed first
        // member gives null.
        List<NPC> alive = squad.AliveMembers;
        return alive.Count > 0 && alive[0] ? alive[0].AllyScheme : null;
    }

    /// <summary>The ally kind the squad was spawned as, else that of its first living member.</summary>
    private static AllyScheme? RecordSchemeOf(Squad squad) => squad.SquadSpawnData?.allyScheme ?? SchemeOf(squad);

    private static CompanionTalent? TalentFor(AllyScheme? scheme) => TalentManager.InstanceOrNull?.CompanionTalentFor(scheme);

    private EffectPanel PullFromPool()
    {
        // Callers must have checked that the pool exists, as OnCompanionJoined does.
        EffectPanel icon = pool!.Pull();
        spawned.Add(icon);
        return icon;
    }

    private void Spawn(EffectPanel icon, Squad squad, Timer timer)
    {
        spawned.Add(icon);
        timerToSquadPanel[timer] = (squad, icon);
        squadToPanel[squad] = icon;
        icon.GameObject.SetActive(true);
        icon.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// Undoes Spawn. Once the squad is out of squadToPanel, a later leave or expiry event for it
    /// finds nothing, which keeps one icon from entering the pool twice.
    /// </summary>
    private void PushToPool(EffectPanel icon, Squad squad, Timer timer)
    {
        spawned.Remove(icon);
        pool?.Push(icon);
        timerToSquadPanel.Remove(timer);
        squadToPanel.Remove(squad);
        // The reference check matters with two companions of one kind: if the older leaves, the
        // entry already points to the newer icon and must stay.
        if (RecordSchemeOf(squad) is { } scheme && allySchemeToPanel.TryGetValue(scheme, out EffectPanel? recorded) && ReferenceEquals(recorded, icon))
        {
            allySchemeToPanel.Remove(scheme);
        }
    }

    private void OnCompanionJoined(object? sender, SquadEventArgs e)
    {
        Squad squad = e.squad;
        // Ignores a repeated join of a squad that already has an icon, and a squad without a
        // timer, since the bar and the expiry check depend on one.
        if (pool == null || squadToPanel.ContainsKey(squad) || CompanionSquadTimers?.GetValueOrDefault(squad) is not { } timer)
        {
            return;
        }

        EffectPanel icon = PullFromPool();
        icon.Transform.SetParent(Transform, false);
        icon.Transform.SetAsLastSibling();
        AllyScheme? scheme = SchemeOf(squad);
        UIManager? tables = UIManager.InstanceOrNull;
        icon.bar?.SetValue(timer.TimeLeftNormalized, 1f);
        EffectPanel.Show(icon.icon, tables?.GetAllySprite(scheme));
        EffectPanel.Show(icon.buffIcon, tables?.GetAllyEffectSprite(scheme, false));
        // The improved effect's picture is assigned at every talent level but shown only above
        // level 0, so OnTalentAcquired can reveal it later without looking it up.
        EffectPanel.Show(icon.improveBuffIcon, tables?.GetAllyEffectSprite(scheme, true), TalentFor(RecordSchemeOf(squad)) is { level: > 0 });

        if (scheme != null)
        {
            allySchemeToPanel[scheme] = icon;
        }

        Spawn(icon, squad, timer);
    }

    private void OnCompanionLeft(object? sender, CompanionLeftEventArgs e)
    {
        if (squadToPanel.TryGetValue(e.squad, out EffectPanel? icon))
        {
            // Uses the timer carried by the event, so the removal does not depend on the spawner
            // still listing the squad.
            PushToPool(icon, e.squad, e.timer);
        }
    }

    private void OnCompanionTimerExpired(object? sender, CompanionTimerExpiredEventArgs e)
    {
        // This event's timer is looked up at the spawner instead; if the squad is no longer listed
        // there, nothing is released here.
        if (squadToPanel.TryGetValue(e.squad, out EffectPanel? icon) && CompanionSquadTimers?.GetValueOrDefault(e.squad) is { } timer)
        {
            PushToPool(icon, e.squad, timer);
        }
    }

    private void OnTalentAcquired(object? sender, EventArgs e)
    {
        // Reacts only to a talent tied to a companion kind that has an icon on show. The picture
        // was set at joining, so it needs only activating, and an image without a sprite stays
        // hidden.
        if (sender is CompanionTalent talent && talent.RequiredCompanion?.Scheme is { } scheme
            && allySchemeToPanel.TryGetValue(scheme, out EffectPanel? icon) && icon.improveBuffIcon != null)
        {
            icon.improveBuffIcon.GameObject.SetActive(icon.improveBuffIcon.Sprite != null);
        }
    }
}
