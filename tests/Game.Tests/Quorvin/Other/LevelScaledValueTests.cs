/*
 * Checks values that grow with a level: FloatPBI, IntPBI and Vector2PBI run from a minimum to a
 * maximum between a start and a limit level, and FloatPBS adds a percentage per level. The static
 * Calculate takes the limit as an argument, while GetValue can fall back on the end level of the
 * PlayerManager, which WithEndLevel puts into the scene. Tests often run both ways and expect the
 * same number. When the limit is not above the start level there is no span to divide by, and the
 * value steps from minimum to maximum at the start level.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class LevelScaledValueTests : IDisposable
{
    /// <summary>
    /// Never stepped, but it provides the engine in which WithEndLevel creates its objects.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With limit 11 and start 1, level 6 is (6 - 1) / (11 - 1) = 0.5 of the way, so 15. Overshoot
    /// lets the fraction leave 0 to 1: level 15 gives 1.4 and 24, level 0 gives -0.1 and 9. Without
    /// it both ends are clamped. The last case runs downwards.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 1, false, 10f)]
    [InlineData(10f, 20f, 6, false, 15f)]
    [InlineData(10f, 20f, 11, false, 20f)]
    [InlineData(10f, 20f, 0, false, 10f)]
    [InlineData(10f, 20f, 15, false, 20f)]
    [InlineData(10f, 20f, 0, true, 9f)]
    [InlineData(10f, 20f, 15, true, 24f)]
    [InlineData(10f, 20f, 6, true, 15f)]
    [InlineData(20f, 10f, 6, false, 15f)]
    public void FloatPBIRisesLinearlyToTheEndLevel(float minimum, float maximum, int level, bool overshoot, float expected)
    {
        WithEndLevel(11);
        var value = new FloatPBI(minimum, maximum);

        Assert.Equal(expected, value.GetValue(level, overshoot: overshoot), 5);
        Assert.Equal(expected, FloatPBI.Calculate(level, 11, minimum, maximum, 1, overshoot), 5);
    }

    [Fact]
    public void FloatPBIDefaultsToZeroAndOneAndTakesAnExplicitLimit()
    {
        var value = new FloatPBI();

        Assert.Equal(0f, value.Minimum);
        Assert.Equal(1f, value.Maximum);
        // (3 - 1) / (5 - 1) = 0.5, and below with overshoot (7 - 1) / (5 - 1) = 1.5; the explicit
        // limit means that no manager is needed.
        Assert.Equal(0.5f, value.GetValue(3, 5, 1), 5);
        Assert.Equal(1.5f, value.GetValue(7, 5, 1, true), 5);
    }

    // A limit at or below the start level: the maximum from the start level on, the minimum below it,
    // whatever overshoot says (the spell data pass a one-level spell's highest level as the limit).
    [Theory]
    [InlineData(3, 3, 3, false, 20f)]
    [InlineData(2, 3, 3, false, 10f)]
    [InlineData(1, 1, 1, false, 20f)]
    [InlineData(1, 1, 1, true, 20f)]
    [InlineData(3, 0, 1, true, 20f)]
    [InlineData(0, 0, 1, true, 10f)]
    [InlineData(2, 1, 1, true, 20f)]
    [InlineData(0, 1, 1, true, 10f)]
    [InlineData(5, 1, 3, false, 20f)]
    public void FloatPBIWithoutASpanStepsAtTheStartLevel(int level, int limit, int start, bool overshoot, float expected)
    {
        // Compared without a tolerance, since the result is one of the two bounds and is not
        // interpolated.
        Assert.Equal(expected, FloatPBI.Calculate(level, limit, 10f, 20f, start, overshoot));
        Assert.Equal(expected, new FloatPBI(10f, 20f).GetValue(level, limit, start, overshoot));
    }

    [Fact]
    public void FloatPBIWithoutASpanUsesTheEndLevelAsLimitToo()
    {
        // The end level equals the default start level of 1, so the limit taken from the manager
        // leaves no span either.
        WithEndLevel(1);
        var value = new FloatPBI(10f, 20f);

        Assert.Equal(20f, value.GetValue(1));
        Assert.Equal(20f, value.GetValue(4, overshoot: true));
        Assert.Equal(10f, value.GetValue(0, overshoot: true));
    }

    [Theory]
    [InlineData(4, 1, 1, false, 5)]
    [InlineData(4, 1, 1, true, 5)]
    [InlineData(1, 1, 1, false, 5)]
    [InlineData(0, 1, 1, true, 2)]
    [InlineData(9, 0, 1, true, 5)]
    [InlineData(0, 0, 1, false, 2)]
    public void IntPBIWithoutASpanStepsAtTheStartLevel(int level, int limit, int start, bool overshoot, int expected)
    {
        Assert.Equal(expected, IntPBI.Calculate(level, limit, 2, 5, start, overshoot));
        Assert.Equal(expected, new IntPBI(2, 5).GetValue(level, limit, start, overshoot));
    }

    [Fact]
    public void Vector2PBIWithoutASpanStepsAtTheStartLevel()
    {
        // The components run in opposite directions, so the step has to pick a whole vector and
        // not the smaller or larger number of each component.
        var minimum = new Vector2(0f, 10f);
        var maximum = new Vector2(10f, 0f);

        Assert.Equal(maximum, Vector2PBI.Calculate(1, 1, minimum, maximum));
        Assert.Equal(maximum, Vector2PBI.Calculate(5, 0, minimum, maximum));
        Assert.Equal(minimum, Vector2PBI.Calculate(0, 1, minimum, maximum));
        WithEndLevel(1);
        Assert.Equal(maximum, new Vector2PBI(minimum, maximum).GetValue(1));
    }

    /// <summary>
    /// The nine level steps are shared among the four integers 2 to 5, 2.25 steps each. Level 4 is
    /// 3 steps up and reaches 3, level 6 is 5 steps up and past 4.5, so 4, and level 8 is 7 steps
    /// up and past 6.75, so 5. Level 10 stays at 5.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 3)]
    [InlineData(6, 4)]
    [InlineData(7, 4)]
    [InlineData(8, 5)]
    [InlineData(9, 5)]
    [InlineData(10, 5)]
    public void IntPBIStepsThroughEveryIntegerInEqualBands(int level, int expected)
    {
        Assert.Equal(expected, IntPBI.Calculate(level, 10, 2, 5));
    }

    /// <summary>
    /// Above the limit the value runs on even without overshoot: 0 to 9 over 10 levels gives 11 at
    /// level 12, and 0 to 1 over 3 levels rises by half a level, so 1.5 becomes 1 at level 4 and 2
    /// at level 5. Below the start level, overshoot decides between -1 and the minimum.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 4, 1, false, 0)]
    [InlineData(0, 3, 4, 2, false, 1)]
    [InlineData(0, 3, 4, 3, false, 2)]
    [InlineData(0, 3, 4, 4, false, 3)]
    [InlineData(5, 2, 10, 1, false, 5)]
    [InlineData(5, 2, 10, 10, false, 2)]
    [InlineData(0, 9, 10, 12, false, 11)]
    [InlineData(0, 9, 10, 0, true, -1)]
    [InlineData(0, 9, 10, 0, false, 0)]
    [InlineData(0, 1, 3, 4, false, 1)]
    [InlineData(0, 1, 3, 5, false, 2)]
    [InlineData(4, 4, 4, 1, false, 4)]
    public void IntPBITable(int minimum, int maximum, int limit, int level, bool overshoot, int expected)
    {
        Assert.Equal(expected, IntPBI.Calculate(level, limit, minimum, maximum, 1, overshoot));
    }

    [Fact]
    public void IntPBITakesTheEndLevelFromThePlayerManager()
    {
        WithEndLevel(4);
        var value = new IntPBI(0, 3);

        // Four levels for four integers, so each level moves on by exactly one.
        Assert.Equal(new[] { 0, 1, 2, 3 }, new[] { value.GetValue(1), value.GetValue(2), value.GetValue(3), value.GetValue(4) });
        Assert.Equal(0, value.Min);
        Assert.Equal(3, value.Max);
    }

    /// <summary>
    /// No WithEndLevel call here: a missing manager must give 0 and not throw.
    /// </summary>
    [Fact]
    public void LimitLevelIsZeroWithoutTheManagers()
    {
        Assert.Equal(0, IntPBI.LimitLevel);
        Assert.Equal(0, Vector2PBI.LimitLevel);
    }

    /// <summary>
    /// The growth is added and not compounded: level 4 is three steps of 10 percent of 100, so 130
    /// and not 133.1. Level 0 is held at the base value.
    /// </summary>
    [Theory]
    [InlineData(1, 100f)]
    [InlineData(4, 130f)]
    [InlineData(0, 100f)]
    [InlineData(11, 200f)]
    public void FloatPBSGrowsByItsPercentagePerLevel(int level, float expected)
    {
        var value = new FloatPBS(100f);

        Assert.Equal(10f, value.IncPercent);
        Assert.Equal(expected, value.GetValue(level), 4);
    }

    [Fact]
    public void Vector2PBIInterpolatesEachComponentWithoutExtrapolation()
    {
        WithEndLevel(11);
        var value = new Vector2PBI(new Vector2(0f, 10f), new Vector2(10f, 0f));

        Assert.Equal(new Vector2(5f, 5f), value.GetValue(6));
        // Level 20 would be 1.9 of the way, but the result stays at the maximum.
        Assert.Equal(new Vector2(10f, 0f), value.GetValue(20));
    }

    /// <summary>
    /// Builds the Managers object with a PlayerManager on a child, from which the parameterless
    /// limit is read. Call it before the first GetValue that relies on the end level; without it
    /// that limit is 0.
    /// </summary>
    private static void WithEndLevel(int endLevel)
    {
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        new GameObject("Player", root.Transform).AddComponent<PlayerManager>().endLevel = endLevel;
    }
}
