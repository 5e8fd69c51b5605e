namespace Howlwood.Game;

/// <summary>A string; null is kept as null.</summary>
internal sealed class StringSaveType : SaveType<string>
{
    public StringSaveType()
        : base("System.String", null, "string")
    {
    }

    internal override NrbfMemberType MemberType => NrbfMemberType.String;

    internal override bool IsNullable => true;

    internal override string ComparerDefinition => GenericEqualityComparer;

    internal override NrbfNode Encode(string value, SaveCodecContext context)
        => value == null ? NrbfNull.Instance : new NrbfString(value);

    internal override string Decode(NrbfNode node, SaveCodecContext context)
    {
        return node switch
        {
            NrbfString text => text.Value,
            NrbfNull => null!,
            _ => throw context.Fail("expected a string, found " + node.Describe()),
        };
    }

    // Null decodes so a file that holds one is not refused whole; no member of the game wants it.
    internal override bool TryMakeFit(ref string value, List<string> notes)
    {
        if (value != null)
        {
            return true;
        }

        notes.Add("null is not a string");
        return false;
    }

    internal override void CollectNames(HashSet<string> names)
    {
    }
}
