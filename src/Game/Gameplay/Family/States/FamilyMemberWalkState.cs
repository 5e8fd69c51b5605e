using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The member idles around a dawdling player: it stands and plays one of its stage's idles until
/// the walk space no longer holds it, a fight starts or a squad watches the player.
/// </summary>
public sealed class FamilyMemberWalkState : FamilyMemberStandState
{
    private IdleAnimation? prevIdle;

    public bool NeedToExit
        => !Controller.IsInWalkSpace()
            || (FamilyMember.DamageDealer?.IsInCombat ?? false)
            || Controller.IsPlayerBeingWatched;

    /// <summary>Leaves only once an extra idle has played out.</summary>
    public bool ReadyToExit => NeedToExit && !(FamilyMember.AnimatorController?.IsInExtraIdle ?? false);

    public List<IdleAnimation>? IdleAnimations
    {
        get
        {
            FamilyManager? family = Manager<FamilyManager>.InstanceOrNull;
            return FamilyMember.IsAdult ? family?.AdultIdleAnimations : family?.ChildIdleAnimations;
        }
    }

    public override Id GetId() => Id.Walk;

    public override void OnEnter()
    {
        Stand();
        StartIdle();
    }

    public override void OnExit() => FamilyMember.AnimatorController?.SetIdleAnimation(0);

    public override void Update(float deltaTime)
    {
        Stand();
        if (NeedToExit)
        {
            FamilyMember.AnimatorController?.SetIdleAnimation(0);
        }
    }

    private void StartIdle()
    {
        List<IdleAnimation>? idles = IdleAnimations;
        if (idles == null || idles.Count == 0)
        {
            return;
        }

        bool isInWater = FamilyMember.WaterFinder?.IsInWater ?? false;
        IdleAnimation? idle = isInWater ? idles[0] : idles.Random(entry => ReferenceEquals(entry, prevIdle) || entry.priority <= 0f ? 0f : entry.priority);
        if (idle == null)
        {
            return;
        }

        prevIdle = idle;
        FamilyMember.AnimatorController?.SetIdleAnimation(idles.IndexOf(idle));
    }
}
