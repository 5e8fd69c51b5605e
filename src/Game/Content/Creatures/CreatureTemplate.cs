using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// A creature of the forest as a template for the enemy spawner's pools: the root with the actor's
/// parts (<see cref="NPC"/> first), the agent sized to the animal, a trigger around its body, the
/// swim joint, and the rigged model as its graphic.
/// </summary>
public static class CreatureTemplate
{
    /// <summary>The idles every creature machine has, by "IdleType": weight, shortest and longest seconds.</summary>
    private static readonly (string Clip, float Priority, float Min, float Max)[] idles =
    {
        ("Stand", 100f, 3f, 6f),
        ("LieSide", 15f, 25f, 40f),
        ("LieBelly", 25f, 22f, 35f),
        ("Sit", 35f, 8f, 14f),
        ("LookAround", 80f, 4f, 7f),
        ("Nap", 10f, 30f, 50f),
        ("Stretch", 30f, 3f, 4f),
        ("Lick", 30f, 4f, 6f),
    };

    private static readonly Dictionary<string, Prefab> templateToPrefab = new();

    static CreatureTemplate()
    {
        StaticStateReset.Register(templateToPrefab.Clear);
    }

    public static Prefab Create(CreatureKind kind) => new(kind.ToString(), root => Build(root, kind));

    /// <summary>A new creature for the enemy spawner's pool of a template (a creature kind's name); null for a name no rig has.</summary>
    public static NPC? MakeForPool(string template)
    {
        if (!templateToPrefab.TryGetValue(template, out Prefab? prefab))
        {
            if (!Enum.TryParse(template, out CreatureKind kind))
            {
                Log.Error("Creature template " + template + " has no rig; no creature is made");
                return null;
            }

            prefab = Create(kind);
            templateToPrefab[template] = prefab;
        }

        return prefab.Instantiate().GetComponent<NPC>();
    }

    /// <summary>
    /// The agent sized to the animal (no automatic link crossing), a trigger capsule around its body
    /// and its ground shadow; returns the agent.
    /// </summary>
    public static NavMeshAgent AddBody(GameObject root, CreatureLook look)
    {
        float halfLength = 0.5f * (look.BodyLength + look.HeadLength + (0.5f * look.NeckLength));
        float height = MathF.Max(look.ShoulderHeight, look.HipHeight) + (0.5f * look.BodyHeight);
        NavMeshAgent agent = root.AddComponent<NavMeshAgent>();
        agent.Radius = Math.Clamp(0.5f * MathF.Max(look.BodyWidth, halfLength), 0.2f, 1.2f);
        agent.Height = height;
        agent.AutoTraverseOffMeshLink = false;

        CapsuleCollider trigger = root.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Direction = CapsuleDirection.Z;
        trigger.Radius = MathF.Max(0.5f * look.BodyWidth, 0.5f * look.BodyHeight);
        trigger.Height = 2f * halfLength;
        trigger.Center = new Vector3(0f, 0.5f * height, 0f);

        root.AddComponent<BlobShadow>().Radius = Math.Clamp(halfLength * 1.1f, 0.3f, 2f);
        return agent;
    }

    /// <summary>Builds the creature's parts on <paramref name="root"/>.</summary>
    public static NPC Build(GameObject root, CreatureKind kind)
    {
        CreatureLook look = CreatureLook.For(kind);
        NPC npc = root.AddComponent<NPC>();
        root.AddComponent<NPCController>();
        NPCAnimator animator = root.AddComponent<NPCAnimator>();
        for (int i = 0; i < idles.Length; i++)
        {
            animator.idleAnimations.Add(new IdleAnimation { clip = idles[i].Clip, priority = idles[i].Priority, minDuration = idles[i].Min, maxDuration = idles[i].Max });
        }

        root.AddComponent<NPCGraphic>();
        root.AddComponent<NPCWaterFinder>();
        NPCSound sound = root.AddComponent<NPCSound>();
        IReadOnlyList<AudioClip> bites = GameSounds.Shared.Bites;
        for (int i = 0; i < bites.Count; i++)
        {
            sound.attackSounds.sounds.Add(new ActorSound.SoundEffect { audioClip = bites[i] });
        }

        NPCDamageDealer dealer = root.AddComponent<NPCDamageDealer>();
        dealer.attackTriggerSelector = new AnimatorTriggerSelector(AnimatorControllers.CreatureAttackTriggers.ToArray());
        root.AddComponent<NPCDamageTaker>();
        root.AddComponent<NPCStunController>();
        root.AddComponent<NPCStaminaController>();
        root.AddComponent<Holder>();
        root.AddComponent<VFXTarget>();
        VFXCatalogue.AddActorEffects(root.Transform);
        AudioSource source = root.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.MinDistance = CombatHearing.FullLevelDistance;
        source.MaxDistance = 40f;

        NavMeshAgent agent = AddBody(root, look);
        agent.StoppingDistance = 0.2f;
        agent.AngularSpeed = 230f;

        GameObject model = CreatureRigBuilder.Create(kind, root.Transform);
        model.Name = "Graphic";
        model.GetComponent<Animator>()!.Controller = AnimatorControllers.ForNPC(kind);
        npc.GraphicGO = model;

        // The body floats with its back just above the surface.
        var swimJoint = new GameObject("SwimJoint", root.Transform);
        swimJoint.Transform.LocalPosition = new Vector3(0f, 0.8f * look.ShoulderHeight, 0f);
        npc.SwimJoint = swimJoint.Transform;
        return npc;
    }
}
