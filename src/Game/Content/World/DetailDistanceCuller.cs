using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// Shows a patch of small things (grass, bushes) only while the main camera is near it. The patch
/// draws the shared meshes of its kinds at the poses of its members (one renderer per variant),
/// so nothing is built when it comes into range. <see cref="DetailPatches"/> asks it again when
/// the camera moves on; it does nothing per frame of its own.
/// </summary>
public sealed class DetailDistanceCuller : Behaviour
{
    /// <summary>Extra distance before a shown patch hides again, so it does not flicker at the edge.</summary>
    private const float Hysteresis = 6f;

    private readonly List<MeshRenderer> renderers = new();

    /// <summary>Distance from the camera to the patch's square within which it is drawn.</summary>
    public float MaxDistance { get; set; } = 70f;

    /// <summary>Centre of the patch's square on the ground plane.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Half the side of the patch's square.</summary>
    public float HalfSize { get; set; } = 16f;

    public bool IsShown { get; private set; }

    /// <summary>The renderers the patch shows and hides: those on its object when it wakes.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    protected override void Awake()
    {
        GameObject.GetComponents(renderers);
        for (int i = 0; i < renderers.Count; i++)
        {
            renderers[i].Enabled = false;
        }
    }

    /// <summary>Shows or hides the patch for a camera at <paramref name="eye"/>.</summary>
    public void Refresh(Vector3 eye)
    {
        float dx = MathF.Max(0f, MathF.Abs(eye.X - Center.X) - HalfSize);
        float dz = MathF.Max(0f, MathF.Abs(eye.Z - Center.Z) - HalfSize);
        float distanceSquared = (dx * dx) + (dz * dz);
        float reach = IsShown ? MaxDistance + Hysteresis : MaxDistance;
        bool isWanted = distanceSquared < reach * reach;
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
