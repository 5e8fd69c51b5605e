using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// A straw dummy on a post for trying out attacks: a <see cref="TestDamageTaker"/> with a solid
/// collider and a floating label that shows its health as "{0}/{1} HP".
/// </summary>
public static class TrainingTarget
{
    public const string Name = "TrainingTarget";

    private const float PostHeight = 1.4f;
    private const float BodyHeight = 0.9f;
    private const float HeadRadius = 0.2f;
    private const float LabelHeight = 2.3f;

    private static readonly Material wood = new("TrainingPost", new Color(0.42f, 0.3f, 0.19f));
    private static readonly Material straw = new("TrainingStraw", new Color(0.84f, 0.72f, 0.42f));
    private static Mesh? postMesh;
    private static Mesh? bodyMesh;
    private static Mesh? headMesh;

    /// <summary>The template; place it with <see cref="Prefab.Instantiate(Vector3, Quaternion, Transform?)"/>.</summary>
    public static Prefab Prefab { get; } = new(Name, Build);

    /// <summary>Builds one training target standing at the position.</summary>
    public static TestDamageTaker Spawn(Vector3 position, Quaternion rotation, Transform? parent = null)
        => Prefab.Instantiate(position, rotation, parent).GetComponent<TestDamageTaker>()!;

    private static void Build(GameObject root)
    {
        AddPart(root, "Post", new Vector3(0f, PostHeight / 2f, 0f), postMesh ??= MeshBuilder.Facet(MeshBuilder.Cylinder(0.06f, PostHeight, 8)), wood);
        AddPart(root, "Body", new Vector3(0f, PostHeight - 0.1f, 0f), bodyMesh ??= MeshBuilder.Facet(MeshBuilder.Capsule(0.26f, BodyHeight, 8)), straw);
        AddPart(root, "Head", new Vector3(0f, PostHeight + (BodyHeight / 2f) + HeadRadius - 0.05f, 0f), headMesh ??= MeshBuilder.Facet(MeshBuilder.Sphere(HeadRadius, 8, 6)), straw);

        root.AddComponent(new CapsuleCollider
        {
            Center = new Vector3(0f, (PostHeight + BodyHeight) / 2f, 0f),
            Radius = 0.3f,
            Height = PostHeight + BodyHeight,
        });

        var label = new GameObject("HealthLabel", root.Transform);
        label.Transform.LocalPosition = new Vector3(0f, LabelHeight, 0f);
        DG_WorldGUIText text = label.AddComponent<DG_WorldGUIText>();
        text.fontSize = 18;

        // Hidden behind rock and hills, as the dummy is.
        text.Label.OcclusionMask = WorldLayers.GroundMask;

        TestDamageTaker taker = root.AddComponent<TestDamageTaker>();
        taker.text = text;
        text.text = taker.HealthText;
    }

    private static void AddPart(GameObject root, string name, Vector3 localPosition, Mesh mesh, Material material)
    {
        var part = new GameObject(name, root.Transform);
        part.Transform.LocalPosition = localPosition;
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }
}
