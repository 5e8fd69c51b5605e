using System.Collections;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// The "Main" scene: the generated open world under a warm sun, with sky-coloured distance fog,
/// and (until the real player exists) a capsule wolf at the start meadow with a chase camera.
/// </summary>
public sealed class MainSceneBuilder : SceneBuilder
{
    public const string Name = "Main";

    /// <summary>Colour of the sky at the horizon; the fog fades into it.</summary>
    public static readonly Color SkyColor = new(0.71f, 0.81f, 0.89f, 1f);

    private static WorldData? cachedWorld;

    /// <summary>The seed of the world the scene builds; the game's map uses <see cref="WorldGenerator.DefaultSeed"/>.</summary>
    public static int WorldSeed { get; set; } = WorldGenerator.DefaultSeed;

    public override string SceneName => Name;

    /// <summary>The world for <see cref="WorldSeed"/>, generated once and kept for later loads.</summary>
    public static WorldData GetWorld()
    {
        if (cachedWorld == null || cachedWorld.Seed != WorldSeed)
        {
            cachedWorld = WorldGenerator.Generate(WorldSeed);
            Log.Info($"World {WorldSeed} generated in {cachedWorld.GenerationMilliseconds:F0} ms (navigation bake {cachedWorld.NavigationBakeMilliseconds:F0} ms).");
        }

        return cachedWorld;
    }

    public override IEnumerator Build(Scene scene)
    {
        WorldLayers.EnsureNames();
        SetUpLook();
        BuildSun();
        yield return null;

        WorldData world = GetWorld();
        yield return null;

        var library = new PropLibrary();
        GameObject root = WorldBuilder.CreateRoot(world);
        yield return WorldBuilder.BuildContent(world, library, root);

        Transform wolf = BuildWolf(world);
        BuildCamera(wolf, world);
    }

    private static void SetUpLook()
    {
        RenderSettings.AmbientColor = new Color(0.47f, 0.51f, 0.57f, 1f);
        RenderSettings.IsFogEnabled = true;
        RenderSettings.FogColor = SkyColor;
        RenderSettings.FogStart = 70f;
        RenderSettings.FogEnd = 470f;
    }

    private static void BuildSun()
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternions.Euler(44f, 38f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.93f, 0.80f, 1f);
        light.Intensity = 1.05f;
    }

    private static Transform BuildWolf(WorldData world)
    {
        var fur = new Material("WolfFur", new Color(0.55f, 0.56f, 0.58f, 1f));
        var darkFur = new Material("WolfFurDark", new Color(0.38f, 0.39f, 0.42f, 1f));
        var wolf = new GameObject("Wolf");
        Vector3 spawn = world.PlayerSpawn;
        float spawnYaw = world.PlayerSpawnYawDegrees;
        TempView(world, ref spawn, ref spawnYaw);
        wolf.Transform.SetPositionAndRotation(
            new Vector3(spawn.X, world.SampleHeight(spawn.X, spawn.Z) + 0.05f, spawn.Z),
            Quaternions.Euler(0f, spawnYaw, 0f));
        CharacterController controller = wolf.AddComponent<CharacterController>();
        controller.Radius = 0.42f;
        controller.Height = 1.4f;
        controller.Center = new Vector3(0f, 0.72f, 0f);
        controller.StepOffset = 0.4f;
        controller.SlopeLimit = 45f;
        PlaceholderWolfMover mover = wolf.AddComponent<PlaceholderWolfMover>();
        mover.AreaCenter = world.Origin + new Vector3(world.Size * 0.5f, 0f, world.Size * 0.5f);
        mover.AreaHalfSize = (world.Size * 0.5f) - 4f;

        // Shallows yes, swimming depth no: the stand-in cannot swim.
        mover.CanEnter = (x, z) => world.WaterDepthAt(x, z) < 0.75f;
        wolf.AddComponent<BlobShadow>().Radius = 1.1f;

        // The body lies along forward and the head sits at the front, so its heading reads on screen.
        GameObject body = AddPart(wolf, "Body", MeshBuilder.Facet(MeshBuilder.Capsule(0.38f, 1.7f, 10)), fur, new Vector3(0f, 0.7f, 0f));
        body.Transform.LocalRotation = Quaternions.Euler(90f, 0f, 0f);
        AddPart(wolf, "Head", MeshBuilder.Facet(MeshBuilder.Sphere(0.3f, 8, 6)), darkFur, new Vector3(0f, 1.0f, 0.85f));
        GameObject snout = AddPart(wolf, "Snout", MeshBuilder.Facet(MeshBuilder.Cone(0.14f, 0.4f, 6)), darkFur, new Vector3(0f, 0.95f, 1.2f));
        snout.Transform.LocalRotation = Quaternions.Euler(90f, 0f, 0f);
        return wolf.Transform;
    }

    // TEMP: viewpoints for screenshots; remove.
    private static void TempView(WorldData world, ref Vector3 spawn, ref float yaw)
    {
        string? view = Environment.GetEnvironmentVariable("HOWLWOOD_VIEW");
        if (string.IsNullOrEmpty(view))
        {
            return;
        }

        string[] parts = view.Split(',');
        Vector3 at = spawn;
        Vector3 look = at + new Vector3(0f, 0f, 10f);
        switch (parts[0])
        {
            case "boss":
                at = world.BossZone!.Entrances[0];
                look = world.BossZone.Center;
                break;
            case "cave":
            {
                CaveData cave = world.Caves[int.Parse(parts[1])];
                at = cave.Center + (cave.MouthDirection * (cave.Radius + 9f));
                look = cave.Center;
                break;
            }
            case "incave":
            {
                CaveData cave = world.Caves[int.Parse(parts[1])];
                at = cave.Center + (cave.MouthDirection * 1f);
                look = cave.Center - (cave.MouthDirection * 5f);
                break;
            }
            case "river":
            {
                WaterChannelData c = world.Channels[int.Parse(parts[1])];
                Vector3 p = c.Points[c.Points.Length / 2];
                Vector3 q = c.Points[(c.Points.Length / 2) + 3];
                Vector3 side = Vector3.Normalize(Vector3.Cross(q - p, Vector3.UnitY));
                at = p + (side * (c.HalfWidths[c.Points.Length / 2] + 8f));
                look = p;
                break;
            }
            case "water":
            {
                WaterBodyData w = world.WaterBodies.Find(b => b.Name == parts[1])!;
                var c = new Vector3(w.BoxCenter.X, 0f, w.BoxCenter.Y);
                at = c + new Vector3((w.BoxSize.X * 0.5f) + 12f, 0f, 0f);
                look = c;
                break;
            }
            case "link":
            {
                var l = world.JumpLinks[int.Parse(parts[1])];
                at = l.End + ((l.End - l.Start) * 3f);
                look = l.Start;
                break;
            }
            default:
                at = new Vector3(float.Parse(parts[0]), 0f, float.Parse(parts[1]));
                look = at + new Vector3(MathF.Sin(float.Parse(parts[2]) * Mathf.Deg2Rad), 0f, MathF.Cos(float.Parse(parts[2]) * Mathf.Deg2Rad));
                break;
        }

        spawn = at;
        Vector3 d = look - at;
        yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
    }

    private static void BuildCamera(Transform wolf, WorldData world)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 520f;
        camera.ClearColor = SkyColor;
        PlaceholderFollowCamera follow = cameraObject.AddComponent<PlaceholderFollowCamera>();
        follow.Target = wolf;
        string? tempView = Environment.GetEnvironmentVariable("HOWLWOOD_VIEW");
        if (!string.IsNullOrEmpty(tempView))
        {
            follow.Distance = tempView.StartsWith("incave", StringComparison.Ordinal) ? 2.5f : 15f;
            follow.Height = tempView.StartsWith("incave", StringComparison.Ordinal) ? 1.2f : 8f;
        }

        follow.GroundHeight = world.SampleHeight;
        Vector3 back = -wolf.Forward;
        cameraObject.Transform.Position = wolf.Position + (back * follow.Distance) + new Vector3(0f, follow.Height, 0f);
        cameraObject.Transform.LookAt(wolf.Position + new Vector3(0f, follow.LookHeight, 0f));
    }

    private static GameObject AddPart(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var part = new GameObject(name, parent.Transform);
        part.Transform.LocalPosition = localPosition;
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return part;
    }
}
