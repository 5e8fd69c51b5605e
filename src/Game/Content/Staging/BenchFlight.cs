using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// The program's benchmark: starts the game as the Play button would, then flies the main camera
/// in a wide circle over the map so every kind of place passes through the view (or, standing,
/// leaves the player's camera where it is).
/// </summary>
public static class BenchFlight
{
    private static bool isPlayPressed;
    private static bool isFlying = true;

    /// <summary>Whether the main scene is up; only its frames count in a bench.</summary>
    public static bool IsInMainScene { get; private set; }

    /// <param name="flies">False keeps the player's camera instead of flying over the map.</param>
    public static void Begin(bool flies = true)
    {
        isFlying = flies;
        SceneChanger.initializeEvent += OnChangerInitialized;
        SceneChanger.activeSceneChanged += OnActiveSceneChanged;
    }

    private static void OnChangerInitialized()
    {
        if (!isPlayPressed)
        {
            isPlayPressed = true;
            Input.OnStartGamePressed();
        }
    }

    private static void OnActiveSceneChanged(SceneId scene)
    {
        if (scene == SceneId.Menu && !isPlayPressed)
        {
            OnChangerInitialized();
            return;
        }

        IsInMainScene = scene == SceneId.Main;
        if (scene != SceneId.Main || !isFlying)
        {
            return;
        }

        // The camera comes with the player, which may be spawned after this handler runs.
        if (!AttachFlight())
        {
            PlayerSpawner.PlayerSpawned += OnPlayerSpawned;
        }
    }

    private static void OnPlayerSpawned()
    {
        PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
        if (!AttachFlight())
        {
            Log.Warning("Bench flight: the main scene has no main camera.");
        }
    }

    private static bool AttachFlight()
    {
        Camera? camera = null;
        for (int i = 0; i < Camera.All.Count; i++)
        {
            if (Camera.All[i].GameObject.Scene?.Name == MainSceneBuilder.Name)
            {
                camera = Camera.All[i];
                break;
            }
        }

        if (camera == null)
        {
            return false;
        }

        PlayerCamera? follow = camera.GetComponent<PlayerCamera>();
        if (follow != null)
        {
            follow.Enabled = false;
        }

        camera.GameObject.AddComponent<FlightPath>().World = MainSceneBuilder.GetWorld();
        return true;
    }

    private sealed class FlightPath : Behaviour
    {
        private const float Radius = 420f;
        private const float Height = 45f;
        private const float DegreesPerSecond = 6f;

        private float angle;

        public WorldData? World { get; set; }

        protected override void LateUpdate()
        {
            if (World == null)
            {
                return;
            }

            // Real time: the flight goes on whatever windows do to the time scale.
            angle += DegreesPerSecond * Time.UnscaledDeltaTime;
            Vector3 centre = World.Origin + new Vector3(World.Size * 0.5f, 0f, World.Size * 0.5f);
            float radians = angle * Mathf.Deg2Rad;
            Vector3 position = centre + new Vector3(MathF.Sin(radians) * Radius, 0f, MathF.Cos(radians) * Radius);
            position.Y = World.SampleHeight(position.X, position.Z) + Height;
            Vector3 tangent = new(MathF.Cos(radians), -0.35f, -MathF.Sin(radians));
            Transform.SetPositionAndRotation(position, Quaternions.LookRotation(tangent));
        }
    }
}
