/*
 * Keeps one icon per shown spell or buff in a row, reusing icons from two pools. Initialization
 * clears the placeholders, fills the pools, replays the current buffs and spells through the same
 * handlers that later serve the events, and then subscribes. The handlers add, move or return
 * icons, while Update feeds the bars. The map from effect to icon and the set of spawned icons
 * must change together, since the ordering methods read the set and the lookups read the map.
 * Sibling order is the display order, and the frontmost spell icon is announced through a static
 * event.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The row of icons for the wolf's spells and its buffs that are on. A new spell or a levelled one
/// goes first; a new buff goes in front of the buffs but behind the spells. The frontmost spell icon
/// is the right spell panel, the one the guide points at.
/// </summary>
public class BuffsAndSpellsPanel : UISingleton<BuffsAndSpellsPanel>
{
    /// <summary>Buff icons made before any buff turns on.</summary>
    public const int PremadeBuffPanels = 2;

    /// <summary>
    /// Without a template its pool is not created, and the handlers then add no icons of that kind.
    /// </summary>
    public Prefab? buffTemplate;
    public Prefab? spellTemplate;

    private static EffectPanel? rightSpellPanel;

    private EffectPanelPool? spellPool;
    private EffectPanelPool? buffPool;
    /// <summary>
    /// Finds the icon of an effect; an effect without an entry has no icon in the row.
    /// </summary>
    private readonly Dictionary<IEffect, EffectPanel> effectToPanel = new();
    /// <summary>
    /// The icons now in use, of both kinds. Which kind an icon is gets asked from the pools through
    /// Owns.
    /// </summary>
    private readonly HashSet<EffectPanel> spawned = new();

    static BuffsAndSpellsPanel()
    {
        StaticStateReset.Register(() =>
        {
            // Static state outlives a panel instance, so a reset has to drop both the icon and the
            // event's subscribers.
            rightSpellPanel = null;
            RightSpellPanelChanged = null;
        });
    }

    public static event EventHandler? RightSpellPanelChanged;

    /// <summary>The frontmost spell icon; none while no spell is shown.</summary>
    public static EffectPanel? RightSpellPanel => rightSpellPanel ? rightSpellPanel : null;

    public IReadOnlyDictionary<IEffect, EffectPanel> EffectToPanel => effectToPanel;

    public int PooledSpellPanels => spellPool?.Count ?? 0;

    public int PooledBuffPanels => buffPool?.Count ?? 0;

    private static UIManager? Tables => UIManager.InstanceOrNull;

    /// <summary>The icon's press: explains its spell or buff, as opened by the player.</summary>
    public void OpenEffectDescription(EffectPanel effectIcon)
    {
        // The map runs from effect to icon, so the press searches it backwards by reference. An
        // icon that is not in the map opens nothing.
        foreach (KeyValuePair<IEffect, EffectPanel> entry in effectToPanel)
        {
            if (!ReferenceEquals(entry.Value, effectIcon))
            {
                continue;
            }

            if (entry.Key is Spell spell)
            {
                EffectWindow.Instance?.OpenBySpell(spell, true);
            }
            else if (entry.Key is PlayerBuff buff)
            {
                EffectWindow.Instance?.OpenByBuff(buff, true);
            }

            return;
        }
    }

    /// <summary>The spell's icon, or none while it is not shown.</summary>
    public EffectPanel? PanelOf(IEffect effect) => effectToPanel.GetValueOrDefault(effect);

    protected override void OnSingletonInitialize()
    {
        // Goes from the last child to the first so that the remaining indices stay valid even if a
        // child leaves the list at once.
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            GameObject placeholder = Transform.GetChild(i).GameObject;
            placeholder.SetActive(false);
            Destroy(placeholder);
        }

        // The pools must exist before the replay below, because the handlers add nothing without
        // them.
        Premake();

        PlayerManager? player = PlayerManager.InstanceOrNull;
        if (player != null)
        {
            IReadOnlyList<PlayerBuff> buffs = player.Buffs;
            for (int i = 0; i < buffs.Count; i++)
            {
                OnBuffStateChanged(buffs[i], EventArgs.Empty);
            }
        }

        if (PlayerSpawner.Player?.SpellController is { } controller)
        {
            List<Spell> spells = controller.Spells;
            for (int i = 0; i < spells.Count; i++)
            {
                if (spells[i].CurLevel > 0)
                {
                    // Replays a learned spell as if it had just gained its level. As a new icon
                    // goes to the front, the last learned spell in the list ends up frontmost.
                    OnSpellLevelChanged(null, new Spell.LevelChangedArgs(ResourceOrigin.Other, 0, spells[i].CurLevel, spells[i]));
                }
            }
        }

        // These events are static, so OnSingletonDestroy must remove the same three handlers;
        // otherwise they would keep calling a destroyed panel.
        Spell.LevelChanged += OnSpellLevelChanged;
        Spell.ActiveStateChanged += OnSpellCurActiveStateChanged;
        PlayerBuff.StateChanged += OnBuffStateChanged;
    }

    protected override void OnSingletonDestroy()
    {
        Spell.LevelChanged -= OnSpellLevelChanged;
        Spell.ActiveStateChanged -= OnSpellCurActiveStateChanged;
        PlayerBuff.StateChanged -= OnBuffStateChanged;
    }

    protected override void Update()
    {
        if (!PlayerSpawner.IsPlayerSpawned)
        {
            return;
        }

        foreach (KeyValuePair<IEffect, EffectPanel> entry in effectToPanel)
        {
            entry.Value.bar?.SetValue(entry.Key.NormalizedBuffValue, 1f);
        }
    }

    private void Premake()
    {
        if (spellTemplate != null)
        {
            spellPool = new EffectPanelPool(spellTemplate, Transform);
            // Makes one icon per entry in the spell sprite table, or none without the table.
            spellPool.Premake(Tables?.SpellSprites.Count ?? 0);
        }

        if (buffTemplate != null)
        {
            buffPool = new EffectPanelPool(buffTemplate, Transform);
            buffPool.Premake(PremadeBuffPanels);
        }
    }

    private EffectPanel PullFromPool(EffectPanelPool pool)
    {
        EffectPanel panel = pool.Pull();
        spawned.Add(panel);
        return panel;
    }

    /// <summary>
    /// Records the icon in both collections and shows it last, after the caller has set its sprite
    /// and bar. Adding it to the set again after PullFromPool changes nothing.
    /// </summary>
    private void Spawn(EffectPanel panel, IEffect effect)
    {
        spawned.Add(panel);
        effectToPanel[effect] = panel;
        panel.GameObject.SetActive(true);
    }

    /// <summary>
    /// Undoes Spawn: the icon leaves both collections and goes back to the pool that owns it. It
    /// changes effectToPanel, so it must not be called while that map is being enumerated.
    /// </summary>
    private void PushToPool(EffectPanel panel, IEffect effect)
    {
        spawned.Remove(panel);
        (spellPool != null && spellPool.Owns(panel) ? spellPool : buffPool)?.Push(panel);
        effectToPanel.Remove(effect);
    }

    private void OnSpellLevelChanged(object? sender, Spell.LevelChangedArgs args)
    {
        Spell spell = args.spell;
        effectToPanel.TryGetValue(spell, out EffectPanel? panel);
        // Level 0 means the spell is lost and its icon is returned. Any other level either updates
        // and moves the existing icon or pulls a new one.
        if (args.curLevel == 0)
        {
            if (panel != null)
            {
                PushToPool(panel, spell);
            }
        }
        else if (panel != null)
        {
            panel.SetLevel(args.curLevel);
            panel.Transform.SetAsFirstSibling();
        }
        else if (spellPool != null)
        {
            panel = PullFromPool(spellPool);
            panel.Transform.SetParent(Transform, false);
            panel.Transform.SetAsFirstSibling();
            EffectPanel.Show(panel.icon, Tables?.GetSpellSprite(spell.Id));

            panel.SetLevel(args.curLevel);
            panel.bar?.SetValueInstantly(spell.Timer.TimeLeftNormalized, 1f);
            panel.SetWorking(spell.IsEnabled);
            Spawn(panel, spell);
        }

        // Needed after every branch, since losing, levelling or gaining a spell can each change
        // which spell icon is in front.
        UpdateRightSpellPanel();
    }

    private void OnSpellCurActiveStateChanged(object? sender, Spell.StateChangedArgs args)
    {
        if (effectToPanel.TryGetValue(args.spell, out EffectPanel? panel))
        {
            panel.SetWorking(args.spell.IsEnabled);
        }
    }

    private void OnBuffStateChanged(object? sender, EventArgs e)
    {
        if (sender is not PlayerBuff buff)
        {
            return;
        }

        effectToPanel.TryGetValue(buff, out EffectPanel? panel);
        if (buff.IsTurnedOn)
        {
            // An icon that is already shown is kept, so a repeated event for a buff that is still
            // on does not add a second one.
            if (panel != null || buffPool == null)
            {
                return;
            }

            panel = PullFromPool(buffPool);
            panel.Transform.SetParent(Transform, false);
            EffectPanel.Show(panel.icon, Tables?.GetBuffSprite(buff.Name));

            panel.bar?.SetValueInstantly(buff.NormalizedBuffValue, 1f);
            Spawn(panel, buff);
            // Must follow Spawn and SetParent, because FrontBuffIndex counts the new icon too.
            // With shown buffs at 2 and 3 and the new one at 5 the smallest is 2, so it moves
            // there; a lone buff keeps its own place.
            panel.Transform.SetSiblingIndex(FrontBuffIndex());
        }
        else if (panel != null)
        {
            PushToPool(panel, buff);
        }
    }

    /// <summary>The smallest child index among the shown buff icons.</summary>
    private int FrontBuffIndex()
    {
        int front = int.MaxValue;
        foreach (EffectPanel shown in spawned)
        {
            if (buffPool != null && buffPool.Owns(shown))
            {
                front = Math.Min(front, shown.Transform.GetSiblingIndex());
            }
        }

        return front == int.MaxValue ? Transform.ChildCount - 1 : front;
    }

    /// <summary>
    /// Picks the spell icon with the smallest sibling index, so with spells at 1 and 3 it takes the
    /// one at 1. Without a shown spell the result is null.
    /// </summary>
    private void UpdateRightSpellPanel()
    {
        EffectPanel? front = null;
        int frontIndex = int.MaxValue;
        foreach (EffectPanel shown in spawned)
        {
            if (spellPool == null || !spellPool.Owns(shown))
            {
                continue;
            }

            int index = shown.Transform.GetSiblingIndex();
            if (index < frontIndex)
            {
                frontIndex = index;
                front = shown;
            }
        }

        if (ReferenceEquals(front, RightSpellPanel))
        {
            return;
        }

        // Set before the event is raised, so that handlers reading RightSpellPanel get the new
        // icon.
        rightSpellPanel = front;
        RightSpellPanelChanged?.Invoke(this, EventArgs.Empty);
    }
}
