namespace Howlwood.Game;

/// <summary>The wolf's stuns; its values are editor-set until the player character supplies them and its mini-stuns.</summary>
public class PlayerStunController : StunController
{
    /// <summary>Percent.</summary>
    public float stunChance;

    /// <summary>Seconds.</summary>
    public float stunDuration = 1f;

    /// <summary>Immunity of its own, on top of the injured state.</summary>
    public bool hasExtraImmunity;

    private Player? player;

    public override DamageDealer? DamageDealer => Owner?.DamageDealer;

    public override DamageTaker? DamageTaker => Owner?.DamageTaker;

    public override float StunChance => stunChance;

    public override float StunDuration => stunDuration;

    public override bool HasImmunity => base.HasImmunity || hasExtraImmunity;

    private Player? Owner => player ? player : player = GetComponentInParent<Player>(true);
}
