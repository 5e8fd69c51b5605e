using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// Shows a patch of small things (grass, bushes) only while the main camera is near it, and with
/// far meshes beyond <see cref="DetailDistance"/> where its kinds have them. The patch draws the
/// shared meshes of its kinds at the poses of its members (one renderer per variant), so nothing
/// is built when it comes into range. <see cref="DetailPatches"/> asks it again when the camera
/// moves on; it does nothing per frame of its own.
/// </summary>
public sealed class DetailDistanceCuller : Behaviour
{
    /// <summary>Extra distance before a shown patch hides again, so it does not flicker at the edge.</summary>
    private const float Hysteresis = 6f;

    private readonly List<MeshRenderer> renderers = new();
    private Mesh?[] nearMeshes = Array.Empty<Mesh?>();
    private Mesh?[] farMeshes = Array.Empty<Mesh?>();

    /// <summary>Distance from the camera to the patch's square within which it is drawn.</summary>
    public float MaxDistance { get; set; } = 70f;

    /// <summary>
    /// Distance within which the renderers keep the meshes they woke with; beyond it they show
    /// <see cref="FarMeshOf"/>'s. Infinity (the default) keeps them throughout.
    /// </summary>
    public float DetailDistance { get; set; } = float.PositiveInfinity;

    /// <summary>The far mesh of a renderer's mesh (itself where there is none), asked once when the patch wakes.</summary>
    public Func<Mesh, Mesh>? FarMeshOf { get; set; }

    /// <summary>Centre of the patch's square on the ground plane.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Half the side of the patch's square.</summary>
    public float HalfSize { get; set; } = 16f;

    public bool IsShown { get; private set; }

    /// <summary>Whether the renderers show their far meshes.</summary>
    public bool IsFar { get; private set; }

    /// <summary>The renderers the patch shows and hides: those on its object when it wakes.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    protected override void Awake()
    {
        GameObject.GetComponents(renderers);
        nearMeshes = new Mesh?[renderers.Count];
        farMeshes = new Mesh?[renderers.Count];
        for (int i = 0; i < renderers.Count; i++)
        {
            renderers[i].Enabled = false;
            nearMeshes[i] = renderers[i].Mesh;
            farMeshes[i] = renderers[i].Mesh is { } mesh && FarMeshOf != null ? FarMeshOf(mesh) : renderers[i].Mesh;
        }
    }

    /// <summary>Shows or hides the patch, near or far, for a camera at <paramref name="eye"/>.</summary>
    public void Refresh(Vector3 eye)
    {
        float dx = MathF.Max(0f, MathF.Abs(eye.X - Center.X) - HalfSize);
        float dz = MathF.Max(0f, MathF.Abs(eye.Z - Center.Z) - HalfSize);
        float distanceSquared = (dx * dx) + (dz * dz);
        float reach = IsShown ? MaxDistance + Hysteresis : MaxDistance;
        bool isWanted = distanceSquared < reach * reach;
        float detail = IsFar ? DetailDistance : DetailDistance + Hysteresis;
        bool isFarWanted = distanceSquared >= detail * detail;
        if (isFarWanted != IsFar)
        {
            IsFar = isFarWanted;
            Mesh?[] meshes = isFarWanted ? farMeshes : nearMeshes;
            for (int i = 0; i < renderers.Count && i < meshes.Length; i++)
            {
                renderers[i].Mesh = meshes[i];
            }
        }

        if (isWanted == IsShown)
        {
            return;
        }

        IsShown = isWanted;
        for (int i = 0; i < renderers.Count; i++)
        {
            renderers[i].Enabled = isWanted;
        }
    }
}
