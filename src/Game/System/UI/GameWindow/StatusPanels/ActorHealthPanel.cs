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
    private readonly EventHandler<DamageTaker.DamageTakenEventArgs> onDamageTaken;
    private readonly DamageTaker.ChangeHealthHandler onHeal;
    private readonly Action onRespawn;
    private readonly EventHandler onHealthSetuped;
    private readonly DamageTaker.EventHandler onUnspawn;

    // Handlers made once: a method group converted at each subscription allocates a delegate.
    public ActorHealthPanel()
    {
        onDamageTaken = OnDamageTaken;
        onHeal = OnHeal;
        onRespawn = OnRespawn;
        onHealthSetuped = OnHealthSetuped;
        onUnspawn = OnUnspawn;
    }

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
        taker.DamageTaken += onDamageTaken;
        taker.healEvent += onHeal;
        taker.respawnEvent += onRespawn;
        taker.HealthSetuped += onHealthSetuped;
        DamageTaker.unspawnEvent += onUnspawn;
        SetupHealthBar();
    }

    public void Unspawn()
    {
        DamageTaker.unspawnEvent -= onUnspawn;
        if (damageTaker is null)
        {
            return;
        }

        damageTaker.DamageTaken -= onDamageTaken;
        damageTaker.healEvent -= onHeal;
        damageTaker.respawnEvent -= onRespawn;
        damageTaker.HealthSetuped -= onHealthSetuped;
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
