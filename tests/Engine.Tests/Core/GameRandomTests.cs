/*
 * Checks the random number code at two levels. RandomSource's raw conversions are fed the smallest
 * and largest uint, which pins the ends of a range without waiting for a rare draw. The static
 * GameRandom is then sampled thousands of times to check bounds, evenness and repeatability. Its
 * stream is shared state, so the constructor reseeds it before each test, which makes the
 * statistical limits repeatable.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public class GameRandomTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public GameRandomTests()
    {
        GameRandom.Seed(20240611);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The range from int.MinValue to int.MaxValue is 4294967295 wide, more than an int can hold,
    /// so a width computed in int would overflow. The last case is one value wide at the very top,
    /// where both raw ends must give int.MaxValue - 1.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(-5, 5)]
    [InlineData(3, 4)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void IntRangeRawEndsLandOnMinAndJustBelowMax(int min, int max)
    {
        Assert.Equal(min, RandomSource.ScaleToRange(0u, min, max));
        Assert.Equal(max - 1, RandomSource.ScaleToRange(uint.MaxValue, min, max));
    }

    [Fact]
    public void IntRangeNeverDrawsMaxButDrawsEveryOtherValueEvenly()
    {
        var counts = new int[4];
        for (int i = 0; i < 40000; i++)
        {
            int value = GameRandom.Range(0, 4);
            Assert.InRange(value, 0, 3);
            counts[value]++;
        }

        // An even spread puts 40000 / 4 = 10000 draws on each value; the limits allow 10 percent
        // either way.
        Assert.All(counts, count => Assert.InRange(count, 9000, 11000));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void IntRangeGivesMinWhenEmpty(int min, int max)
    {
        Assert.Equal(min, GameRandom.Range(min, max));
    }

    /// <summary>
    /// Equality is exact, so rounding in the scaling may not miss an end, even with ends as far
    /// apart in size as 1e-7 and 123456.7. Equal and reversed ends are allowed, which is why the
    /// middle check sorts them first.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-5f, 7.25f)]
    [InlineData(3f, 3f)]
    [InlineData(10f, -10f)]
    [InlineData(1e-7f, 123456.7f)]
    public void FloatRangeRawEndsLandExactlyOnBothEnds(float min, float max)
    {
        Assert.Equal(min, RandomSource.RangeFromRaw(0u, min, max));
        Assert.Equal(max, RandomSource.RangeFromRaw(uint.MaxValue, min, max));
        float middle = RandomSource.RangeFromRaw(uint.MaxValue / 2, min, max);
        Assert.InRange(middle, MathF.Min(min, max), MathF.Max(min, max));
    }

    [Fact]
    public void UnitValueCoversZeroToOneInclusive()
    {
        Assert.Equal(0f, RandomSource.UnitFromRaw(0u));
        Assert.Equal(1f, RandomSource.UnitFromRaw(uint.MaxValue));

        double sum = 0;
        for (int i = 0; i < 20000; i++)
        {
            float value = GameRandom.Value;
            Assert.InRange(value, 0f, 1f);
            sum += value;
        }

        Assert.InRange(sum / 20000, 0.49, 0.51);
    }

    [Fact]
    public void FloatRangeStaysInsideItsEnds()
    {
        for (int i = 0; i < 10000; i++)
        {
            Assert.InRange(GameRandom.Range(-2.5f, 4f), -2.5f, 4f);
        }
    }

    [Fact]
    public void TheSameSeedGivesTheSameStream()
    {
        GameRandom.Seed(77);
        int[] first = Draw();
        GameRandom.InitState(77);
        int[] second = Draw();
        GameRandom.Seed(78);
        int[] other = Draw();

        // Seed and InitState are interchangeable: both restart the stream from the given number.
        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
        Assert.Equal(78, GameRandom.CurrentSeed);

        var source = new RandomSource(77);
        // A separate RandomSource with the same seed repeats GameRandom's draws, so the static
        // class adds no step of its own between seed and value.
        Assert.Equal(first, Enumerable.Range(0, first.Length).Select(_ => source.Next(0, 1000)).ToArray());
    }

    [Fact]
    public void CoreGeneratorIsXoshiro128StarStar()
    {
        // Each output is rotl(s1 * 5, 7) * 9. With s1 = 2 that is rotl(10, 7) = 1280, times 9 =
        // 11520. The first state update turns s1 into 2 ^ (3 ^ 1) = 0, which gives 0. The next
        // makes it 1029, and 1029 * 5 * 128 * 9 = 5927040.
        var source = new RandomSource(1u, 2u, 3u, 4u);

        Assert.Equal(11520u, source.NextUInt());
        Assert.Equal(0u, source.NextUInt());
        Assert.Equal(5927040u, source.NextUInt());
    }

    [Fact]
    public void CircleAndSpherePointsStayInTheUnitAndSpreadOut()
    {
        Vector3 sphereSum = Vector3.Zero;
        Vector3 surfaceSum = Vector3.Zero;
        Vector2 circleSum = Vector2.Zero;
        const int count = 5000;
        for (int i = 0; i < count; i++)
        {
            Vector2 inCircle = GameRandom.InsideUnitCircle;
            Vector3 inSphere = GameRandom.InsideUnitSphere;
            Vector3 onSphere = GameRandom.OnUnitSphere;
            Assert.True(inCircle.Length() <= 1f);
            Assert.True(inSphere.Length() <= 1f);
            MathAssert.Near(1f, onSphere.Length(), 1e-5f);
            circleSum += inCircle;
            sphereSum += inSphere;
            surfaceSum += onSphere;
        }

        // Uniform in every direction: the average point is near the centre.
        Assert.True((circleSum / count).Length() < 0.05f);
        // The mean of 5000 random unit vectors typically has a length near 1 / sqrt(5000) = 0.014,
        // so 0.05 leaves room for noise but catches a lopsided spread.
        Assert.True((sphereSum / count).Length() < 0.05f);
        Assert.True((surfaceSum / count).Length() < 0.05f);
    }

    [Fact]
    public void RotationIsUnitAndTurnsForwardEverywhere()
    {
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < 5000; i++)
        {
            Quaternion rotation = GameRandom.Rotation;
            MathAssert.Near(1f, rotation.Length(), 1e-5f);
            // Turning one fixed vector by each rotation makes a bias visible: evenly spread
            // rotations send Forward in all directions and the sum nearly cancels.
            sum += Vector3.Transform(VectorMath.Forward, rotation);
        }

        Assert.True((sum / 5000).Length() < 0.05f);
    }

    [Fact]
    public void RandomSourceRangesMatchTheirContracts()
    {
        var source = new RandomSource(5);
        for (int i = 0; i < 10000; i++)
        {
            double unit = source.NextDouble();
            // Unlike GameRandom.Value, which may reach 1, NextDouble stops short of it.
            Assert.True(unit >= 0.0 && unit < 1.0);
            Assert.InRange(source.Next(-3, 3), -3, 2);
            Assert.InRange(source.Next(10), 0, 9);
        }

        Assert.Equal(4, source.Next(4, 4));
        // A negative single bound counts as an empty range starting at 0.
        Assert.Equal(0, source.Next(-1));
    }

    private static int[] Draw()
    {
        var values = new int[32];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = GameRandom.Range(0, 1000);
        }

        return values;
    }
}
