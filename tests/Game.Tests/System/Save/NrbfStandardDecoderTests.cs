/*
 * Writes save dictionaries with NrbfWriter and reads the bytes back with System.Formats.Nrbf, so
 * the stream is judged by a reader other than the game's own code. Each test builds a root
 * SaveDictionary and hands it to Decode, which returns the root class record; SingleValue then
 * steps down one key at a time, through a section to a value. The theory compares values as
 * SaveCanonicalText, while the two facts pin member names, library names and key order.
 */
using System.Formats.Nrbf;
using Howlwood.Game;

namespace Howlwood.Game.Tests.Save;

/// <summary>Our save bodies, read by the standard NRBF decoder with the classic type definitions.</summary>
public class NrbfStandardDecoderTests
{
    /// <summary>
    /// Spelled out in full because the comparer's type name is compared as a whole string, which
    /// includes the assembly name of its type argument.
    /// </summary>
    private const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>
    /// Only the names travel as test data; the theory looks up type and value in
    /// SaveValueCases.All, so each name must be a key there.
    /// </summary>
    public static TheoryData<string> Cases => SaveValueCases.Names;

    [Theory]
    [MemberData(nameof(Cases))]
    public void StandardDecoderReadsEveryValueKindAsItsOwnDotNetType(string name)
    {
        (SaveType type, object? value) = SaveValueCases.All[name];
        var root = new SaveDictionary();
        root.AddDictionary("TestManager").Set(name, type, value);

        ClassRecord decoded = Decode(root);
        Assert.True(decoded.TypeNameMatches(typeof(Dictionary<string, object>)));
        ClassRecord section = Assert.IsAssignableFrom<ClassRecord>(SingleValue(decoded, "TestManager"));
        Assert.True(section.TypeNameMatches(typeof(Dictionary<string, object>)));
        object? raw = SingleValue(section, name);

        // Null, strings and primitives come back as plain .NET values without a type name, so only
        // a class record is matched against the declared type. The text comparison below still
        // tells an int from a float by its prefix.
        if (raw is ClassRecord record)
        {
            Assert.True(record.TypeNameMatches(type.ClrType), record.TypeName.AssemblyQualifiedName + " does not name " + type.ClrType);
        }

        Assert.Equal(SaveCanonicalText.OfValue(value), SaveCanonicalText.OfStandard(raw));
    }

    [Fact]
    public void CollectionsCarryTheClassicMemberLayoutsAndLibraries()
    {
        var root = new SaveDictionary();
        SaveDictionary section = root.AddDictionary("M");
        // The enum key here and the string key of the next map lead to different comparer classes,
        // whose full names are checked below.
        section.Set("map", SaveTypes.MapOf(SaveTypes.Enum<ResourceType>(), SaveTypes.Int), new Dictionary<ResourceType, int> { [ResourceType.Gem] = 1 });
        section.Set("emptyMap", SaveTypes.MapOf(SaveTypes.String, SaveTypes.Int), new Dictionary<string, int>());
        section.Set("set", SaveTypes.SetOf(SaveTypes.String), new HashSet<string> { "a" });
        section.Set("queue", SaveTypes.QueueOf(SaveTypes.Int), new Queue<int>(new[] { 1 }));
        section.Set("list", SaveTypes.ListOf(SaveTypes.Float), new List<float> { 1f });
        section.Set("record", SaveTypes.FamilyMember, new FamilyManager.FamilyMemberData());

        ClassRecord decoded = (ClassRecord)SingleValue(Decode(root), "M")!;
        var map = (ClassRecord)SingleValue(decoded, "map")!;
        Assert.Equal(["Version", "Comparer", "HashSize", "KeyValuePairs"], map.MemberNames);
        Assert.Equal(
            "System.Collections.Generic.EnumEqualityComparer`1[[Howlwood.Game.ResourceType, Howlwood.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null]]",
            map.GetClassRecord("Comparer")!.TypeName.FullName);

        var emptyMap = (ClassRecord)SingleValue(decoded, "emptyMap")!;
        // A map without entries has no KeyValuePairs member at all, so Pairs and SingleValue can't
        // be used on it.
        Assert.Equal(["Version", "Comparer", "HashSize"], emptyMap.MemberNames);
        Assert.Equal(0, emptyMap.GetInt32("HashSize"));
        Assert.Equal(
            "System.Collections.Generic.GenericEqualityComparer`1[[System.String, " + CoreLibrary + "]]",
            emptyMap.GetClassRecord("Comparer")!.TypeName.FullName);

        var set = (ClassRecord)SingleValue(decoded, "set")!;
        Assert.Equal(["Version", "Comparer", "Capacity", "Elements"], set.MemberNames);
        Assert.StartsWith("System.Core,", set.TypeName.AssemblyName!.FullName);

        var queue = (ClassRecord)SingleValue(decoded, "queue")!;
        Assert.Equal(["_array", "_head", "_tail", "_size", "_version"], queue.MemberNames);
        // The comma ends the simple assembly name, so a queue attributed to "System.Core," would
        // fail here.
        Assert.StartsWith("System,", queue.TypeName.AssemblyName!.FullName);

        var list = (ClassRecord)SingleValue(decoded, "list")!;
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        // The elements must be stored as a primitive float array, not as an array of records.
        Assert.IsAssignableFrom<SZArrayRecord<float>>(list.GetArrayRecord("_items"));

        var record = (ClassRecord)SingleValue(decoded, "record")!;
        // The order counts, because SaveCanonicalText joins these members as they come. The last
        // name is the backing field of the HasMinibossDemand auto-property, so renaming that
        // property changes the stream.
        Assert.Equal(
            ["schemeId", "gender", "experience", "skinId", "_previousDemand", "_currentDemand", "<HasMinibossDemand>k__BackingField"],
            record.MemberNames);
        Assert.Equal("Howlwood.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", record.TypeName.AssemblyName!.FullName);
    }

    [Fact]
    public void WholeSaveDecodesWithKeysInOrderAndGameTimeLast()
    {
        SaveDictionary root = SaveValueCases.BuildRoot(out _);

        ClassRecord decoded = Decode(root);
        string[] keys = Pairs(decoded).Select(pair => pair.GetString("key")!).ToArray();
        Assert.Equal(["TestManager", "GAME_TIME"], keys);
        Assert.Equal(1234.5f, Assert.IsType<float>(SingleValue(decoded, "GAME_TIME")));
        var section = (ClassRecord)SingleValue(decoded, "TestManager")!;
        // Compared as sequences: the section must hold the cases in the order of
        // SaveValueCases.All, with none missing or added.
        Assert.Equal(SaveValueCases.All.Keys, Pairs(section).Select(pair => pair.GetString("key")!));
    }

    /// <summary>
    /// Asserts the write succeeded before decoding, so a refused value fails with the writer's own
    /// error text.
    /// </summary>
    private static ClassRecord Decode(SaveDictionary root)
    {
        SaveWriteResult written = NrbfWriter.Write(root);
        Assert.True(written.IsSuccess, written.Error);
        return Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(new MemoryStream(written.Bytes)));
    }

    private static IEnumerable<ClassRecord> Pairs(ClassRecord dictionary)
        => ((SZArrayRecord<SerializationRecord?>)dictionary.GetArrayRecord("KeyValuePairs")!).GetArray().Cast<ClassRecord>();

    /// <summary>
    /// Single throws when the key is missing and also when it occurs twice, so each lookup doubles
    /// as a check for duplicate keys.
    /// </summary>
    private static object? SingleValue(ClassRecord dictionary, string key)
        => Pairs(dictionary).Single(pair => pair.GetString("key") == key).GetRawValue("value");
}
