using System.Numerics;
using Howlwood.Engine.Rendering;

namespace Howlwood.Desktop;

/// <summary>The visible renderers of one frame that share a mesh and a material, drawn in one go.</summary>
internal sealed class RenderBatch
{
    public RenderBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }

    public Material Material { get; }

    /// <summary>World matrices as System.Numerics lays them out; the first <see cref="Count"/> are live.</summary>
    public Matrix4x4[] Instances { get; private set; } = new Matrix4x4[16];

    public int Count { get; private set; }

    public int LastUsedFrame { get; set; }

    /// <summary>Made ahead for what a loaded scene may draw: kept while that scene is loaded, however long unused.</summary>
    public bool IsPinned { get; set; }

    /// <summary>Squared distance from the camera to the nearest instance (orders the batches).</summary>
    public float NearestDistanceSquared { get; set; }

    public void Clear()
    {
        Count = 0;
        NearestDistanceSquared = float.MaxValue;
    }

    public void Add(in Matrix4x4 world)
    {
        Reserve(1);
        Instances[Count++] = world;
    }

    public void AddRange(Matrix4x4[] worlds)
    {
        Reserve(worlds.Length);
        Array.Copy(worlds, 0, Instances, Count, worlds.Length);
        Count += worlds.Length;
    }

    /// <summary>Room for this many instances, so that drawing them all later allocates nothing.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (capacity > Instances.Length)
        {
            Matrix4x4[] grown = new Matrix4x4[capacity];
            Array.Copy(Instances, grown, Count);
            Instances = grown;
        }
    }

    private void Reserve(int more)
    {
        if (Count + more > Instances.Length)
        {
            Matrix4x4[] grown = new Matrix4x4[Math.Max(Instances.Length * 2, Count + more)];
            Array.Copy(Instances, grown, Count);
            Instances = grown;
        }
    }
}
