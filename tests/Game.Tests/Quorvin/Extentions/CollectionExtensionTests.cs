/*
 * Pins down the collection helpers: weighted and uniform picks, Min and Max by key, index checks,
 * shuffling, enum listing and key searches. Random helpers draw from the static GameRandom unless
 * given a generator, so the constructor reseeds it for each test and the statistical ranges are
 * checked against a repeatable sequence. Min and Max tests look keys up by position through Named
 * and IndexOf, or use live Probe components when the behaviour for destroyed objects matters,
 * which is why a HeadlessHost is kept for the life of the test.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class CollectionExtensionTests : IDisposable
{
    /// <summary>
    /// The accepted ranges are sized for this many draws. At a probability of 0.25 the standard
    /// deviation of the share is about 0.01, so a margin of 0.05 is wide; far fewer draws would
    /// make it tight.
    /// </summary>
    private const int Draws = 2000;

    private readonly HeadlessHost host = new();

    public CollectionExtensionTests()
    {
        GameRandom.Seed(12345);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Declared out of numeric order so that a listing in declaration order would fail. The masks
    /// are sums of the single flags, for example 12 = 4 + 8, 28 = 12 + 16 and 60 = 28 + 32, and are
    /// listed as members of their own.
    /// </summary>
    [Flags]
    private enum FoodKind
    {
        None = 0,
        InedibleMushroom = 32,
        Flower = 4,
        AllMask = 255,
        Berries = 8,
        Mushroom = 16,
        AllSpawnableFoodMask = 60,
        AllHealthyFoodMask = 28,
        PlantsMask = 12,
    }

    /// <summary>
    /// When no weight is positive the first element is returned, as in the first two rows.
    /// Otherwise elements with a zero or negative weight are unreachable. The reachable indexes
    /// must be given in ascending order because the seen set is sorted before comparing.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0f, 0f, 0f }, new[] { 0 })]
    [InlineData(new float[] { -1f, -4f }, new[] { 0 })]
    [InlineData(new float[] { 0f, 5f }, new[] { 1 })]
    [InlineData(new float[] { 2f, -3f, 2f }, new[] { 0, 2 })]
    [InlineData(new float[] { 1f, 0f, 1f, 0f }, new[] { 0, 2 })]
    public void WeightedPickReturnsOnlyElementsItCanReach(float[] weights, int[] reachable)
    {
        var items = Enumerable.Range(0, weights.Length).ToList();
        var seen = new HashSet<int>();

        for (int i = 0; i < Draws; i++)
        {
            seen.Add(items.Random(item => weights[item]));
        }

        Assert.Equal(reachable, seen.Order());
    }

    [Fact]
    public void WeightedPickSplitsDrawsByWeight()
    {
        var items = new List<string> { "rare", "never", "common" };
        var weights = new Dictionary<string, float> { ["rare"] = 1f, ["never"] = -5f, ["common"] = 3f };
        int rare = 0;

        for (int i = 0; i < Draws; i++)
        {
            if (items.Random(item => weights[item]) == "rare")
            {
                rare++;
            }
        }

        // A negative weight counts as zero, so the total is 1 + 3 = 4 and rare should take a
        // quarter of the draws, 400 to 600 of 2000. Adding the raw -5 would make the total
        // negative.
        Assert.InRange(rare / (float)Draws, 0.2f, 0.3f);
    }

    [Fact]
    public void WeightedPickOverFilteredSequenceAndOwnGenerator()
    {
        var items = new[] { 1, 2, 3, 4 };
        var generator = new RandomSource(7);

        for (int i = 0; i < 200; i++)
        {
            // The filter leaves 2 and 4, and 2 has weight zero, so 4 is the only possible answer
            // whatever the generator yields. The source is a lazy sequence, not a list.
            int pick = items.Where(item => item % 2 == 0).Random(item => item == 2 ? 0f : 1f, generator);
            Assert.Equal(4, pick);
        }
    }

    [Fact]
    public void PicksFromMissingOrEmptySequencesGiveDefault()
    {
        List<string>? missing = null;
        var empty = new List<string>();

        // An extension method can be called on a null receiver, and these treat null like an empty
        // sequence.
        Assert.Null(missing.Random());
        Assert.Null(empty.Random());
        Assert.Null(empty.Random(_ => 1f));
        // An empty list gives 0, not -1, so callers must check for emptiness before indexing with
        // the result.
        Assert.Equal(0, empty.RandomIndex(_ => 1f));
        Assert.Null(empty.Min(_ => 1f));
        Assert.Null(missing.Max(_ => 1f));
    }

    [Fact]
    public void UniformPickReachesEveryElementIncludingTheLast()
    {
        var items = new[] { "a", "b", "c" };
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["c"] = 0 };

        for (int i = 0; i < 3000; i++)
        {
            counts[items.Random()!]++;
        }

        // Each element is expected 1000 times with a standard deviation of about 26, so the range
        // is generous. A pick that left out the last element would give c a count of 0.
        Assert.All(counts.Values, count => Assert.InRange(count, 850, 1150));
    }

    [Fact]
    public void RandomIndexWalksRawWeights()
    {
        var weights = new[] { -1f, 2f };

        for (int i = 0; i < 200; i++)
        {
            // The weights add up to 1, and the negative one in front must not be chosen on any
            // draw.
            Assert.Equal(1, weights.RandomIndex(weight => weight));
        }
    }

    /// <summary>
    /// Ties go to the earliest element. A key of float.MaxValue or NaN cannot win, so a list
    /// holding nothing else gives null, written here as an expected index of -1.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 3f, 1f, 1f }, 1)]
    [InlineData(new float[] { float.MaxValue, float.MaxValue }, -1)]
    [InlineData(new float[] { float.MaxValue, 7f }, 1)]
    [InlineData(new float[] { float.NaN, 2f, float.NaN }, 1)]
    [InlineData(new float[] { 4f, -2f, 9f }, 1)]
    public void MinTakesTheFirstSmallestFiniteKey(float[] keys, int expected)
    {
        List<string> items = Named(keys.Length);

        string? result = items.Min(item => keys[IndexOf(item)]);

        Assert.Equal(expected < 0 ? null : items[expected], result);
    }

    /// <summary>
    /// Unlike Min, extreme keys do not rule an element out: two keys of float.MaxValue give the
    /// first element, and all-negative keys still give the largest, -5 over -9.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 1f, 3f, 3f }, 1)]
    [InlineData(new float[] { -5f, -9f }, 0)]
    [InlineData(new float[] { float.MaxValue, float.MaxValue }, 0)]
    [InlineData(new float[] { 2f, 8f, 5f }, 1)]
    public void MaxTakesTheFirstLargestKey(float[] keys, int expected)
    {
        List<string> items = Named(keys.Length);

        Assert.Equal(items[expected], items.Max(item => keys[IndexOf(item)]));
    }

    /// <summary>
    /// With the first element rejected its 9 is ignored and 5 at index 2 wins; with every element
    /// rejected the result is null.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, -1)]
    public void MaxSkipsRejectedElements(bool acceptAllButFirst, int expected)
    {
        var keys = new[] { 9f, 2f, 5f };
        List<string> items = Named(3);

        string? result = items.Max(item => keys[IndexOf(item)], item => acceptAllButFirst && IndexOf(item) != 0);

        Assert.Equal(expected < 0 ? null : items[expected], result);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SingleElementIsJudgedByPredicateAlone(bool isAccepted)
    {
        var items = new List<string> { "only" };
        // A throwing selector proves that no key is computed when there is just one element. The
        // predicate still applies, and rejection gives null.
        Func<string, float> selector = _ => throw new InvalidOperationException("selector must not run");

        Assert.Equal(isAccepted ? "only" : null, items.Min(selector, _ => isAccepted));
        Assert.Equal(isAccepted ? "only" : null, items.Max(selector, _ => isAccepted));
    }

    /// <summary>
    /// A destroyed element can become the best so far, but the next element then replaces it
    /// whatever its key: in the first row 3 replaces the destroyed 1. In the second row the
    /// destroyed element is last, nothing follows it, and it is returned.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 5f, 1f, 3f }, 1, 2)]
    [InlineData(new float[] { 5f, 3f, 1f }, 2, 2)]
    [InlineData(new float[] { 1f, 5f, 9f }, 0, 1)]
    public void MinReplacesDestroyedCandidateWithNextElement(float[] keys, int destroyed, int expected)
    {
        List<Probe> probes = MakeProbes(keys);
        EngineObject.DestroyImmediate(probes[destroyed].GameObject);

        Probe? result = probes.Min(probe => probe.Key);

        // Compares references, so the outcome does not depend on how engine objects compare once
        // destroyed.
        Assert.Same(probes[expected], result);
    }

    /// <summary>
    /// Same takeover as in Min: the destroyed 9 gives way to the next element, 4 in the first row
    /// and 3 in the second.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 9f, 4f, 3f }, 0, 1)]
    [InlineData(new float[] { 1f, 9f, 3f }, 1, 2)]
    public void MaxReplacesDestroyedCandidateWithNextElement(float[] keys, int destroyed, int expected)
    {
        List<Probe> probes = MakeProbes(keys);
        EngineObject.DestroyImmediate(probes[destroyed].GameObject);

        Assert.Same(probes[expected], probes.Max(probe => probe.Key));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(-1, false)]
    public void IndexIsValidInsideTheList(int index, bool expected)
    {
        var items = new List<int> { 1, 2, 3 };

        Assert.Equal(expected, items.IsIndexValid(index));
        Assert.False(new List<int>().IsIndexValid(0));
    }

    [Fact]
    public void ShuffleOfShortListsDrawsNothing()
    {
        var single = new List<int> { 1 };
        GameRandom.Seed(99);
        single.Shuffle();
        new List<int>().Shuffle();
        int next = GameRandom.Range(0, 1000);

        // Reseeding and drawing again must give the number drawn after the two shuffles; had
        // either consumed a draw, the sequence would have moved on. Seeded results elsewhere rely
        // on this.
        GameRandom.Seed(99);
        Assert.Equal(next, GameRandom.Range(0, 1000));
        Assert.Equal(new[] { 1 }, single);
    }

    [Fact]
    public void ShuffleKeepsElementsAndSwapsPairsAboutHalfTheTime()
    {
        int swapped = 0;
        for (int i = 0; i < Draws; i++)
        {
            var pair = new List<int> { 1, 2 };
            pair.Shuffle();
            swapped += pair[0] == 2 ? 1 : 0;
        }

        var many = Enumerable.Range(0, 20).ToList();
        many.Shuffle();

        // An unbiased shuffle swaps a pair half the time, so 900 to 1100 swaps pass. The longer
        // list is checked only for keeping its elements, not for changing order.
        Assert.InRange(swapped / (float)Draws, 0.45f, 0.55f);
        Assert.Equal(Enumerable.Range(0, 20), many.Order());
    }

    [Fact]
    public void EnumValuesComeInUnsignedValueOrder()
    {
        int[] values = EnumUtils.GetValues<FoodKind>().Select(kind => (int)kind).ToArray();
        List<FoodKind> list = EnumUtils.ToList<FoodKind>();
        // Clearing one returned list must not affect the next call, so each caller can freely
        // modify the list it gets.
        list.Clear();

        Assert.Equal(new[] { 0, 4, 8, 12, 16, 28, 32, 60, 255 }, values);
        Assert.Equal(9, EnumUtils.ToList<FoodKind>().Count);
    }

    [Fact]
    public void FindKeysReturnsMatchesInEnumerationOrder()
    {
        var counts = new Dictionary<string, int> { ["wolf"] = 3, ["deer"] = 1, ["bear"] = 5 };

        bool hasAny = counts.FindKeys(pair => pair.Value > 2, out List<string> keys);
        bool hasNone = counts.FindKeys(pair => pair.Value > 10, out List<string> none);
        bool hasOne = counts.FindKey(pair => pair.Value == 1, out string? key);

        Assert.True(hasAny);
        // Keys follow the dictionary's enumeration order, which is insertion order here as nothing
        // was removed. With no match the out list is empty rather than null.
        Assert.Equal(new[] { "wolf", "bear" }, keys);
        Assert.False(hasNone);
        Assert.Empty(none);
        Assert.True(hasOne);
        Assert.Equal("deer", key);
    }

    /// <summary>
    /// Builds e0, e1, e2 and so on; IndexOf drops the letter and parses the rest, so a selector can
    /// find an item's key from the string alone.
    /// </summary>
    private static List<string> Named(int count) => Enumerable.Range(0, count).Select(i => "e" + i).ToList();

    private static int IndexOf(string item) => int.Parse(item.AsSpan(1));

    private static List<Probe> MakeProbes(float[] keys)
    {
        var probes = new List<Probe>();
        for (int i = 0; i < keys.Length; i++)
        {
            // Each probe gets its own GameObject, so destroying one leaves the others alive.
            Probe probe = new GameObject("probe" + i).AddComponent<Probe>();
            probe.Key = keys[i];
            probes.Add(probe);
        }

        return probes;
    }

    private sealed class Probe : Behaviour
    {
        public float Key { get; set; }
    }
}
