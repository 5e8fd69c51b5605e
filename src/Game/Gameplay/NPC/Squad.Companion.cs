using System.Numerics;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>What a companion squad adds: the meals handed to it and the space it strolls in around the wolf.</summary>
public partial class Squad
{
    private readonly Queue<(IFood Food, Action<bool, IFood>? EndCallback)> eatQueue = new();

    /// <summary>Meals handed to the companion and not yet started.</summary>
    public int EatQueueCount => eatQueue.Count;

    /// <summary>
    /// Metres around the wolf inside which companions stroll: the spouse's walk space. With no spouse
    /// in the world (the usual early game) the family's adult walk space, narrowed by the wolf's pace
    /// the way the spouse's is, so a running wolf is followed rather than strolled around.
    /// </summary>
    public static float CompanionWalkSpace
    {
        get
        {
            if (SpawnedSpouseController is { } spouse)
            {
                return spouse.CurWalkSpace;
            }

            FamilyManager? family = FamilyManager.InstanceOrNull;
            float maximum = family?.walkSpaceMaximum ?? 10f;
            float speed = Player?.Movement?.CurForwardMoveSpeed ?? 0f;
            return FamilyMemberStateController.WalkSpaceFor(family?.followAverageSpeed ?? 0.1f, speed, maximum, maximum);
        }
    }

    /// <summary>The agent acceleration of a following companion: the spouse's; with no spouse the creatures' at the squad's level.</summary>
    public float CompanionAngularAcceleration
        => SpawnedSpouseController is { } spouse ? spouse.AngularAcceleration : NPCManager.InstanceOrNull?.GetAcceleration(Level) ?? 13f;

    private static FamilyMemberStateController? SpawnedSpouseController
        => FamilySpawner.Exists && FamilySpawner.Instance!.SpawnedSpouse is { } spouse && spouse ? spouse.StateController : null;

    /// <summary>Where the member is going (where it stands once arrived) lies within the walk space around the wolf.</summary>
    public static bool IsInWalkSpace(NPC member)
    {
        Player? player = Player;
        if (player == null)
        {
            return false;
        }

        NavMeshAgent? agent = member.NavMeshAgent;
        Vector3 goal = agent == null ? member.Transform.Position
            : NavMeshAgentUtils.HasReachedDestination(agent) ? agent.Transform.Position : agent.Destination;
        return Vector3.Distance(goal, player.Transform.Position) < CompanionWalkSpace;
    }

    /// <summary>Queues a meal for a companion; the leader reserves the food. Any other squad ignores it.</summary>
    public void Eat(IFood food, Action<bool, IFood>? endCallback)
    {
        if (!IsCompanion)
        {
            return;
        }

        if (aliveMembers.Count > 0)
        {
            if (aliveMembers[0].Holder is { } holder && holder.CanHold(food))
            {
                holder.Hold(food);
            }
        }

        eatQueue.Enqueue((food, endCallback));
    }

    /// <summary>The food being eaten, then the queued ones in order.</summary>
    public IEnumerable<IFood> GetEatQueue()
    {
        if (CurrentState is CompanionEatState { FoodToEat: { } eating })
        {
            yield return eating;
        }

        foreach ((IFood food, _) in eatQueue)
        {
            yield return food;
        }
    }

    public float GetQueuedFoodTotalHealth()
    {
        float sum = CurrentState is CompanionEatState { FoodToEat: { } eating } ? eating.Health : 0f;
        foreach ((IFood food, _) in eatQueue)
        {
            sum += food.Health;
        }

        return sum;
    }

    /// <summary>The running meal ends eaten at once, and so does every queued one.</summary>
    public void FinishEatingInstantly()
    {
        if (CurrentState is CompanionEatState eat)
        {
            eat.CompleteEatingInstantly();
        }

        while (eatQueue.Count > 0)
        {
            (IFood food, Action<bool, IFood>? callback) = eatQueue.Dequeue();
            if (aliveMembers.Count > 0)
            {
                aliveMembers[0].Holder?.Unhold(food);
            }

            FamilyMemberEatState.CountAsEaten(food);
            callback?.Invoke(true, food);
        }
    }

    /// <summary>Meals left when the squad goes back to the pool are handed back uneaten: the food stays in the world.</summary>
    private void DropQueuedMeals()
    {
        while (eatQueue.Count > 0)
        {
            (IFood food, Action<bool, IFood>? callback) = eatQueue.Dequeue();
            if (aliveMembers.Count > 0)
            {
                aliveMembers[0].Holder?.Unhold(food);
            }

            callback?.Invoke(false, food);
        }
    }

    private void StartNextMeal()
    {
        (IFood food, Action<bool, IFood>? callback) = eatQueue.Dequeue();
        ChangeState(new CompanionEatState(), new CompanionEatState.StateEnterArgs(food, callback));
    }
}
