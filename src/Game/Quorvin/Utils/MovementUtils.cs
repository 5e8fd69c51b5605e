namespace Howlwood.Game.Quorvin;

/// <summary>Speed formulas shared by movement code.</summary>
public static class MovementUtils
{
    /// <summary>Advances a speed by one frame; gives the frame's mean speed when it meets a bound part-way.</summary>
    public static void CalculateSpeed(ref float curSpeed, out float curFrameSpeed, float deltaTime, float acceleration, float minSpeed, float maxSpeed)
    {
        if (deltaTime.NearlyEqual(0f) || acceleration.NearlyEqual(0f))
        {
            curFrameSpeed = curSpeed;
            return;
        }

        float vStart = Clamp(curSpeed, minSpeed, maxSpeed);
        float vEnd = Clamp(vStart + (acceleration * deltaTime), minSpeed, maxSpeed);
        curSpeed = vEnd;
        float tChange = (vEnd - vStart) / acceleration;
        curFrameSpeed = ((tChange * (vStart + ((vEnd - vStart) * 0.5f))) + (vEnd * (deltaTime - tChange))) / deltaTime;
    }

    /// <summary>The preferred speed until the braking distance, then falling linearly to 0 at the end.</summary>
    public static float CalculateSpeedWithCustomBrake(float remainingDistance, float preferredSpeed, float preferredBrakeTime, float brakeSpeedCurvature = 1f)
    {
        float d = Clamp(remainingDistance, 0f, float.MaxValue);
        float brake = preferredSpeed * preferredBrakeTime * 0.5f;
        float t = Clamp(1f - (d / brake), 0f, 1f);
        return preferredSpeed * (1f - t);
    }

    // The lower bound is tested first.
    internal static float Clamp(float value, float min, float max)
    {
        if (value < min)
        {
            return min;
        }

        return value > max ? max : value;
    }
}
