using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's pose. Desktop sets <see cref="IsVisible"/> each
/// frame from its frustum test; renderers sharing mesh and material are drawn instanced. Static
/// renderers are culled by cell, the others one by one.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>Side of the cells static renderers are filed in, in metres.</summary>
    public const float StaticCellSize = 64f;

    private static readonly List<MeshRenderer> all = new();
    private static readonly List<MeshRenderer> moving = new();
    private static readonly StaticRendererGrid statics = new(StaticCellSize);
    private Material? ownMaterial;
    private Mesh? mesh;
    private bool isStatic;
    private bool isFiled;
    private int boundsTransformVersion = -1;
    private Mesh? boundsMesh;
    private Bounds boundsLocal;
    private Bounds worldBounds;
    private Matrix4x4[]? instances;

    /// <summary>Every live renderer.</summary>
    public static IReadOnlyList<MeshRenderer> All => all;

    /// <summary>The enabled renderers not marked static; Desktop tests each of them every frame.</summary>
    public static IReadOnlyList<MeshRenderer> Moving => moving;

    /// <summary>The enabled static renderers in their cells; Desktop culls the cells first.</summary>
    public static StaticRendererGrid Statics => statics;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            StaticCell?.Grow(WorldBounds);
        }
    }

    /// <summary>
    /// Promises the renderer never moves (the world's terrain, forest and patches): it is filed in
    /// a cell once and culled with the cell. Changing its mesh is fine.
    /// </summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            if (value == isStatic)
            {
                return;
            }

            bool wasFiled = isFiled;
            if (wasFiled)
            {
                Unfile();
            }

            isStatic = value;
            if (wasFiled)
            {
                File();
            }
        }
    }

    /// <summary>
    /// World poses to draw the mesh at instead of the renderer's own, for many small things of one
    /// kind in one renderer (a patch of grass); null draws it once at the renderer's pose.
    /// </summary>
    public Matrix4x4[]? Instances
    {
        get => instances;
        set
        {
            instances = value;
            boundsMesh = null;
            StaticCell?.Grow(WorldBounds);
        }
    }

    /// <summary>
    /// The other meshes a level of detail may switch this renderer to (its own may be among them);
    /// a drawer uploads them ahead so that a switch in play costs nothing.
    /// </summary>
    public Mesh?[]? LodMeshes { get; set; }

    internal StaticRendererCell? StaticCell { get; set; }

    internal int StaticSlot { get; set; } = -1;

    /// <summary>The shared material; many renderers may point at the same one.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>A material of this renderer's own, copied from the shared one on first use.</summary>
    public Material? Material
    {
        get
        {
            if (ownMaterial == null && SharedMaterial != null)
            {
                ownMaterial = SharedMaterial.Clone();
                SharedMaterial = ownMaterial;
            }

            return ownMaterial;
        }
        set
        {
            ownMaterial = value;
            SharedMaterial = value;
        }
    }

    /// <summary>Whether the last drawn frame saw this renderer inside a camera's view.</summary>
    public bool IsVisible { get; set; }

    /// <summary>Whether a drawer marks <see cref="IsVisible"/>; without one (a host with no window) no renderer is ever seen.</summary>
    public static bool IsVisibilityMarked { get; set; }

    public bool CastsShadows { get; set; } = true;

    /// <summary>
    /// The mesh bounds in world space (a box around the transformed local box, or round all the
    /// instances), kept until the pose, the mesh or the instances change.
    /// </summary>
    public Bounds WorldBounds
    {
        get
        {
            if (mesh == null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            Bounds local = mesh.Bounds;
            int version = Transform.Version;
            if (version == boundsTransformVersion && ReferenceEquals(mesh, boundsMesh) && local.Center == boundsLocal.Center && local.Extents == boundsLocal.Extents)
            {
                return worldBounds;
            }

            if (instances is { Length: > 0 })
            {
                worldBounds = Transformed(local, instances[0]);
                for (int i = 1; i < instances.Length; i++)
                {
                    worldBounds.Encapsulate(Transformed(local, instances[i]));
                }
            }
            else
            {
                worldBounds = Transformed(local, Transform.LocalToWorldMatrix);
            }

            boundsTransformVersion = Transform.Version;
            boundsMesh = mesh;
            boundsLocal = local;
            return worldBounds;
        }
    }

    private static Bounds Transformed(Bounds local, in Matrix4x4 m)
    {
        Vector3 center = Vector3.Transform(local.Center, m);
        Vector3 e = local.Extents;
        Vector3 extents = new(
            MathF.Abs(m.M11 * e.X) + MathF.Abs(m.M21 * e.Y) + MathF.Abs(m.M31 * e.Z),
            MathF.Abs(m.M12 * e.X) + MathF.Abs(m.M22 * e.Y) + MathF.Abs(m.M32 * e.Z),
            MathF.Abs(m.M13 * e.X) + MathF.Abs(m.M23 * e.Y) + MathF.Abs(m.M33 * e.Z));
        return new Bounds(center, extents * 2f);
    }

    internal static void ResetAll()
    {
        all.Clear();
        moving.Clear();
        statics.Clear();
        IsVisibilityMarked = false;
    }

    protected internal override void OnEnable()
    {
        all.Add(this);
        File();
    }

    protected internal override void OnDisable()
    {
        // From the end: a renderer switched off right after it was switched on (a patch that waits
        // for the camera) sits near the end, and a scene of thousands wakes in one frame. By
        // reference: the engine object's equality is far slower, and a scene switched off searches
        // the list once per renderer.
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(all[i], this))
            {
                all.RemoveAt(i);
                break;
            }
        }


        Unfile();
        IsVisible = false;
    }

    private void File()
    {
        isFiled = true;
        if (isStatic)
        {
            statics.Add(this);
        }
        else
        {
            moving.Add(this);
        }
    }

    private void Unfile()
    {
        isFiled = false;
        if (StaticCell != null)
        {
            StaticCell.Remove(this);
        }
        else
        {
            moving.Remove(this);
        }
    }
}
