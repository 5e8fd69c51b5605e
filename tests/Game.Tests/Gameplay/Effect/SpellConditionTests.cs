/*
 * Checks the two questions a spell asks about the wolf's situation: is it running, and is its
 * squad injured. The scene is built here and not by SpellRig, with the managers first, then the
 * wolf and its spells. No frame is stepped; each case sets the inputs or the health and reads the
 * answer directly from the spell.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class SpellConditionTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly DualStickControlManager controls;
    private readonly PlayerManager players;
    private readonly Player player;
    /// <summary>
    /// Any spell would do for these checks, so it is held as a plain Spell; the cases use just what
    /// the base type offers.
    /// </summary>
    private readonly Spell wings;

    public SpellConditionTests()
    {
        // Awake is held back until the spell manager has been filled, so the managers wake with
        // their data in place.
        Runtime.SuspendAwake();
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        players = new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>();
        controls = new GameObject("DualStickControlManager", root.Transform).AddComponent<DualStickControlManager>();
        SpellManager spells = new GameObject("SpellManager", root.Transform).AddComponent<SpellManager>();
        SpellCatalogue.Populate(spells);
        Runtime.ResumeAwake();
        player = CombatRig.Player(Vector3.Zero);
        PlayerSpellController controller = player.GameObject.AddComponent<PlayerSpellController>();
        // The controller has no spells before this call, so the wings can be looked up only after
        // it.
        controller.InitializeSpells(spells);
        wings = controller.Spells.Single(s => s is WingsOfLightSpell);
    }

    public void Dispose()
    {
        // The stick is static and would otherwise carry its last value over into the next test.
        Input.MoveInput = Vector2.Zero;
        host.Dispose();
    }

    [Theory]
    [InlineData(DualStickControlManager.MoveMode.JoystickAndTouch, 0f, 1f, 6f, true)]
    [InlineData(DualStickControlManager.MoveMode.JoystickAndTouch, 0f, 1f, 5f, true)]
    [InlineData(DualStickControlManager.MoveMode.JoystickAndTouch, 0f, 1f, 0f, false)]
    [InlineData(DualStickControlManager.MoveMode.JoystickAndTouch, 0f, 0.7f, 5f, false)]
    [InlineData(DualStickControlManager.MoveMode.JoystickAndTouch, 0.6f, 0.6f, 6f, true)]
    [InlineData(DualStickControlManager.MoveMode.Joystick, 0.6f, 0.6f, 6f, false)]
    [InlineData(DualStickControlManager.MoveMode.Joystick, 0f, 0.9f, 6f, true)]
    public void RunningNeedsTheStickPushedAndTheWolfMovingForwardFast(DualStickControlManager.MoveMode mode, float x, float y, float speed, bool expected)
    {
        controls.moveMode = mode;
        Input.MoveInput = new Vector2(x, y);
        players.speedForwardCurrent = speed;

        Assert.Equal(expected, wings.IsRunning());
    }

    [Theory]
    [InlineData("nobody", false)]
    [InlineData("wolf", true)]
    [InlineData("family", true)]
    [InlineData("companion", true)]
    [InlineData("stranger", false)]
    public void TheSquadIsInjuredWhenTheWolfItsFamilyOrACompanionIsHurt(string hurt, bool expected)
    {
        // This fixture makes no spawners of its own, so they are created here, before the family,
        // the companion and the stranger.
        CombatRig.Singleton<FamilySpawner>();
        CombatRig.Singleton<EnemySpawner>();
        AllySpawner allies = CombatRig.Singleton<AllySpawner>();
        FamilyMember member = CombatRig.Member("Cub", CombatRig.Scheme(FamilyMemberScheme.Id.ChildMidStage), new Vector3(2f, 0f, 0f));
        var companions = new Squad();
        NPC companion = CombatRig.Creature("Companion", companions, new Vector3(4f, 0f, 0f), false);
        // Being friendly is not enough to belong: this call is what makes the companion's squad
        // the wolf's. The stranger is friendly as well, but its squad is not registered, so its
        // wounds do not count.
        allies.AddCompanion(companions, new Timer(60f, Timer.StartState.Full));
        NPC stranger = CombatRig.Creature("Stranger", new Squad(), new Vector3(6f, 0f, 0f), false);
        // Everybody exists in every case and just one is hurt, so the answer depends on who it is.
        // "nobody" falls to the last arm and leaves all of them whole.
        DamageTaker? victim = hurt switch
        {
            "wolf" => player.DamageTaker,
            "family" => member.DamageTaker,
            "companion" => companion.DamageTaker,
            "stranger" => stranger.DamageTaker,
            _ => null,
        };

        if (victim != null)
        {
            victim.CurHealthPart = 0.5f;
        }

        Assert.Equal(expected, wings.IsPlayerSquadInjured);
    }
}
