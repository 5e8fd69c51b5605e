using Howlwood.Engine.Animation;

namespace Howlwood.Game;

/// <summary>
/// The wolf's receiving side: it is injured instead of killed by blows. Its values are editor-set
/// until the player character supplies them.
/// </summary>
public class PlayerDamageTaker : DamageTaker
{
    public float maxHealth = 100f;
    public float curHealthPart = 1f;

    /// <summary>Health points at which the wolf is injured.</summary>
    public float injureHealth = 10f;

    public string takeDamageTrigger = "TakeDamage";
    public string dieTrigger = "Die";
    public string respawnTrigger = "Respawn";

    private Player? player;
    private Animator? animator;

    public override float MaxHealth
    {
        get => maxHealth;
        set => maxHealth = value;
    }

    public override float CurHealthPart
    {
        get => curHealthPart;
        set => curHealthPart = value;
    }

    public override Animator? Animator => animator ? animator : animator = Owner?.GetComponentInChildren<Animator>(true);

    public override bool CanBeInjured => true;

    public override float InjureHealth => injureHealth;

    private Player? Owner => player ? player : player = GetComponentInParent<Player>(true);

    protected override void OnStart()
    {
    }

    protected override void Destroy()
    {
    }

    protected override string GetTakeDamageTrigger() => takeDamageTrigger;

    protected override string GetDieTrigger() => dieTrigger;

    protected override string GetRespawnTrigger() => respawnTrigger;

    protected override float ApplyDamageAbsorption(DamageCause damageCause, float damage, DamageDealer? attacker)
        => UndyingLimit.Apply(this, damage);
}
