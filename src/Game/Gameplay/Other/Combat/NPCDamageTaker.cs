using Howlwood.Engine.Animation;

namespace Howlwood.Game;

/// <summary>A creature's receiving side; it dies rather than being injured. Its values are editor-set until the creatures supply them.</summary>
public class NPCDamageTaker : DamageTaker
{
    public float maxHealth = 50f;
    public float curHealthPart = 1f;

    /// <summary>Health percentage at which the creature gives up.</summary>
    public float surrenderHealthPerc;

    /// <summary>Seconds the creature stays dying after its death animation; the largest float for bosses.</summary>
    public float deathTimeOffset;

    public string takeDamageTrigger = "TakeDamage";
    public string dieTrigger = "Die";
    public string respawnTrigger = string.Empty;

    private NPC? npc;

    /// <summary>The creature this taker belongs to.</summary>
    public NPC? Npc => npc ? npc : npc = GetComponentInParent<NPC>(true);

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

    public override Animator? Animator => Npc?.Animator;

    public override bool CanBeInjured => false;

    public override float InjureHealth => 0f;

    public override float DeathTimeOffset => deathTimeOffset;

    /// <summary>The creature's health has fallen to its surrender threshold.</summary>
    public bool HasReachedSurrenderHealth => CurHealthPerc <= surrenderHealthPerc;

    protected override void OnStart()
    {
    }

    protected override void Destroy()
    {
    }

    protected override string GetTakeDamageTrigger() => takeDamageTrigger;

    protected override string GetDieTrigger() => dieTrigger;

    protected override string GetRespawnTrigger() => respawnTrigger;
}
