namespace Howlwood.Game;

/// <summary>
/// The class names a save may contain: the collection types the save writes (lists, sets,
/// queues, dictionaries, their pairs and comparers, tuples), one-dimensional arrays of them, over
/// the primitives, string, object and the game types the schema names. Data under keys the schema
/// does not expect may use any of these, so a save stays readable after a member is dropped; any
/// other name, or a game type the schema does not know, is refused.
/// </summary>
internal sealed class NrbfTypeVocabulary
{
    private const int MaxNesting = 32;

    private static readonly string[] coreLeaves =
    [
        "System.Single", "System.Int32", "System.Boolean", "System.DateTime", "System.String", "System.Object",
    ];

    private readonly HashSet<string> schemaNames;

    public NrbfTypeVocabulary(HashSet<string> schemaNames)
    {
        this.schemaNames = schemaNames;
    }

    public bool IsKnown(string typeName, string? library)
    {
        if (schemaNames.Contains(NrbfLibraries.Key(typeName, library)))
        {
            return true;
        }

        string elementName = typeName.EndsWith("[]", StringComparison.Ordinal) ? typeName[..^2] : typeName;
        return IsKnownClass(elementName, library, 0);
    }

    private bool IsKnownClass(string typeName, string? library, int nesting)
    {
        if (library == NrbfLibraries.GameLibrary)
        {
            return schemaNames.Contains(NrbfLibraries.Key(typeName, library));
        }

        int open = typeName.IndexOf('[');
        if (open < 0 || nesting > MaxNesting)
        {
            return false;
        }

        int arity = ArityOf(typeName[..open], library);
        return arity > 0 && AreKnownArguments(typeName[open..], arity, nesting + 1);
    }

    /// <summary>Generic definitions the save writes, with their libraries; 0 for anything else.</summary>
    private static int ArityOf(string definition, string? library)
    {
        if (library == NrbfLibraries.SystemCoreLibrary)
        {
            return definition == "System.Collections.Generic.HashSet`1" ? 1 : 0;
        }

        if (library == NrbfLibraries.SystemLibrary)
        {
            return definition == "System.Collections.Generic.Queue`1" ? 1 : 0;
        }

        if (library != null)
        {
            return 0;
        }

        return definition switch
        {
            "System.Collections.Generic.List`1" or "System.Collections.Generic.IEqualityComparer`1"
                or "System.Collections.Generic.GenericEqualityComparer`1" or "System.Collections.Generic.EnumEqualityComparer`1"
                or "System.Collections.Generic.ObjectEqualityComparer`1" => 1,
            "System.Collections.Generic.Dictionary`2" or "System.Collections.Generic.KeyValuePair`2" or "System.Tuple`2" => 2,
            "System.Tuple`3" => 3,
            _ => 0,
        };
    }

    /// <summary>Checks "[[Name, Library],[Name, Library]]" with exactly <paramref name="arity"/> arguments.</summary>
    private bool AreKnownArguments(string text, int arity, int nesting)
    {
        if (text.Length < 4 || text[0] != '[' || text[^1] != ']')
        {
            return false;
        }

        int position = 1;
        for (int argument = 0; argument < arity; argument++)
        {
            if (argument > 0)
            {
                if (position >= text.Length || text[position] != ',')
                {
                    return false;
                }

                position++;
            }

            int close = MatchingBracket(text, position);
            if (close < 0 || !IsKnownArgument(text.Substring(position + 1, close - position - 1), nesting))
            {
                return false;
            }

            position = close + 1;
        }

        return position == text.Length - 1;
    }

    private bool IsKnownArgument(string qualifiedName, int nesting)
    {
        int separator = FirstTopLevelComma(qualifiedName);
        if (separator < 0)
        {
            return false;
        }

        string name = qualifiedName[..separator];
        string library = qualifiedName[(separator + 1)..].TrimStart();
        if (library == NrbfLibraries.CoreLibrary)
        {
            return Array.IndexOf(coreLeaves, name) >= 0 || IsKnownClass(name, null, nesting);
        }

        return NrbfLibraries.IsAllowed(library) && IsKnownClass(name, library, nesting);
    }

    /// <summary>Index of the bracket closing the one at <paramref name="open"/>, or -1.</summary>
    private static int MatchingBracket(string text, int open)
    {
        if (open >= text.Length || text[open] != '[')
        {
            return -1;
        }

        int depth = 0;
        for (int i = open; i < text.Length; i++)
        {
            if (text[i] == '[')
            {
                depth++;
            }
            else if (text[i] == ']' && --depth == 0)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The comma that separates a type name from its library: the first one outside brackets.</summary>
    private static int FirstTopLevelComma(string text)
    {
        int depth = 0;
        for (int i = 0; i < text.Length; i++)
        {
            switch (text[i])
            {
                case '[':
                    depth++;
                    break;
                case ']':
                    depth--;
                    break;
                case ',' when depth == 0:
                    return i;
            }
        }

        return -1;
    }
}
