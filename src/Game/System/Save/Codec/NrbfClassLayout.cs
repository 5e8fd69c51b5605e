namespace Howlwood.Game;

/// <summary>A class as the stream describes it: name, library (null = core library) and members.</summary>
internal sealed class NrbfClassLayout
{
    public NrbfClassLayout(string typeName, string? library, string[] memberNames, NrbfMemberType[] memberTypes)
    {
        TypeName = typeName;
        Library = library;
        MemberNames = memberNames;
        MemberTypes = memberTypes;
        Signature = BuildSignature();
    }

    public string TypeName { get; }

    public string? Library { get; }

    public string[] MemberNames { get; }

    public NrbfMemberType[] MemberTypes { get; }

    public int MemberCount => MemberNames.Length;

    /// <summary>Name, library and every member with its type: two layouts with one signature are the same.</summary>
    public string Signature { get; }

    public bool IsSystem => Library == null;

    /// <summary>Index of a member, or -1.</summary>
    public int IndexOf(string memberName) => Array.IndexOf(MemberNames, memberName);

    private string BuildSignature()
    {
        var text = new System.Text.StringBuilder();
        text.Append(NrbfLibraries.Key(TypeName, Library));
        for (int i = 0; i < MemberNames.Length; i++)
        {
            text.Append('\n').Append(MemberNames[i]).Append(':').Append(MemberTypes[i].BinaryType)
                .Append('/').Append(MemberTypes[i].Primitive)
                .Append('/').Append(MemberTypes[i].TypeName)
                .Append('/').Append(MemberTypes[i].Library);
        }

        return text.ToString();
    }
}
