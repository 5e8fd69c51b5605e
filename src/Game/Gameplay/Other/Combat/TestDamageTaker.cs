using System.Globalization;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>A training target for trying out attacks: keeps its own health and can show it as a floating label.</summary>
public class TestDamageTaker : DamageTaker
{
    public const string HealthTextFormat = "{0}/{1} HP";

    // Named as the scene data stores them.
    public float _curHealth = 100f;
    public float _maxHealth = 100f;
    public Animator? _animator;

    /// <summary>The label that shows the health, or null.</summary>
    public DG_WorldGUIText? text;

    public float curHealthPart = 1f;

    public override float MaxHealth
    {
        get => _maxHealth;
        set => _maxHealth = value;
    }

    public override float CurHealthPart
    {
        get => curHealthPart;
        set
        {
            curHealthPart = value;
            _curHealth = value * MaxHealth;
        }
    }

    public override Animator? Animator => _animator;

    public override bool CanBeInjured => false;

    public override float InjureHealth => 0f;

    /// <summary>The health as the label shows it.</summary>
    public string HealthText => NumberText.Format(HealthTextFormat, CurHealth, MaxHealth);

    /// <summary>Writes the health into the label; runs when the health changes, not every frame.</summary>
    public void UpdateLabel()
    {
        if (text != null)
        {
            text.SetText(HealthText);
        }
    }

    protected override void OnEnable()
    {
        changeHealthEvent += OnHealthChanged;
        HealthSetuped += OnHealthSetUp;
        respawnEvent += UpdateLabel;
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        changeHealthEvent -= OnHealthChanged;
        HealthSetuped -= OnHealthSetUp;
        respawnEvent -= UpdateLabel;
    }

    protected override void OnStart()
    {
    }

    protected override void Destroy()
    {
    }

    protected override string GetTakeDamageTrigger() => string.Empty;

    protected override string GetDieTrigger() => string.Empty;

    protected override string GetRespawnTrigger() => string.Empty;

    private void OnHealthChanged(DamageTaker damageTaker, float healthDelta) => UpdateLabel();

    private void OnHealthSetUp(object? sender, EventArgs e) => UpdateLabel();
}
