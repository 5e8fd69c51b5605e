using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The player's spells: one per spell setting, stepped every frame, lost on any change of the wolf's life state.</summary>
public class PlayerSpellController : Behaviour
{
    private DamageTaker? lifeSource;

    public List<Spell> Spells { get; } = new();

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

    /// <summary>Makes one spell per spell setting and restores the saved ones.</summary>
    public void InitializeSpells(SpellManager manager)
    {
        Spells.Clear();
        foreach (SpellData data in manager.SpellDatas)
        {
            Spell spell = Create(data);
            spell.Initialize(data);
            Spells.Add(spell);
        }

        manager.RestoreSpells(Spells);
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
        for (int i = 0; i < Spells.Count; i++)
        {
            Spells[i].Destroy();
        }
    }

    private static Spell Create(SpellData data) => data switch
    {
        FireballData => new FireballSpell(),
        LightningData => new LightningSpell(),
        NatureSpiritsData => new NatureSpiritsSpell(),
        ShieldData => new ShieldSpell(),
        _ => new WingsOfLightSpell(),
    };

    private void OnLifeStateChanged(DamageTaker damageTaker, DamageTaker.LifeState lifeState) => StopAll();

    private void OnSaveStarted(object? sender, SaveManager.SaveStartedArgs e) => SpellManager.InstanceOrNull?.StoreSpells(Spells);
}
