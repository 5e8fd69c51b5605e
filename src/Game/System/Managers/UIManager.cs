using System.Numerics;
using Howlwood.Engine.Tweening;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The interface's look-up tables and panel ranges.</summary>
public class UIManager : Manager<UIManager>
{
    public ModChar chestPanelRange = new(20f);
    public ModChar heapPanelRange = new(20f);

    // Damage numbers: one timing and scaling for every creature.
    public float damageLifetime = 0.4f;
    public float damageMoveTime = 0.5f;
    public float damageMoveSpeed = 50f;
    public Ease damageMoveEase = Ease.Linear;
    public float damageFadeDelay = 0.15f;
    public float damageFadeTime = 0.3f;
    public float damageIncScale = 1.4f;
    public float damageIncDuration = 0.2f;
    public Vector2 damageScaleValueRange = new(0.5f, 1.5f);
    public Vector2 damageScalePartRange = new(0.5f, 2f);
    public bool onlyPlayerTargetDamage = true;
    public bool addFamilyDamage = true;
    public float damageAddTime = 0.5f;

    /// <summary>The display parameters every panel kind uses unless it overrides them.</summary>
    public ExternalPanel? defaultExternalPanel;

    public ExternalPanel? DefaultExternalPanel => defaultExternalPanel ? defaultExternalPanel : null;

    public float DamageLifetime => damageLifetime;

    public float DamageMoveTime => damageMoveTime;

    public float DamageMoveSpeed => damageMoveSpeed;

    public Ease DamageMoveEase => damageMoveEase;

    public float DamageFadeDelay => damageFadeDelay;

    public float DamageFadeTime => damageFadeTime;

    public float DamageIncScale => damageIncScale;

    public float DamageIncDuration => damageIncDuration;

    public Vector2 DamageScaleValueRange => damageScaleValueRange;

    public Vector2 DamageScalePartRange => damageScalePartRange;

    public bool OnlyPlayerTargetDamage => onlyPlayerTargetDamage;

    public bool AddFamilyDamage => addFamilyDamage;

    public float DamageAddTime => damageAddTime;

    public override IEnumerable<(string Name, ModChar Value)> GetModChars() =>
        [
            (nameof(chestPanelRange), chestPanelRange),
            (nameof(heapPanelRange), heapPanelRange),
        ];

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}
