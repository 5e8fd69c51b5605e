using System.Diagnostics.CodeAnalysis;

namespace Howlwood.Game;

/// <summary>
/// What a reader expects under each key of a save dictionary: a value of a given save type, or a
/// nested dictionary with its own schema. Keys the data holds but the schema lacks are skipped;
/// keys the schema names but the data lacks are simply absent from the result.
/// </summary>
public sealed class SaveSchema
{
    private readonly Dictionary<string, SaveType> types = new();
    private readonly Dictionary<string, SaveSchema> sections = new();

    /// <summary>Expects a value of the type under the key (replacing an earlier expectation).</summary>
    public void Add(string key, SaveType type)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(type);
        sections.Remove(key);
        types[key] = type;
    }

    /// <summary>Expects a nested dictionary under the key and returns its schema (the existing one if any).</summary>
    public SaveSchema AddSection(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!sections.TryGetValue(key, out SaveSchema? section))
        {
            types.Remove(key);
            section = new SaveSchema();
            sections.Add(key, section);
        }

        return section;
    }

    public bool TryGetType(string key, [NotNullWhen(true)] out SaveType? type) => types.TryGetValue(key, out type);

    public bool TryGetSection(string key, [NotNullWhen(true)] out SaveSchema? section) => sections.TryGetValue(key, out section);

    /// <summary>Every class name that data of this schema may hold: the reader refuses all others.</summary>
    internal void CollectNames(HashSet<string> names)
    {
        SaveSectionCodec.CollectNames(names);
        foreach (SaveType type in types.Values)
        {
            type.CollectNames(names);
        }

        foreach (SaveSchema section in sections.Values)
        {
            section.CollectNames(names);
        }
    }
}
