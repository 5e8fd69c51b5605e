/*
 * Checks the numeric helpers: comparison and rounding, equations, hashing, damping, curves,
 * integer packing and random numbers. Most tests are tables of inputs and expected results, with a
 * tolerance where floating-point steps add error. The constructor seeds GameRandom for the
 * Gaussian test, and the errors list is filled by OnMessage only while the division test is
 * subscribed to the log.
 */
using System.Numerics;
using System.Text;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class MathUtilsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly List<string> errors = new();

    public MathUtilsTests()
    {
        GameRandom.Seed(4242);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The tolerance grows with the values: at 1000000 it is about 1, so a difference of 0.5 passes
    /// and 2 does not. There is no absolute margin, so 0 equals only 0 and not 1e-30.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000000f, 1000002f, false)]
    [InlineData(1000000f, 1000000.5f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-30f, false)]
    [InlineData(-2f, 2f, false)]
    [InlineData(1f, 1.00001f, false)]
    public void NearlyEqualToleratesOneMillionthRelative(float a, float b, bool expected)
    {
        Assert.Equal(expected, a.NearlyEqual(b));
        // Swapping the operands must not change the answer.
        Assert.Equal(expected, b.NearlyEqual(a));
    }

    /// <summary>
    /// This rounds and does not truncate, as -7.891 to -7.9 shows. The halves 2.5 and 0.125 are
    /// exact in binary, so they test the tie rule itself: 2.5 goes to 2 and 3.5 to 4.
    /// </summary>
    [Theory]
    [InlineData(1.23456f, 2, 1.23f)]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(3.5f, 0, 4f)]
    [InlineData(0.125f, 2, 0.12f)]
    [InlineData(-7.891f, 1, -7.9f)]
    [InlineData(42f, 15, 42f)]
    public void CutoffRoundsHalvesToEven(float value, int digits, float expected)
    {
        Assert.Equal(expected, value.Cutoff(digits));
    }

    /// <summary>
    /// For positive values a remainder of half the precision or more goes up: 17 leaves 2 of 5 and
    /// gives 15, 18 leaves 3 and gives 20. Below zero, -1.7 gives -1.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1f, 3f)]
    [InlineData(2.49f, 1f, 2f)]
    [InlineData(-1.7f, 1f, -1f)]
    [InlineData(0.26f, 0.5f, 0.5f)]
    [InlineData(17f, 5f, 15f)]
    [InlineData(18f, 5f, 20f)]
    [InlineData(-17f, 5f, -15f)]
    public void RoundGoesToAMultipleOfThePrecision(float value, float precision, float expected)
    {
        Assert.True(expected.NearlyEqual(MathUtils.Round(value, precision)), $"got {MathUtils.Round(value, precision)}");
    }

    /// <summary>
    /// The root with the plus sign comes first, which is the larger one while a is positive. A
    /// double root is listed once, and a negative discriminant, such as 0 - 4 in the third row,
    /// gives an empty array.
    /// </summary>
    [Theory]
    [InlineData(1f, -3f, 2f, new float[] { 2f, 1f })]
    [InlineData(1f, 2f, 1f, new float[] { -1f })]
    [InlineData(1f, 0f, 1f, new float[0])]
    [InlineData(2f, 0f, -8f, new float[] { 2f, -2f })]
    public void QuadraticRootsComeLargerFirstForPositiveA(float a, float b, float c, float[] expected)
    {
        Assert.Equal(expected, MathUtils.SolveQuadraticEquation(a, b, c));
    }

    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void HashMatchesKnownSha256Vectors(string text, string expectedHex)
    {
        byte[] digest = HashUtils.Compute(Encoding.ASCII.GetBytes(text));

        // The expected text is in lower case, so the digest has to be written the same way to
        // match.
        Assert.Equal(expectedHex, Convert.ToHexStringLower(digest));
        Assert.Equal(32, HashUtils.HashSizeByte());
    }

    [Fact]
    public void HashOfAnIntegerUsesItsLittleEndianBytes()
    {
        // The integer 1 must hash like the bytes 1, 0, 0, 0. The next line rules out the reverse
        // byte order, which would change stored or exchanged hashes.
        Assert.True(HashUtils.Compare(HashUtils.Compute(new byte[] { 1, 0, 0, 0 }), HashUtils.Compute(1)));
        Assert.False(HashUtils.Compare(HashUtils.Compute(new byte[] { 0, 0, 0, 1 }), HashUtils.Compute(1)));
    }

    [Fact]
    public void CompareNeedsTwoEqualArrays()
    {
        // Null, a different length and a different order each give false and throw nothing.
        Assert.False(HashUtils.Compare(null, new byte[] { 1 }));
        Assert.False(HashUtils.Compare(new byte[] { 1, 2 }, new byte[] { 1 }));
        Assert.False(HashUtils.Compare(new byte[] { 1, 2 }, new byte[] { 2, 1 }));
        Assert.True(HashUtils.Compare(new byte[] { 1, 2 }, new byte[] { 1, 2 }));
    }

    [Theory]
    [InlineData(50f, 20f, 60f)]
    [InlineData(50f, 0f, 50f)]
    [InlineData(50f, -100f, 0f)]
    public void ModifyAndRemoveModifierAreInverse(float source, float percent, float expected)
    {
        float modified = MathUtils.Modify(source, percent);

        Assert.Equal(expected, modified, 0.0001f);
        // At -100 percent the factor is 0 and the source is lost, so there is nothing to invert.
        // Otherwise 50 becomes 50 * 1.2 = 60, and 60 / 1.2 leads back.
        if (percent > -100f)
        {
            Assert.Equal(source, MathUtils.RemoveModifier(modified, percent), 0.0001f);
        }
    }

    [Theory]
    [InlineData(5f, 0f, 3f)]
    [InlineData(1000f, 1f, 10f)]
    [InlineData(-1f, 2f, 3f)]
    [InlineData(2f, 0.5f, 7.42483f)]
    public void DampMovesFromThreeTowardTen(float rate, float deltaTime, float expected)
    {
        // Rate 2 over half a second covers 1 - 1/e of the way; a negative rate does not move.
        Assert.Equal(expected, MathUtils.Damp(3f, 10f, rate, deltaTime), 0.0001f);
    }

    /// <summary>
    /// Signs are dropped, and gcd(0, 0) is 0. The last row guards against overflow: in C#
    /// int.MinValue % -1 throws, and so does Math.Abs(int.MinValue).
    /// </summary>
    [Theory]
    [InlineData(-12, 18, 6)]
    [InlineData(0, 0, 0)]
    [InlineData(7, 0, 7)]
    [InlineData(int.MinValue, -1, 1)]
    public void GreatestCommonDivisorIsNonNegative(int a, int b, int expected)
    {
        Assert.Equal(expected, MathUtils.GreatestCommonDivisor(a, b));
    }

    /// <summary>
    /// Negative input gives a negative angle, -1 to -pi / 4 and not 3 pi / 4, and 0 gives pi / 2.
    /// </summary>
    [Theory]
    [InlineData(0f, MathF.PI / 2f)]
    [InlineData(-1f, -MathF.PI / 4f)]
    [InlineData(1f, MathF.PI / 4f)]
    public void ArcCotangentIsInRadians(float value, float expected)
    {
        Assert.Equal(expected, MathUtils.ArcCotangent(value), 0.00001f);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    public void SinSmoothingIsClamped(float value, float expected)
    {
        Assert.Equal(expected, MathUtils.SinSmoothing(value), 0.00001f);
    }

    [Fact]
    public void ProportionLogsDivisionByZeroAndStillDivides()
    {
        // The log event is static, so the handler is removed in the finally block; otherwise it
        // would stay attached after a failed assertion.
        Log.MessageReceived += OnMessage;
        try
        {
            Assert.Equal(6f, MathUtils.Proportion(3f, 4f, 2f));
            Assert.Empty(errors);

            float result = CalculationsHelpUtils.CalculateProp(3f, 4f, 0f);

            // The error is only logged: the division goes ahead, and 12 / 0 is positive infinity
            // in floating point.
            Assert.True(float.IsPositiveInfinity(result));
            Assert.Equal(new[] { "Деление на 0" }, errors);
        }
        finally
        {
            Log.MessageReceived -= OnMessage;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(50)]
    public void BezierLengthOfEvenlySpacedLineIsTwo(int resolution)
    {
        // With the middle point halfway, equal parameter steps give equal pieces of a straight
        // line, so the pieces add up to 2 whatever the resolution.
        float length = MathUtils.GetBezierCurveLength(Vector3.Zero, Vector3.UnitX, 2f * Vector3.UnitX, resolution);

        Assert.Equal(2f, length, 0.0001f);
    }

    [Fact]
    public void BezierLengthOfBentCurveApproachesItsArcLength()
    {
        var p2 = new Vector3(1f, 1f, 0f);
        var p3 = new Vector3(2f, 0f, 0f);

        float coarse = MathUtils.GetBezierCurveLength(Vector3.Zero, p2, p3);
        float fine = MathUtils.GetBezierCurveLength(Vector3.Zero, p2, p3, 1000);

        // The length is summed from straight pieces, which cut corners, so a coarse result lies
        // between the end-to-end distance of 2 and the finer sum.
        Assert.InRange(coarse, 2f, fine);
        // The curve is y = x - x * x / 2 from 0 to 2, whose length is sqrt(2) + asinh(1), about
        // 2.2956.
        Assert.Equal(2.2956f, fine, 0.001f);
        // With no pieces there is nothing to add up, so a resolution of 0 gives 0.
        Assert.Equal(0f, MathUtils.GetBezierCurveLength(Vector3.Zero, p2, p3, 0));
    }

    [Fact]
    public void CatmullRomPassesThroughTheInnerPoints()
    {
        var p1 = new Vector3(-1f, 3f, 0f);
        var p2 = new Vector3(0f, 0f, 1f);
        var p3 = new Vector3(2f, 1f, 0f);
        var p4 = new Vector3(5f, -2f, 4f);

        // The curve runs from the second point at 0 to the third at 1; the outer two only shape it
        // and are not reached.
        Assert.True(Vector3.DistanceSquared(p2, MathUtils.GetCatmullRomCurvePoint(p1, p2, p3, p4, 0f)) < 1e-10f);
        Assert.True(Vector3.DistanceSquared(p3, MathUtils.GetCatmullRomCurvePoint(p1, p2, p3, p4, 1f)) < 1e-10f);
    }

    /// <summary>
    /// Left is the upper 32 bits and right the lower. 4294967295 fills the lower half, which reads
    /// as -1, and joining must not let that sign spill into the upper half.
    /// </summary>
    [Theory]
    [InlineData(-1L, -1, -1)]
    [InlineData(4294967295L, 0, -1)]
    [InlineData(long.MinValue, int.MinValue, 0)]
    [InlineData(0x7FFFFFFF80000000L, int.MaxValue, int.MinValue)]
    public void LongSplitsIntoTwoIntsAndBack(long value, int left, int right)
    {
        ConvertUtils.ToInts(value, out int leftPart, out int rightPart);

        Assert.Equal((left, right), (leftPart, rightPart));
        Assert.Equal(value, ConvertUtils.ToLong(leftPart, rightPart));
    }

    [Fact]
    public void GaussianPairsHaveTheRequestedMeanAndSpread()
    {
        var values = new List<float>();
        for (int i = 0; i < 5000; i++)
        {
            (float first, float second) = MathUtils.RandomGaussian(10f, 2f);
            values.Add(first);
            values.Add(second);
        }

        float mean = values.Average();
        float deviation = MathF.Sqrt(values.Select(value => (value - mean) * (value - mean)).Average());

        // 5000 pairs make 10000 values, so the mean's standard error is 2 / 100 = 0.02 and the
        // tolerance is five times that.
        Assert.Equal(10f, mean, 0.1f);
        Assert.Equal(2f, deviation, 0.1f);
    }

    private void OnMessage(string message, string stackTrace, LogType type)
    {
        // Other kinds of message are ignored, so unrelated log output cannot upset the comparison.
        if (type == LogType.Error)
        {
            errors.Add(message);
        }
    }
}
