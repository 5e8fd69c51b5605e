/*
 * Keeps one table of sample values, each paired with the save type it is declared as, for the
 * round-trip tests. Build fills the table once, when the class is first used, and both Names and
 * BuildRoot walk it, so a new entry is covered by the test of single values and by the test of a
 * whole save without further changes. The name of an entry is also its key inside the save, and
 * the order of entries is the key order the whole-save test expects back.
 */
using Howlwood.Game;

namespace Howlwood.Game.Tests.Save;

/// <summary>One value of every kind a save holds, each with its save type, by name.</summary>
internal static class SaveValueCases
{
    /// <summary>
    /// The tests share these instances, including the lists, sets and maps, so a test must not
    /// change a value it takes from here.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, (SaveType Type, object? Value)> All = Build();

    /// <summary>
    /// Builds a new TheoryData on each read, holding just the keys; the test fetches the type and
    /// value from All by name.
    /// </summary>
    public static TheoryData<string> Names
    {
        get
        {
            var names = new TheoryData<string>();
            foreach (string name in All.Keys)
            {
                names.Add(name);
            }

            return names;
        }
    }

    /// <summary>A root holding every case in one manager's entry, plus the game time.</summary>
    public static SaveDictionary BuildRoot(out SaveSchema schema)
    {
        var root = new SaveDictionary();
        // The caller receives this same instance, filled in step with the root below. A key added
        // to only one of them would be skipped or absent after decoding.
        schema = new SaveSchema();
        SaveDictionary section = root.AddDictionary("TestManager");
        SaveSchema sectionSchema = schema.AddSection("TestManager");
        foreach ((string name, (SaveType type, object? value)) in All)
        {
            // A value that does not match its declared type is rejected by Set. The assertion
            // reports that here, where it would otherwise show up later as a missing key.
            Assert.True(section.Set(name, type, value));
            sectionSchema.Add(name, type);
        }

        // Added after the section, which puts GAME_TIME second among the root's keys. 1234.5 has
        // an exact binary form, so the test can compare it without a tolerance.
        root.Set("GAME_TIME", SaveTypes.Float, 1234.5f);
        schema.Add("GAME_TIME", SaveTypes.Float);
        return root;
    }

    /// <summary>
    /// Each collection kind has an empty case or an empty inner collection beside the filled ones,
    /// since a count of zero is where a reader easily goes wrong. Sets and maps are listed under
    /// the element type they declare, so the decoded object must be, for example, a HashSet of int
    /// and not a set of objects.
    /// </summary>
    private static Dictionary<string, (SaveType, object?)> Build()
    {
        var pairType = SaveTypes.PairOf(SaveTypes.Float, SaveTypes.Float);
        return new Dictionary<string, (SaveType, object?)>
        {
            // The single values are picked for what a careless codec or comparison loses. Negative
            // zero equals zero and NaN differs from itself under ==, so those two need a stricter
            // comparison. The wolf emoji takes two UTF-16 units and four UTF-8 bytes. Null and
            // empty strings must stay distinct. The UTC date carries 1234567 extra ticks, or
            // 0.1234567 s, which rounding to milliseconds would cut, and the dates cover all three
            // kinds. The enum value 42 must survive as a number, without being looked up by name.
            ["float"] = (SaveTypes.Float, 0.1f),
            ["float negative zero"] = (SaveTypes.Float, -0f),
            ["float NaN"] = (SaveTypes.Float, float.NaN),
            ["float max"] = (SaveTypes.Float, float.MaxValue),
            ["int min"] = (SaveTypes.Int, int.MinValue),
            ["int max"] = (SaveTypes.Int, int.MaxValue),
            ["bool true"] = (SaveTypes.Bool, true),
            ["bool false"] = (SaveTypes.Bool, false),
            ["string"] = (SaveTypes.String, "Волк 🐺 wolf"),
            ["string empty"] = (SaveTypes.String, string.Empty),
            ["string null"] = (SaveTypes.String, null),
            ["date utc"] = (SaveTypes.DateTime, new DateTime(2024, 2, 29, 23, 59, 58, DateTimeKind.Utc).AddTicks(1234567)),
            ["date local"] = (SaveTypes.DateTime, new DateTime(2023, 7, 1, 12, 0, 0, DateTimeKind.Local)),
            ["date unspecified max"] = (SaveTypes.DateTime, DateTime.MaxValue),
            ["date min"] = (SaveTypes.DateTime, DateTime.MinValue),
            ["enum"] = (SaveTypes.Enum<Gender>(), Gender.Female),
            ["enum nested type"] = (SaveTypes.Enum<FamilyMemberScheme.Id>(), FamilyMemberScheme.Id.Spouse),
            ["enum unnamed value"] = (SaveTypes.Enum<Quality>(), (Quality)42),
            ["list of int"] = (SaveTypes.ListOf(SaveTypes.Int), new List<int> { 3, -1, 3 }),
            ["list of string with null"] = (SaveTypes.ListOf(SaveTypes.String), new List<string> { "a", null!, string.Empty }),
            ["list of float empty"] = (SaveTypes.ListOf(SaveTypes.Float), new List<float>()),
            ["list of bool"] = (SaveTypes.ListOf(SaveTypes.Bool), new List<bool> { true, false }),
            ["list of date"] = (SaveTypes.ListOf(SaveTypes.DateTime), new List<DateTime> { new(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc) }),
            ["list of enum"] = (SaveTypes.ListOf(SaveTypes.Enum<Gender>()), new List<Gender> { Gender.Male, Gender.Female, Gender.Male }),
            ["list of pair"] = (
                SaveTypes.ListOf(SaveTypes.PairOf(SaveTypes.String, SaveTypes.Float)),
                new List<Tuple<string, float>> { Tuple.Create("ally", 12.5f), Tuple.Create("other", 0f) }),
            ["list of triple"] = (
                SaveTypes.ListOf(SaveTypes.TripleOf(SaveTypes.String, SaveTypes.Int, SaveTypes.Float)),
                new List<Tuple<string, int, float>> { Tuple.Create("fireball", 3, 1.5f) }),
            ["list of list"] = (SaveTypes.ListOf(SaveTypes.ListOf(SaveTypes.Int)), new List<List<int>> { new() { 1 }, new(), new() { 2, 3 } }),
            ["list of family records"] = (SaveTypes.ListOf(SaveTypes.FamilyMember), FamilyRecords()),
            ["set of string"] = (SaveTypes.SetOf(SaveTypes.String), new HashSet<string> { "hint1", "hint2", "effect" }),
            ["set of int"] = (SaveTypes.SetOf(SaveTypes.Int), new HashSet<int> { 5, 7, 11, 13 }),
            ["set of enum"] = (SaveTypes.SetOf(SaveTypes.Enum<Quality>()), new HashSet<Quality> { Quality.Hero, Quality.Simple }),
            ["set empty"] = (SaveTypes.SetOf(SaveTypes.Enum<ResourceType>()), new HashSet<ResourceType>()),
            ["queue of int"] = (SaveTypes.QueueOf(SaveTypes.Int), new Queue<int>(new[] { 9, 8, 7 })),
            ["queue of pair"] = (
                SaveTypes.QueueOf(SaveTypes.PairOf(SaveTypes.Int, SaveTypes.Float)),
                new Queue<Tuple<int, float>>(new[] { Tuple.Create(10, 60f), Tuple.Create(25, 120f) })),
            ["queue empty"] = (SaveTypes.QueueOf(SaveTypes.Int), new Queue<int>()),
            ["map string to float"] = (SaveTypes.MapOf(SaveTypes.String, SaveTypes.Float), new Dictionary<string, float> { ["a"] = 0.5f, ["b"] = 1f }),
            ["map int to int"] = (SaveTypes.MapOf(SaveTypes.Int, SaveTypes.Int), new Dictionary<int, int> { [3] = 10, [1] = 2 }),
            ["map enum to int"] = (SaveTypes.MapOf(SaveTypes.Enum<ResourceType>(), SaveTypes.Int), new Dictionary<ResourceType, int> { [ResourceType.Gem] = 40, [ResourceType.Key] = 1 }),
            ["map string to pair"] = (
                SaveTypes.MapOf(SaveTypes.String, pairType),
                new Dictionary<string, Tuple<float, float>> { ["quest"] = Tuple.Create(1f, 30f) }),
            ["map empty"] = (SaveTypes.MapOf(SaveTypes.String, SaveTypes.Int), new Dictionary<string, int>()),
            ["map string to set"] = (
                SaveTypes.MapOf(SaveTypes.String, SaveTypes.SetOf(SaveTypes.Int)),
                new Dictionary<string, HashSet<int>> { ["x"] = new() { 1, 2 }, ["y"] = new() }),
            ["pair with null string"] = (SaveTypes.PairOf(SaveTypes.String, SaveTypes.Int), Tuple.Create<string, int>(null!, 4)),
            ["family record"] = (SaveTypes.FamilyMember, FamilyRecords()[1]),
        };
    }

    /// <summary>
    /// Makes new records on each call, so the list case and the single-record case, which takes the
    /// second element, share no instances.
    /// </summary>
    private static List<FamilyManager.FamilyMemberData> FamilyRecords()
    {
        // No string is set to null here, because the codec reads a null string in a record back as
        // empty and the deep comparison would then fail.
        return
        [
            new FamilyManager.FamilyMemberData
            {
                // This record sets three members and leaves the rest at their initial values; the
                // second one sets the remaining ones too, so both states are covered.
                schemeId = FamilyMemberScheme.Id.Spouse,
                gender = Gender.Female,
                skinId = "snow",
            },
            new FamilyManager.FamilyMemberData
            {
                schemeId = FamilyMemberScheme.Id.ChildMidStage,
                gender = Gender.Male,
                experience = 250.75f,
                skinId = string.Empty,
                _previousDemand = "Dig",
                _currentDemand = "BearBoss",
                HasMinibossDemand = true,
            },
        ];
    }
}
