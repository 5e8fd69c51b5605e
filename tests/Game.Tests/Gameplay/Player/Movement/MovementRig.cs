using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>
/// The wolf with the game's own locomotion parts, camera and tuning on a flat floor (top at y 0,
/// terrain layer), fed through its input handler; ground, slopes, walls and water are added per test.
/// </summary>
internal sealed class MovementRig
{
    public MovementRig(HeadlessHost host, Action<PlayerManager>? tune = null, DualStickControlManager.MoveMode mode = DualStickControlManager.MoveMode.JoystickAndTouch, bool hasLegs = false)
    {
        Host = host;
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        Manager = PlayerTuning.AddPlayerManager(root);
        Controls = new GameObject("DualStickControlManager", root.Transform).AddComponent<DualStickControlManager>();
        PlayerTuning.Apply(Controls);
        Controls.moveMode = mode;
        new GameObject("VFXManager", root.Transform).AddComponent<VFXManager>();
        tune?.Invoke(Manager);
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f), WorldTags.Terrain);

        (Player, Camera) = WolfRig.Build(hasLegs);
        Movement = Player.Movement!;
        host.Step();
    }

    public HeadlessHost Host { get; }

    public PlayerManager Manager { get; }

    public DualStickControlManager Controls { get; }

    public Player Player { get; }

    public PlayerMovement Movement { get; }

    public PlayerCamera Camera { get; }

    public PlayerWaterFinder Water => Player.WaterFinder!;

    public PlayerGraphic Graphic => Player.Graphic!;

    public Vector3 Position => Player.Transform.Position;

    /// <summary>A solid box (terrain layer unless told), tagged as given.</summary>
    public static GameObject Box(string name, Vector3 center, Vector3 size, string tag = "", Quaternion? rotation = null, int layer = WorldLayers.Terrain)
    {
        var box = new GameObject(name) { Tag = tag, Layer = layer };
        box.Transform.SetPositionAndRotation(center, rotation ?? Quaternion.Identity);
        box.AddComponent<BoxCollider>().Size = size;
        Physics.SyncTransforms();
        return box;
    }

    /// <summary>A water volume whose surface is at <paramref name="surfaceY"/>, over the given square.</summary>
    public static Water Pool(Vector3 center, float side, float surfaceY, float depth = 20f, bool isSwamp = false)
    {
        var water = new GameObject(isSwamp ? "Swamp" : "Lake") { Tag = WorldTags.Water, Layer = WorldLayers.Water };
        water.Transform.Position = new Vector3(center.X, surfaceY, center.Z);
        BoxCollider volume = water.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, -depth * 0.5f, 0f);
        volume.Size = new Vector3(side, depth, side);
        Water body = water.AddComponent(new Water { _isSwamp = isSwamp, _collider = volume });
        body.Register();
        Physics.SyncTransforms();
        return body;
    }

    /// <summary>Places the wolf (facing along +z unless told) and lets it settle.</summary>
    public void Place(Vector3 position, float yaw = 0f)
    {
        Movement.Teleport(position, Quaternions.Euler(0f, yaw, 0f));
        Camera.Teleport();
    }

    /// <summary>The joystick held at (x, y) from now on.</summary>
    public void Stick(float x, float y) => Input.MoveInput = new Vector2(x, y);

    public void Step(int frames = 1) => Host.Step(frames);
}
