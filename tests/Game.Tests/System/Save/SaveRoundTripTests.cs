/*
 * Encodes a SaveDictionary to bytes in memory and decodes it again, to check that values, types
 * and key order survive and that unwritable data is refused. The root holds one section per
 * manager, and the decoder is given a SaveSchema naming the keys and types wanted back, so each
 * test fills both sides alike unless the difference is its subject. RoundTrip does the encoding
 * and decoding for the success cases and asserts both steps, while the refusal tests call Encode
 * or Set directly. The values and their names come from SaveValueCases.
 */
using Howlwood.Game;

namespace Howlwood.Game.Tests.Save;

public class SaveRoundTripTests
{
    /// <summary>
    /// Only names go through the test runner; the test looks up the type and value itself, so the
    /// values need not be serializable or printable.
    /// </summary>
    public static TheoryData<string> Cases => SaveValueCases.Names;

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryValueKindComesBackEqualAndOfItsDeclaredType(string name)
    {
        (SaveType type, object? value) = SaveValueCases.All[name];
        var root = new SaveDictionary();
        // Set returns false when the value does not fit the type, so a wrongly declared case stops
        // here and not at the comparison.
        Assert.True(root.AddDictionary("TestManager").Set(name, type, value));
        var schema = new SaveSchema();
        schema.AddSection("TestManager").Add(name, type);

        SaveReadResult read = RoundTrip(root, schema);

        Assert.True(read.Root!.TryGetDictionary("TestManager", out SaveDictionary? section));
        Assert.True(section.TryGetValue(name, out object? actual));
        SaveAssert.DeepEqual(value, actual);
    }

    [Fact]
    public void WholeSaveKeepsEntryOrderAndTypedAccess()
    {
        SaveDictionary root = SaveValueCases.BuildRoot(out SaveSchema schema);

        SaveReadResult read = RoundTrip(root, schema);

        Assert.Equal(["TestManager", "GAME_TIME"], read.Root!.Keys);
        Assert.True(read.Root.TryGet("GAME_TIME", out float gameTime));
        Assert.Equal(1234.5f, gameTime);
        // Typed access does not convert: a stored float asked for as an int is reported as not
        // found.
        Assert.False(read.Root.TryGet("GAME_TIME", out int _));
        Assert.True(read.Root.TryGetDictionary("TestManager", out SaveDictionary? section));
        Assert.Equal(SaveValueCases.All.Keys, section.Keys);
        Assert.True(section.TryGet("set of enum", out HashSet<Quality>? qualities));
        Assert.Equal([Quality.Hero, Quality.Simple], qualities);
        // A stored null counts as found, which keeps it apart from a key that is absent, where
        // TryGet returns false.
        Assert.True(section.TryGet("string null", out string? nothing));
        Assert.Null(nothing);
        foreach ((string key, (SaveType _, object? value)) in SaveValueCases.All)
        {
            Assert.True(section.TryGetValue(key, out object? actual));
            SaveAssert.DeepEqual(value, actual, key);
        }
    }

    [Fact]
    public void KeysOutsideTheSchemaAreSkippedAndMissingKeysAreAbsent()
    {
        var root = new SaveDictionary();
        SaveDictionary player = root.AddDictionary("PlayerManager");
        player.Set("level", SaveTypes.Int, 12);

        // A member dropped since: its collection type is nowhere in the schema, yet the save stays readable.
        player.Set("removedMember", SaveTypes.MapOf(SaveTypes.Int, SaveTypes.QueueOf(SaveTypes.TripleOf(SaveTypes.Bool, SaveTypes.DateTime, SaveTypes.String))), new() { [1] = new() });
        // Here a whole section is unknown to the schema, where above it was one member. The
        // decoder has to step over both to reach what follows.
        root.AddDictionary("RemovedManager").Set("x", SaveTypes.Float, 1f);
        var schema = new SaveSchema();
        SaveSchema playerSchema = schema.AddSection("PlayerManager");
        playerSchema.Add("level", SaveTypes.Int);
        // This key and GAME_TIME are in the schema but not in the data. They must stay absent and
        // not appear with a default value, so that a caller can keep what it already has.
        playerSchema.Add("healthPart", SaveTypes.Float);
        schema.Add("GAME_TIME", SaveTypes.Float);

        SaveReadResult read = RoundTrip(root, schema);

        Assert.Equal(["PlayerManager"], read.Root!.Keys);
        Assert.True(read.Root.TryGetDictionary("PlayerManager", out SaveDictionary? section));
        Assert.Equal(["level"], section.Keys);
        Assert.True(section.TryGet("level", out int level));
        Assert.Equal(12, level);
    }

    [Fact]
    public void ManyRecordsOfOneTypeRoundTrip()
    {
        var records = new List<FamilyManager.FamilyMemberData>();
        // 300 is more than one byte can count. The number in each experience and skinId makes a
        // lost, repeated or swapped record visible.
        for (int i = 0; i < 300; i++)
        {
            records.Add(new FamilyManager.FamilyMemberData { experience = i, skinId = "skin" + i, gender = (Gender)(i % 2) });
        }

        var root = new SaveDictionary();
        root.AddDictionary("FamilyManager").Set("familySaveData", SaveTypes.ListOf(SaveTypes.FamilyMember), records);
        var schema = new SaveSchema();
        schema.AddSection("FamilyManager").Add("familySaveData", SaveTypes.ListOf(SaveTypes.FamilyMember));

        SaveReadResult read = RoundTrip(root, schema);

        Assert.True(read.Root!.TryGetDictionary("FamilyManager", out SaveDictionary? section));
        Assert.True(section.TryGetValue("familySaveData", out object? actual));
        SaveAssert.DeepEqual(records, actual);
    }

    /// <summary>
    /// A null string inside a record comes back as empty, unlike a plain string value, which stays
    /// null. The fields are therefore checked one by one, as a deep comparison with the source
    /// record would fail.
    /// </summary>
    [Fact]
    public void StoredNullStringsInFamilyRecordsReadAsEmpty()
    {
        var record = new FamilyManager.FamilyMemberData { skinId = null!, _currentDemand = null! };
        var root = new SaveDictionary();
        root.AddDictionary("FamilyManager").Set("record", SaveTypes.FamilyMember, record);
        var schema = new SaveSchema();
        schema.AddSection("FamilyManager").Add("record", SaveTypes.FamilyMember);

        SaveReadResult read = RoundTrip(root, schema);

        Assert.True(read.Root!.TryGetDictionary("FamilyManager", out SaveDictionary? section));
        Assert.True(section.TryGet<FamilyManager.FamilyMemberData>("record", out var decoded));
        Assert.Equal(string.Empty, decoded.skinId);
        Assert.Equal(string.Empty, decoded._currentDemand);
    }

    public static TheoryData<string> UnwritableValues => new() { "null list", "null record in list", "dictionary inside itself", "string over the limit" };

    [Theory]
    [MemberData(nameof(UnwritableValues))]
    public void WritingRefusesWhatCouldNotBeReadBack(string name)
    {
        var root = new SaveDictionary();
        SaveDictionary section = root.AddDictionary("M");
        // The limit counts bytes and holds for all the cases; the section name and keys used here
        // are at most five letters, so they stay below it.
        var limits = new SaveReadLimits { MaxStringBytes = 8 };
        switch (name)
        {
            case "null list":
                // The result of Set is not checked, because the refusal is expected later, from
                // Encode.
                section.Set("items", SaveTypes.ListOf(SaveTypes.Int), null!);
                break;
            case "null record in list":
                section.Set("items", SaveTypes.ListOf(SaveTypes.FamilyMember), new List<FamilyManager.FamilyMemberData> { null! });
                break;
            case "dictionary inside itself":
                // The section contains itself, so a writer that merely followed its entries would
                // never come to an end.
                section.SetDictionary("self", section);
                break;
            case "string over the limit":
                section.Set("text", SaveTypes.String, "more than eight bytes");
                break;
        }

        SaveWriteResult written = SaveFileCodec.Encode(root, limits);

        Assert.False(written.IsSuccess);
        // A refusal hands out no partial bytes that a caller could store by mistake.
        Assert.Null(written.Bytes);
        Assert.NotEmpty(written.Error);
        Assert.DoesNotContain("unexpected", written.Error);
    }

    [Fact]
    public void RefusedWriteNamesThePlace()
    {
        var root = new SaveDictionary();
        root.AddDictionary("FamilyManager").Set("familySaveData", SaveTypes.ListOf(SaveTypes.FamilyMember), new List<FamilyManager.FamilyMemberData> { new(), null! });

        SaveWriteResult written = SaveFileCodec.Encode(root);

        // The place reads as section, key and zero-based index: the first record is valid and the
        // second is null, which gives [1].
        Assert.StartsWith("FamilyManager.familySaveData[1]: ", written.Error);
    }

    [Fact]
    public void SettingAValueOfAnotherTypeIsRefusedAndChangesNothing()
    {
        var section = new SaveDictionary();
        // The cast passes the number as an object, so its type is checked against SaveTypes.Int at
        // run time.
        Assert.True(section.Set("level", SaveTypes.Int, (object)3));

        Assert.False(section.Set("level", SaveTypes.Int, 2.5f));
        // Null is refused for an int but accepted for a string on the next line.
        Assert.False(section.Set("level", SaveTypes.Int, null));
        Assert.True(section.Set("name", SaveTypes.String, (object?)null));

        Assert.True(section.TryGet("level", out int level));
        // Still 3 after two refused calls, so a failed Set leaves the earlier value in place.
        Assert.Equal(3, level);
    }

    /// <summary>
    /// Encodes with the default limits and decodes with the given schema. The error text is passed
    /// to the assertions so that a failure shows its cause, and callers may use Root without a null
    /// check because success was asserted here.
    /// </summary>
    private static SaveReadResult RoundTrip(SaveDictionary root, SaveSchema schema)
    {
        SaveWriteResult written = SaveFileCodec.Encode(root);
        Assert.True(written.IsSuccess, written.Error);
        SaveReadResult read = SaveFileCodec.Decode(written.Bytes, schema);
        Assert.True(read.IsSuccess, read.Error);
        Assert.Equal(SaveReadFailure.None, read.Failure);
        return read;
    }
}
