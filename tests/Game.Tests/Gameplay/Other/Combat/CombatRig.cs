/*
 * Builds the fighters, creatures, family members, players and managers that combat tests put into
 * a scene. Each actor goes through Build, which makes a one-off prefab and instantiates it; its
 * stun controller is then initialized and, where needed, the actor is entered in its spawner.
 * Creature needs an EnemySpawner, and Member needs a FamilySpawner for a spawned member, so tests
 * create these first with Singleton or Manager. Controller supplies the shared animator graph,
 * whose trigger and state names the tests rely on.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Combat;

/// <summary>Builders for the small fighting scenes of the combat tests.</summary>
internal static class CombatRig
{
    /// <summary>Idle, a 1.2 s attack with the attack hook, a take-damage state and a dying state with the dying hook.</summary>
    public static AnimatorController Controller(AttackAnimationController.AnimatorType type, float attackLength = 1.2f, float dieLength = 1f)
    {
        var controller = new AnimatorController("Fighter");
        // The AttackSpeed default of 1 matters because the attack state multiplies its speed by
        // this parameter; at 0 the clip would stand still.
        controller
            .AddFloat("AttackSpeed", 1f)
            .AddTrigger("Attack")
            .AddTrigger("TakeDamage")
            .AddTrigger("Die")
            .AddTrigger("Respawn")
            .AddTrigger("Interrupt");
        AnimatorLayer layer = controller.BaseLayer;
        AnimatorState idle = layer.AddState("Idle", 1f);
        // The hook is passed as a factory, so each call of it makes a new
        // AttackAnimationController of the given type.
        AnimatorState attack = layer.AddState("Attack", attackLength, isLooping: false)
            .WithTag("Attack")
            .WithSpeed(1f, "AttackSpeed")
            .WithHook(() => new AttackAnimationController(type));
        AnimatorState takeDamage = layer.AddState("TakeDamage", 0.5f, isLooping: false).WithTag("TakeDamage");
        // Has neither a tag nor a hook, so it serves as a neutral way to break off an attack.
        AnimatorState stagger = layer.AddState("Stagger", 0.5f, isLooping: false);
        AnimatorState die = layer.AddState("Die", dieLength, isLooping: false).WithHook(() => new DieAnimController());

        // These transitions start from any state and take no time, so a trigger cuts off whatever
        // is playing, an attack included.
        layer.AddAnyStateTransition(attack).WhenTrigger("Attack").WithDuration(0f);
        layer.AddAnyStateTransition(takeDamage).WhenTrigger("TakeDamage").WithDuration(0f);
        layer.AddAnyStateTransition(stagger).WhenTrigger("Interrupt").WithDuration(0f);
        layer.AddAnyStateTransition(die).WhenTrigger("Die").WithDuration(0f);
        // Exit time 1 lets the clip play to its end before the fighter goes back to idle.
        attack.AddTransition(idle).WithExitTime(1f).WithDuration(0f);
        takeDamage.AddTransition(idle).WithExitTime(1f).WithDuration(0f);
        stagger.AddTransition(idle).WithExitTime(1f).WithDuration(0f);
        // Dying has no exit time: the fighter stays in this state until the Respawn trigger or
        // another any-state trigger.
        die.AddTransition(idle).WhenTrigger("Respawn").WithDuration(0f);
        return controller;
    }

    /// <summary>
    /// Init is called by hand, so the manager is ready on return. Each call makes a new object and
    /// does not look for an existing one.
    /// </summary>
    public static T Manager<T>() where T : Manager<T>, new()
    {
        T manager = new GameObject(typeof(T).Name).AddComponent<T>();
        manager.Init();
        return manager;
    }

    /// <summary>A test fighter: its own animator, dealer, taker and stun controller on one object.</summary>
    public static TestFighter Fighter(string name, Vector3 position, AnimatorController? controller = null)
    {
        GameObject go = Build(name, position, root =>
        {
            Animator animator = root.AddComponent<Animator>();
            animator.Controller = controller ?? Controller(AttackAnimationController.AnimatorType.NPC);
            root.AddComponent<TestDealer>();
            root.AddComponent<TestTaker>();
            root.AddComponent<TestStunController>();
        });
        var fighter = new TestFighter(go);
        // Called only after Build, when the animator, dealer and taker are all on the object.
        fighter.Stun.Initialize();
        return fighter;
    }

    /// <summary>A creature of the squad, entered in the enemy spawner.</summary>
    public static NPC Creature(string name, Squad squad, Vector3 position, bool isEnemy = true, EnemyRank rank = EnemyRank.Simple, AnimatorController? controller = null)
    {
        GameObject go = Build(name, position, root =>
        {
            root.AddComponent<NPC>();
            Animator animator = root.AddComponent<Animator>();
            animator.Controller = controller ?? Controller(AttackAnimationController.AnimatorType.NPC);
            root.AddComponent<NPCDamageDealer>();
            root.AddComponent<NPCDamageTaker>();
            root.AddComponent<NPCStunController>();
        });
        NPC npc = go.GetComponent<NPC>()!;
        // The selector names the trigger of Controller. A controller passed in by a test needs an
        // Attack trigger too, or the creature's attack will not reach its attack state.
        npc.DamageDealer!.attackTriggerSelector = new AnimatorTriggerSelector("Attack");
        // Side and rank are set before the creature joins the squad and the spawner, so both
        // receive it with its final values.
        npc.IsEnemy = isEnemy;
        npc.Rank = rank;
        squad.AddMember(npc);
        npc.StunController!.Initialize();
        EnemySpawner.Instance!.AddSpawned(npc);
        return npc;
    }

    /// <summary>
    /// With isSpawned false the member gets no record and is not entered in the spawner, and the
    /// scheme goes unused.
    /// </summary>
    public static FamilyMember Member(string name, FamilyMemberScheme scheme, Vector3 position, bool isSpawned = true)
    {
        GameObject go = Build(name, position, root =>
        {
            root.AddComponent<FamilyMember>();
            root.AddComponent<Howlwood.Engine.Navigation.NavMeshAgent>();
            root.AddComponent<FamilyMemberDamageDealer>();
            root.AddComponent<FamilyMemberDamageTaker>();
            root.AddComponent<FamilyMemberStunController>();
        });
        FamilyMember member = go.GetComponent<FamilyMember>()!;
        member.StunController!.Initialize();
        if (isSpawned)
        {
            FamilySpawner.Instance!.AddSpawned(member, Record(scheme));
        }

        return member;
    }

    public static Player Player(Vector3 position, float yaw = 0f)
    {
        GameObject go = Build("Player", position, root =>
        {
            root.AddComponent<Player>();
            root.AddComponent<PlayerMovement>();
            root.AddComponent<PlayerDamageDealer>();
            root.AddComponent<PlayerDamageTaker>();
            root.AddComponent<PlayerStunController>();
            root.AddComponent<PlayerWaterFinder>();
        });
        go.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
        // The movement component keeps a rotation of its own, so the yaw is written to both;
        // otherwise the two would disagree from the start.
        go.GetComponent<PlayerMovement>()!.Rotation = go.Transform.Rotation;
        Player player = go.GetComponent<Player>()!;
        player.StunController!.Initialize();
        PlayerSpawner.SetSpawned(player);
        return player;
    }

    /// <summary>A record at the scheme's stage, the scheme entered in the family's catalogue (a family is made when none exists).</summary>
    public static FamilyManager.FamilyMemberData Record(FamilyMemberScheme scheme)
    {
        // The type is written with its full name because the method Manager in this class hides
        // it.
        FamilyManager family = Howlwood.Game.Manager<FamilyManager>.InstanceOrNull ?? Manager<FamilyManager>();
        family.SetScheme(scheme);
        var record = new FamilyManager.FamilyMemberData { schemeId = scheme.id };
        // Each call adds another record, even for a scheme that already has one.
        family.familySaveData.Add(record);
        return record;
    }

    public static FamilyMemberScheme Scheme(FamilyMemberScheme.Id id, bool canAttack = true, bool canBeTarget = true)
        => new() { id = id, canAttack = canAttack, canBeTarget = canBeTarget };

    /// <summary>Puts the squad into its fight state, or out of every state.</summary>
    public static void SetInCombat(Squad squad, bool isInCombat)
        => squad.ChangeState(isInCombat ? new SquadCombatState() : null, SquadState.StateEnterArgs.Empty);

    /// <summary>
    /// The counterpart of Manager for plain singletons, which are made ready by InitializeSingleton
    /// instead of Init.
    /// </summary>
    public static T Singleton<T>() where T : Singleton<T>, new()
    {
        T singleton = new GameObject(typeof(T).Name).AddComponent<T>();
        singleton.InitializeSingleton();
        return singleton;
    }

    /// <summary>
    /// The components are added inside the prefab's build action, so the object is returned with
    /// its full set and at its final position.
    /// </summary>
    private static GameObject Build(string name, Vector3 position, Action<GameObject> build)
        => new Prefab(name, build).Instantiate(position, Quaternion.Identity);
}
