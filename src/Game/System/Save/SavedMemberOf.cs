/*
 * Ties a saved member to getter and setter delegates, so code that holds only a SavedMember can
 * read it as an object and write it back under a type check.
 */
namespace Howlwood.Game;

/// <summary>A saved member of type <typeparamref name="TValue"/>.</summary>
public sealed class SavedMemberOf<TValue> : SavedMember
{
    private readonly Func<TValue> getter;
    private readonly Action<TValue> setter;

    public SavedMemberOf(string name, Func<TValue> getter, Action<TValue> setter)
        : base(name)
    {
        this.getter = getter;
        this.setter = setter;
    }

    public override Type ValueType => typeof(TValue);

    public override object? GetValue() => getter();

    public override bool TrySetValue(object? value)
    {
        if (value is TValue typed)
        {
            setter(typed);
            return true;
        }

        // Null passes only where TValue can hold it: string accepts it, int does not.
        if (value is null && default(TValue) is null)
        {
            setter(default!);
            return true;
        }

        return false;
    }
}
