/*
 * Builds the menu's glade in steps, as an enumerator that pauses after the ground, after the
 * plants and after the wolves. The height field comes first, since the rock, plants and wolves
 * take their heights from it; the rock's top then places the wolves, fireflies and camera. The
 * glade hangs under one MenuObjects root, while the camera and its skin viewpoint stand outside
 * it. One seeded random source runs through ground and plants, so the order of its draws shapes
 * the whole glade.
 */
using System.Collections;
using System.Numerics;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Effects;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// The "Menu" scene: a small glade in the evening sun, ringed by trees, with a flat rock where the
/// wolf stands and spots on the grass before it for the family, seen by the scene's own camera.
/// </summary>
public sealed class MenuSceneBuilder : SceneBuilder
{
    public const string Name = "Menu";

    /// <summary>
    /// Used for both the fog and the camera's clear colour, so distant ground fades into the
    /// background without a visible edge.
    /// </summary>
    public static readonly Color SkyColor = new(0.90f, 0.80f, 0.68f, 1f);

    /// <summary>
    /// 48 cells of 2.5 make a glade 120 units wide, running from -60 to 60 around the origin.
    /// </summary>
    private const int Cells = 48;
    private const float CellSize = 2.5f;
    private const float Half = Cells * CellSize * 0.5f;
    private const int Seed = 7;

    /// <summary>Where the wolf stands: the top of the rock.</summary>
    public static readonly Vector3 WolfSpot = new(0f, 0f, 4f);

    public override string SceneName => Name;

    /// <summary>
    /// Nothing runs until the caller steps the enumerator, and the scene has no camera until the
    /// last step.
    /// </summary>
    public override IEnumerator Build(Scene scene)
    {
        WorldLayers.EnsureNames();
        // These are global settings, not objects of the scene, so they hold until something else
        // sets them.
        RenderSettings.AmbientColor = new Color(0.52f, 0.48f, 0.50f, 1f);
        RenderSettings.IsFogEnabled = true;
        RenderSettings.FogColor = SkyColor;
        // The far edge of the ground is about 67 units from the camera, so it lies inside the
        // fog's range.
        RenderSettings.FogStart = 35f;
        RenderSettings.FogEnd = 130f;

        var content = new GameObject("MenuObjects");
        content.AddComponent<MenuObjectsSwitcher>();
        Transform root = content.Transform;
        var sun = new GameObject("Sun", root);
        sun.Transform.Rotation = Quaternions.Euler(22f, -35f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.83f, 0.62f, 1f);
        light.Intensity = 1.1f;

        // BuildGround draws from this before BuildPlants does; an extra draw in the first would
        // move every plant.
        var random = new RandomSource(Seed);
        HeightField field = BuildGround(root, random);
        yield return null;

        var library = new PropLibrary();
        float rockTop = BuildStand(root, field, library);
        BuildPlants(root, field, library, random);
        yield return null;

        BuildFireflies(root, rockTop);
        // The browsing wolf is returned because the camera's skin viewpoint is placed relative to
        // it, so this must come before BuildCamera.
        MenuWolf browsing = MenuPackBuilder.Build(root, field, Height, WolfSpot, rockTop);
        yield return null;

        BuildCamera(rockTop, browsing.Transform);
    }

    /// <summary>Height of the glade: a gentle hollow whose rim rises into wooded banks.</summary>
    private static float GroundHeight(float x, float z, float ox, float oz)
    {
        // The bowl is flat within 14 units of the middle, then rises as 0.005 times the square of
        // the distance beyond: 2 units at d = 34, about 10.6 at d = 60. A noise value from 0 to 1
        // adds a roll of -0.8 to 0.8.
        float d = MathF.Sqrt((x * x) + (z * z));
        float bowl = 0.05f * MathF.Max(0f, d - 14f) * MathF.Max(0f, d - 14f) * 0.1f;
        float roll = (Mathf.PerlinNoise((x * 0.06f) + ox, (z * 0.06f) + oz) - 0.5f) * 1.6f;
        return bowl + roll;
    }

    private static HeightField BuildGround(Transform root, RandomSource random)
    {
        // The offsets pick the patch of noise. The tint below uses them too.
        float ox = random.Range(0f, 100f);
        float oz = random.Range(0f, 100f);
        // One more corner than cells on each side, because cells share their corners.
        var field = new HeightField(Cells + 1, CellSize);
        for (int j = 0; j <= Cells; j++)
        {
            for (int i = 0; i <= Cells; i++)
            {
                // Turns a grid index into a glade coordinate: index 0 is -60, index 24 is 0, index
                // 48 is 60.
                field.SetHeight(i, j, GroundHeight((i * CellSize) - Half, (j * CellSize) - Half, ox, oz));
            }
        }

        // Comes after the last height is set, and before the field goes to the collider and to the
        // height lookups.
        field.MarkChanged();
        var lush = new Color(0.40f, 0.56f, 0.24f);
        var deep = new Color(0.27f, 0.45f, 0.20f);
        var builder = new FacetMeshBuilder(Cells * Cells * 2);
        for (int j = 0; j < Cells; j++)
        {
            for (int i = 0; i < Cells; i++)
            {
                // Corners are counted from the field's own corner, 0 to 120, as the collider's
                // data is. Moving the object by -Half below centres mesh and collider together.
                var p00 = new Vector3(i * CellSize, field.GetHeight(i, j), j * CellSize);
                var p10 = new Vector3((i + 1) * CellSize, field.GetHeight(i + 1, j), j * CellSize);
                var p01 = new Vector3(i * CellSize, field.GetHeight(i, j + 1), (j + 1) * CellSize);
                var p11 = new Vector3((i + 1) * CellSize, field.GetHeight(i + 1, j + 1), (j + 1) * CellSize);
                float tint = Mathf.PerlinNoise((i * 0.15f) + ox, (j * 0.15f) + oz);
                Color color = Color.Lerp(lush, deep, tint);
                // Both triangles share the diagonal from p00 to p11 and wind the same way, so both
                // face up. The hash keys i * 2 and i * 2 + 1 give the two halves of a cell
                // different shades.
                builder.Triangle(p00, p01, p11, FacetMeshBuilder.Shade(color, 0.96f + (0.08f * FacetMeshBuilder.Hash(i * 2, j))));
                builder.Triangle(p00, p11, p10, FacetMeshBuilder.Shade(color, 0.96f + (0.08f * FacetMeshBuilder.Hash((i * 2) + 1, j))));
            }
        }

        var ground = new GameObject("Ground", root) { Tag = WorldTags.Terrain, Layer = WorldLayers.Terrain };
        ground.Transform.Position = new Vector3(-Half, 0f, -Half);
        ground.AddComponent<TerrainCollider>().Data = field;
        MeshRenderer renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.ToMesh("MenuGround");
        // White, so the colours given to the facets are not tinted.
        renderer.SharedMaterial = new Material("MenuGround", Color.White);
        return field;
    }

    /// <summary>
    /// Takes glade coordinates and shifts them to the field's, which start at its corner: the
    /// wolf's spot (0, 4) is read at (60, 64).
    /// </summary>
    private static float Height(HeightField field, float x, float z) => field.SampleHeight(x + Half, z + Half);

    /// <summary>The flat rock the wolf stands on; returns the height of its top.</summary>
    private static float BuildStand(Transform root, HeightField field, PropLibrary library)
    {
        // The spot gives only x and z; its height comes from the field.
        float ground = Height(field, WolfSpot.X, WolfSpot.Z);
        var scale = new Vector3(4.6f, 1.7f, 3.9f);
        var stand = new GameObject("Stand", root);
        // Raises the rock's centre 0.18 of its height above the ground, so its lower part is sunk
        // in. The returned top repeats this lift, and the two must change together.
        stand.Transform.SetPositionAndRotation(new Vector3(WolfSpot.X, ground + (0.18f * scale.Y), WolfSpot.Z), Quaternions.Euler(0f, 12f, 0f));
        stand.Transform.LocalScale = scale;
        MeshRenderer renderer = stand.AddComponent<MeshRenderer>();
        renderer.Mesh = library.Get(PropKind.Rock, 1);
        renderer.SharedMaterial = library.Material;
        stand.AddComponent<BoxCollider>().Size = new Vector3(PropShapes.RockColliderSize);
        // Centre plus half of 0.86 of the scaled height: with a scale of 1.7 the top is about 1.04
        // above the ground. Wolves are set at this height, so a wrong value would make them float
        // or sink.
        return ground + (0.18f * scale.Y) + (0.5f * 0.86f * scale.Y);
    }

    private static void BuildPlants(Transform root, HeightField field, PropLibrary library, RandomSource random)
    {
        var plants = new GameObject("Plants", root);
        var grass = new FacetMeshBuilder(4096);
        var bushes = new FacetMeshBuilder(1024);
        // Each attempt adds one plant or rock, or nothing. The five draws before the tests are
        // always made, but each branch then draws its own number more, so changing one branch also
        // changes the attempts after it.
        for (int attempt = 0; attempt < 900; attempt++)
        {
            float angle = random.Range(0f, MathF.Tau);
            // The square root spreads points evenly over the area instead of bunching them in the
            // middle: a draw of 0.25 lands at half of the greatest distance, 54.
            float d = MathF.Sqrt(random.NextValue()) * (Half - 6f);
            var p = new Vector2(MathF.Cos(angle) * d, MathF.Sin(angle) * d);
            float y = Height(field, p.X, p.Y);
            float yaw = random.Range(0f, 360f);
            // One draw serves all the tests below. An attempt that fails a branch on distance or
            // view may still pass a later one: a pick of 0.05 is a tree at d = 20, a bush at d =
            // 12 and a rock at d = 7.
            float pick = random.NextValue();

            // The view from the camera to the stand stays open.
            bool isInView = p.Y < 9f && MathF.Abs(p.X) < 8f + (MathF.Max(0f, -p.Y) * 0.6f);
            // The open view is 8 units to either side, widening towards the camera to 14 at z =
            // -10, and ends at z = 9, behind the rock. It keeps out trees and bushes; the low
            // rocks and grass may still grow there.
            if (d > 17f && pick < 0.16f && !isInView)
            {
                PropKind kind = pick < 0.1f ? PropKind.Conifer : PropKind.Broadleaf;
                float size = random.Range(0.9f, 1.5f);
                AddSolid(plants.Transform, library, kind, random.Next(PropShapes.VariantCount(kind)), new Vector3(p.X, y, p.Y), yaw, new Vector3(size, size * random.Range(0.95f, 1.2f), size));
            }
            else if (d > 9f && pick < 0.24f && !isInView)
            {
                // Scale, then turn, then move: in any other order the plant's offset from the
                // origin would be scaled or turned as well.
                Matrix4x4 at = Matrix4x4.CreateScale(random.Range(0.8f, 1.4f)) * Matrix4x4.CreateFromQuaternion(Quaternions.Euler(0f, yaw, 0f)) * Matrix4x4.CreateTranslation(new Vector3(p.X, y, p.Y));
                bushes.Append(library.Shape(PropKind.Bush, random.Next(PropShapes.BushVariants)), at, Color.White);
            }
            else if (d > 6f && pick < 0.27f)
            {
                // Wider than tall, which keeps these rocks low enough to stand in the open view.
                float size = random.Range(0.5f, 1.3f);
                AddSolid(plants.Transform, library, PropKind.Rock, random.Next(PropShapes.RockVariants), new Vector3(p.X, y, p.Y), yaw, new Vector3(size * 1.2f, size * 0.7f, size));
            }
            else if (Vector2.Distance(p, new Vector2(WolfSpot.X, WolfSpot.Z)) > 3f && !MenuPackBuilder.IsNearSpot(p))
            {
                // The last two variants are kept for picks above 0.9, and the others share the
                // rest, so those two stay rare.
                int variant = pick > 0.9f ? PropShapes.GrassVariants - 1 - random.Next(2) : random.Next(PropShapes.GrassVariants - 2);
                Matrix4x4 at = Matrix4x4.CreateScale(random.Range(0.8f, 1.3f)) * Matrix4x4.CreateFromQuaternion(Quaternions.Euler(0f, yaw, 0f)) * Matrix4x4.CreateTranslation(new Vector3(p.X, y, p.Y));
                grass.Append(library.Shape(PropKind.GrassTuft, variant), at, Color.White);
            }
        }

        // All tufts go into one mesh and all bushes into another, instead of an object for each.
        // This must follow the loop, when both builders are full.
        AddMerged(plants.Transform, "Grass", grass.ToMesh("MenuGrass"), library.Material);
        AddMerged(plants.Transform, "Bushes", bushes.ToMesh("MenuBushes"), library.Material);
    }

    private static void AddSolid(Transform parent, PropLibrary library, PropKind kind, int variant, Vector3 position, float yaw, Vector3 scale)
    {
        // Made only so that PropShapes can work out where the object's origin goes for this kind
        // and scale.
        var prop = new PropPlacement(kind, variant, position, yaw, scale);
        var go = new GameObject(kind.ToString(), parent);
        go.Transform.SetPositionAndRotation(PropShapes.ObjectPosition(prop), Quaternions.Euler(0f, yaw, 0f));
        go.Transform.LocalScale = scale;
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = library.Get(kind, variant);
        renderer.SharedMaterial = library.Material;
    }

    private static void AddMerged(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        // Grass and bushes cast no shadow; the separate trees and rocks leave the setting alone.
        renderer.CastsShadows = false;
    }

    /// <summary>Fireflies drifting over the glade, already spread out when the menu first shows.</summary>
    private static void BuildFireflies(Transform root, float rockTop)
    {
        var go = new GameObject("Fireflies", root);
        // Centred between the rock and the grass before it, so the sphere of 7 units takes in
        // both.
        go.Transform.Position = new Vector3(0f, rockTop + 0.6f, 2f);
        ParticleSystem system = go.AddComponent<ParticleSystem>();
        system.IsLooping = true;
        system.Duration = 10f;
        // Three a second, each living 6 to 10 seconds, keeps about 24 in the air.
        system.RateOverTime = 3f;
        system.StartLifetimeMin = 6f;
        system.StartLifetimeMax = 10f;
        system.StartSpeedMin = 0.05f;
        system.StartSpeedMax = 0.25f;
        system.StartSizeMin = 0.05f;
        system.StartSizeMax = 0.09f;
        system.StartColor = new Color(1f, 0.92f, 0.50f, 0.95f);
        system.StartColorAlt = new Color(0.80f, 1f, 0.55f, 0.9f);
        system.HasRandomColor = true;
        // Alpha falls to zero by the end of life, so a firefly fades out rather than vanishing at
        // once.
        system.EndColor = new Color(1f, 0.85f, 0.4f, 0f);
        system.EndSize = 0.6f;
        system.Shape = ParticleShape.Sphere;
        system.ShapeRadius = 7f;
        system.Blend = ParticleBlend.Additive;
        // The menu stops the game's time, which would otherwise freeze the fireflies.
        system.UseUnscaledTime = true;
        MenuParticleSystem headStart = go.AddComponent<MenuParticleSystem>();
        headStart.particleSystem = system;
    }

    private static void BuildCamera(float rockTop, Transform browsingWolf)
    {
        var cameraObject = new GameObject("Menu Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        // The field of view and the near clip must be set before DuskVeil is called below, since
        // it sizes the veil from them.
        camera.FieldOfView = 50f;
        camera.NearClip = 0.2f;
        camera.FarClip = 200f;
        camera.ClearColor = SkyColor;
        cameraObject.AddComponent<AudioListener>();
        // The menu's panel covers the left of the screen: the pack stands right of the middle.
        cameraObject.Transform.Position = new Vector3(-0.6f, rockTop + 1.5f, -6.8f);
        // Aims about 16 degrees left of straight ahead, while the rock lies about 3 degrees to the
        // right, which moves the pack off centre.
        cameraObject.Transform.LookAt(new Vector3(-3.7f, rockTop - 0.7f, WolfSpot.Z));

        // Close before the browsing wolf, a little to its side, looking past it so that it stands
        // in the middle of the skin window's clear left part.
        var watch = new GameObject("WatchSkinJoint");
        Vector3 wolf = browsingWolf.Position;
        // The offsets follow the world's axes, not the wolf's turn. The aim is 1.25 to the wolf's
        // side, so the wolf itself appears left of the middle.
        watch.Transform.Position = wolf + new Vector3(1.1f, 1.15f, -3.3f);
        watch.Transform.LookAt(wolf + new Vector3(1.25f, 0.6f, 0f));
        MenuCamera menuCamera = cameraObject.AddComponent<MenuCamera>();
        menuCamera.watchSkinJoint = watch.Transform;

        // A child of the camera, so the veil stays before the lens wherever the camera moves.
        var back = new GameObject("MenuBack", cameraObject.Transform);
        MenuBack menuBack = back.AddComponent<MenuBack>();
        menuBack.noCheerfulGradientGO = DuskVeil(back.Transform, camera);
    }

    /// <summary>A veil just before the lens, clear at the bottom and deep blue at the top: the glade at dusk.</summary>
    private static GameObject DuskVeil(Transform parent, Camera camera)
    {
        // Just beyond the near clip, at 0.25, so the veil is not cut away and nearly everything
        // else lies behind it.
        float distance = camera.NearClip + 0.05f;
        // Half the view's height at that distance with a margin of a fifth: about 0.14 for a field
        // of view of 50 degrees. With the width below it fills screens up to about 2.9 times as
        // wide as high. The size is worked out once, so a field of view widened later past about
        // 58 degrees would show the veil's edges.
        float halfHeight = distance * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f) * 1.2f;
        float halfWidth = halfHeight * 2.4f;
        // Alpha rises from 0.12 at the bottom through 0.34 to 0.62 at the top. The middle row of
        // corners lets the two halves have different gradients.
        var top = new Color(0.10f, 0.12f, 0.30f, 0.62f);
        var middle = new Color(0.16f, 0.14f, 0.32f, 0.34f);
        var bottom = new Color(0.10f, 0.10f, 0.22f, 0.12f);
        var mesh = new Mesh("DuskVeil")
        {
            Vertices =
            [
                new Vector3(-halfWidth, -halfHeight, distance), new Vector3(halfWidth, -halfHeight, distance),
                new Vector3(-halfWidth, 0f, distance), new Vector3(halfWidth, 0f, distance),
                new Vector3(-halfWidth, halfHeight, distance), new Vector3(halfWidth, halfHeight, distance),
            ],
            Colors = [bottom, bottom, middle, middle, top, top],
            Triangles = [0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5],
        };
        // Point back at the camera, the same way the triangles face.
        mesh.Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        mesh.RecalculateBounds();
        var veil = new GameObject("NoCheerfulGradient", parent);
        MeshRenderer renderer = veil.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // Transparent so the alpha of the corners counts, unlit so the evening sun does not warm
        // the blue.
        renderer.SharedMaterial = new Material("DuskVeil", Color.White) { IsTransparent = true, IsUnlit = true };
        renderer.CastsShadows = false;
        return veil;
    }
}
