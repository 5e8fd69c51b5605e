using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Effects;

/// <summary>
/// A flat camera-facing polyline through set points, in world space or in its object's space
/// (then it moves and turns with the object). The point buffer grows only when more points are
/// set than ever before.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] positions = new Vector3[8];
    private int positionCount;
    private bool isRegistered;

    public int PositionCount
    {
        get => positionCount;
        set
        {
            int wanted = Math.Max(0, value);
            if (wanted > positions.Length)
            {
                Array.Resize(ref positions, Math.Max(wanted, positions.Length * 2));
            }

            positionCount = wanted;
        }
    }

    /// <summary>False keeps the points in the object's own space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public ParticleBlend Blend { get; set; } = ParticleBlend.Additive;

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)positionCount)
        {
            positions[index] = position;
        }
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)positionCount ? positions[index] : Vector3.Zero;

    /// <summary>Takes the points of <paramref name="source"/> as the whole line.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> source)
    {
        PositionCount = source.Length;
        source.CopyTo(positions);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        Vector3 point = GetPosition(index);
        return UseWorldSpace ? point : Transform.TransformPoint(point);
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
}
