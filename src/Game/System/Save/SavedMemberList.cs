namespace Howlwood.Game;

/// <summary>The saved members one manager lists, in the order it lists them.</summary>
public sealed class SavedMemberList
{
    private readonly List<SavedMember> members = new();

    public IReadOnlyList<SavedMember> Members => members;

    public void Add<TValue>(string name, Func<TValue> getter, Action<TValue> setter)
        => members.Add(new SavedMemberOf<TValue>(name, getter, setter));
}
