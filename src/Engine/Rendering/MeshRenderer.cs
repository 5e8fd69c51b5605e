using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's pose. Desktop sets <see cref="IsVisible"/> each
/// frame from its frustum test; renderers sharing mesh and material are drawn instanced.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly List<MeshRenderer> all = new();
    private Material? ownMaterial;

    /// <summary>Every live renderer; Desktop walks this list to draw.</summary>
    public static IReadOnlyList<MeshRenderer> All => all;

    public Mesh? Mesh { get; set; }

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

    public bool CastsShadows { get; set; } = true;

    /// <summary>The mesh bounds in world space (a box around the transformed local box).</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Mesh == null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            Bounds local = Mesh.Bounds;
            Matrix4x4 m = Transform.LocalToWorldMatrix;
            Vector3 center = Vector3.Transform(local.Center, m);
            Vector3 e = local.Extents;
            Vector3 extents = new(
                MathF.Abs(m.M11 * e.X) + MathF.Abs(m.M21 * e.Y) + MathF.Abs(m.M31 * e.Z),
                MathF.Abs(m.M12 * e.X) + MathF.Abs(m.M22 * e.Y) + MathF.Abs(m.M32 * e.Z),
                MathF.Abs(m.M13 * e.X) + MathF.Abs(m.M23 * e.Y) + MathF.Abs(m.M33 * e.Z));
            return new Bounds(center, extents * 2f);
        }
    }

    internal static void ResetAll() => all.Clear();

    protected internal override void OnEnable() => all.Add(this);

    protected internal override void OnDisable()
    {
        all.Remove(this);
        IsVisible = false;
    }
}
