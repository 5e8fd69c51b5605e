/*
 * Converts a struct to and from the 64-bit raw value of a primitive node, using the delegates
 * given to the constructor, with an optional check for unacceptable values.
 */
namespace Howlwood.Game;

/// <summary>A value the stream holds as a primitive: bool, int, float or date and time.</summary>
internal sealed class PrimitiveSaveType<T> : SaveType<T>
    where T : struct
{
    private readonly NrbfPrimitiveType primitive;
    private readonly Func<T, long> toRaw;
    private readonly Func<long, T> fromRaw;
    /// <summary>
    /// Returns a description of what is wrong, or null when the value is acceptable.
    /// </summary>
    private readonly Func<T, string?>? findFault;

    public PrimitiveSaveType(string typeName, string displayName, NrbfPrimitiveType primitive, Func<T, long> toRaw, Func<long, T> fromRaw, Func<T, string?>? findFault = null)
        : base(typeName, null, displayName)
    {
        this.primitive = primitive;
        this.toRaw = toRaw;
        this.fromRaw = fromRaw;
        this.findFault = findFault;
        MemberType = NrbfMemberType.OfPrimitive(primitive);
    }

    internal override NrbfMemberType MemberType { get; }

    internal override string ComparerDefinition => GenericEqualityComparer;

    internal override NrbfNode Encode(T value, SaveCodecContext context) => new NrbfPrimitive(primitive, toRaw(value));

    internal override T Decode(NrbfNode node, SaveCodecContext context)
    {
        // The primitive type must match exactly; an Int32 node is not converted for a float, for
        // example.
        if (node is NrbfPrimitive found && found.Type == primitive)
        {
            return fromRaw(found.Raw);
        }

        throw context.Fail("expected " + DisplayName + ", found " + node.Describe());
    }

    internal override bool TryMakeFit(ref T value, List<string> notes)
    {
        // Without a findFault delegate every value fits. A faulty value is reported and refused,
        // never adjusted, despite the ref parameter.
        string? fault = findFault?.Invoke(value);
        if (fault == null)
        {
            return true;
        }

        notes.Add(fault);
        return false;
    }

    /// <summary>
    /// Primitives have no class layout, so there is no name to add.
    /// </summary>
    internal override void CollectNames(HashSet<string> names)
    {
    }
}
