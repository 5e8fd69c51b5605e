using System.Diagnostics.CodeAnalysis;

namespace Howlwood.Game;

/// <summary>
/// Save types looked up by their .NET type, for callers that know a member only by its
/// <see cref="Type"/>. Every type is registered explicitly; the primitives and the family record
/// are there from the start.
/// </summary>
public sealed class SaveTypeRegistry
{
    private readonly Dictionary<Type, SaveType> types = new();

    public SaveTypeRegistry()
    {
        Add(SaveTypes.Float);
        Add(SaveTypes.Int);
        Add(SaveTypes.Bool);
        Add(SaveTypes.DateTime);
        Add(SaveTypes.String);
        Add(SaveTypes.FamilyMember);
    }

    /// <summary>Registers the type under its .NET type, replacing an earlier one.</summary>
    public void Add(SaveType type)
    {
        ArgumentNullException.ThrowIfNull(type);
        types[type.ClrType] = type;
    }

    public bool TryGet(Type clrType, [NotNullWhen(true)] out SaveType? type) => types.TryGetValue(clrType, out type);
}
