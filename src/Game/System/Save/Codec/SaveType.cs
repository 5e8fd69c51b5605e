namespace Howlwood.Game;

/// <summary>
/// A type a save value may have, and how it is written to and read from the object stream. The
/// set is closed: instances come from <see cref="SaveTypes"/> only, so the reader can never be
/// asked to build anything but these.
/// </summary>
public abstract class SaveType
{
    private protected const string GenericEqualityComparer = "System.Collections.Generic.GenericEqualityComparer`1";
    private protected const string EnumEqualityComparer = "System.Collections.Generic.EnumEqualityComparer`1";
    private protected const string ObjectEqualityComparer = "System.Collections.Generic.ObjectEqualityComparer`1";

    private protected SaveType(Type clrType, string typeName, string? library, string displayName)
    {
        ClrType = clrType;
        TypeName = typeName;
        Library = library;
        DisplayName = displayName;
        QualifiedName = NrbfLibraries.Qualify(typeName, library);
    }

    /// <summary>The .NET type of values of this save type.</summary>
    public Type ClrType { get; }

    /// <summary>The type name written into the stream.</summary>
    public string TypeName { get; }

    /// <summary>A short name for messages, such as "HashSet&lt;string&gt;".</summary>
    public string DisplayName { get; }

    /// <summary>Library of the type; null for the core library.</summary>
    internal string? Library { get; }

    /// <summary>Type name with its library, as used inside generic arguments.</summary>
    internal string QualifiedName { get; }

    /// <summary>How a member of this type is declared in a class record.</summary>
    internal abstract NrbfMemberType MemberType { get; }

    /// <summary>Whether null is a value of this type (strings only).</summary>
    internal virtual bool IsNullable => false;

    /// <summary>Generic definition of the default equality comparer of this type, as sets and maps store it.</summary>
    internal virtual string ComparerDefinition => ObjectEqualityComparer;

    public override string ToString() => DisplayName;

    internal abstract NrbfNode EncodeObject(object? value, SaveCodecContext context);

    internal abstract object? DecodeObject(NrbfNode node, SaveCodecContext context);

    /// <summary>
    /// Makes a decoded value fit to hand to a manager. False, with the reason noted, when the value
    /// must not be used at all; collections leave their unfit elements out instead, noting each.
    /// </summary>
    internal abstract bool TryMakeFitObject(ref object? value, List<string> notes);

    /// <summary>Adds every class name this type may put in the stream to the reader's allow-list.</summary>
    internal abstract void CollectNames(HashSet<string> names);

    /// <summary>Whether a value (boxed) is acceptable for this type.</summary>
    internal bool Accepts(object? value) => value == null ? IsNullable : ClrType.IsInstanceOfType(value);

    private protected static void AddLayout(HashSet<string> names, NrbfClassLayout layout)
    {
        names.Add(NrbfLibraries.Key(layout.TypeName, layout.Library));
        foreach (NrbfMemberType memberType in layout.MemberTypes)
        {
            if (memberType.IsClass)
            {
                names.Add(NrbfLibraries.Key(memberType.TypeName!, memberType.Library));
            }
        }
    }

    /// <summary>The node as an object of the given layout, or a refusal naming what was found.</summary>
    private protected NrbfClass ExpectClass(NrbfNode node, NrbfClassLayout layout, SaveCodecContext context)
    {
        if (node is NrbfClass found && found.Layout.Signature == layout.Signature)
        {
            return found;
        }

        throw context.Fail(DescribeMismatch(node, layout));
    }

    /// <summary>The node as an object of either layout (collections that omit their elements when empty).</summary>
    private protected NrbfClass ExpectClass(NrbfNode node, NrbfClassLayout full, NrbfClassLayout empty, SaveCodecContext context)
    {
        if (node is NrbfClass found && (found.Layout.Signature == full.Signature || found.Layout.Signature == empty.Signature))
        {
            return found;
        }

        throw context.Fail(DescribeMismatch(node, full));
    }

    private protected static NrbfArray ExpectArray(NrbfNode node, NrbfMemberType elementType, SaveCodecContext context)
    {
        if (node is NrbfArray array && array.ElementType == elementType)
        {
            return array;
        }

        throw context.Fail("expected an array of " + elementType + ", found " + node.Describe());
    }

    private protected static int ExpectInt(NrbfNode node, SaveCodecContext context)
    {
        if (node is NrbfPrimitive { Type: NrbfPrimitiveType.Int32 } primitive)
        {
            return (int)primitive.Raw;
        }

        throw context.Fail("expected an Int32, found " + node.Describe());
    }

    private protected static NrbfPrimitive Int(int value) => new(NrbfPrimitiveType.Int32, value);

    private protected string DescribeMismatch(NrbfNode node, NrbfClassLayout layout)
    {
        if (node is NrbfClass found && found.Layout.TypeName == layout.TypeName)
        {
            return "the members of " + DisplayName + " are not " + DescribeMembers(layout) + " but " + DescribeMembers(found.Layout);
        }

        return "expected " + DisplayName + ", found " + node.Describe();
    }

    private static string DescribeMembers(NrbfClassLayout layout)
    {
        var text = new System.Text.StringBuilder("(");
        for (int i = 0; i < layout.MemberCount; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }

            text.Append(layout.MemberNames[i]).Append(": ").Append(layout.MemberTypes[i]);
        }

        return text.Append(')').ToString();
    }
}
