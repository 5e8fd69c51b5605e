using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

public static class GeometryUtils
{
    public const float rightAngle = 90f;

    /// <summary>A uniform point of a rotated box; the offset is drawn x, then y, then z.</summary>
    public static Vector3 GetRandomPointInBox(Vector3 boxPosition, Quaternion boxRotation, Vector3 boxSize)
    {
        Vector3 half = boxSize * 0.5f;
        float x = GameRandom.Range(-half.X, half.X);
        float y = GameRandom.Range(-half.Y, half.Y);
        float z = GameRandom.Range(-half.Z, half.Z);
        return boxPosition + Vector3.Transform(new Vector3(x, y, z), boxRotation);
    }

    /// <summary>Whether a point lies in the rotated box that <see cref="GetRandomPointInBox"/> draws from, edges included.</summary>
    public static bool IsInBox(Vector3 sourcePosition, Vector3 boxPosition, Quaternion boxRotation, Vector3 boxSize)
    {
        Vector3 local = Vector3.Transform(sourcePosition - boxPosition, Quaternion.Inverse(boxRotation));
        Vector3 half = boxSize * 0.5f;
        return local.X >= -half.X && local.X <= half.X
            && local.Y >= -half.Y && local.Y <= half.Y
            && local.Z >= -half.Z && local.Z <= half.Z;
    }

    /// <summary>
    /// Angles over [0, sectorAngle], each dropped into the widest remaining gap with a jitter set by
    /// <paramref name="dispersion"/>. Sorted except the last one drawn, which stands at the end.
    /// </summary>
    public static List<float> GetSectorRandomAngles(int anglesCount, float sectorAngle, float dispersion)
    {
        var angles = new List<float>(anglesCount + 2) { 0f, sectorAngle };
        for (int i = 0; i < anglesCount; i++)
        {
            (float low, float high) = GetAnglesWithBiggestGap(angles);
            angles.Add(low + GetSectorRandomAngle(high - low, dispersion));
        }

        // The two borders only served as gap ends.
        angles.Remove(0f);
        angles.Remove(sectorAngle);
        return angles;
    }

    /// <summary>Sorts the list in place and returns the neighbours with the widest gap (the first of equals).</summary>
    public static (float Low, float High) GetAnglesWithBiggestGap(List<float> forceAngles)
    {
        forceAngles.Sort();
        float low = 0f;
        float high = forceAngles[forceAngles.Count - 1];
        float biggestGap = 0f;
        for (int i = 0; i + 1 < forceAngles.Count; i++)
        {
            float gap = forceAngles[i + 1] - forceAngles[i];
            if (gap > biggestGap)
            {
                biggestGap = gap;
                low = forceAngles[i];
                high = forceAngles[i + 1];
            }
        }

        return (low, high);
    }

    /// <summary>A random angle around the middle of [0, sectorRange]; noisePart 1 allows the whole range.</summary>
    public static float GetSectorRandomAngle(float sectorRange, float noisePart)
    {
        if (noisePart < 0f || noisePart > 1f)
        {
            Log.Info("Noise out of range");
            noisePart = Mathf.Clamp01(noisePart);
        }

        if (sectorRange <= 0f)
        {
            Log.Info("sectorAngle out of range");
            sectorRange = 180f;
        }

        float half = sectorRange * 0.5f;
        float noise = noisePart * half;
        return GameRandom.Range(half - noise, half + noise);
    }
}
