/*
 * Builds the scene that the spell tests share and moves its time forward. The constructor sets up
 * the managers and their data, then the spawners, the wolf, its shield effect and finally its
 * spells. A test takes a spell with Spell, adds targets with Creature and lets time pass with Run.
 * Everything lives in one HeadlessHost, which Dispose takes down.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>
/// The wolf with its spells and their real effect templates, the spawners the spells read, and
/// creatures with trigger volumes. Spells act whenever owned unless a test gives them conditions.
/// </summary>
internal sealed class SpellRig : IDisposable
{
    /// <summary>
    /// The seconds that Run counts for one host step.
    /// </summary>
    public const float Frame = 0.02f;

    private readonly HeadlessHost host = new();

    public SpellRig()
    {
        // The catalogue, the conditions and the regeneration values have to be in place before the
        // managers wake, so Awake waits until ResumeAwake.
        Runtime.SuspendAwake();
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        Players = new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>();
        Controls = new GameObject("DualStickControlManager", root.Transform).AddComponent<DualStickControlManager>();
        Spells = new GameObject("SpellManager", root.Transform).AddComponent<SpellManager>();
        SpellCatalogue.Populate(Spells);
        foreach (SpellData data in Spells.SpellDatas)
        {
            data.conditions = SpellCondition.None;
        }

        // Only the spells heal here.
        Players.healthRegen.StartValue = 0f;
        Players.combatHealthRegen.StartValue = 0f;
        Runtime.ResumeAwake();
        Enemies = CombatRig.Singleton<EnemySpawner>();
        Family = CombatRig.Singleton<FamilySpawner>();
        Allies = CombatRig.Singleton<AllySpawner>();
        Player = CombatRig.Player(Vector3.Zero);
        Player.VfxTarget = Player.GameObject.AddComponent<VFXTarget>();
        Controller = Player.GameObject.AddComponent<PlayerSpellController>();
        Player.SpellController = Controller;
        SpellVFXCatalogue.AddShield(Player.GameObject, new Vector3(0f, 0.7f, 0f), 1.3f);
        // AddShield has just created this child. The effect is handed over before
        // InitializeSpells, so the shield spell finds it there from the start.
        Controller.ShieldVFXEffect = Player.Transform.Find(SpellVFXCatalogue.ShieldEffectName)!.GameObject.GetComponent<VFXEffect>();
        Controller.InitializeSpells(Spells);
        host.Step();
    }

    public PlayerManager Players { get; }

    public DualStickControlManager Controls { get; }

    public SpellManager Spells { get; }

    public EnemySpawner Enemies { get; }

    public FamilySpawner Family { get; }

    public AllySpawner Allies { get; }

    public Player Player { get; }

    public PlayerSpellController Controller { get; }

    public HeadlessHost Host => host;

    /// <summary>
    /// Hands out the controller's own instance, so repeated calls in a test reach the same spell
    /// and its state.
    /// </summary>
    public T Spell<T>()
        where T : Spell => Controller.Get<T>()!;

    /// <summary>A creature with a trigger volume, in its own squad unless one is given.</summary>
    public NPC Creature(string name, Vector3 position, bool isEnemy = true, Squad? squad = null, bool isInCombat = true)
    {
        // A caller that needs a companion passes a squad it has registered with Allies; otherwise
        // the creature stands alone.
        squad ??= new Squad();
        NPC npc = CombatRig.Creature(name, squad, position, isEnemy);
        SphereCollider trigger = npc.GameObject.AddComponent<SphereCollider>();
        trigger.Radius = 0.6f;
        // Centre and radius are both 0.6, so the sphere reaches from the creature's position up to
        // 1.2 above it.
        trigger.Center = new Vector3(0f, 0.6f, 0f);
        trigger.IsTrigger = true;
        npc.GameObject.AddComponent<VFXTarget>();
        // The step lets the new components start before the squad is put into combat. It also
        // moves the whole scene on by one frame, spells included.
        host.Step();
        if (isInCombat)
        {
            CombatRig.SetInCombat(squad, true);
        }

        return npc;
    }

    public void Run(float seconds)
    {
        // Rounds to the nearest whole frame, as 0.24 / 0.02 may not come out as exactly 12 in
        // floating point. Spans under half a frame run nothing.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
        }
    }

    public void Dispose()
    {
        // The stick is static, so a push set by one test would reach the next one.
        Input.MoveInput = Vector2.Zero;
        host.Dispose();
    }
}
