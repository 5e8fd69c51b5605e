/*
 * Checks rotation helpers largely by turning known vectors and seeing where they land, because one
 * rotation can be written as several quaternions or Euler triples. Angles are in degrees, with +Z
 * forward, +X right and +Y up. The three tables feed theories through MemberData. Several tests
 * use Euler to build their expected rotation, so a mistake there can make tests of other helpers
 * fail as well.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public class QuaternionsTests
{
    private static readonly Vector3 Forward = new(0f, 0f, 1f);
    private static readonly Vector3 Right = new(1f, 0f, 0f);
    private static readonly Vector3 Up = new(0f, 1f, 0f);

    /// <summary>
    /// Each row holds Euler angles, an input vector and the expected result. A pitch of 30 takes
    /// forward to y = -sin 30 = -0.5 and z = cos 30, about 0.866.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> AxisTurns => new()
    {
        // Positive yaw turns right seen from above.
        { new Vector3(0f, 90f, 0f), Forward, Right },
        { new Vector3(0f, -90f, 0f), Forward, -Right },
        // Positive pitch turns forward downward.
        { new Vector3(90f, 0f, 0f), Forward, -Up },
        { new Vector3(30f, 0f, 0f), Forward, new Vector3(0f, -0.5f, MathF.Sqrt(3f) / 2f) },
        // Positive roll takes right to up.
        { new Vector3(0f, 0f, 90f), Right, Up },
    };

    /// <summary>
    /// Each pitch is below 90 or above 270, so the same triple can be expected back. A pitch of 120
    /// would not qualify: (120, 10, 0) is the same rotation as (60, 190, 180).
    /// </summary>
    public static TheoryData<Vector3> CanonicalAngles => new()
    {
        new Vector3(10f, 20f, 30f),
        new Vector3(350f, 200f, 10f),
        new Vector3(45f, 0f, 0f),
        new Vector3(0f, 359f, 0f),
        new Vector3(80f, 170f, 300f),
        new Vector3(275f, 90f, 180f),
        new Vector3(0f, 0f, 0f),
    };

    /// <summary>
    /// Includes the exact opposite of Forward, both directions parallel to Up, and vectors that are
    /// not of unit length, since these are the cases where an axis is hard to find or normalising
    /// matters.
    /// </summary>
    public static TheoryData<Vector3> Directions => new()
    {
        new Vector3(1f, 0f, 0f),
        new Vector3(-1f, 0f, 0f),
        new Vector3(0f, 0f, -1f),
        new Vector3(0f, 0f, 1f),
        new Vector3(1f, 2f, 3f),
        new Vector3(-4f, -1f, 0.5f),
        new Vector3(0f, 1f, 0f),
        new Vector3(0f, -3f, 0f),
    };

    [Theory]
    [MemberData(nameof(AxisTurns))]
    public void EulerFollowsTheGamesFrame(Vector3 euler, Vector3 input, Vector3 expected)
    {
        MathAssert.Near(expected, Vector3.Transform(input, Quaternions.Euler(euler)));
    }

    [Fact]
    public void EulerAppliesRollThenPitchThenYaw()
    {
        // Three different components make a swapped order of turns show up. The Euler arguments
        // are pitch 30, yaw 40 and roll 50, but they are applied as Z, X, then Y, about fixed
        // axes.
        Vector3 v = new(0.3f, -0.7f, 0.2f);
        Vector3 stepwise = Vector3.Transform(v, Quaternions.AngleAxis(50f, Forward));
        stepwise = Vector3.Transform(stepwise, Quaternions.AngleAxis(30f, Right));
        stepwise = Vector3.Transform(stepwise, Quaternions.AngleAxis(40f, Up));

        MathAssert.Near(stepwise, Vector3.Transform(v, Quaternions.Euler(30f, 40f, 50f)));
    }

    [Theory]
    [MemberData(nameof(CanonicalAngles))]
    public void ToEulerRoundTripsCanonicalAngles(Vector3 euler)
    {
        Vector3 result = Quaternions.ToEuler(Quaternions.Euler(euler));

        // SameAngle is needed because an angle of 0 may come back as a value just under 360.
        MathAssert.SameAngle(euler.X, result.X, 0.01f);
        MathAssert.SameAngle(euler.Y, result.Y, 0.01f);
        MathAssert.SameAngle(euler.Z, result.Z, 0.01f);
        Assert.All(new[] { result.X, result.Y, result.Z }, angle => Assert.InRange(angle, 0f, 359.99999f));
    }

    /// <summary>
    /// At a pitch of 90 or -90, yaw and roll turn about the same line and cannot be told apart:
    /// (90, 30, 20) equals (90, 10, 0). The test therefore compares rotations, not angles.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 10f, 70f)]
    [InlineData(120f, 10f, 0f)]
    [InlineData(-30f, -720f, 361f)]
    public void ToEulerGivesTheSameRotationEvenAtGimbalLockOrOutOfRange(float x, float y, float z)
    {
        Quaternion rotation = Quaternions.Euler(x, y, z);
        Vector3 euler = Quaternions.ToEuler(rotation);

        MathAssert.SameRotation(rotation, Quaternions.Euler(euler), 0.05f);
        Assert.All(new[] { euler.X, euler.Y, euler.Z }, angle => Assert.InRange(angle, 0f, 359.99999f));
    }

    [Theory]
    [MemberData(nameof(Directions))]
    public void LookRotationMapsForwardOntoTheDirectionAndKeepsUpUp(Vector3 direction)
    {
        Quaternion look = Quaternions.LookRotation(direction, Up);

        MathAssert.Near(Vector3.Normalize(direction), Vector3.Transform(Forward, look));
        Vector3 up = Vector3.Transform(Up, look);
        Assert.True(MathF.Abs(Vector3.Dot(up, Vector3.Normalize(direction))) < 1e-4f);
        // A Y near 1 or -1 means the direction is parallel to the Up argument, which then cannot
        // fix the roll. In the table this skips (0, 1, 0) and (0, -3, 0).
        if (MathF.Abs(Vector3.Normalize(direction).Y) < 0.99f)
        {
            // Not looking straight up/down: no roll, so the rotated right stays level.
            Assert.True(up.Y > 0f);
            Assert.True(MathF.Abs(Vector3.Transform(Right, look).Y) < 1e-4f);
        }
    }

    [Fact]
    public void LookRotationOfZeroIsIdentityAndOfRightIsAQuarterYaw()
    {
        Assert.Equal(Quaternion.Identity, Quaternions.LookRotation(Vector3.Zero));
        MathAssert.SameRotation(Quaternions.Euler(0f, 90f, 0f), Quaternions.LookRotation(Right));
    }

    [Theory]
    [MemberData(nameof(Directions))]
    public void FromToRotationIsTheShortestArcIncludingOppositeVectors(Vector3 to)
    {
        // Using -to gives an exactly opposite pair, whose cross product is zero, so the turn needs
        // some other perpendicular axis. Whichever is picked passes, as the checks look only at
        // where the vector lands and at the angle.
        foreach (Vector3 from in new[] { Forward, new Vector3(2f, -1f, 0.5f), -to })
        {
            Quaternion turn = Quaternions.FromToRotation(from, to);
            MathAssert.Near(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), turn));
            // Landing on the target is not enough, because an added twist about it would land
            // there too; the size of the turn must equal the angle between the vectors.
            MathAssert.Near(VectorMath.Angle(from, to), Quaternions.Angle(Quaternion.Identity, turn), 0.02f);
        }
    }

    [Fact]
    public void AngleMeasuresTheTurnBetweenRotations()
    {
        MathAssert.Near(90f, Quaternions.Angle(Quaternion.Identity, Quaternions.Euler(0f, 90f, 0f)), 1e-3f);
        Quaternion q = Quaternions.Euler(10f, 20f, 30f);
        // Negating all four components leaves the rotation unchanged, so the angle must be 0 and
        // not 360.
        Assert.Equal(0f, Quaternions.Angle(q, new Quaternion(-q.X, -q.Y, -q.Z, -q.W)));
    }

    [Fact]
    public void RotateTowardsStepsByAtMostTheGivenAngle()
    {
        Quaternion from = Quaternion.Identity;
        Quaternion to = Quaternions.Euler(0f, 120f, 0f);

        Quaternion step = Quaternions.RotateTowards(from, to, 30f);
        MathAssert.Near(30f, Quaternions.Angle(from, step), 1e-2f);
        MathAssert.Near(90f, Quaternions.Angle(step, to), 1e-2f);
        // 500 exceeds the 120 degree gap, so the step must stop at the target and return it
        // exactly.
        Assert.Equal(to, Quaternions.RotateTowards(from, to, 500f));
    }

    [Fact]
    public void AngleAxisMatchesEulerAndIgnoresZeroAxis()
    {
        // The axis has length 5, so this passes only if the length does not affect the turn.
        MathAssert.SameRotation(Quaternions.Euler(0f, 90f, 0f), Quaternions.AngleAxis(90f, new Vector3(0f, 5f, 0f)));
        Assert.Equal(Quaternion.Identity, Quaternions.AngleAxis(45f, Vector3.Zero));
    }

    [Fact]
    public void SlerpAndLerpClampT()
    {
        // The yaws are 60 apart, so halfway is 40. Without clamping, t = 2 would reach 130 and t =
        // -1 would reach -50.
        Quaternion a = Quaternions.Euler(0f, 10f, 0f);
        Quaternion b = Quaternions.Euler(0f, 70f, 0f);

        MathAssert.SameRotation(b, Quaternions.Slerp(a, b, 2f));
        MathAssert.SameRotation(a, Quaternions.Slerp(a, b, -1f));
        MathAssert.SameRotation(Quaternions.Euler(0f, 40f, 0f), Quaternions.Slerp(a, b, 0.5f));
        MathAssert.SameRotation(b, Quaternions.Lerp(a, b, 3f));
    }
}
