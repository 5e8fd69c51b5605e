using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Effects;

/// <summary>
/// A ribbon left behind a moving object: its positions of the last <see cref="TrailTime"/> seconds
/// of game time, narrowing and fading toward the oldest. Points live in a fixed ring, so a trail
/// never allocates after it is made. Switching it off hides it; <see cref="Clear"/> forgets the path.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    private readonly Vector3[] points;
    private readonly double[] times;
    private int head;
    private int count;
    private bool isRegistered;

    public TrailRenderer()
        : this(48)
    {
    }

    public TrailRenderer(int capacity)
    {
        capacity = Math.Clamp(capacity, 2, 1024);
        points = new Vector3[capacity];
        times = new double[capacity];
    }

    /// <summary>Seconds a point stays on the trail.</summary>
    public float TrailTime { get; set; } = 0.5f;

    /// <summary>Width at the newest point, before the multiplier.</summary>
    public float StartWidth { get; set; } = 0.3f;

    /// <summary>Width at the oldest point, before the multiplier.</summary>
    public float EndWidth { get; set; }

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Smallest step between recorded points.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether new points are recorded; an old path still fades away.</summary>
    public bool IsEmitting { get; set; } = true;

    public ParticleBlend Blend { get; set; } = ParticleBlend.Additive;

    /// <summary>Points still on the trail.</summary>
    public int PositionCount => count;

    /// <summary>The game time the last points were checked against.</summary>
    public double Now { get; private set; }

    /// <summary>Point <paramref name="index"/>, 0 the newest.</summary>
    public Vector3 GetPosition(int index) => points[Slot(index)];

    /// <summary>How old point <paramref name="index"/> is, 0 (new) to 1 (about to go).</summary>
    public float GetAge(int index) => TrailTime > 0f ? Math.Clamp((float)(Now - times[Slot(index)]) / TrailTime, 0f, 1f) : 1f;

    public void Clear()
    {
        count = 0;
        head = 0;
    }

    internal void Record(double time)
    {
        Now = time;

        // Drop the points that outlived the trail's time, oldest first.
        while (count > 0 && time - times[Slot(count - 1)] > TrailTime)
        {
            count--;
        }

        if (!IsEmitting)
        {
            return;
        }

        Vector3 position = Transform.Position;
        if (count > 0 && Vector3.DistanceSquared(points[head], position) < MinVertexDistance * MinVertexDistance)
        {
            // The head follows the object between recorded points.
            points[head] = position;
            times[head] = time;
            return;
        }

        head = (head + 1) % points.Length;
        points[head] = position;
        times[head] = time;
        count = Math.Min(count + 1, points.Length);
    }

    protected internal override void OnEnable()
    {
        EffectSystem.Instance.Add(this);
        isRegistered = true;
    }

    protected internal override void OnDisable()
    {
        if (isRegistered)
        {
            EffectSystem.Instance.Remove(this);
            isRegistered = false;
        }
    }

    private int Slot(int index) => ((head - index) % points.Length + points.Length) % points.Length;
}
