using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Where the boss waits, with the places of its guards: each child marker on one side gives a pair of
/// places mirrored across the point's forward axis. The first point of the scene is the boss's.
/// </summary>
public class BossSpawnPoint : Behaviour
{
    /// <summary>How far each extra ring of guards stands beyond the marked places.</summary>
    public const float WrapRingStep = 1.5f;

    private static readonly List<BossSpawnPoint> points = new();

    public List<GameObject> convoyPointGOs = new();

    private bool isListed;

    static BossSpawnPoint()
    {
        StaticStateReset.Register(points.Clear);
    }

    /// <summary>The scene's boss spawn point, or null.</summary>
    public static BossSpawnPoint? First => points.Count > 0 ? points[0] : null;

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    public int ConvoyPointsCount => 2 * convoyPointGOs.Count;

    /// <summary>
    /// The place of guard <paramref name="index"/>: even indices are the markers, odd ones their mirror
    /// images. Guards beyond the marked places take them again a ring further out, so none share a spot.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) GetConvoyPoint(int index)
    {
        int count = ConvoyPointsCount;
        if (count == 0 || index < 0)
        {
            return (Position, Rotation);
        }

        int ring = index / count;
        GameObject marker = convoyPointGOs[(index % count) / 2];
        bool isMirrored = index % 2 == 1;
        Vector3 local = marker.Transform.LocalPosition;
        Vector3 position;
        Quaternion rotation;
        if (isMirrored)
        {
            position = Transform.TransformPoint(new Vector3(-local.X, local.Y, local.Z));
            float yaw = Mathf.Repeat(marker.Transform.LocalEulerAngles.Y, 360f);
            rotation = Quaternion.Normalize(Rotation * Quaternions.Euler(0f, -yaw, 0f));
        }
        else
        {
            position = marker.Transform.Position;
            rotation = marker.Transform.Rotation;
        }

        if (ring > 0)
        {
            Vector3 outward = position - Position;
            outward.Y = 0f;
            outward = outward.LengthSquared() > 1e-6f ? Vector3.Normalize(outward) : Transform.Forward;
            position += outward * (ring * WrapRingStep);
        }

        return (position, rotation);
    }

    protected override void Awake()
    {
        points.Add(this);
        isListed = true;
    }

    protected override void Start()
    {
        // The children only mark places.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (isListed)
        {
            points.Remove(this);
            isListed = false;
        }
    }
}
