/*
 * Builds the world that the creature and wolf combat tests share. The constructor registers the
 * managers and spawners first and then the wolf, whose parts are initialized against them. Tests
 * add creatures through Creature, which builds, ranks, enrols, initializes and registers each one
 * in that order. The exposed managers let a test tune values, and Move and Face stand in for
 * player input. A headless host has to exist beforehand, and stepping it is left to the test.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Combat;

/// <summary>
/// The wolf with its real fighting parts and attack sphere, and creatures with trigger volumes, in a
/// world with the managers and spawners they read. The wolf stands at the origin facing +z.
/// </summary>
internal sealed class FightRig
{
    public FightRig(bool withWolfModel = false)
    {
        Players = CombatRig.Manager<PlayerManager>();
        Controls = CombatRig.Manager<DualStickControlManager>();
        Creatures = CombatRig.Manager<NPCManager>();
        Enemies = CombatRig.Manager<EnemyManager>();
        Allies = CombatRig.Manager<AllyManager>();
        Family = CombatRig.Manager<FamilyManager>();
        CombatRig.Singleton<EnemySpawner>();
        CombatRig.Singleton<FamilySpawner>();
        CombatRig.Singleton<AllySpawner>();
        // The wolf comes last because its parts are initialized inside this call, when the
        // managers and spawners must already be in place.
        Player = BuildPlayer(withWolfModel);
    }

    public PlayerManager Players { get; }

    public DualStickControlManager Controls { get; }

    public NPCManager Creatures { get; }

    public EnemyManager Enemies { get; }

    public AllyManager Allies { get; }

    public FamilyManager Family { get; }

    public Player Player { get; }

    public PlayerDamageDealer Dealer => Player.DamageDealer!;

    public PlayerDamageTaker Taker => Player.DamageTaker!;

    /// <summary>A creature of the squad at the position, with a 0.5 m trigger volume, spawned and set up.</summary>
    public NPC Creature(string name, Squad squad, Vector3 position, float maxHealth = 100f, EnemyRank rank = EnemyRank.Simple)
    {
        GameObject go = new Prefab(name, root =>
        {
            root.AddComponent<NPC>();
            Animator animator = root.AddComponent<Animator>();
            // The creature shares CombatRig's test controller, whose Attack trigger the selector
            // below names, so an attack plays a real animation state that can land the blow.
            animator.Controller = CombatRig.Controller(AttackAnimationController.AnimatorType.NPC);
            root.AddComponent<NPCDamageDealer>().attackTriggerSelector = new AnimatorTriggerSelector("Attack");
            NPCDamageTaker taker = root.AddComponent<NPCDamageTaker>();
            // The maximum is set while the prefab is being built, so it is in place before the
            // creature's parts are initialized.
            taker._maxHealth = maxHealth;
            root.AddComponent<NPCStunController>();
            root.AddComponent<NPCStaminaController>();
            root.AddComponent<NavMeshAgent>();
            root.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        }).Instantiate(position, Quaternion.Identity);
        NPC npc = go.GetComponent<NPC>()!;
        // Rank, side and squad are assigned before the parts are initialized, so a part that reads
        // them at spawn finds them set. Moving the loop up would initialize parts on a creature
        // without a squad.
        npc.Rank = rank;
        npc.IsEnemy = true;
        squad.AddMember(npc);
        var parts = new List<IInitializable>();
        go.GetComponentsInChildren(true, parts);
        foreach (IInitializable part in parts)
        {
            part.Initialize();
        }

        // Registered last, so code that looks at spawned creatures meets only a fully initialized
        // one.
        EnemySpawner.Instance!.AddSpawned(npc);
        return npc;
    }

    /// <summary>Sets the wolf's forward speed as the movement reports it (negative backs up).</summary>
    public void Move(float forwardSpeed) => Players.speedForwardCurrent = forwardSpeed;

    public void Face(float yaw) => Player.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);

    private static Player BuildPlayer(bool withWolfModel)
    {
        GameObject go = new Prefab("Wolf", root =>
        {
            root.AddComponent<Player>();
            root.AddComponent<PlayerMovement>();
            // The trigger names have to exist in the animator chosen below: the wolf's own set
            // with the model, the single Attack trigger of the test controller without it.
            root.AddComponent<PlayerDamageDealer>().attackTriggerSelector = new AnimatorTriggerSelector(withWolfModel ? AnimatorControllers.WolfAttackTriggers.ToArray() : new[] { "Attack" });
            root.AddComponent<PlayerDamageTaker>();
            root.AddComponent<PlayerStunController>();
            root.AddComponent<PlayerWaterFinder>();
            root.AddComponent<PlayerSecondBreath>();
            root.AddComponent<PlayerAnimator>();
            root.AddComponent<PlayerObstacleController>();
            root.AddComponent<VFXTarget>();
            NavMeshObstacle obstacle = root.AddComponent<NavMeshObstacle>();
            obstacle.Radius = 0.4f;
            if (withWolfModel)
            {
                // With the model, the animator sits on the child object and the player is pointed
                // to it through _graphicGO. Without it, the animator is on the root.
                GameObject model = CreatureRigBuilder.Create(CreatureKind.Wolf, root.Transform);
                model.GetComponent<Animator>()!.Controller = AnimatorControllers.Wolf;
                root.GetComponent<Player>()!._graphicGO = model;
            }
            else
            {
                root.AddComponent<Animator>().Controller = CombatRig.Controller(AttackAnimationController.AnimatorType.Player);
            }

            var sphere = new GameObject("AttackSphere", root.Transform);
            // The sphere hangs 1.1 in front of the wolf and turns with it. Tests place a creature
            // at z 1.1 to have it right at the centre.
            sphere.Transform.LocalPosition = new Vector3(0f, 0f, 1.1f);
            sphere.Transform.LocalScale = new Vector3(2.4f, 2.4f, 2.4f);
            root.GetComponent<Player>()!._attackSphere = sphere.Transform;
        }).Instantiate(Vector3.Zero, Quaternion.Identity);
        Player player = go.GetComponent<Player>()!;
        player.Initialize();
        // The player is initialized and made known to the spawner before its parts are, so a part
        // that asks for the spawned player during Initialize gets this one.
        PlayerSpawner.SetSpawned(player);
        var parts = new List<IInitializable>();
        go.GetComponentsInChildren(true, parts);
        foreach (IInitializable part in parts)
        {
            part.Initialize();
        }

        return player;
    }
}
