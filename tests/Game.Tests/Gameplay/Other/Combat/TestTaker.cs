/*
 * Gives the DamageTaker base class health, injury and trigger values that a test can change at any
 * time through public fields. The start and destroy hooks are left empty.
 */
using Howlwood.Engine.Animation;

namespace Howlwood.Game.Tests.Combat;

/// <summary>A taker with plain values that may be made injurable, with the test controller's triggers.</summary>
internal sealed class TestTaker : DamageTaker
{
    public float maxHealth = 100f;
    public float healthPart = 1f;
    /// <summary>
    /// Off by default, so injureHealth is set together with it when a test wants an injury.
    /// </summary>
    public bool canBeInjured;
    public float injureHealth;
    public float deathTimeOffset;
    public string dieTrigger = "Die";
    public string respawnTrigger = string.Empty;

    public override float MaxHealth
    {
        get => maxHealth;
        set => maxHealth = value;
    }

    /// <summary>
    /// Stored separately from maxHealth: changing one does not recalculate the other here.
    /// </summary>
    public override float CurHealthPart
    {
        get => healthPart;
        set => healthPart = value;
    }

    public override Animator? Animator => GetComponent<Animator>();

    public override bool CanBeInjured => canBeInjured;

    public override float InjureHealth => injureHealth;

    public override float DeathTimeOffset => deathTimeOffset;

    protected override void OnStart()
    {
    }

    protected override void Destroy()
    {
    }

    protected override string GetTakeDamageTrigger() => "TakeDamage";

    /// <summary>
    /// Read from the field at each call, so a test can change the trigger after the fighter is
    /// built.
    /// </summary>
    protected override string GetDieTrigger() => dieTrigger;

    protected override string GetRespawnTrigger() => respawnTrigger;
}
