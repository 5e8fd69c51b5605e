using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The health bar of one actor at a time, for the pooled panels over creatures, companions and the
/// family: bound when the panel takes a target, freed when it lets the target go or the actor's
/// health goes away.
/// </summary>
public class ActorHealthPanel : Behaviour
{
    public Bar? bar;

    private DamageTaker? damageTaker;

    public DamageTaker? DamageTaker => damageTaker;

    public bool IsBound => damageTaker is not null;

    public void Spawn(DamageTaker taker)
    {
        if (damageTaker is not null)
        {
            Log.Error("ActorHealthPanel не была сброшена перед переиспользованием");
            Unspawn();
        }

        damageTaker = taker;
        taker.DamageTaken += OnDamageTaken;
        taker.healEvent += OnHeal;
        taker.respawnEvent += OnRespawn;
        taker.HealthSetuped += OnHealthSetuped;
        DamageTaker.unspawnEvent += OnUnspawn;
        SetupHealthBar();
    }

    public void Unspawn()
    {
        DamageTaker.unspawnEvent -= OnUnspawn;
        if (damageTaker is null)
        {
            return;
        }

        damageTaker.DamageTaken -= OnDamageTaken;
        damageTaker.healEvent -= OnHeal;
        damageTaker.respawnEvent -= OnRespawn;
        damageTaker.HealthSetuped -= OnHealthSetuped;
        damageTaker = null;
    }

    // A pooled panel shown again redraws at once.
    protected override void OnEnable()
    {
        if (damageTaker is not null)
        {
            SetupHealthBar();
        }
    }

    protected override void OnDestroy() => Unspawn();

    private void SetupHealthBar()
    {
        bar ??= GameObject.GetComponentInChildren<Bar>(true);
        if (bar != null && damageTaker is not null)
        {
            bar.SetValueInstantly(damageTaker.CurHealth, damageTaker.MaxHealth);
        }
    }

    private void UpdateHealthBar()
    {
        if (bar != null && damageTaker is not null)
        {
            bar.SetValue(damageTaker.CurHealth, damageTaker.MaxHealth);
        }
    }

    private void OnDamageTaken(object? sender, DamageTaker.DamageTakenEventArgs e) => UpdateHealthBar();

    private void OnHeal(DamageTaker taker, float healthDelta) => UpdateHealthBar();

    private void OnRespawn()
    {
        SetupHealthBar();
        UpdateHealthBar();
    }

    private void OnHealthSetuped(object? sender, EventArgs e) => SetupHealthBar();

    private void OnUnspawn(DamageTaker taker)
    {
        if (ReferenceEquals(taker, damageTaker))
        {
            Unspawn();
        }
    }
}
