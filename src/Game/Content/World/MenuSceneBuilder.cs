using System.Collections;
using System.Numerics;
using Howlwood.Engine.Core;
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

    public static readonly Color SkyColor = new(0.90f, 0.80f, 0.68f, 1f);

    private const int Cells = 48;
    private const float CellSize = 2.5f;
    private const float Half = Cells * CellSize * 0.5f;
    private const int Seed = 7;

    /// <summary>Where the wolf stands: the top of the rock.</summary>
    public static readonly Vector3 WolfSpot = new(0f, 0f, 4f);

    private static readonly Vector2[] FamilySpots =
    {
        new(-3.2f, 1.2f),
        new(3.0f, 1.6f),
        new(-1.7f, -0.9f),
        new(1.9f, -0.6f),
    };

    public override string SceneName => Name;

    public override IEnumerator Build(Scene scene)
    {
        WorldLayers.EnsureNames();
        RenderSettings.AmbientColor = new Color(0.52f, 0.48f, 0.50f, 1f);
        RenderSettings.IsFogEnabled = true;
        RenderSettings.FogColor = SkyColor;
        RenderSettings.FogStart = 35f;
        RenderSettings.FogEnd = 130f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternions.Euler(22f, -35f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.83f, 0.62f, 1f);
        light.Intensity = 1.1f;

        var random = new RandomSource(Seed);
        HeightField field = BuildGround(random);
        yield return null;

        var library = new PropLibrary();
        float rockTop = BuildStand(field, library);
        BuildPlants(field, library, random);
        yield return null;

        BuildSpots(field, rockTop);
        BuildCamera(rockTop);
    }

    /// <summary>Height of the glade: a gentle hollow whose rim rises into wooded banks.</summary>
    private static float GroundHeight(float x, float z, float ox, float oz)
    {
        float d = MathF.Sqrt((x * x) + (z * z));
        float bowl = 0.05f * MathF.Max(0f, d - 14f) * MathF.Max(0f, d - 14f) * 0.1f;
        float roll = (Mathf.PerlinNoise((x * 0.06f) + ox, (z * 0.06f) + oz) - 0.5f) * 1.6f;
        return bowl + roll;
    }

    private static HeightField BuildGround(RandomSource random)
    {
        float ox = random.Range(0f, 100f);
        float oz = random.Range(0f, 100f);
        var field = new HeightField(Cells + 1, CellSize);
        for (int j = 0; j <= Cells; j++)
        {
            for (int i = 0; i <= Cells; i++)
            {
                field.SetHeight(i, j, GroundHeight((i * CellSize) - Half, (j * CellSize) - Half, ox, oz));
            }
        }

        field.MarkChanged();
        var lush = new Color(0.40f, 0.56f, 0.24f);
        var deep = new Color(0.27f, 0.45f, 0.20f);
        var builder = new FacetMeshBuilder(Cells * Cells * 2);
        for (int j = 0; j < Cells; j++)
        {
            for (int i = 0; i < Cells; i++)
            {
                var p00 = new Vector3(i * CellSize, field.GetHeight(i, j), j * CellSize);
                var p10 = new Vector3((i + 1) * CellSize, field.GetHeight(i + 1, j), j * CellSize);
                var p01 = new Vector3(i * CellSize, field.GetHeight(i, j + 1), (j + 1) * CellSize);
                var p11 = new Vector3((i + 1) * CellSize, field.GetHeight(i + 1, j + 1), (j + 1) * CellSize);
                float tint = Mathf.PerlinNoise((i * 0.15f) + ox, (j * 0.15f) + oz);
                Color color = Color.Lerp(lush, deep, tint);
                builder.Triangle(p00, p01, p11, FacetMeshBuilder.Shade(color, 0.96f + (0.08f * FacetMeshBuilder.Hash(i * 2, j))));
                builder.Triangle(p00, p11, p10, FacetMeshBuilder.Shade(color, 0.96f + (0.08f * FacetMeshBuilder.Hash((i * 2) + 1, j))));
            }
        }

        var ground = new GameObject("Ground") { Tag = WorldTags.Terrain, Layer = WorldLayers.Terrain };
        ground.Transform.Position = new Vector3(-Half, 0f, -Half);
        ground.AddComponent<TerrainCollider>().Data = field;
        MeshRenderer renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = builder.ToMesh("MenuGround");
        renderer.SharedMaterial = new Material("MenuGround", Color.White);
        return field;
    }

    private static float Height(HeightField field, float x, float z) => field.SampleHeight(x + Half, z + Half);

    /// <summary>The flat rock the wolf stands on; returns the height of its top.</summary>
    private static float BuildStand(HeightField field, PropLibrary library)
    {
        float ground = Height(field, WolfSpot.X, WolfSpot.Z);
        var scale = new Vector3(4.6f, 1.7f, 3.9f);
        var stand = new GameObject("Stand");
        stand.Transform.SetPositionAndRotation(new Vector3(WolfSpot.X, ground + (0.18f * scale.Y), WolfSpot.Z), Quaternions.Euler(0f, 12f, 0f));
        stand.Transform.LocalScale = scale;
        MeshRenderer renderer = stand.AddComponent<MeshRenderer>();
        renderer.Mesh = library.Get(PropKind.Rock, 1);
        renderer.SharedMaterial = library.Material;
        stand.AddComponent<BoxCollider>().Size = new Vector3(PropShapes.RockColliderSize);
        return ground + (0.18f * scale.Y) + (0.5f * 0.86f * scale.Y);
    }

    private static void BuildPlants(HeightField field, PropLibrary library, RandomSource random)
    {
        var plants = new GameObject("Plants");
        var grass = new FacetMeshBuilder(4096);
        var bushes = new FacetMeshBuilder(1024);
        for (int attempt = 0; attempt < 900; attempt++)
        {
            float angle = random.Range(0f, MathF.Tau);
            float d = MathF.Sqrt(random.NextValue()) * (Half - 6f);
            var p = new Vector2(MathF.Cos(angle) * d, MathF.Sin(angle) * d);
            float y = Height(field, p.X, p.Y);
            float yaw = random.Range(0f, 360f);
            float pick = random.NextValue();

            // The view from the camera to the stand stays open.
            bool isInView = p.Y < 9f && MathF.Abs(p.X) < 8f + (MathF.Max(0f, -p.Y) * 0.6f);
            if (d > 17f && pick < 0.16f && !isInView)
            {
                PropKind kind = pick < 0.1f ? PropKind.Conifer : PropKind.Broadleaf;
                float size = random.Range(0.9f, 1.5f);
                AddSolid(plants.Transform, library, kind, random.Next(PropShapes.VariantCount(kind)), new Vector3(p.X, y, p.Y), yaw, new Vector3(size, size * random.Range(0.95f, 1.2f), size));
            }
            else if (d > 9f && pick < 0.24f && !isInView)
            {
                Matrix4x4 at = Matrix4x4.CreateScale(random.Range(0.8f, 1.4f)) * Matrix4x4.CreateFromQuaternion(Quaternions.Euler(0f, yaw, 0f)) * Matrix4x4.CreateTranslation(new Vector3(p.X, y, p.Y));
                bushes.Append(library.Shape(PropKind.Bush, random.Next(PropShapes.BushVariants)), at, Color.White);
            }
            else if (d > 6f && pick < 0.27f)
            {
                float size = random.Range(0.5f, 1.3f);
                AddSolid(plants.Transform, library, PropKind.Rock, random.Next(PropShapes.RockVariants), new Vector3(p.X, y, p.Y), yaw, new Vector3(size * 1.2f, size * 0.7f, size));
            }
            else if (Vector2.Distance(p, new Vector2(WolfSpot.X, WolfSpot.Z)) > 3f)
            {
                int variant = pick > 0.9f ? PropShapes.GrassVariants - 1 - random.Next(2) : random.Next(PropShapes.GrassVariants - 2);
                Matrix4x4 at = Matrix4x4.CreateScale(random.Range(0.8f, 1.3f)) * Matrix4x4.CreateFromQuaternion(Quaternions.Euler(0f, yaw, 0f)) * Matrix4x4.CreateTranslation(new Vector3(p.X, y, p.Y));
                grass.Append(library.Shape(PropKind.GrassTuft, variant), at, Color.White);
            }
        }

        AddMerged(plants.Transform, "Grass", grass.ToMesh("MenuGrass"), library.Material);
        AddMerged(plants.Transform, "Bushes", bushes.ToMesh("MenuBushes"), library.Material);
    }

    private static void AddSolid(Transform parent, PropLibrary library, PropKind kind, int variant, Vector3 position, float yaw, Vector3 scale)
    {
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
        renderer.CastsShadows = false;
    }

    private static void BuildSpots(HeightField field, float rockTop)
    {
        var wolf = new GameObject("WolfSpot");
        wolf.Transform.SetPositionAndRotation(new Vector3(WolfSpot.X, rockTop, WolfSpot.Z), Quaternions.Euler(0f, 200f, 0f));
        wolf.AddComponent(new SpawnMarker { Kind = SpawnMarkerKind.MenuWolf });
        for (int i = 0; i < FamilySpots.Length; i++)
        {
            Vector2 p = FamilySpots[i];
            var spot = new GameObject("FamilySpot_" + i);
            spot.Transform.SetPositionAndRotation(new Vector3(p.X, Height(field, p.X, p.Y), p.Y), Quaternions.Euler(0f, 180f + (p.X * 6f), 0f));
            spot.AddComponent(new SpawnMarker { Kind = SpawnMarkerKind.MenuFamily, Order = i });
        }
    }

    private static void BuildCamera(float rockTop)
    {
        var cameraObject = new GameObject("Menu Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClip = 0.2f;
        camera.FarClip = 200f;
        camera.ClearColor = SkyColor;
        cameraObject.Transform.Position = new Vector3(0.8f, rockTop + 1.2f, -9.5f);
        cameraObject.Transform.LookAt(new Vector3(0f, rockTop + 0.2f, WolfSpot.Z - 1f));
    }
}
