namespace Howlwood.Game.Tests.Save;

/// <summary>
/// A save written by the game as it stood when this file was made, read by the game as it stands
/// now. Renaming a saved type, member or enumeration makes every existing save unreadable while
/// round trips still pass; this test is the one that notices.
/// </summary>
public sealed class StoredSaveTests : IDisposable
{
    // Made by a real run: values set in the menu, then quit, so the file holds every manager.
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "System", "Save", "Fixtures", "StoredSave.dat");

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AStoredSaveOfTodaysFormatLoadsIntoEveryManager()
    {
        File.Copy(Fixture, Path.Combine(host.DataFolder, "SaveData7.dat"));

        host.BootToMenu();

        SaveManager save = SaveManager.Instance!;
        Assert.True(save.IsDataLoaded);
        Assert.Equal(7, save.CurrentSaveFileNumber);
        Assert.InRange(save.GameTime, 4321f, 4322f);
        Assert.DoesNotContain(host.Entries, e => e.Message.StartsWith("Data Load (", StringComparison.Ordinal));

        PlayerManager player = PlayerManager.Instance!;
        Assert.Equal((12, 345.5f, Gender.Female, true, 3), (player.level, player.curExperience, player.gender, player.isGenderChosen, player.deathsCount));
        // A type the save lacks is entered with 0.
        Assert.Equal(new Dictionary<ResourceType, int> { [ResourceType.Gem] = 40, [ResourceType.Scroll] = 2, [ResourceType.Key] = 0 }, ResourceManager.Instance!.AcquiredResourcesTotally);

        ChestManager chests = ChestManager.Instance!;
        Assert.Equal(new HashSet<ChestRewardType> { ChestRewardType.TalentRare, ChestRewardType.Key }, chests.receivedRewards);
        Assert.Equal(0.25f, chests.curRewardTypePriorities[ChestRewardType.Experience]);
        Assert.Equal(6, chests.chestOpenNumber);

        Assert.Equal(new HashSet<Quality> { Quality.Hero }, AchievementManager.Instance!.acquiredTalentQualities);
        Assert.Equal(new HashSet<ItemTypeId> { ItemTypeId.Berries }, AchievementManager.Instance.giftedFoodTypes);
        Assert.Equal(12.5f, GuideManager.Instance!.idToGlobalActiveTime[GuideElementId.Enemy]);
        Assert.Equal(2, TalentManager.Instance!.QualityToSkippedCount[Quality.Rare]);
        Assert.Equal(JoystickType.Fixed, SettingsManager.Instance!.curJoystickType);

        FamilyManager.FamilyMemberData spouse = Assert.Single(FamilyManager.Instance!.familySaveData);
        Assert.Equal((FamilyMemberScheme.Id.Spouse, Gender.Male, 10f), (spouse.schemeId, spouse.gender, spouse.experience));
        Assert.Empty(host.Errors);
    }
}
