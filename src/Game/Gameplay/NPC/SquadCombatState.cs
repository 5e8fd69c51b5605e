namespace Howlwood.Game;

/// <summary>The squad fights the player: only the state's id and entry so far, so the transition rules can enter and leave it.</summary>
public class SquadCombatState : SquadState
{
    public override Id GetId() => Id.Combat;

    public override void Update(float deltaTime, float time)
    {
    }

    protected override void OnEnter(StateEnterArgs enterArgs)
    {
    }

    protected override void OnExit()
    {
    }
}
