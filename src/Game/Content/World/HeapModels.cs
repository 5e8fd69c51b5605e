/*
 * Builds the heap and chest meshes and wraps them as prefabs. CreateHeap and CreateChest make the
 * mesh once, up front, and hand it to a callback that assembles the object, so the roots it fills
 * share one mesh and material. The shape methods collect blobs, frustums and boxes in a
 * FacetMeshBuilder with the colours baked in, which is why a single white material serves them
 * all. The assembling methods then add the graphic child, the collider and the game component.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// The low-poly heap of each kind and the chest, as templates the spawners clone: a mound of sand,
/// a lumpy earth mound, a brush pile of sticks on earth, a cairn of stones, and an iron-banded chest.
/// Each model stands on its origin.
/// </summary>
public static class HeapModels
{
    public const string GraphicName = "Graphic";

    private static readonly Color SandColor = new(0.84f, 0.74f, 0.50f);
    private static readonly Color SandTop = new(0.92f, 0.84f, 0.60f);
    private static readonly Color Earth = new(0.38f, 0.27f, 0.17f);
    private static readonly Color EarthTop = new(0.47f, 0.35f, 0.22f);
    private static readonly Color Stick = new(0.45f, 0.33f, 0.20f);
    private static readonly Color DryStick = new(0.58f, 0.47f, 0.32f);
    private static readonly Color Stone = new(0.50f, 0.50f, 0.48f);
    private static readonly Color StoneTop = new(0.62f, 0.62f, 0.58f);
    private static readonly Color Wood = new(0.50f, 0.31f, 0.15f);
    private static readonly Color DarkWood = new(0.36f, 0.21f, 0.10f);
    private static readonly Color Iron = new(0.30f, 0.31f, 0.33f);
    private static readonly Color Brass = new(0.86f, 0.68f, 0.25f);

    /// <summary>The heap object of a kind: the heap on its root with its collider, the mesh on a child.</summary>
    public static Prefab CreateHeap(HeapType kind, Material material)
    {
        Mesh mesh = BuildHeapShape(kind).ToMesh("Heap_" + kind);
        return new Prefab("Heap_" + kind, root => BuildHeap(root, mesh, material));
    }

    /// <summary>The chest object: the chest on its root with a box and a kinematic body, the mesh on its first child.</summary>
    public static Prefab CreateChest(Material material)
    {
        Mesh mesh = BuildChestShape().ToMesh("Chest");
        return new Prefab("Chest", root => BuildChest(root, mesh, material));
    }

    /// <summary>The material the heap and chest meshes are drawn with (their colours are in the meshes).</summary>
    public static Material CreateMaterial() => new("Heaps", Color.White);

    private static void BuildHeap(GameObject root, Mesh mesh, Material material)
    {
        GameObject graphic = AddGraphic(root, mesh, material);
        MeshCollider collider = root.AddComponent<MeshCollider>();
        // The collider takes the drawn mesh, so a change in BuildHeapShape also changes what
        // physics hits.
        collider.SharedMesh = mesh;
        Heap heap = root.AddComponent<Heap>();
        heap.graphicGO = graphic;
        heap.dugOutEffect = VFXCatalogue.Dig;
    }

    private static void BuildChest(GameObject root, Mesh mesh, Material material)
    {
        AddGraphic(root, mesh, material);
        BoxCollider box = root.AddComponent<BoxCollider>();
        // Half the height equals the centre's y of 0.31, so the box rests on the origin. Its size
        // is set by hand and must follow any change to BuildChestShape.
        box.Size = new Vector3(0.9f, 0.62f, 0.6f);
        box.Center = new Vector3(0f, 0.31f, 0f);
        Rigidbody body = root.AddComponent<Rigidbody>();
        // Kinematic, so gravity and collisions do not move the chest.
        body.IsKinematic = true;
        root.AddComponent<Chest>().openEffect = VFXCatalogue.ChestOpen;
    }

    // The switchers scale this first child in and out.
    private static GameObject AddGraphic(GameObject root, Mesh mesh, Material material)
    {
        // The graphic has to stay the root's first child, so add no other child before this call.
        var graphic = new GameObject(GraphicName, root.Transform);
        MeshRenderer renderer = graphic.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return graphic;
    }

    private static FacetMeshBuilder BuildHeapShape(HeapType kind)
    {
        var b = new FacetMeshBuilder(200);
        // The seed follows from the kind alone, so each build passes the same numbers to
        // PropLibrary. Further parts add an offset so that they do not repeat one another's seed.
        int seed = 900 + (int)kind;
        switch (kind)
        {
            case HeapType.Sand:
                PropLibrary.Blob(b, Vector3.Zero, new Vector3(1.15f, 0.62f, 1.05f), 0.08f, true, SandColor, SandTop, seed, 0f);
                break;
            case HeapType.Ground:
                PropLibrary.Blob(b, Vector3.Zero, new Vector3(1.05f, 0.75f, 0.95f), 0.2f, true, Earth, EarthTop, seed, 0f);
                PropLibrary.Blob(b, new Vector3(0.55f, 0.1f, 0.35f), new Vector3(0.35f, 0.3f, 0.35f), 0.25f, false, Earth, EarthTop, seed + 1, 0f);
                break;
            case HeapType.Stick:
                PropLibrary.Blob(b, Vector3.Zero, new Vector3(0.95f, 0.4f, 0.9f), 0.18f, true, Earth, EarthTop, seed, 0f);
                for (int k = 0; k < 7; k++)
                {
                    float angle = MathF.Tau * k / 7f;
                    var foot = new Vector3(MathF.Cos(angle) * 0.85f, 0.05f, MathF.Sin(angle) * 0.85f);
                    // The tip is turned 2.6 radians (about 149 degrees) from the foot, so each
                    // stick leans across the middle of the pile. For k = 0 the foot is at (0.85,
                    // 0.05, 0) and the tip near (-0.21, 0.95, 0.13). Tip heights cycle through
                    // 0.95, 1.10 and 1.25.
                    var tip = new Vector3(MathF.Cos(angle + 2.6f) * 0.25f, 0.95f + (0.15f * (k % 3)), MathF.Sin(angle + 2.6f) * 0.25f);
                    PropLibrary.Frustum(b, foot, tip, 0.06f, 0.035f, 5, k % 2 == 0 ? Stick : DryStick, seed + k, true);
                }

                break;
            // Stone lands here, and so does any kind without a case of its own, so an unexpected
            // kind still gets a mesh.
            default:
                PropLibrary.Blob(b, new Vector3(0f, 0.25f, 0f), new Vector3(0.55f, 0.5f, 0.5f), 0.25f, false, Stone, StoneTop, seed, 0f);
                for (int k = 0; k < 5; k++)
                {
                    float angle = MathF.Tau * k / 5f;
                    var center = new Vector3(MathF.Cos(angle) * 0.7f, 0.12f, MathF.Sin(angle) * 0.7f);
                    PropLibrary.Blob(b, center, new Vector3(0.38f, 0.3f, 0.34f), 0.25f, false, Stone, StoneTop, seed + 10 + k, 0f);
                }

                break;
        }

        return b;
    }

    private static FacetMeshBuilder BuildChestShape()
    {
        var b = new FacetMeshBuilder(120);
        // The body spans heights 0 to 0.4 and the lid 0.4 to 0.6, so they meet without a gap; the
        // lid overhangs by 0.02 on each side.
        Box(b, new Vector3(0f, 0.2f, 0f), new Vector3(0.86f, 0.4f, 0.56f), Wood);
        Box(b, new Vector3(0f, 0.5f, 0f), new Vector3(0.9f, 0.2f, 0.6f), DarkWood);
        // The step of 2 skips 0, giving two bands at x = -0.3 and 0.3. They stand 0.01 proud of
        // the lid, because faces in the same plane would flicker.
        for (int k = -1; k <= 1; k += 2)
        {
            Box(b, new Vector3(k * 0.3f, 0.3f, 0f), new Vector3(0.08f, 0.62f, 0.62f), Iron);
        }

        Box(b, new Vector3(0f, 0.4f, 0.3f), new Vector3(0.14f, 0.16f, 0.04f), Brass);
        return b;
    }

    private static void Box(FacetMeshBuilder b, Vector3 center, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 n = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
                Vector3 u = axis == 0 ? Vector3.UnitY : axis == 1 ? Vector3.UnitZ : Vector3.UnitX;
                Vector3 v = Vector3.Cross(n, u);
                Vector3 c = center + (n * sign * Component(h, axis));
                // The half sizes must follow the same cycle as u and v: for axis 0 the face spans
                // y and z, for axis 1 z and x, for axis 2 x and y. Changing one choice without the
                // other distorts boxes that are not cubes.
                Vector3 du = u * Component(h, axis == 0 ? 1 : axis == 1 ? 2 : 0);
                Vector3 dv = v * Component(h, axis == 0 ? 2 : axis == 1 ? 0 : 1);
                // Fixed shading baked into the colour: 1.1 on top, 0.6 underneath, and 0.9 or 0.8
                // on the sides facing the positive or negative axis.
                float shade = axis == 1 ? (sign > 0 ? 1.1f : 0.6f) : 0.85f + (0.05f * sign);
                // The corners run in the same order for both signs, so the outward normal passed
                // along is what tells opposite faces apart.
                b.QuadFacing(c - du - dv, c + du - dv, c + du + dv, c - du + dv, n * sign, FacetMeshBuilder.Shade(color, shade));
            }
        }
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
