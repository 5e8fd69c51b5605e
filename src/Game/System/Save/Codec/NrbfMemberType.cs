namespace Howlwood.Game;

/// <summary>
/// The declared type of a class member or of array elements: the binary type and its extra
/// information (a primitive code, or a class name and its library; null library = core library).
/// </summary>
internal sealed record NrbfMemberType(NrbfBinaryType BinaryType, NrbfPrimitiveType Primitive, string? TypeName, string? Library)
{
    public static readonly NrbfMemberType String = new(NrbfBinaryType.String, 0, null, null);
    public static readonly NrbfMemberType Object = new(NrbfBinaryType.Object, 0, null, null);
    public static readonly NrbfMemberType Int32 = OfPrimitive(NrbfPrimitiveType.Int32);

    public static NrbfMemberType OfPrimitive(NrbfPrimitiveType primitive)
        => new(NrbfBinaryType.Primitive, primitive, null, null);

    public static NrbfMemberType OfSystemClass(string typeName)
        => new(NrbfBinaryType.SystemClass, 0, typeName, null);

    public static NrbfMemberType OfClass(string typeName, string library)
        => new(NrbfBinaryType.Class, 0, typeName, library);

    /// <summary>True when the member names a class, so its name must pass the allow-list.</summary>
    public bool IsClass => BinaryType is NrbfBinaryType.Class or NrbfBinaryType.SystemClass;

    /// <summary>The declared type of a one-dimensional array whose elements are of this type.</summary>
    public NrbfMemberType ArrayOf()
    {
        return BinaryType switch
        {
            NrbfBinaryType.Primitive => new NrbfMemberType(NrbfBinaryType.PrimitiveArray, Primitive, null, null),
            NrbfBinaryType.String => new NrbfMemberType(NrbfBinaryType.StringArray, 0, null, null),
            NrbfBinaryType.Object => new NrbfMemberType(NrbfBinaryType.ObjectArray, 0, null, null),
            _ => new NrbfMemberType(BinaryType, 0, TypeName + "[]", Library),
        };
    }

    public override string ToString()
    {
        return BinaryType switch
        {
            NrbfBinaryType.Primitive => Primitive.ToString(),
            NrbfBinaryType.PrimitiveArray => Primitive + "[]",
            NrbfBinaryType.SystemClass or NrbfBinaryType.Class => TypeName ?? "?",
            _ => BinaryType.ToString(),
        };
    }
}
