namespace Howlwood.Game;

/// <summary>One thing a family member does; made anew for every entry and dropped after its exit.</summary>
public abstract class FamilyMemberState
{
    public enum Id : byte
    {
        None = 0,
        Follow = 1,
        Walk = 2,
        Combat = 3,
        Injured = 4,
        Eat = 5,
        Drink = 6,
        Sleep = 7,
        Teleport = 8,
        LearnDig = 9,
    }

    public FamilyMember FamilyMember { get; private set; } = null!;

    protected FamilyMemberStateController Controller => FamilyMember.StateController!;

    public void Enter(FamilyMember familyMember)
    {
        FamilyMember = familyMember;
        OnEnter();
    }

    public void Exit() => OnExit();

    public abstract void Update(float deltaTime);

    public abstract Id GetId();

    public abstract void OnEnter();

    public abstract void OnExit();
}
