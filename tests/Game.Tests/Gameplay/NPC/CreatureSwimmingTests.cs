/*
 * Sends one bare creature across a water-filled channel and checks that it swims in the middle and
 * walks again on the far side. The test sets up the managers, bakes the channel, builds the
 * creature with the parts swimming needs, then steps the host until each state is reached. The
 * terrain collider, the water trigger and the nav mesh describe the same channel, so their numbers
 * must change together.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Gameplay;

public class CreatureSwimmingTests : IDisposable
{
    private const int WaterLayer = 4;
    private const int GroundLayer = 8;
    private const float Depth = 1.6f;
    private const float SwimDepth = 0.5f;

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ACreatureCrossingDeepWaterSwimsAtItsDepthAndWalksOutAgain()
    {
        // Awake is held back so that both layer masks are set before the managers wake.
        Runtime.SuspendAwake();
        var managers = new GameObject("Managers");
        PlayerManager player = new GameObject("PlayerManager", managers.Transform).AddComponent<PlayerManager>();
        player.waterLayerMask = 1 << WaterLayer;
        player._colliderLayerMask = 1 << GroundLayer;
        new GameObject("NPCManager", managers.Transform).AddComponent<NPCManager>();
        Runtime.ResumeAwake();
        BuildChannel();

        NPC npc = CreatureWorld.BareCreature(new Vector3(4f, 0f, 20f), root =>
        {
            root.AddComponent<NPCGraphic>();
            root.AddComponent<NPCWaterFinder>();
            root.AddComponent<NPCAnimator>();
            root.AddComponent<NPCDamageTaker>();
            root.AddComponent<Animator>().Controller = AnimatorControllers.ForCreature(CreatureKind.Deer);
            var joint = new GameObject("SwimJoint", root.Transform);
            // The joint sits 0.5 m above the root. With the water surface at y = 0, a swimming
            // model is expected at y = -0.5.
            joint.Transform.LocalPosition = new Vector3(0f, SwimDepth, 0f);
            root.GetComponent<NPC>()!.SwimJoint = joint.Transform;
        });
        npc.StateController!.Spawn(null);
        npc.NavMeshAgent!.Speed = 4f;
        // The straight way from x = 4 to x = 36 crosses the whole channel, x = 12..28.
        npc.NavMeshAgent.SetDestination(new Vector3(36f, 0f, 20f));

        Assert.True(host.StepUntil(() => npc.Graphic!.IsSwimming, 10f));
        host.StepSeconds(0.5f);
        Assert.True(npc.Graphic!.IsSwimming);
        Assert.True(npc.WaterFinder!.IsInWater);
        Assert.True(npc.Animator!.GetBool("IsSwimming"));
        host.StepSeconds(0.3f);
        Assert.Equal(-SwimDepth, npc.GraphicGO!.Transform.Position.Y, 1);

        // x = 32 is 4 m past the far bank, so the creature is well clear of the water.
        Assert.True(host.StepUntil(() => npc.Transform.Position.X > 32f, 15f));
        host.StepSeconds(0.5f);
        Assert.False(npc.Graphic.IsSwimming);
        Assert.False(npc.Animator.GetBool("IsSwimming"));
        Assert.Equal(0f, npc.GraphicGO.Transform.Position.Y, 1);
    }

    // A channel across x = 12..28, 1.6 m deep with 2 m banks, full of water up to y = 0.
    private static void BuildChannel()
    {
        // Depth grows over 2 m from either edge: x = 13 gives -0.8, x = 20 is clamped to -1.6. The
        // bank rises 0.8 per metre, about 39 degrees, under the 45 degree slope limit of the bake.
        static float Ground(float x) => -Depth * Math.Clamp(MathF.Min(x - 12f, 28f - x) / 2f, 0f, 1f);

        // 81 samples 0.5 m apart span the 40 m of the baked square.
        var field = new HeightField(81, 0.5f);
        for (int z = 0; z < 81; z++)
        {
            for (int x = 0; x < 81; x++)
            {
                field.SetHeight(x, z, Ground(x * 0.5f));
            }
        }

        var terrain = new GameObject("Terrain") { Layer = GroundLayer };
        terrain.AddComponent(new TerrainCollider { Data = field });
        var water = new GameObject("Water") { Layer = WaterLayer };
        // Centre -5 and height 10 put the top of the water at y = 0.
        water.AddComponent(new BoxCollider { Center = new Vector3(20f, -5f, 20f), Size = new Vector3(16f, 10f, 40f), IsTrigger = true });

        var sources = new NavMeshBuildSources { HeightField = new NavMeshHeightField((x, z) => Ground(x)) };
        sources.AreaVolumes.Add(NavMeshAreaVolume.Box(new Vector3(20f, 0f, 20f), new Vector3(16f, 0f, 40f), 0f, NavMesh.WaterArea));
        CreatureWorld.Bake(sources);
    }
}
