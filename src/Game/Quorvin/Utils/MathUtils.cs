using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

public static class MathUtils
{
    public const float minPart = 0f;
    public const float maxPart = 1f;
    public const float zeroPercent = 0f;
    public const float partToPercent = 100f;
    public const float percentToPart = 0.01f;
    public const float minLerp = 0f;
    public const float maxLerp = 1f;
    public const float max3dAngle = 360f;
    public const float SectorMaxAngle = 360f;
    public const float minAngle = 0f;
    public const float max2dAngle = 180f;
    public const float halfNormalized = 0.5f;
    public const float maxNormalized = 1f;

    /// <summary>The source raised by <paramref name="modPerc"/> percent; exactly the source at 0.</summary>
    public static float Modify(float source, float modPerc)
    {
        if (modPerc.NearlyEqual(zeroPercent))
        {
            return source;
        }

        return source * (1f + (modPerc * percentToPart));
    }

    /// <summary>The inverse of <see cref="Modify"/>.</summary>
    public static float RemoveModifier(float source, float modPerc)
    {
        if (source.NearlyEqual(0f))
        {
            return source;
        }

        return source / (modPerc + partToPercent) * partToPercent;
    }

    /// <summary>Frame-rate independent approach of <paramref name="endValue"/>.</summary>
    public static float Damp(float curValue, float endValue, float rate, float deltaTime)
    {
        float k = Mathf.Clamp01(1f - MathF.Exp(-rate * deltaTime));
        return curValue + ((endValue - curValue) * k);
    }

    /// <summary>
    /// To a multiple of <paramref name="precision"/>: halves up for positive values, toward zero
    /// for negative ones (the remainder keeps the sign of the value).
    /// </summary>
    public static float Round(float value, float precision = 1f)
    {
        float remainder = value - (precision * MathF.Truncate(value / precision));
        if (remainder >= precision * 0.5f)
        {
            return value - remainder + precision;
        }

        return value - remainder;
    }

    /// <summary>0 at 0 and 1, 1 at 0.5; not clamped.</summary>
    public static float LerpByParabola(float x)
    {
        return (x - (x * x)) * 4f;
    }

    public static float Proportion(float x2, float y1, float y2)
    {
        if (y2.NearlyEqual(0f))
        {
            Log.Error("Деление на 0");
        }

        return y1 / y2 * x2;
    }

    /// <summary>The value grown by <paramref name="pbf"/> percent per level above the first.</summary>
    public static float CalculcatePBF(float value, float pbf, int level)
    {
        int levelsAbove = level >= 2 ? level - 1 : 0;
        return (value / partToPercent * (levelsAbove * pbf)) + value;
    }

    /// <summary>The real roots of a·x² + b·x + c = 0; callers pass a ≠ 0.</summary>
    public static float[] SolveQuadraticEquation(float a, float b, float c)
    {
        float discriminant = (b * b) - (4f * a * c);
        if (discriminant < 0f)
        {
            return Array.Empty<float>();
        }

        if (discriminant.NearlyEqual(0f))
        {
            return new[] { -b / (a + a) };
        }

        float root = MathF.Sqrt(discriminant);
        return new[] { (root - b) / (a + a), (-b - root) / (a + a) };
    }

    /// <summary>atan(1 / angle) in radians, π/2 at 0.</summary>
    public static float ArcCotangent(float angle)
    {
        if (angle >= 0f)
        {
            return (MathF.PI / 2f) - MathF.Atan(angle);
        }

        return (-MathF.PI / 2f) - MathF.Atan(angle);
    }

    /// <summary>An ease-in-out from 0 to 1 over [0, 1].</summary>
    public static float SinSmoothing(float normalizedValue)
    {
        float x = Mathf.Clamp01(normalizedValue);
        return Mathf.Clamp01((MathF.Sin((MathF.PI * x) - (MathF.PI / 2f)) + 1f) * 0.5f);
    }

    public static (float First, float Second) RandomGaussian(float mean = 0f, float variance = 1f)
    {
        (float z1, float z2) = BoxMullerSample();
        return (mean + (variance * z1), mean + (variance * z2));
    }

    /// <summary>Two independent standard normal deviates (polar Box-Muller).</summary>
    public static (float First, float Second) BoxMullerSample()
    {
        Vector2 point;
        do
        {
            point = GameRandom.InsideUnitCircle;
        }
        while (point.LengthSquared() < 1e-10f);

        float s = (point.X * point.X) + (point.Y * point.Y);
        float factor = MathF.Sqrt(-2f * MathF.Log(s) / s);
        return (point.X * factor, point.Y * factor);
    }

    public static int GreatestCommonDivisor(int a, int b)
    {
        while (b != 0)
        {
            // int.MinValue % -1 overflows; the remainder by -1 is 0 anyway.
            int remainder = b == -1 ? 0 : a % b;
            a = b;
            b = remainder;
        }

        return a < 0 ? unchecked(-a) : a;
    }

    /// <summary>The quadratic Bézier point; t is not clamped.</summary>
    public static Vector3 GetBezierCurvePoint(Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return (u * u * p1) + (2f * u * t * p2) + (t * t * p3);
    }

    /// <summary>The uniform Catmull-Rom point between p2 (t = 0) and p3 (t = 1).</summary>
    public static Vector3 GetCatmullRomCurvePoint(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, float t)
    {
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * ((2f * p2)
            + ((p3 - p1) * t)
            + (((2f * p1) - (5f * p2) + (4f * p3) - p4) * t2)
            + (((3f * p2) - p1 - (3f * p3) + p4) * t3));
    }

    /// <summary>The curve's length measured along <paramref name="resolution"/> chords.</summary>
    public static float GetBezierCurveLength(Vector3 p1, Vector3 p2, Vector3 p3, int resolution = 10)
    {
        if (resolution < 1)
        {
            return 0f;
        }

        Vector3 previous = p1;
        float sum = 0f;
        for (int i = 1; i <= resolution; i++)
        {
            float t = i / (float)resolution;
            Vector3 point = GetBezierCurvePoint(p1, p2, p3, t);
            sum += Vector3.Distance(previous, point);
            previous = point;
        }

        return sum;
    }
}
