using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Howlwood.Engine.Physics;

namespace Howlwood.Game.Content;

/// <summary>
/// A lake, swamp or stretch of river on the water layer. Its object sits at the surface height,
/// and its trigger colliders fill the water's volume (a lake's as boxes under its object that
/// follow its outline), so a ray from above meets the surface.
/// </summary>
public sealed class WaterBody : Behaviour
{
    private static readonly List<WaterBody> all = new();
    private Collider? collider;

    static WaterBody()
    {
        // Objects dropped by a runtime reset never see OnDisable.
        StaticStateReset.Register(all.Clear);
    }

    /// <summary>Every enabled water body.</summary>
    public static IReadOnlyList<WaterBody> All => all;

    public WaterBodyData? Data { get; set; }

    /// <summary>The ground height under a world (x, z), for depths.</summary>
    public Func<float, float, float>? GroundHeight { get; set; }

    public bool IsSwamp => Data?.IsSwamp ?? false;

    public WaterBodyKind Kind => Data?.Kind ?? WaterBodyKind.Lake;

    /// <summary>World height of the surface: the height of this object.</summary>
    public float SurfaceHeight => Transform.Position.Y;

    /// <summary>A collider of the water's volume, its own or the first of its parts.</summary>
    public Collider? Collider => collider ??= GetComponent<Collider>() ?? GetComponentInChildren<Collider>();

    /// <summary>The world box round the water, from its bed to its surface.</summary>
    public Bounds Bounds => Data?.Bounds ?? Collider?.Bounds ?? new Bounds(Transform.Position, Vector3.Zero);

    /// <summary>Whether (x, z) lies inside the water's outline.</summary>
    public bool Contains(float x, float z) => Data?.Contains(x, z) ?? Bounds.Contains(new Vector3(x, Bounds.Center.Y, z));

    /// <summary>How deep the water is over the ground at a point's (x, z); 0 outside the water or above it.</summary>
    public float DepthAt(Vector3 position)
    {
        if (!Contains(position.X, position.Z))
        {
            return 0f;
        }

        float ground = GroundHeight?.Invoke(position.X, position.Z) ?? Bounds.Min.Y;
        return MathF.Max(0f, SurfaceHeight - ground);
    }

    /// <summary>How far below the surface a point is; 0 when above it or outside the water.</summary>
    public float SubmersionAt(Vector3 position) => Contains(position.X, position.Z) ? MathF.Max(0f, SurfaceHeight - position.Y) : 0f;

    protected override void OnEnable() => all.Add(this);

    protected override void OnDisable() => all.Remove(this);
}
