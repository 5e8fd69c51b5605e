using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Effects;

namespace Howlwood.Game;

/// <summary>
/// A trail drawn in the frame of the followed object's parent: a ball circling the moving wolf
/// leaves a circle around the wolf, not a smear through the world. Points are kept in the
/// parent's space and written to a local-space line relative to the followed object.
/// </summary>
public class TrailRendererLocal : Behaviour
{
    public Transform? objectToFollow;

    /// <summary>How fast the trail is eaten: the older part shortens by about a frame over this many seconds.</summary>
    public float time = 0.1f;
    public float minVertexDistance = 0.1f;

    private readonly Queue<PositionTime> positionTimes = new();
    private readonly List<Vector3> tempPositionTimes = new();
    private LineRenderer? lineRenderer;
    private Vector3 lastLocalPosition;
    private float lastPointTimeLerp;

    public LineRenderer? Line
    {
        get
        {
            if (lineRenderer == null)
            {
                lineRenderer = GetComponent<LineRenderer>();
                if (lineRenderer != null)
                {
                    lineRenderer.UseWorldSpace = false;
                }
            }

            return lineRenderer;
        }
    }

    public int PointCount => positionTimes.Count;

    /// <summary>No points, nothing eaten.</summary>
    public void Clear()
    {
        if (Line is { } line)
        {
            line.PositionCount = 0;
        }

        positionTimes.Clear();
        tempPositionTimes.Clear();
        lastPointTimeLerp = 0f;
        lastLocalPosition = Vector3.Zero;
    }

    public void AddPoint(Vector3 point, float deltaTime)
    {
        positionTimes.Enqueue(new PositionTime(point, Time.GameTime));
        lastLocalPosition = point;
    }

    /// <summary>One frame: add the followed object's place when it moved, then eat and rewrite the line.</summary>
    public void Step(float deltaTime)
    {
        if (objectToFollow == null)
        {
            return;
        }

        Vector3 local = objectToFollow.LocalPosition;
        float d = Vector3.Distance(lastLocalPosition, local);
        if (d > minVertexDistance || positionTimes.Count == 0 || (d > 0f && positionTimes.Count <= 2))
        {
            AddPoint(local, deltaTime);
        }

        RebuildTrail(deltaTime);
    }

    public void RebuildTrail(float deltaTime)
    {
        tempPositionTimes.Clear();
        float length = 0f;
        foreach (PositionTime entry in positionTimes)
        {
            if (tempPositionTimes.Count > 0)
            {
                length += Vector3.Distance(tempPositionTimes[^1], entry.position);
            }

            tempPositionTimes.Add(entry.position);
        }

        // A trail whose time is zero is not cut this frame.
        float cut = length * Math.Clamp(deltaTime / time, 0f, Math.Clamp(time - deltaTime, 0f, 1f));
        if (float.IsNaN(cut))
        {
            cut = 0f;
        }

        while (cut > 0f && tempPositionTimes.Count > 1)
        {
            Vector3 p0 = tempPositionTimes[0];
            Vector3 p1 = tempPositionTimes[1];
            float c = Vector3.Distance(p0, p1);
            if (c * (1f - lastPointTimeLerp) > cut)
            {
                lastPointTimeLerp += cut / c;
                tempPositionTimes[0] = p0 + ((p1 - p0) * Math.Clamp(lastPointTimeLerp, 0f, 1f));
                cut = 0f;
            }
            else
            {
                tempPositionTimes.RemoveAt(0);
                positionTimes.Dequeue();
                cut -= c * (1f - lastPointTimeLerp);
                lastPointTimeLerp = 0f;
            }
        }

        if (Line is { } line && objectToFollow != null)
        {
            int count = tempPositionTimes.Count;
            line.PositionCount = count;
            Quaternion inverse = Quaternion.Inverse(objectToFollow.LocalRotation);
            Vector3 current = objectToFollow.LocalPosition;
            for (int k = 0; k < count; k++)
            {
                Vector3 point = k == 0 ? Vector3.Zero : Vector3.Transform(tempPositionTimes[count - 1 - k] - current, inverse);
                line.SetPosition(k, point);
            }
        }

        tempPositionTimes.Clear();
    }

    protected override void Start() => Clear();

    protected override void Update() => Step(Time.DeltaTime);

    private readonly struct PositionTime
    {
        public readonly Vector3 position;
        public readonly double time;

        public PositionTime(Vector3 position, double time)
        {
            this.position = position;
            this.time = time;
        }
    }
}
