using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// Shows a patch of small things (grass, bushes) only while the main camera is near it. The
/// patch's mesh is made the first time it comes into range and let go again once the camera is
/// far away, so only the nearby patches take memory. <see cref="DetailPatches"/> asks it again
/// when the camera moves on; it does nothing per frame of its own.
/// </summary>
public sealed class DetailDistanceCuller : Behaviour
{
    /// <summary>Extra distance before a shown patch hides again, so it does not flicker at the edge.</summary>
    private const float Hysteresis = 6f;

    private MeshRenderer? detailRenderer;

    /// <summary>Distance from the camera to the patch's square within which it is drawn.</summary>
    public float MaxDistance { get; set; } = 70f;

    /// <summary>Beyond this many times <see cref="MaxDistance"/> the mesh is let go.</summary>
    public float ReleaseFactor { get; set; } = 2.5f;

    /// <summary>Centre of the patch's square on the ground plane.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Half the side of the patch's square.</summary>
    public float HalfSize { get; set; } = 16f;

    /// <summary>Makes the patch's mesh; called when the patch first comes into range (and again after a release).</summary>
    public Func<Mesh>? BuildMesh { get; set; }

    public bool IsShown { get; private set; }

    public bool HasMesh => detailRenderer?.Mesh != null;

    protected override void Awake()
    {
        detailRenderer = GetComponent<MeshRenderer>();
        if (detailRenderer != null)
        {
            detailRenderer.Enabled = false;
        }
    }

    /// <summary>Shows, hides, makes or lets go of the patch's mesh for a camera at <paramref name="eye"/>.</summary>
    public void Refresh(Vector3 eye)
    {
        if (detailRenderer is null)
        {
            return;
        }

        float dx = MathF.Max(0f, MathF.Abs(eye.X - Center.X) - HalfSize);
        float dz = MathF.Max(0f, MathF.Abs(eye.Z - Center.Z) - HalfSize);
        float distanceSquared = (dx * dx) + (dz * dz);
        float reach = IsShown ? MaxDistance + Hysteresis : MaxDistance;
        bool isWanted = distanceSquared < reach * reach;
        if (isWanted == IsShown)
        {
            float release = MaxDistance * ReleaseFactor;
            if (!IsShown && detailRenderer.Mesh != null && distanceSquared > release * release)
            {
                detailRenderer.Mesh = null;
            }

            return;
        }

        if (isWanted && detailRenderer.Mesh == null && BuildMesh != null)
        {
            detailRenderer.Mesh = BuildMesh();
        }

        IsShown = isWanted;
        detailRenderer.Enabled = isWanted;
    }
}
