using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The player's spells: one per spell setting, stepped every frame, lost on any change of the wolf's life state.</summary>
public class PlayerSpellController : Behaviour
{
    private readonly List<Spell> tempOriginalSpells = new();
    private readonly List<Spell> tempBonusSpells = new();
    private readonly List<ScrollData> tempScrollDatas = new();
    private readonly Dictionary<SpellData, Spell> spellDataToSpell = new();
    private DamageTaker? lifeSource;
    private Transform? spellsObject;

    public List<Spell> Spells { get; } = new();

    /// <summary>The object "Spells" under the wolf that holds the spells' objects, such as the fireballs.</summary>
    public Transform SpellsObject => spellsObject ??= Transform.Find("Spells") ?? new GameObject("Spells", Transform).Transform;

    /// <summary>The wolf's own shield effect, which the shield spell plays and stops.</summary>
    public VFXEffect? ShieldVFXEffect { get; set; }

    /// <summary>Some spell is owned.</summary>
    public bool HasSpell
    {
        get
        {
            for (int i = 0; i < Spells.Count; i++)
            {
                if (Spells[i].CurLevel > 0)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The shield spell, or null while the player has none.</summary>
    public ShieldSpell? Shield
    {
        get
        {
            for (int i = 0; i < Spells.Count; i++)
            {
                if (Spells[i] is ShieldSpell shield)
                {
                    return shield;
                }
            }

            return null;
        }
    }

    /// <summary>The first spell of the kind, or null.</summary>
    public T? Get<T>()
        where T : Spell
    {
        for (int i = 0; i < Spells.Count; i++)
        {
            if (Spells[i] is T spell)
            {
                return spell;
            }
        }

        return null;
    }

    /// <summary>Makes one spell per spell setting and restores the saved ones.</summary>
    public void InitializeSpells(SpellManager manager)
    {
        Spells.Clear();
        spellDataToSpell.Clear();
        foreach (SpellData data in manager.SpellDatas)
        {
            Spell spell = Create(data);
            spell.Initialize(data);
            Spells.Add(spell);
            spellDataToSpell[data] = spell;
        }

        manager.RestoreSpells(Spells);
    }

    /// <summary>
    /// Lengthens every owned spell by a share of its full duration; in the distributing mode the
    /// share is split among the owned spells.
    /// </summary>
    public void ExtendSpells(float timePercent)
    {
        int owned = 0;
        for (int i = 0; i < Spells.Count; i++)
        {
            if (Spells[i].CurLevel > 0)
            {
                owned++;
            }
        }

        if (owned == 0)
        {
            return;
        }

        if (SpellManager.InstanceOrNull?.ExtendSpellMode == SpellManager.ExtendMode.Distribute)
        {
            timePercent /= owned;
        }

        for (int i = 0; i < Spells.Count; i++)
        {
            Spell spell = Spells[i];
            if (spell.CurLevel > 0)
            {
                spell.Extend(spell.SpellData.time * timePercent / 100f);
            }
        }
    }

    /// <summary>Raises a spell by one scroll: to one above its level or its bonus level, whichever is higher.</summary>
    public void UseSpellFromOriginalScroll(Spell spell, ResourceOrigin origin)
    {
        spell.LevelUp(Math.Max(spell.CurLevel, spell.SpellData.BonusLevel) + 1, origin);
        tempOriginalSpells.Add(spell);
    }

    /// <summary>Any change of the wolf's life state (dying, death, revival) ends every spell.</summary>
    public void StopAll()
    {
        for (int i = 0; i < Spells.Count; i++)
        {
            Spells[i].Stop();
        }
    }

    protected override void Start()
    {
        if (Spells.Count == 0 && SpellManager.InstanceOrNull is { } manager)
        {
            InitializeSpells(manager);
        }

        lifeSource = GetComponent<DamageTaker>();
        if (lifeSource != null)
        {
            lifeSource.changeLifeStateEvent += OnLifeStateChanged;
        }

        SaveManager.SaveStarted += OnSaveStarted;
        ResourceManager.ResourceAdded += OnResourceAmountChanged;
    }

    protected override void Update()
    {
        float deltaTime = Time.DeltaTime;
        for (int i = 0; i < Spells.Count; i++)
        {
            Spells[i].Update(deltaTime);
        }
    }

    protected override void OnDestroy()
    {
        if (lifeSource != null)
        {
            lifeSource.changeLifeStateEvent -= OnLifeStateChanged;
        }

        SaveManager.SaveStarted -= OnSaveStarted;
        ResourceManager.ResourceAdded -= OnResourceAmountChanged;
        for (int i = 0; i < Spells.Count; i++)
        {
            Spells[i].Destroy();
        }
    }

    /// <summary>The spell that the settings are for.</summary>
    public static Spell Create(SpellData data) => data switch
    {
        FireballData => new FireballSpell(),
        LightningData => new LightningSpell(),
        NatureSpiritsData => new NatureSpiritsSpell(),
        ShieldData => new ShieldSpell(),
        _ => new WingsOfLightSpell(),
    };

    private void OnResourceAmountChanged(object? sender, ResourceManager.ResourceAddedArgs e)
    {
        AllyManager? allies = AllyManager.InstanceOrNull;
        if (e.type == ResourceType.Gem)
        {
            float byGem = allies?.spellExtendPercByGem.CurValue ?? 0f;
            if (e.origin == ResourceOrigin.Forest && byGem > 0.01f)
            {
                ExtendSpells(byGem);
            }

            return;
        }

        if (e.type != ResourceType.Scroll || Spells.Count == 0)
        {
            return;
        }

        if (e.resource is Scroll scroll && scroll.SpawnObjectData is { } record)
        {
            UseSceneScroll(record.scrollData, e.origin);
        }
        else if (e.origin == ResourceOrigin.Chest)
        {
            UseChestScrolls(e.amount, e.origin);
        }
        else
        {
            UseVirtualScrolls(e.amount, e.origin);
        }

        int extra = (int)(allies?.extraForestPickScroll.CurValue ?? 0f);
        if (e.origin == ResourceOrigin.Forest && extra > 0)
        {
            UseVirtualScrolls(extra, e.origin);
        }

        GiveBonusSpells(e.amount, e.origin);
        tempOriginalSpells.Clear();
        tempBonusSpells.Clear();
        float byScroll = allies?.spellExtendPercByScroll.CurValue ?? 0f;
        if (e.origin == ResourceOrigin.Forest && byScroll > 0.01f)
        {
            ExtendSpells(byScroll);
        }
    }

    /// <summary>A world scroll raises its own spell; a "Random" one a spell by priority, or any spell.</summary>
    private void UseSceneScroll(ScrollData? scrollData, ResourceOrigin origin)
    {
        if (scrollData != null && !scrollData.IsRandom && SpellOf(scrollData) is { } own)
        {
            UseSpellFromOriginalScroll(own, origin);
            return;
        }

        if (SpellManager.InstanceOrNull is { RandomScrollByPriorities: true } manager)
        {
            FillNonRandom(manager, false);
            ScrollData? chosen = tempScrollDatas.Random(PriorityOf);
            tempScrollDatas.Clear();
            if (chosen != null && SpellOf(chosen) is { } weighted)
            {
                UseSpellFromOriginalScroll(weighted, origin);
                return;
            }
        }

        UseSpellFromOriginalScroll(Spells.Random()!, origin);
    }

    /// <summary>Scrolls without a world object: each raises a spell by priority, dropping spells that cannot grow or fill further.</summary>
    private void UseVirtualScrolls(int count, ResourceOrigin origin)
    {
        if (SpellManager.InstanceOrNull is { } manager)
        {
            FillNonRandom(manager, false);
        }

        for (int n = 0; n < count; n++)
        {
            ScrollData? chosen = tempScrollDatas.Random(PriorityOf);
            Spell? spell = chosen != null ? SpellOf(chosen) : null;
            if (spell == null)
            {
                UseSpellFromOriginalScroll(Spells.Random()!, origin);
                continue;
            }

            UseSpellFromOriginalScroll(spell, origin);
            if (spell.CurLevel >= spell.SpellData.MaxLevel && spell.Timer.TimePassed.NearlyEqual(0f))
            {
                tempScrollDatas.Remove(chosen!);
            }
        }

        tempScrollDatas.Clear();
    }

    /// <summary>Chest scrolls prefer spells the wolf lacks, all different, then spells that can still grow.</summary>
    private void UseChestScrolls(int count, ResourceOrigin origin)
    {
        SpellManager? manager = SpellManager.InstanceOrNull;
        if (manager != null)
        {
            FillNonRandom(manager, true);
        }

        bool isRefilled = false;
        bool isUniform = manager == null;
        for (int n = 0; n < count; n++)
        {
            if (!isUniform && tempScrollDatas.Count == 0)
            {
                FillNonRandom(manager!, false);
                if (!isRefilled)
                {
                    tempScrollDatas.RemoveAll(IsAtMaximum);
                }

                isRefilled = true;
                isUniform = tempScrollDatas.Count == 0;
            }

            if (isUniform)
            {
                UseSpellFromOriginalScroll(Spells.Random()!, origin);
                continue;
            }

            ScrollData chosen = tempScrollDatas.Random(PriorityOf)!;
            Spell spell = SpellOf(chosen)!;
            UseSpellFromOriginalScroll(spell, origin);
            if (!isRefilled || spell.CurLevel >= spell.SpellData.MaxLevel)
            {
                tempScrollDatas.Remove(chosen);
            }
        }

        tempScrollDatas.Clear();
    }

    /// <summary>A forest scroll may also start unowned spells that this scroll did not raise, at level 1.</summary>
    private void GiveBonusSpells(int count, ResourceOrigin origin)
    {
        float chance = SpellManager.InstanceOrNull?.extraSpellChance.CurValue ?? 0f;
        if (origin != ResourceOrigin.Forest || chance <= 0f || GameRandom.Range(0f, 100f) >= chance)
        {
            return;
        }

        for (int i = 0; i < Spells.Count; i++)
        {
            if (Spells[i].CurLevel == 0 && !tempOriginalSpells.Contains(Spells[i]))
            {
                tempBonusSpells.Add(Spells[i]);
            }
        }

        for (int n = 0; n < count && tempBonusSpells.Count > 0; n++)
        {
            Spell bonus = tempBonusSpells.Random()!;
            bonus.LevelUp(1, ResourceOrigin.Forest);
            tempBonusSpells.Remove(bonus);
        }
    }

    /// <summary>The catalogue's entries that name a spell; with <paramref name="unownedOnly"/> only those of spells at level 0.</summary>
    private void FillNonRandom(SpellManager manager, bool unownedOnly)
    {
        tempScrollDatas.Clear();
        IReadOnlyList<ScrollData> catalogue = manager.ScrollDatas;
        for (int i = 0; i < catalogue.Count; i++)
        {
            ScrollData entry = catalogue[i];
            if (!entry.IsRandom && SpellOf(entry) is { } spell && (!unownedOnly || spell.CurLevel == 0))
            {
                tempScrollDatas.Add(entry);
            }
        }
    }

    private Spell? SpellOf(ScrollData entry)
        => entry.SpellData is { } data && spellDataToSpell.TryGetValue(data, out Spell? spell) ? spell : null;

    private bool IsAtMaximum(ScrollData entry) => SpellOf(entry) is { } spell && spell.CurLevel >= spell.SpellData.MaxLevel;

    private static float PriorityOf(ScrollData entry) => entry.Priority;

    private void OnLifeStateChanged(DamageTaker damageTaker, DamageTaker.LifeState lifeState) => StopAll();

    private void OnSaveStarted(object? sender, SaveManager.SaveStartedArgs e) => SpellManager.InstanceOrNull?.StoreSpells(Spells);
}
