/*
 * Fills a scene with test surroundings that need no loaded assets: meshes, colours and positions
 * are all made in code. Build is an iterator that sets the look, light and ground, then trees,
 * then rocks, wolf and camera, giving control back between the heavy stages. GroundHeight is the
 * shared link: the ground mesh, the trees, the rocks and the wolf's mover take their heights from
 * it, so they agree without any physics query. Trees and rocks draw from one random sequence, so
 * an added or removed draw shifts whatever is placed after it.
 */
using System.Collections;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// A stand-in "Main" scene until the real world exists: a patch of rolling ground, a sun, a few
/// hundred low-poly trees and rocks, a capsule wolf and a chase camera. Placement uses
/// <see cref="GameRandom"/>, so a seeded run looks the same every time.
/// </summary>
public sealed class PlaceholderSceneBuilder : SceneBuilder
{
    public const string MainSceneName = "Main";

    private const float GroundSize = 200f;
    /// <summary>
    /// Should divide GroundSize evenly, because the sample count truncates: 200 / 2 gives 100
    /// cells, but a cell of 3 would give 66 and a patch only 198 wide.
    /// </summary>
    private const float GroundCell = 2f;
    private const int TreeCount = 420;
    private const int RockCount = 140;

    /// <summary>
    /// Used for both the fog and the camera's clear colour, so distant ground fades into the
    /// background without a visible edge.
    /// </summary>
    private static readonly Color SkyColor = new(0.66f, 0.76f, 0.84f, 1f);

    public override string SceneName => MainSceneName;

    /// <summary>Height of the ground at a world (x, z).</summary>
    public static float GroundHeight(float x, float z)
    {
        // Broad swells span about 55 units (1 / 0.018) and small bumps about 11. Subtracting 0.5
        // centres each on zero, so noise from 0 to 1 gives at most 1.6 + 0.5 = 2.1 up or down.
        float broad = Mathf.PerlinNoise((x * 0.018f) + 31.7f, (z * 0.018f) + 12.3f) - 0.5f;
        float small = Mathf.PerlinNoise((x * 0.09f) + 5.1f, (z * 0.09f) + 47.9f) - 0.5f;
        return (broad * 3.2f) + (small * 1.0f);
    }

    /// <summary>
    /// The wolf must come before the camera, which is placed from its transform. Trees can be
    /// placed by the height function alone, so they don't read the ground mesh.
    /// </summary>
    public override IEnumerator Build(Scene scene)
    {
        SetUpLook();
        BuildSun();
        BuildGround();
        yield return null;

        BuildTrees();
        yield return null;

        BuildRocks();
        Transform wolf = BuildWolf();
        BuildCamera(wolf);
    }

    private static void SetUpLook()
    {
        RenderSettings.AmbientColor = new Color(0.40f, 0.45f, 0.52f, 1f);
        RenderSettings.IsFogEnabled = true;
        RenderSettings.FogColor = SkyColor;
        // Fog is complete at 160, well inside the camera's far clip of 400, so the clipping edge
        // stays hidden.
        RenderSettings.FogStart = 40f;
        RenderSettings.FogEnd = 160f;
    }

    private static void BuildSun()
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternions.Euler(48f, 35f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.92f, 0.78f, 1f);
        light.Intensity = 1.05f;
    }

    private static void BuildGround()
    {
        // One more sample than cells, since both edges need a vertex: 101 a side.
        int samples = (int)(GroundSize / GroundCell) + 1;
        // Centres the patch on the world origin: index 0 is at -100, index 50 at 0 and index 100
        // at 100. The ground object is moved by the same amount, so mesh and height function line
        // up.
        float origin = -GroundSize * 0.5f;
        var meadow = new Color(0.36f, 0.52f, 0.24f, 1f);
        var dry = new Color(0.52f, 0.56f, 0.30f, 1f);
        var hollow = new Color(0.26f, 0.42f, 0.22f, 1f);
        Mesh mesh = MeshBuilder.HeightField(
            samples,
            samples,
            GroundCell,
            (i, j) => GroundHeight(origin + (i * GroundCell), origin + (j * GroundCell)),
            (i, j) =>
            {
                float x = origin + (i * GroundCell);
                float z = origin + (j * GroundCell);
                float patch = Mathf.PerlinNoise((x * 0.05f) + 71f, (z * 0.05f) + 3f);
                Color color = Color.Lerp(meadow, dry, Mathf.SmoothStep(0f, 1f, patch));
                // The bounds run downwards, so lower ground gives a larger value: 0 at height 0.2,
                // 0.5 at -0.6 and 1 at -1.4. The hollow colour is then mixed in by at most 0.8.
                float low = Mathf.InverseLerp(0.2f, -1.4f, GroundHeight(x, z));
                return Color.Lerp(color, hollow, low * 0.8f);
            });
        mesh = MeshBuilder.Facet(mesh);
        mesh.Name = "Ground";

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(origin, 0f, origin);
        MeshRenderer renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material("Ground", Color.White);
    }

    private static void BuildTrees()
    {
        // Meshes and materials are made once here and shared by the whole forest, so changing one
        // alters every tree that uses it.
        Mesh trunk = MeshBuilder.Facet(MeshBuilder.Cylinder(0.2f, 1.6f, 6));
        Mesh[] crowns =
        {
            MeshBuilder.Facet(MeshBuilder.Cone(1.5f, 2.4f, 7)),
            MeshBuilder.Facet(MeshBuilder.Cone(1.15f, 2.0f, 7)),
            MeshBuilder.Facet(MeshBuilder.Cone(0.75f, 1.6f, 7)),
        };
        var bark = new Material("Bark", new Color(0.36f, 0.25f, 0.17f, 1f));
        Material[] leaves =
        {
            new("Pine", new Color(0.17f, 0.36f, 0.20f, 1f)),
            new("Fir", new Color(0.22f, 0.42f, 0.19f, 1f)),
            new("Spruce", new Color(0.14f, 0.30f, 0.24f, 1f)),
        };

        var forest = new GameObject("Forest");
        for (int i = 0; i < TreeCount; i++)
        {
            Vector2 spot = OpenSpot(9f);
            var tree = new GameObject("Tree", forest.Transform);
            // The spot's Y is world z. Sinking the tree by 0.1 keeps the trunk's downhill side
            // from hanging over a slope.
            tree.Transform.Position = new Vector3(spot.X, GroundHeight(spot.X, spot.Y) - 0.1f, spot.Y);
            tree.Transform.Rotation = Quaternions.Euler(0f, GameRandom.Range(0f, 360f), 0f);
            float scale = GameRandom.Range(0.7f, 1.5f);
            tree.Transform.LocalScale = new Vector3(scale, scale * GameRandom.Range(0.9f, 1.2f), scale);

            AddPart(tree, "Trunk", trunk, bark, new Vector3(0f, 0.8f, 0f));
            Material leaf = leaves[GameRandom.Range(0, leaves.Length)];
            // The integer range leaves out its upper end, so this gives 2 or 3 tiers and never
            // runs past the three crowns. Tiers rise by 1.05, less than a cone's height, so they
            // overlap.
            int tiers = GameRandom.Range(2, 4);
            for (int t = 0; t < tiers; t++)
            {
                AddPart(tree, "Crown", crowns[t], leaf, new Vector3(0f, 2.3f + (t * 1.05f), 0f));
            }
        }
    }

    private static void BuildRocks()
    {
        Mesh[] shapes =
        {
            MeshBuilder.Facet(MeshBuilder.Sphere(0.5f, 5, 4)),
            MeshBuilder.Facet(MeshBuilder.Sphere(0.5f, 6, 4)),
            MeshBuilder.Facet(MeshBuilder.Sphere(0.5f, 7, 5)),
        };
        Material[] stone =
        {
            new("Stone", new Color(0.50f, 0.50f, 0.48f, 1f)),
            new("Granite", new Color(0.58f, 0.55f, 0.52f, 1f)),
        };

        var rocks = new GameObject("Rocks");
        for (int i = 0; i < RockCount; i++)
        {
            Vector2 spot = OpenSpot(5f);
            var rock = new GameObject("Rock", rocks.Transform);
            float size = GameRandom.Range(0.5f, 2.2f);
            // The rock's centre sits just above the ground, 0.24 for a size of 2, which leaves
            // much of it buried.
            rock.Transform.Position = new Vector3(spot.X, GroundHeight(spot.X, spot.Y) + (size * 0.12f), spot.Y);
            rock.Transform.Rotation = GameRandom.Rotation;
            rock.Transform.LocalScale = new Vector3(
                size * GameRandom.Range(0.9f, 1.4f),
                size * GameRandom.Range(0.5f, 0.8f),
                size * GameRandom.Range(0.8f, 1.2f));
            MeshRenderer renderer = rock.AddComponent<MeshRenderer>();
            renderer.Mesh = shapes[GameRandom.Range(0, shapes.Length)];
            renderer.SharedMaterial = stone[GameRandom.Range(0, stone.Length)];
        }
    }

    private static Transform BuildWolf()
    {
        var fur = new Material("WolfFur", new Color(0.55f, 0.56f, 0.58f, 1f));
        var darkFur = new Material("WolfFurDark", new Color(0.38f, 0.39f, 0.42f, 1f));
        var wolf = new GameObject("Wolf");
        wolf.Transform.Position = new Vector3(0f, GroundHeight(0f, 0f), 0f);
        PlaceholderWolfMover mover = wolf.AddComponent<PlaceholderWolfMover>();
        // No character controller is added, so the mover sets the wolf's height from this function
        // and trees and rocks don't stop it.
        mover.GroundHeight = GroundHeight;

        // The body lies along forward and the head sits at the front, so its heading reads on screen.
        GameObject body = AddPart(wolf, "Body", MeshBuilder.Facet(MeshBuilder.Capsule(0.38f, 1.7f, 10)), fur, new Vector3(0f, 0.7f, 0f));
        // Turns the capsule's long axis from up to forward; the snout's cone is turned likewise to
        // point ahead.
        body.Transform.LocalRotation = Quaternions.Euler(90f, 0f, 0f);
        AddPart(wolf, "Head", MeshBuilder.Facet(MeshBuilder.Sphere(0.3f, 8, 6)), darkFur, new Vector3(0f, 1.0f, 0.85f));
        GameObject snout = AddPart(wolf, "Snout", MeshBuilder.Facet(MeshBuilder.Cone(0.14f, 0.4f, 6)), darkFur, new Vector3(0f, 0.95f, 1.2f));
        snout.Transform.LocalRotation = Quaternions.Euler(90f, 0f, 0f);
        return wolf.Transform;
    }

    private static void BuildCamera(Transform wolf)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 400f;
        camera.ClearColor = SkyColor;
        PlaceholderFollowCamera follow = cameraObject.AddComponent<PlaceholderFollowCamera>();
        follow.Target = wolf;
        // The unturned wolf faces along +z, so this matches the follow camera's own resting pose
        // and the view doesn't jump when it starts.
        cameraObject.Transform.Position = wolf.Position + new Vector3(0f, follow.Height, -follow.Distance);
        cameraObject.Transform.LookAt(wolf.Position + new Vector3(0f, follow.LookHeight, 0f));
    }

    private static GameObject AddPart(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var part = new GameObject(name, parent.Transform);
        // Relative to the parent, so a tree's scale and turn carry over to its parts.
        part.Transform.LocalPosition = localPosition;
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return part;
    }

    /// <summary>A random spot on the patch, away from the wolf's starting clearing.</summary>
    private static Vector2 OpenSpot(float clearing)
    {
        // Keeps spots 4 units inside the edge, within 96 of the centre on each axis.
        float limit = (GroundSize * 0.5f) - 4f;
        while (true)
        {
            var spot = new Vector2(GameRandom.Range(-limit, limit), GameRandom.Range(-limit, limit));
            // Retries until the spot lies outside the circle: (6, 6) has a squared length of 72,
            // which fails a clearing of 9 (81) but passes one of 5 (25). The clearing must stay
            // well below the patch's reach, or the loop would not end.
            if (spot.LengthSquared() > clearing * clearing)
            {
                return spot;
            }
        }
    }
}
