namespace Howlwood.Game;

/// <summary>
/// One value of the object stream as a tree: what the writer emits and what the reader hands to
/// the typed decoders once references are resolved.
/// </summary>
internal abstract class NrbfNode
{
    /// <summary>Object id in the stream; 0 for values without one (primitives, null).</summary>
    public int Id { get; set; }

    /// <summary>Set while resolving references, so that no object is reached twice.</summary>
    public bool IsVisited { get; set; }

    public abstract string Describe();
}

/// <summary>A primitive value; the raw bits of its type (bool 0/1, int, float bits, date-time data).</summary>
internal sealed class NrbfPrimitive : NrbfNode
{
    public NrbfPrimitive(NrbfPrimitiveType type, long raw)
    {
        Type = type;
        Raw = raw;
    }

    public NrbfPrimitiveType Type { get; }

    public long Raw { get; }

    public override string Describe() => "a primitive " + Type;
}

internal sealed class NrbfString : NrbfNode
{
    public NrbfString(string value)
    {
        Value = value;
    }

    public string Value { get; }

    public override string Describe() => "a string";
}

internal sealed class NrbfNull : NrbfNode
{
    public static readonly NrbfNull Instance = new();

    private NrbfNull()
    {
    }

    public override string Describe() => "null";
}

/// <summary>A reference to an object written elsewhere in the stream; exists only while reading.</summary>
internal sealed class NrbfReference : NrbfNode
{
    public NrbfReference(int targetId)
    {
        TargetId = targetId;
    }

    public int TargetId { get; }

    public override string Describe() => "an unresolved reference";
}

internal sealed class NrbfClass : NrbfNode
{
    public NrbfClass(NrbfClassLayout layout, NrbfNode[] values, bool isValueType)
    {
        Layout = layout;
        Values = values;
        IsValueType = isValueType;
    }

    public NrbfClassLayout Layout { get; }

    /// <summary>Member values in layout order.</summary>
    public NrbfNode[] Values { get; }

    /// <summary>Value types are written in place; other objects are referenced and written later.</summary>
    public bool IsValueType { get; }

    public override string Describe() => "an object of type " + Layout.TypeName;
}

/// <summary>A one-dimensional array; elements are primitives, strings, nulls or objects by its element type.</summary>
internal sealed class NrbfArray : NrbfNode
{
    public NrbfArray(NrbfMemberType elementType, NrbfNode[] items)
    {
        ElementType = elementType;
        Items = items;
    }

    public NrbfMemberType ElementType { get; }

    public NrbfNode[] Items { get; }

    public override string Describe() => "an array of " + ElementType;
}
