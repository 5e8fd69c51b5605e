/*
 * Groups renderers for instancing by object identity: two meshes with equal contents but separate
 * instances give different keys.
 */
using System.Runtime.CompilerServices;
using Howlwood.Engine.Rendering;

namespace Howlwood.Desktop;

/// <summary>Mesh and material by identity, the grouping key for instanced drawing.</summary>
internal readonly struct RenderBatchKey : IEquatable<RenderBatchKey>
{
    public RenderBatchKey(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }

    public Material Material { get; }

    public bool Equals(RenderBatchKey other) => ReferenceEquals(Mesh, other.Mesh) && ReferenceEquals(Material, other.Material);

    public override bool Equals(object? obj) => obj is RenderBatchKey other && Equals(other);

    /// <summary>
    /// Hashes by identity to match Equals; a content hash could change while the key sits in a
    /// dictionary.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(Mesh), RuntimeHelpers.GetHashCode(Material));
}
