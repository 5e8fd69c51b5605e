namespace Howlwood.Game;

/// <summary>One saved member of a manager: its name, its declared type and how to read and replace it.</summary>
public abstract class SavedMember
{
    protected SavedMember(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public abstract Type ValueType { get; }

    public abstract object? GetValue();

    /// <summary>Replaces the member's value; false, with nothing changed, for a value of another type.</summary>
    public abstract bool TrySetValue(object? value);
}
