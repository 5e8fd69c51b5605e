using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Landing spots and launch velocities for things thrown into the world (drops of keys, scrolls and
/// gems). Angles in degrees; positive angles turn +z towards +x; gravity is signed (negative is down).
/// </summary>
public static class SpawnUtils
{
    private const float zeroLength = 0.00001f;
    private const int candidatesPerResult = 3;

    /// <summary>
    /// Offsets spread over the sector of width <paramref name="horizontalAngle"/> centred on the horizontal
    /// direction of <paramref name="sourceDirection"/> (+z when it has none), between the two radii; each
    /// new offset is the candidate farthest from those already chosen.
    /// </summary>
    public static List<Vector3> GetRandomDirectionsInSector(
        Vector3 sourceDirection,
        int directionsCount,
        float horizontalAngle,
        float minRadius,
        float maxRadius)
    {
        var results = new List<Vector3>(Math.Max(0, directionsCount));
        if (directionsCount <= 0)
        {
            return results;
        }

        Vector3 direction = GetHorizontalDirection(sourceDirection);
        if (direction == Vector3.Zero)
        {
            direction = Vector3.UnitZ;
        }

        var candidates = new List<Vector3>(directionsCount * candidatesPerResult);
        for (int i = 0; i < directionsCount; i++)
        {
            for (int c = 0; c < candidatesPerResult; c++)
            {
                float angle = GameRandom.Range(0f, horizontalAngle);
                float radius = GameRandom.Range(minRadius, maxRadius);
                candidates.Add(radius * TurnAroundUp(direction, angle - (horizontalAngle / 2f)));
            }

            Vector3 chosen = i == 0
                ? IEnumerableExt.Random(candidates)
                : IEnumerableExt.Max(candidates, candidate => SmallestSqrDistance(candidate, results));
            results.Add(chosen);
        }

        return results;
    }

    /// <summary>
    /// Launch velocities that carry each object from <paramref name="sourcePosition"/> to a spot around
    /// <paramref name="destinationCenter"/>, in the sector facing the source, peaking <paramref name="maxHeight"/>
    /// above the launch height; the height difference to the spot is not taken into account.
    /// </summary>
    public static List<Vector3> CalculateDropForcesByMaxHeight(
        int dropElementsCount,
        Vector3 sourcePosition,
        Vector3 destinationCenter,
        float dropMinRadius,
        float dropMaxRadius,
        float maxHeight,
        float gravity,
        float sectorAngle)
    {
        List<Vector3> offsets = GetRandomDirectionsInSector(
            sourcePosition - destinationCenter,
            dropElementsCount,
            sectorAngle,
            dropMinRadius,
            dropMaxRadius);

        float riseTime = MathF.Sqrt(maxHeight / (-0.5f * gravity));
        float verticalSpeed = (maxHeight - (0.5f * gravity * riseTime * riseTime)) / riseTime;
        var forces = new List<Vector3>(offsets.Count);
        for (int i = 0; i < offsets.Count; i++)
        {
            Vector3 toTarget = destinationCenter + offsets[i] - sourcePosition;
            float horizontalDistance = HorizontalLength(toTarget);
            Vector3 horizontal = GetHorizontalDirection(toTarget);
            forces.Add((horizontal * (horizontalDistance / (2f * riseTime))) + (Vector3.UnitY * verticalSpeed));
        }

        return forces;
    }

    /// <summary>
    /// Launch velocities at a fixed horizontal speed that land exactly on random spots on the circle of
    /// <paramref name="spreadRadius"/> around <paramref name="destinationCenter"/>.
    /// </summary>
    public static List<Vector3> CalculateDropForcesByHorizontalSpeed(
        int dropElementsCount,
        Vector3 sourcePosition,
        Vector3 destinationCenter,
        float spreadRadius,
        float horizontalSpeed,
        float gravity)
    {
        var forces = new List<Vector3>(Math.Max(0, dropElementsCount));
        for (int i = 0; i < dropElementsCount; i++)
        {
            float x = GameRandom.Range(-1f, 1f);
            float z = GameRandom.Range(-1f, 1f);
            Vector3 spread = GetHorizontalDirection(new Vector3(x, 0f, z));
            Vector3 delta = destinationCenter + (spread * spreadRadius) - sourcePosition;
            float horizontalDistance = HorizontalLength(delta);
            Vector3 horizontal = GetHorizontalDirection(delta);
            float flightTime = horizontalDistance / horizontalSpeed;
            float verticalSpeed = (delta.Y - (0.5f * gravity * flightTime * flightTime)) / flightTime;
            forces.Add((horizontal * horizontalSpeed) + (Vector3.UnitY * verticalSpeed));
        }

        return forces;
    }

    /// <summary>
    /// One direction per angle: the horizontal direction of <paramref name="sourceDirection"/> turned by
    /// the angle less half of <paramref name="sectorRange"/>, then tilted up by <paramref name="verticalAngle"/>.
    /// </summary>
    public static List<Vector3> GetDropDirections(
        Vector3 sourceDirection,
        IReadOnlyList<float> sectorAngles,
        float sectorRange,
        float verticalAngle)
    {
        Vector3 direction = GetHorizontalDirection(sourceDirection);
        float tilt = verticalAngle * Mathf.Deg2Rad;
        float cos = MathF.Cos(tilt);
        float sin = MathF.Sin(tilt);
        var directions = new List<Vector3>(sectorAngles.Count);
        for (int i = 0; i < sectorAngles.Count; i++)
        {
            Vector3 planar = TurnAroundUp(direction, sectorAngles[i] - (sectorRange / 2f));
            directions.Add(planar.LengthSquared() < 1e-10f ? Vector3.Zero : (planar * cos) + (Vector3.UnitY * sin));
        }

        return directions;
    }

    /// <summary><see cref="GetDropDirections"/> over angles spread at random across the sector.</summary>
    public static List<Vector3> GetRandomDirectionsInArc(
        Vector3 sourceDirection,
        int directionsCount,
        float verticalAngle,
        float horizontalAngle,
        float dispersion)
    {
        if (directionsCount <= 0)
        {
            return new List<Vector3>();
        }

        List<float> angles = GeometryUtils.GetSectorRandomAngles(directionsCount, horizontalAngle, dispersion);
        return GetDropDirections(sourceDirection, angles, horizontalAngle, verticalAngle);
    }

    /// <summary>The vector without its up component, of length 1; zero when it was 0.00001 or shorter.</summary>
    private static Vector3 GetHorizontalDirection(Vector3 vector)
    {
        var flat = new Vector3(vector.X, 0f, vector.Z);
        float length = flat.Length();
        return length > zeroLength ? flat / length : Vector3.Zero;
    }

    private static float HorizontalLength(Vector3 vector) => MathF.Sqrt((vector.X * vector.X) + (vector.Z * vector.Z));

    private static Vector3 TurnAroundUp(Vector3 vector, float angle)
    {
        float radians = angle * Mathf.Deg2Rad;
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        return new Vector3((vector.X * cos) + (vector.Z * sin), vector.Y, (-vector.X * sin) + (vector.Z * cos));
    }

    private static float SmallestSqrDistance(Vector3 candidate, List<Vector3> chosen)
    {
        float smallest = float.MaxValue;
        for (int i = 0; i < chosen.Count; i++)
        {
            smallest = MathF.Min(smallest, Vector3.DistanceSquared(candidate, chosen[i]));
        }

        return smallest;
    }
}
