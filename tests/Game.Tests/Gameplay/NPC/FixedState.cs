namespace Howlwood.Game.Tests.Gameplay;

/// <summary>A state that only reports its id, for rules that read the current state.</summary>
internal sealed class FixedState : SquadState
{
    private readonly Id id;

    public FixedState(Id id)
    {
        this.id = id;
    }

    public int Updates { get; private set; }

    public override Id GetId() => id;

    public override void Update(float deltaTime, double time) => Updates++;

    protected override void OnEnter(StateEnterArgs enterArgs)
    {
    }

    protected override void OnExit()
    {
    }
}
