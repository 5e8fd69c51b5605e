using Howlwood.Engine.Rendering;

namespace Howlwood.Desktop;

/// <summary>Uploads each engine mesh once, again when it changes, and frees meshes left unused.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    // Long enough that a mesh out of view while the camera goes round the map stays uploaded (a
    // re-upload allocates); short enough that meshes of things gone for good are freed.
    private const int UnusedFramesBeforeUnload = 7200;

    private readonly Dictionary<Mesh, GpuMesh> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> sweepBuffer = new();

    public int Count => uploaded.Count;

    /// <summary>Lets every mesh uploaded ahead be freed again once unused (a scene was unloaded).</summary>
    public void UnpinAll()
    {
        foreach (KeyValuePair<Mesh, GpuMesh> pair in uploaded)
        {
            pair.Value.IsPinned = false;
        }
    }

    public GpuMesh Get(Mesh mesh, int frame)
    {
        bool isPinned = false;
        if (uploaded.TryGetValue(mesh, out GpuMesh? gpu))
        {
            if (!gpu.IsStale)
            {
                gpu.LastUsedFrame = frame;
                return gpu;
            }

            gpu.Unload();
            isPinned = gpu.IsPinned;
        }

        gpu = GpuMesh.Upload(mesh);
        if (mesh.IsDrawnOnly && !mesh.IsReleased)
        {
            // The GPU's copy is the only one drawing needs; the mesh stays uploaded from now on.
            mesh.ReleaseArrays();
            gpu.ForgetSourceArrays();
        }

        gpu.LastUsedFrame = frame;
        gpu.IsPinned = isPinned;
        uploaded[mesh] = gpu;
        return gpu;
    }

    /// <summary>Frees meshes nothing has drawn for a while; call now and then, not every frame.</summary>
    public void Sweep(int frame)
    {
        sweepBuffer.Clear();
        foreach (KeyValuePair<Mesh, GpuMesh> pair in uploaded)
        {
            // A mesh that let go of its arrays could not be uploaded again.
            if (!pair.Value.IsPinned && !pair.Key.IsReleased && frame - pair.Value.LastUsedFrame > UnusedFramesBeforeUnload)
            {
                sweepBuffer.Add(pair.Key);
            }
        }

        for (int i = 0; i < sweepBuffer.Count; i++)
        {
            uploaded[sweepBuffer[i]].Unload();
            uploaded.Remove(sweepBuffer[i]);
        }

        sweepBuffer.Clear();
    }

    public void Dispose()
    {
        foreach (KeyValuePair<Mesh, GpuMesh> pair in uploaded)
        {
            pair.Value.Unload();
        }

        uploaded.Clear();
    }
}
