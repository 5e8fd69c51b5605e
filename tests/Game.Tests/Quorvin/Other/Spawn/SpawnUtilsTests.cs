/*
 * Checks the geometry helpers that scatter dropped items: launch velocities for a given peak
 * height or horizontal speed, and random or given directions within a sector. Where results are
 * random, the tests fly each velocity forward with the ballistic formulas, or measure its angle
 * and length, and check ranges instead of exact vectors. Gravity is a signed, negative
 * acceleration, and a sector is centred on the horizontal part of the source direction.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin.Spawn;

public class SpawnUtilsTests : IDisposable
{
    private const float Gravity = -9.8f;

    private readonly HeadlessHost host = new();

    public SpawnUtilsTests()
    {
        GameRandom.Seed(12345);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void ADropPeakingAtTwoMetresFiveMetresAwayHasTheBallisticSpeeds()
    {
        Vector3 centre = new(10f, 3f, -4f);

        List<Vector3> forces = SpawnUtils.CalculateDropForcesByMaxHeight(1, centre, centre, 5f, 5f, 2f, Gravity, 360f);

        // Rising 2 m takes a vertical speed of √(2 × 9.8 × 2) ≈ 6.261. The flight lasts 2 × √(2 ×
        // 2 / 9.8) ≈ 1.278 s, so covering 5 m needs 5 / 1.278 ≈ 3.913. Equal radii fix the
        // distance but the heading is random, so only the horizontal length is compared.
        Vector3 force = Assert.Single(forces);
        Assert.Equal(6.261f, force.Y, 0.001f);
        Assert.Equal(3.913f, MathF.Sqrt((force.X * force.X) + (force.Z * force.Z)), 0.001f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void DropsByMaxHeightLandAroundTheDestinationOnTheSourceSide(int count)
    {
        Vector3 source = new(0f, 1f, 0f);
        Vector3 destination = new(20f, 1f, 0f);

        List<Vector3> forces = SpawnUtils.CalculateDropForcesByMaxHeight(count, source, destination, 1f, 3f, 2f, Gravity, 90f);

        Assert.Equal(count, forces.Count);
        // Source and destination are at the same height, so the fall takes as long as the rise:
        // twice √(2 / 4.9) ≈ 0.639 s.
        float flight = 2f * MathF.Sqrt(2f / (-0.5f * Gravity));
        foreach (Vector3 force in forces)
        {
            Vector3 landing = source + (new Vector3(force.X, 0f, force.Z) * flight);
            Vector3 offset = landing - destination;
            float distance = offset.Length();
            Assert.InRange(distance, 1f - 1e-3f, 3f + 1e-3f);

            // Within 45° either side of the direction back towards the source (−x).
            Assert.True(-offset.X >= (distance * MathF.Cos(MathF.PI / 4f)) - 1e-3f, offset.ToString());
        }
    }

    [Fact]
    public void OffsetsInASectorStayInsideItAndKeepApart()
    {
        List<Vector3> offsets = SpawnUtils.GetRandomDirectionsInSector(new Vector3(0f, 7f, 2f), 4, 120f, 2f, 4f);

        Assert.Equal(4, offsets.Count);
        foreach (Vector3 offset in offsets)
        {
            Assert.Equal(0f, offset.Y);
            Assert.InRange(offset.Length(), 2f - 1e-4f, 4f + 1e-4f);
            // Rounding can push the cosine just past 1, where Acos gives NaN, hence the clamp. The
            // source's height of 7 must not matter, so the centre line is +Z and 120° allows 60°
            // on either side.
            float angle = MathF.Acos(Math.Clamp(offset.Z / offset.Length(), -1f, 1f)) * Mathf.Rad2Deg;
            Assert.InRange(angle, 0f, 60f + 1e-3f);
        }

        Assert.Equal(4, offsets.Distinct().Count());
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(3f, 5f, 0f, 1f)]
    [InlineData(0f, 2f, -4f, 1f)]
    public void AZeroWideSectorPutsEveryOffsetOnTheSourceLine(float x, float y, float z, float expectedZWhenNoDirection)
    {
        var source = new Vector3(x, y, z);
        // Without a horizontal part the source gives no direction, and +Z is expected instead.
        Vector3 line = x == 0f && z == 0f
            ? new Vector3(0f, 0f, expectedZWhenNoDirection)
            : Vector3.Normalize(new Vector3(x, 0f, z));

        List<Vector3> offsets = SpawnUtils.GetRandomDirectionsInSector(source, 5, 0f, 1f, 2f);

        Assert.All(offsets, offset =>
        {
            float along = Vector3.Dot(offset, line);
            // A positive length along the line also rules out offsets pointing the opposite way.
            Assert.InRange(along, 1f - 1e-4f, 2f + 1e-4f);
            Assert.True((offset - (line * along)).LengthSquared() < 1e-8f, offset.ToString());
        });
    }

    [Fact]
    public void DropsByHorizontalSpeedLandExactlyOnTheSpreadCircle()
    {
        Vector3 source = new(0f, 5f, 0f);
        Vector3 destination = new(8f, 1f, 6f);

        List<Vector3> forces = SpawnUtils.CalculateDropForcesByHorizontalSpeed(5, source, destination, 2f, 4f, Gravity);

        Assert.Equal(5, forces.Count);
        // The drop is −4, so 2 × Gravity × drop is +78.4 and the root below is real for any launch
        // speed. The destination is 10 m away horizontally and the circle's radius is 2, so at 4
        // m/s a flight takes between 2 and 3 s.
        float drop = destination.Y - source.Y;
        foreach (Vector3 force in forces)
        {
            Assert.Equal(4f, MathF.Sqrt((force.X * force.X) + (force.Z * force.Z)), 1e-4f);

            // The later root of y(t) = destination height is when it comes down there.
            float t = (-force.Y - MathF.Sqrt((force.Y * force.Y) + (2f * Gravity * drop))) / Gravity;
            Vector3 landing = source + (new Vector3(force.X, 0f, force.Z) * t);
            // Only the horizontal miss counts, so the heights are made equal before measuring.
            landing.Y = destination.Y;
            Assert.Equal(2f, Vector3.Distance(landing, destination), 1e-3f);
        }
    }

    /// <summary>
    /// Angles count from one edge of the sector, so half of its 180° is taken off: with the source
    /// along +Z, 0 turns −90° to −X, 90 stays on +Z and 180 turns to +X.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 1f)]
    [InlineData(180f, 1f, 0f, 0f)]
    public void DropDirectionsTurnAcrossTheSectorFromTheSourceDirection(float angle, float x, float y, float z)
    {
        List<Vector3> directions = SpawnUtils.GetDropDirections(new Vector3(0f, 3f, 5f), new[] { angle }, 180f, 0f);

        Vector3 direction = Assert.Single(directions);
        Assert.True((direction - new Vector3(x, y, z)).LengthSquared() < 1e-8f, direction.ToString());
    }

    [Fact]
    public void DropDirectionsTiltUpAndANullSourceStaysNull()
    {
        Vector3 tilted = Assert.Single(SpawnUtils.GetDropDirections(Vector3.UnitX, new[] { 90f }, 180f, 30f));
        Assert.True((tilted - new Vector3(MathF.Cos(MathF.PI / 6f), 0.5f, 0f)).LengthSquared() < 1e-8f, tilted.ToString());

        // A vertical source has no horizontal part. Here the result is zero even with a tilt of
        // 45°, whereas GetRandomDirectionsInSector falls back to +Z.
        Vector3 none = Assert.Single(SpawnUtils.GetDropDirections(Vector3.UnitY, new[] { 10f }, 90f, 45f));
        Assert.Equal(Vector3.Zero, none);
    }

    [Fact]
    public void ArcDirectionsAreUnitAndInsideTheArc()
    {
        List<Vector3> directions = SpawnUtils.GetRandomDirectionsInArc(Vector3.UnitZ, 4, 20f, 90f, 0.5f);

        Assert.Equal(4, directions.Count);
        foreach (Vector3 direction in directions)
        {
            Assert.Equal(1f, direction.Length(), 1e-4f);
            // The tilt fixes Y at sin 20° ≈ 0.342 and leaves a horizontal length of cos 20° ≈
            // 0.940. At the arc's edge, 45° off +Z, Z is 0.940 × 0.707 ≈ 0.664, the smallest value
            // allowed.
            Assert.Equal(MathF.Sin(20f * Mathf.Deg2Rad), direction.Y, 1e-4f);
            Assert.True(direction.Z >= MathF.Cos(20f * Mathf.Deg2Rad) * MathF.Cos(45f * Mathf.Deg2Rad) - 1e-4f, direction.ToString());
        }
    }

    [Fact]
    public void NoElementsGiveEmptyLists()
    {
        Assert.Empty(SpawnUtils.GetRandomDirectionsInSector(Vector3.UnitX, 0, 90f, 1f, 2f));
        // A negative count is treated like zero rather than throwing.
        Assert.Empty(SpawnUtils.CalculateDropForcesByMaxHeight(-1, Vector3.Zero, Vector3.One, 1f, 2f, 2f, Gravity, 90f));
        Assert.Empty(SpawnUtils.CalculateDropForcesByHorizontalSpeed(0, Vector3.Zero, Vector3.One, 1f, 2f, Gravity));
        Assert.Empty(SpawnUtils.GetRandomDirectionsInArc(Vector3.UnitX, 0, 10f, 90f, 0.5f));
    }
}
