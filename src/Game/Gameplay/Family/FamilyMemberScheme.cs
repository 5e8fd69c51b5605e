namespace Howlwood.Game;

/// <summary>The configuration of one family member stage or role.</summary>
public sealed class FamilyMemberScheme
{
    public Id id;

    /// <summary>The member may attack.</summary>
    public bool canAttack;

    /// <summary>Enemies may attack the member.</summary>
    public bool canBeTarget;

    /// <summary>Experience that completes this stage.</summary>
    public float stageUpExperience = 1000f;

    public enum Id
    {
        ChildStartStage = 0,
        ChildMidStage = 1,
        ChildEndStage = 2,
        Spouse = 3,
    }
}
