/*
 * Saves a family through the real save manager and checks it from two sides: the raw file, decoded
 * with the standard NRBF reader, and a second manager that loads it. The first test carries a copy
 * of the file from one fixture to the next through a temporary folder, and the second loads such a
 * copy into managers it wakes itself. Both delete the folder in a finally block, after the host or
 * fixture using it has been disposed.
 */
using System.Formats.Nrbf;
using Howlwood.Engine.Core;
using Howlwood.Game.Tests.Save;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>The saved family: written whole in the family manager's saved members, read back by a load, and readable by the standard NRBF decoder.</summary>
public sealed class FamilySaveTests
{
    /// <summary>
    /// The names are compared as a sequence, so both spelling and order are part of the saved form.
    /// The last one is the compiler's name for an auto-property's field; renaming that property
    /// would change the file.
    /// </summary>
    private static readonly string[] RecordMembers =
        ["schemeId", "gender", "experience", "skinId", "_previousDemand", "_currentDemand", "<HasMinibossDemand>k__BackingField"];

    [Fact]
    public void TheFamilyComesBackFromASaveRecordForRecord()
    {
        string folder = SaveFixture.NewFolder();
        try
        {
            byte[] bytes;
            FamilyManager family = null!;
            using (var first = new SaveFixture(configure: save => family = Family(save)))
            {
                family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.Spouse, gender = Gender.Female, skinId = "Snow" });
                var child = new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildMidStage, gender = Gender.Male, experience = 420f };
                // Set twice because the setter moves the old demand into the previous one: after
                // "Bear", "Mushroom" is the previous demand.
                child.CurDemand = "Mushroom";
                child.CurDemand = "Bear";
                child.HasMinibossDemand = true;
                family.familySaveData.Add(child);
                family.wasVeryFirstDemandUsed = true;
                first.Save.SaveToLocal();
                bytes = File.ReadAllBytes(first.PathOf("SaveData1.dat"));
                // Copied out while the first fixture is still open, so the second one can load
                // from a folder of its own.
                File.WriteAllBytes(Path.Combine(folder, "SaveData1.dat"), bytes);
            }

            // Index 1 is the child, the record with its fields filled in; the spouse was added
            // first.
            ClassRecord record = StandardRecords(bytes)[1];
            Assert.Equal(RecordMembers, record.MemberNames);
            Assert.Equal(420f, record.GetSingle("experience"));
            Assert.Equal("Bear", record.GetString("_currentDemand"));
            Assert.Equal("Mushroom", record.GetString("_previousDemand"));
            Assert.True(record.GetBoolean("<HasMinibossDemand>k__BackingField"));

            FamilyManager loaded = null!;
            // The family manager is added in the callback, before the save manager loads, so the
            // loaded section finds its owner. The load has already happened when the constructor
            // returns.
            using var second = new SaveFixture(folder, save => loaded = Family(save));
            Assert.True(second.Save.IsDataLoaded);
            Assert.True(loaded.wasVeryFirstDemandUsed);
            Assert.Equal(2, loaded.familySaveData.Count);
            FamilyManager.FamilyMemberData back = loaded.familySaveData[1];
            Assert.Equal((FamilyMemberScheme.Id.ChildMidStage, Gender.Male, 420f, "Bear", "Mushroom", true), (back.schemeId, back.gender, back.experience, back.CurDemand, back.PreviousDemand, back.HasMinibossDemand));
            Assert.Equal("Snow", loaded.familySaveData[0].skinId);
            Assert.Empty(second.Warnings);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    [Fact]
    public void ALoadedFamilyOfOnlyChildrenKeepsThemAndGetsASpouseWithALogLine()
    {
        string folder = SaveFixture.NewFolder();
        try
        {
            FamilyManager family = null!;
            using (var first = new SaveFixture(configure: save => family = Family(save)))
            {
                // No spouse is added, which leaves the file with a family that the load has to
                // complete.
                family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildEndStage, experience = 30f });
                first.Save.SaveToLocal();
                File.Copy(first.PathOf("SaveData1.dat"), Path.Combine(folder, "SaveData1.dat"));
            }

            // As in the game, the family manager wakes before the save manager loads.
            using var host = new HeadlessHost(folder);
            // Holds back the wake-up calls until the whole set of managers exists. On resuming,
            // the family manager, created earlier, wakes before the save manager, whose waking
            // loads the file.
            Runtime.SuspendAwake();
            var root = new GameObject("Managers");
            root.AddComponent<Managers>();
            FamilyManager loaded = new GameObject("FamilyManager", root.Transform).AddComponent<FamilyManager>();
            new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>();
            new GameObject("ResourceManager", root.Transform).AddComponent<ResourceManager>();
            new GameObject("SocialPlatformManager", root.Transform).AddComponent<SocialPlatformManager>();
            new GameObject("SkinManager", root.Transform).AddComponent<SkinManager>();
            SaveManager save = new GameObject("SaveManager", root.Transform).AddComponent<SaveManager>();
            Runtime.ResumeAwake();

            Assert.True(save.IsDataLoaded, string.Join("\n", host.Messages));
            // The added spouse goes in front of the child and not behind it, keeping the spouse at
            // index 0.
            Assert.Equal(new[] { FamilyMemberScheme.Id.Spouse, FamilyMemberScheme.Id.ChildEndStage }, loaded.familySaveData.Select(r => r.schemeId));
            // The grown child was saved with 30 experience and comes back with 0, unlike the
            // mid-stage child of the other test, which keeps its 420.
            Assert.Equal(0f, loaded.familySaveData[1].experience);
            Assert.Contains(host.Warnings, m => m.Contains("no spouse", StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    // Added with the fixture's managers, before the save manager wakes and loads.
    private static FamilyManager Family(SaveManager save) => new GameObject("FamilyManager", save.Transform.Parent).AddComponent<FamilyManager>();

    /// <summary>
    /// Walks from the file to the family records: root dictionary, "FamilyManager" section,
    /// "familySaveData" list, then the list's array. The digest at the end is not part of the NRBF
    /// data and is cut off before decoding.
    /// </summary>
    private static List<ClassRecord> StandardRecords(byte[] file)
    {
        var body = new MemoryStream(file, 0, file.Length - Howlwood.Game.SaveFileCodec.DigestLength);
        ClassRecord root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(body));
        ClassRecord section = Assert.IsAssignableFrom<ClassRecord>(Value(root, "FamilyManager"));
        ClassRecord list = Assert.IsAssignableFrom<ClassRecord>(Value(section, "familySaveData"));
        var items = (SZArrayRecord<SerializationRecord?>)list.GetArrayRecord("_items")!;
        // A list is saved with its whole backing array, so two records can sit in an array of four
        // with nulls behind them. Only the first _size entries are real, and casting the rest
        // would let nulls through.
        int size = list.GetInt32("_size");
        return items.GetArray().Take(size).Cast<ClassRecord>().ToList();
    }

    /// <summary>
    /// A serialized dictionary keeps its entries in a "KeyValuePairs" array. Single makes the test
    /// fail on a missing key as well as on a doubled one.
    /// </summary>
    private static object? Value(ClassRecord dictionary, string key)
        => ((SZArrayRecord<SerializationRecord?>)dictionary.GetArrayRecord("KeyValuePairs")!).GetArray()
            .Cast<ClassRecord>()
            .Single(pair => pair.GetString("key") == key)
            .GetRawValue("value");
}
