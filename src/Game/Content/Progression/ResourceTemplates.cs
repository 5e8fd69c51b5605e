/*
 * Builds the gem, key and scroll prefabs entirely in code. Each public prefab wraps a builder that
 * takes an empty root, calls AddGraphic for the collider, hover motion and resource component,
 * then hangs mesh parts under the returned "Graphic" child with AddPart. Key and scroll builders
 * afterwards fetch their resource component from the root to hand it the parts it has to control,
 * so AddGraphic must run first. Materials and meshes are static and shared by all the objects
 * built here.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// The world's gems, keys and scrolls, built from faceted primitives: a glowing crystal, two key
/// shapes, and a rolled parchment with a band in its spell's colour. Each sits on its root, which
/// rests on the ground; the "Graphic" child bobs, spins and scales.
/// </summary>
public static class ResourceTemplates
{
    /// <summary>How high the models float above their resting place.</summary>
    private const float Lift = 0.45f;

    /// <summary>
    /// Parts receive these through SharedMaterial, so changing a colour here at run time would
    /// recolour all objects using it. To tint a single object, give its renderer another material
    /// instead.
    /// </summary>
    private static readonly Material gemMaterial = new("Gem", new Color(0.18f, 0.86f, 0.55f)) { Emission = new Color(0.05f, 0.32f, 0.2f) };
    private static readonly Material goldMaterial = new("KeyGold", new Color(0.93f, 0.74f, 0.26f)) { Emission = new Color(0.22f, 0.16f, 0.03f) };
    private static readonly Material silverMaterial = new("KeySilver", new Color(0.78f, 0.82f, 0.88f)) { Emission = new Color(0.14f, 0.15f, 0.18f) };
    private static readonly Material parchmentMaterial = new("Parchment", new Color(0.93f, 0.86f, 0.68f)) { Emission = new Color(0.16f, 0.14f, 0.1f) };
    private static readonly Material rodMaterial = new("ScrollRod", new Color(0.45f, 0.29f, 0.16f));

    /// <summary>
    /// Each mesh is made by ??= when a builder first needs it and is then reused, so later builds
    /// add only objects and components. Editing one in place would reshape all the parts that share
    /// it.
    /// </summary>
    private static Mesh? gemMesh;
    private static Mesh? ringMesh;
    private static Mesh? shaftMesh;
    private static Mesh? bitMesh;
    private static Mesh? squareBowMesh;
    private static Mesh? rollMesh;
    private static Mesh? rodMesh;
    private static Mesh? bandMesh;

    /// <summary>
    /// For also returns this prefab for any type other than Scroll or Key, so a newly added
    /// resource type would appear as a gem instead of throwing.
    /// </summary>
    public static Prefab Gem { get; } = new("Gem", BuildGem);

    public static Prefab Key { get; } = new("Key", BuildKey);

    public static Prefab Scroll { get; } = new("Scroll", BuildScroll);

    /// <summary>The template of a type.</summary>
    public static Prefab For(ResourceType type) => type switch
    {
        ResourceType.Scroll => Scroll,
        ResourceType.Key => Key,
        _ => Gem,
    };

    private static void BuildGem(GameObject root)
    {
        GameObject graphic = AddGraphic<Resource>(root, ResourceType.Gem, new Vector3(0.4f, 0.5f, 0.4f));
        MeshRenderer crystal = AddPart(graphic, "Crystal", Vector3.Zero, gemMesh ??= MeshBuilder.Facet(MeshBuilder.Sphere(0.22f, 5, 2)), gemMaterial);
        // Stretching only the height turns the coarse ball into an upright crystal: 0.22 becomes
        // 0.33 vertically. The scale sits on the part, leaving the scale of "Graphic" free for
        // animation.
        crystal.Transform.LocalScale = new Vector3(1f, 1.5f, 1f);
    }

    private static void BuildKey(GameObject root)
    {
        GameObject graphic = AddGraphic<KeyResource>(root, ResourceType.Key, new Vector3(0.5f, 0.3f, 0.2f));
        KeyResource key = root.GetComponent<KeyResource>()!;
        // Slot 0 is gold with a round bow and slot 1 silver with a square one; assigning by index
        // relies on KeyResource having created at least two slots. Both models come back inactive,
        // so no key is visible until one of them is activated.
        key.models[0] = BuildKeyModel(graphic, "Model_Gold", goldMaterial, ringMesh ??= MeshBuilder.Facet(MeshBuilder.Cylinder(0.12f, 0.05f, 8)));
        key.models[1] = BuildKeyModel(graphic, "Model_Silver", silverMaterial, squareBowMesh ??= MeshBuilder.Facet(MeshBuilder.Box(new Vector3(0.2f, 0.05f, 0.2f))));
    }

    private static GameObject BuildKeyModel(GameObject graphic, string name, Material material, Mesh bow)
    {
        var model = new GameObject(name, graphic.Transform);

        // Stood on edge, so the spin shows its outline.
        model.Transform.LocalRotation = Quaternions.Euler(90f, 0f, 0f);
        // The parts overlap so that no gap shows. The shaft is 0.34 long around x 0.05 and so runs
        // from -0.12 to 0.22, while the square bow, 0.2 wide around -0.18, ends at -0.08, which
        // leaves 0.04 in common.
        AddPart(model, "Bow", new Vector3(-0.18f, 0f, 0f), bow, material);
        AddPart(model, "Shaft", new Vector3(0.05f, 0f, 0f), shaftMesh ??= MeshBuilder.Facet(MeshBuilder.Box(new Vector3(0.34f, 0.05f, 0.05f))), material);
        AddPart(model, "Bit", new Vector3(0.18f, 0f, 0.06f), bitMesh ??= MeshBuilder.Facet(MeshBuilder.Box(new Vector3(0.06f, 0.05f, 0.1f))), material);
        model.SetActive(false);
        return model;
    }

    private static void BuildScroll(GameObject root)
    {
        GameObject graphic = AddGraphic<Scroll>(root, ResourceType.Scroll, new Vector3(0.7f, 0.3f, 0.3f));
        var lying = new GameObject("Roll", graphic.Transform);
        // A quarter turn about Z lays the upright cylinders along X, matching the box, which is
        // longest on that axis. The three parts share this parent, so they turn together.
        lying.Transform.LocalRotation = Quaternions.Euler(0f, 0f, 90f);
        AddPart(lying, "Parchment", Vector3.Zero, rollMesh ??= MeshBuilder.Facet(MeshBuilder.Cylinder(0.13f, 0.55f, 8)), parchmentMaterial);
        AddPart(lying, "Rod", Vector3.Zero, rodMesh ??= MeshBuilder.Facet(MeshBuilder.Cylinder(0.045f, 0.72f, 6)), rodMaterial);
        // At 0.137 against the parchment's 0.13 the band stands just proud of the roll instead of
        // being buried in it. Parchment is only its starting material; the renderer goes to the
        // Scroll component, which can then show the spell's colour.
        MeshRenderer band = AddPart(lying, "Band", Vector3.Zero, bandMesh ??= MeshBuilder.Facet(MeshBuilder.Cylinder(0.137f, 0.11f, 8)), parchmentMaterial);
        root.GetComponent<Scroll>()!.scrollIconRenderer = band;
    }

    /// <summary>The root's resource and drop box, and the "Graphic" child that bobs above it.</summary>
    private static GameObject AddGraphic<T>(GameObject root, ResourceType type, Vector3 boxSize)
        where T : Resource, new()
    {
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Size = boxSize;
        // Raising the centre by half the height puts the bottom of the box at the root's own
        // level: a gem's box, 0.5 high, is centred at 0.25 and spans 0 to 0.5.
        box.Center = new Vector3(0f, boxSize.Y * 0.5f, 0f);
        box.Enabled = false;
        root.AddComponent<ColliderEvents>();
        var graphic = new GameObject("Graphic", root.Transform);
        graphic.Transform.LocalPosition = new Vector3(0f, Lift, 0f);
        Hovering hovering = graphic.AddComponent<Hovering>();
        hovering.minimum = 0f;
        hovering.maximum = Resource.HoverHeight;
        hovering.cycleTime = 2.4f;
        hovering.Enabled = false;
        // Added last, when the collider, its events and the "Graphic" child already exist on the
        // root. The box and the hovering are left disabled, so they do nothing until other code
        // enables them.
        T resource = root.AddComponent<T>();
        resource.resourceType = type;
        return graphic;
    }

    private static MeshRenderer AddPart(GameObject parent, string name, Vector3 localPosition, Mesh mesh, Material material)
    {
        var part = new GameObject(name, parent.Transform);
        part.Transform.LocalPosition = localPosition;
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }
}
