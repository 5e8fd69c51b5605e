using Howlwood.Engine.Core;

namespace Howlwood.Engine.Rendering;

/// <summary>One cell of a <see cref="StaticRendererGrid"/>: its members and a box round all of them.</summary>
public sealed class StaticRendererCell
{
    private readonly List<MeshRenderer> members = new();

    internal StaticRendererCell(Bounds bounds)
    {
        Bounds = bounds;
    }

    public Bounds Bounds { get; private set; }

    public IReadOnlyList<MeshRenderer> Members => members;

    internal void Add(MeshRenderer renderer, Bounds bounds)
    {
        renderer.StaticSlot = members.Count;
        renderer.StaticCell = this;
        members.Add(renderer);
        Grow(bounds);
    }

    /// <summary>Takes a member out by moving the last one into its place.</summary>
    internal void Remove(MeshRenderer renderer)
    {
        int slot = renderer.StaticSlot;
        if ((uint)slot < (uint)members.Count && ReferenceEquals(members[slot], renderer))
        {
            MeshRenderer last = members[^1];
            members[slot] = last;
            last.StaticSlot = slot;
            members.RemoveAt(members.Count - 1);
        }

        renderer.StaticCell = null;
        renderer.StaticSlot = -1;
    }

    internal void Grow(Bounds bounds)
    {
        Bounds grown = Bounds;
        grown.Encapsulate(bounds);
        Bounds = grown;
    }
}
