using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Bench;

/// <summary>
/// The wolf's whole movement step, one frame of it: the input handler's pass through the character
/// controller (turn, forward, vertical step, ground probes, jump and slide checks), the water
/// search, the surface tags, the model's follow, the steps and the camera. The wolf walks a
/// circle on the stick, half of it through a wading pool and a sandy trigger, so every frame moves,
/// probes and meets water and tags changing.
/// </summary>
[MemoryDiagnoser]
public class PlayerMovementBenchmarks
{
    private HeadlessHost? host;
    private PlayerMovement movement = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        PlayerTuning.AddPlayerManager(root);
        DualStickControlManager controls = new GameObject("DualStickControlManager", root.Transform).AddComponent<DualStickControlManager>();
        PlayerTuning.Apply(controls);
        controls.moveMode = DualStickControlManager.MoveMode.Joystick;
        new GameObject("VFXManager", root.Transform).AddComponent<VFXManager>();

        var floor = new GameObject("Floor") { Tag = WorldTags.Terrain, Layer = WorldLayers.Terrain };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var lake = new GameObject("Lake") { Tag = WorldTags.Water, Layer = WorldLayers.Water };
        lake.Transform.Position = new Vector3(6f, 0.35f, 0f);
        BoxCollider volume = lake.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, -2f, 0f);
        volume.Size = new Vector3(8f, 4f, 20f);
        lake.AddComponent(new Water { _collider = volume }).Register();
        var sand = new GameObject("Shore") { Tag = WorldTags.Sand, Layer = WorldLayers.IgnoreRaycast };
        sand.Transform.Position = new Vector3(6f, 0f, 0f);
        SphereCollider shore = sand.AddComponent<SphereCollider>();
        shore.IsTrigger = true;
        shore.Radius = 7f;

        (Player player, PlayerCamera _) = WolfRig.Build();
        PlayerSounds.Fill(player.GetComponent<PlayerSound>()!);
        player.GetComponent<PlayerSound>()!.Initialize();
        movement = player.Movement!;
        host.Step();
        movement.Teleport(Vector3.Zero, Quaternion.Identity);

        // A steady turn to the right at a walk: a circle of about six metres across.
        Input.MoveInput = new Vector2(0.3f, 1f);
        host.Step(200);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public float WalkingFrame()
    {
        Runtime.Step(HeadlessHost.FrameLength);
        return movement.CurForwardMoveSpeed;
    }
}
