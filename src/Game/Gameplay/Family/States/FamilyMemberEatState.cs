using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Eats one food of an eat command: goes to it, eats for the creatures' eat time, heals by it, and
/// reports through the end callback whether it was eaten to the end (also when interrupted).
/// </summary>
public sealed class FamilyMemberEatState : FamilyMemberState
{
    private const float EatTimeMult = 0.5f;
    private const float EatReach = 0.6f;

    private readonly IFood food;
    private readonly Action<bool, IFood>? endCallback;
    private float progress;
    private bool isEating;
    private bool isReported;

    public FamilyMemberEatState(IFood food, Action<bool, IFood>? endCallback)
    {
        this.food = food;
        this.endCallback = endCallback;
    }

    public IFood Food => food;

    public bool IsEatEnded { get; private set; }

    /// <summary>Seconds of chewing: half the player's eat time.</summary>
    public static float EatTime => (Manager<PlayerManager>.InstanceOrNull?.eatTime.CurValue ?? 3f) * EatTimeMult;

    /// <summary>Takes the food out of the world: a food item is counted as eaten, a food source loses a portion.</summary>
    public static void CountAsEaten(IFood food)
    {
        if (food is Food item)
        {
            item.CountAsEaten();
        }
        else if (food is FoodSource source)
        {
            source.ChangeFoodAmount(-1);
        }
    }

    public override Id GetId() => Id.Eat;

    public override void OnEnter()
    {
    }

    public override void OnExit()
    {
        FamilyMember.AnimatorController?.StopEatAnimation();
        Report(false);
    }

    /// <summary>Brings the eating to its end at once; the state ends by itself in its next step.</summary>
    public void FinishEatingInstantly()
    {
        isEating = true;
        progress = 1f;
    }

    public override void Update(float deltaTime)
    {
        if (IsEatEnded)
        {
            return;
        }

        if (!isEating)
        {
            isEating = Approach();
            if (!isEating)
            {
                return;
            }

            FamilyMember.AnimatorController?.PlayEatAnimation();
        }

        float eatTime = EatTime;
        progress = eatTime > 0f ? Mathf.Clamp01(progress + (deltaTime / eatTime)) : 1f;
        if (progress < 1f)
        {
            return;
        }

        FamilyMember.Holder?.Unhold(food);
        CountAsEaten(food);
        FamilyMember.RestoreHealthByFood(food.Health / 100f);
        FamilyMember.AnimatorController?.StopEatAnimation();
        IsEatEnded = true;
        Report(true);
    }

    // True once the member stands at the food.
    private bool Approach()
    {
        Vector3 position = FamilyMember.Transform.Position;
        Vector3 target = food.Position;
        float reach = FamilyMember.NavAgentScaledRadius + EatReach + (FamilyMember.Scheme?.eatDistanceOffset ?? 0f);
        NavMeshAgent? agent = FamilyMember.NavMeshAgent;
        Vector3 flat = target - position;
        flat.Y = 0f;
        if (flat.Length() <= reach || agent == null)
        {
            if (agent != null && agent.HasPath && FamilyMember.IsSetPathAndWarpAllowed)
            {
                agent.ResetPath();
            }

            return true;
        }

        if (FamilyMember.IsSetPathAndWarpAllowed && Vector3.DistanceSquared(agent.Destination, target) > 0.01f)
        {
            agent.Speed = Manager<FamilyManager>.InstanceOrNull?.WalkSpeed ?? 1.5f;
            agent.SetDestination(target);
        }

        return false;
    }

    private void Report(bool isEaten)
    {
        if (isReported)
        {
            return;
        }

        isReported = true;
        if (!isEaten)
        {
            FamilyMember.Holder?.Unhold(food);
        }

        endCallback?.Invoke(isEaten, food);
    }
}
