using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// The level of detail of a creature's model by its distance from the main camera: near it is
/// posed every frame, farther every second frame, far off every fourth. The frames are spread
/// over the creatures by a phase, so the work of a crowd is even from frame to frame. Without a
/// main camera (headless runs) every model is at full detail.
/// </summary>
public sealed class CreatureLevelOfDetail : Behaviour, ILevelOfDetail
{
    public const int LevelCount = 3;

    /// <summary>Metres beyond which a model drops a level; a model that dropped comes back 3 m closer.</summary>
    private const float Hysteresis = 3f;

    private int distanceLevel;
    private int forcedLevel = -1;
    private int levelFrame = -1;

    /// <summary>Beyond this distance the model is at level 1.</summary>
    public float NearDistance { get; set; } = 25f;

    /// <summary>Beyond this distance the model is at level 2.</summary>
    public float FarDistance { get; set; } = 50f;

    /// <summary>Spreads the reduced frames over the crowd; any whole number.</summary>
    public int Phase { get; set; }

    public int CurrentLevel
    {
        get
        {
            if (forcedLevel >= 0)
            {
                return forcedLevel;
            }

            int frame = Time.FrameCount;
            if (levelFrame != frame)
            {
                levelFrame = frame;
                distanceLevel = LevelByDistance();
            }

            return distanceLevel;
        }
    }

    public bool IsLevelForced => forcedLevel >= 0;

    /// <summary>Frames between two poses at the current level: 1, 2 or 4.</summary>
    public int FrameInterval => 1 << CurrentLevel;

    /// <summary>Whether the model is due for its detailed work in this frame.</summary>
    public bool IsDueThisFrame
    {
        get
        {
            int interval = FrameInterval;
            return interval == 1 || ((Time.FrameCount + Phase) & (interval - 1)) == 0;
        }
    }

    public void ForceLevel(int level) => forcedLevel = Math.Clamp(level, 0, LevelCount - 1);

    public void ReleaseForcedLevel() => forcedLevel = -1;

    private int LevelByDistance()
    {
        Camera? camera = Camera.Main;
        if (camera == null)
        {
            return 0;
        }

        float distance = Vector3.Distance(camera.Transform.Position, Transform.Position);
        // Coming closer, a level is left only some way inside its edge, so a model on the edge does not flicker.
        float near = distanceLevel >= 1 ? NearDistance - Hysteresis : NearDistance;
        float far = distanceLevel >= 2 ? FarDistance - Hysteresis : FarDistance;
        return distance > far ? 2 : distance > near ? 1 : 0;
    }
}
