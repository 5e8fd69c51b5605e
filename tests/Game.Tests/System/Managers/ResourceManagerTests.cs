/*
 * Checks the resource wallet that SaveFixture provides: gains, payments, drop rolls and
 * persistence. Two maps are compared throughout, the current balance and the all-time total, and
 * payments lower just the first. The constructor turns the static added and spent events into
 * short strings in heard, so a test can assert their order, sign and origin in one comparison.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Tests.Gameplay.Quests;
using Howlwood.Game.Tests.Save;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class ResourceManagerTests : IDisposable
{
    private readonly SaveFixture fixture = new();
    private readonly List<string> heard = new();

    public ResourceManagerTests()
    {
        ResourceManager.ResourceAdded += (_, a) => heard.Add($"added {a.type} {a.amount} {a.origin}");
        ResourceManager.ResourceSpent += (_, a) => heard.Add($"spent {a.type} {a.amount}");
    }

    private ResourceManager Wallet => fixture.Resources;

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void ANegativeAmountNeverReversesAGainOrAPayment()
    {
        // The sign is dropped: adding -5 gives 5 gems. A payment is passed as a positive 3 but
        // reported as -3, so listeners get the signed change.
        Wallet.AddResource(ResourceType.Gem, -5, ResourceOrigin.Chest);
        Wallet.AddResource(ResourceType.Key, 4, ResourceOrigin.Forest);
        Wallet.SpendResource(ResourceType.Key, 3);

        Assert.Equal(new[] { "added Gem 5 Chest", "added Key 4 Forest", "spent Key -3" }, heard);
        Assert.Equal(5, Wallet.AccumulatedResources[ResourceType.Gem]);
        Assert.Equal(1, Wallet.AccumulatedResources[ResourceType.Key]);
        // A payment leaves the all-time total alone.
        Assert.Equal(4, Wallet.AcquiredResourcesTotally[ResourceType.Key]);
        Assert.True(Wallet.ChechHasResources(ResourceType.Gem, 5));
        Assert.False(Wallet.ChechHasResources(ResourceType.Gem, 6));
    }

    [Fact]
    public void EveryTypeStartsAtZeroInBothMaps()
    {
        foreach (ResourceType type in Wallet.ResourceTypes)
        {
            Assert.Equal(0, Wallet.AccumulatedResources[type]);
            Assert.Equal(0, Wallet.AcquiredResourcesTotally[type]);
        }

        // The forest gem amount is a stat, not a map entry, and starts at 1, so it is checked
        // apart from the zeros.
        Assert.Equal(1f, Wallet.forestGemAmount.CurValue);
    }

    [Fact]
    public void BothMapsSurviveASaveAndALoad()
    {
        Wallet.AddResource(ResourceType.Gem, 12, ResourceOrigin.Quest);
        Wallet.AddResource(ResourceType.Scroll, 2, ResourceOrigin.Heap);
        Wallet.SpendResource(ResourceType.Gem, 5);
        fixture.Save.SaveToLocal();
        string folder = SaveFixture.NewFolder();
        // The save is copied to a fresh folder, so the second fixture has to rebuild its maps from
        // the file alone. 12 gems gained and 5 paid must come back as a balance of 7 with a total
        // of 12.
        File.Copy(fixture.PathOf("SaveData1.dat"), Path.Combine(folder, "SaveData1.dat"));

        using var second = new SaveFixture(folder);

        Assert.True(second.Save.IsDataLoaded);
        Assert.Equal(7, second.Resources.AccumulatedResources[ResourceType.Gem]);
        Assert.Equal(2, second.Resources.AccumulatedResources[ResourceType.Scroll]);
        Assert.Equal(12, second.Resources.AcquiredResourcesTotally[ResourceType.Gem]);
        Assert.Equal(2, second.Resources.AcquiredResourcesTotally[ResourceType.Scroll]);
    }

    [Fact]
    public void ListsAreAppliedInOrderAndQuestGemsArePaid()
    {
        Wallet.AddResources([new ResourceAmount(ResourceType.Key, 1), new ResourceAmount(ResourceType.Gem, 2)], ResourceOrigin.Cheat);
        Wallet.SpendResources([new ResourceAmount(ResourceType.Gem, 1)]);
        TestQuest paying = new GameObject("Paying").AddComponent<TestQuest>();
        paying.Reward.gems = 3;
        paying.CompleteQuest();
        // A quest without gems in its reward must raise no event at all, not one with amount 0.
        new GameObject("Unpaid").AddComponent<TestQuest>().CompleteQuest();

        Assert.Equal(new[] { "added Key 1 Cheat", "added Gem 2 Cheat", "spent Gem -1", "added Gem 3 Quest" }, heard);
    }

    [Theory]
    [InlineData(0f, 100f, 0)]
    [InlineData(60f, 200f, 1000)]
    public void ADropChanceOfZeroNeverDropsAndAScaledChanceAbove100AlwaysDrops(float chance, float luck, int expectedDrops)
    {
        // Luck scales the chance as a percentage: 60 * 200 / 100 = 120, which is above 100 and so
        // succeeds in each of the 1000 rolls. A chance of 0 must fail in all of them; the fixed
        // seed makes the run repeatable.
        fixture.Player.luck.StartValue = luck;
        GameRandom.Seed(7);
        var table = new List<DropResource> { new(ResourceType.Gem, 1, chance) };

        int drops = 0;
        for (int i = 0; i < 1000; i++)
        {
            // A type whose roll failed is missing from the result, so the default of 0 stands in
            // for it.
            drops += Wallet.CalculateAmount(table).GetValueOrDefault(ResourceType.Gem);
        }

        Assert.Equal(expectedDrops, drops);
    }

    [Fact]
    public void EntriesOfOneTypeAddUpAndFailedTypesAreAbsent()
    {
        var table = new List<DropResource>
        {
            new(ResourceType.Gem, 2, 150f),
            new(ResourceType.Gem, 3, 150f),
            new(ResourceType.Key, 1, 0f),
        };

        // Each entry is rolled by itself and successes of one type are summed, 2 + 3 = 5. The
        // failed key has no entry, so callers must not index the result without checking.
        Dictionary<ResourceType, int> result = Wallet.CalculateAmount(table);

        Assert.Equal(5, result[ResourceType.Gem]);
        Assert.False(result.ContainsKey(ResourceType.Key));
        Assert.Empty(Wallet.CalculateAmount(new List<DropResource>()));
    }
}
