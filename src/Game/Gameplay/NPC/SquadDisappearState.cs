namespace Howlwood.Game;

/// <summary>
/// The squad leaves the world for good. For now it goes at once: its record is marked for
/// destruction and the squad hands itself back on its first step.
/// </summary>
public class SquadDisappearState : SquadState
{
    public override Id GetId() => Id.Disappear;

    public override void Update(float deltaTime, float time)
    {
        if (Squad.SquadSpawnData != null)
        {
            Squad.SquadSpawnData.needDestroy = true;
        }

        Squad.Unspawn();
    }

    protected override void OnEnter(SquadState.StateEnterArgs enterArgs)
    {
    }

    protected override void OnExit()
    {
    }

    /// <summary>The two squads of a skirmish that leave together; <see cref="SoloLeave"/> for a squad that leaves alone.</summary>
    public new sealed class StateEnterArgs : SquadState.StateEnterArgs
    {
        public static readonly StateEnterArgs SoloLeave = new(null, null);

        public StateEnterArgs(Squad? enemySquad, Squad? allySquad)
        {
            EnemySquad = enemySquad;
            AllySquad = allySquad;
        }

        public Squad? EnemySquad { get; }

        public Squad? AllySquad { get; }
    }
}
