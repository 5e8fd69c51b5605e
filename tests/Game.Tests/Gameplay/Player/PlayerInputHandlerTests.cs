/*
 * These tests check which player commands may start, interrupt each other or be cut short, and
 * when their events are raised. The constructor builds a wolf whose eating, drinking, digging and
 * sleeping are replaced by LongAction objects, which run until a test finishes or cancels them.
 * Start brings a command into its running state, and the test then presses another one, deals
 * damage or steps a frame. The handler's events and the actions' cancellations go to one list, so
 * their order can be compared.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class PlayerInputHandlerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly List<string> events = new();
    private readonly Player player;
    private readonly PlayerInputHandler handler;
    private readonly LongAction eater;
    private readonly LongAction drinker;
    private readonly LongAction digger;
    private readonly LongAction sleeper;

    public PlayerInputHandlerTests()
    {
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>();
        new GameObject("DualStickControlManager", root.Transform).AddComponent<DualStickControlManager>();

        // Awake is held back until the wolf has its whole set of components, so that none of them
        // wakes while a part it looks up is still missing.
        Runtime.SuspendAwake();
        var wolf = new GameObject("Wolf");
        player = wolf.AddComponent<Player>();
        wolf.AddComponent<PlayerMovement>();
        handler = wolf.AddComponent<PlayerInputHandler>();
        wolf.AddComponent<Holder>();
        wolf.AddComponent<PlayerItemPicker>();
        wolf.AddComponent<PlayerDamageDealer>();
        wolf.AddComponent<PlayerDamageTaker>();
        wolf.AddComponent<PlayerStunController>();
        wolf.AddComponent<TestFoodFinder>();
        eater = new LongAction("eat");
        drinker = new LongAction("drink");
        digger = new LongAction("dig");
        sleeper = new LongAction("sleep");
        // Each action is handed over while Awake is still suspended, replacing the default one, so
        // the test and the component share the same object.
        wolf.AddComponent<TestEater>().Action = eater;
        wolf.AddComponent<TestDrinker>().Action = drinker;
        wolf.AddComponent<TestDigger>().Action = digger;
        wolf.AddComponent<TestSleepController>().Action = sleeper;
        Runtime.ResumeAwake();
        // The player is initialized and set as spawned before the stun controller and the handler,
        // which come last because they work on a complete wolf.
        player.Initialize();
        PlayerSpawner.SetSpawned(player);
        wolf.GetComponent<PlayerStunController>()!.Initialize();
        handler.Initialize();
        foreach (LongAction action in new[] { eater, drinker, digger, sleeper })
        {
            // The actions write to the same list as the handler's events, which is what makes an
            // order such as "end Eat" before "eat cancelled" visible.
            action.Log = events;
        }

        // Subscribed after Initialize, so the log starts empty for each test.
        handler.beforeStartCommandEvent += c => events.Add("before " + c.Id);
        handler.startCommandEvent += c => events.Add("start " + c.Id);
        handler.endCommandEvent += c => events.Add("end " + c.Id);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// In each row the last two values are opposites: a pressed command either starts and ends the
    /// running one, or is refused and leaves it alone. The relation isn't symmetric between kinds:
    /// pick interrupts drinking but not eating or digging.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Matrix => new()
    {
        // running, pressed, pressed starts, running goes on
        { "eat", "eat", false, true },
        { "eat", "drink", false, true },
        { "eat", "jump", true, false },
        { "eat", "pick", false, true },
        { "eat", "drop", true, false },
        { "eat", "attack", true, false },
        { "drink", "attack", true, false },
        { "drink", "pick", true, false },
        { "drink", "jump", true, false },
        { "drink", "eat", false, true },
        { "dig", "jump", true, false },
        { "dig", "attack", true, false },
        { "dig", "pick", false, true },
        { "sleep", "jump", false, true },
        { "sleep", "attack", false, true },
        { "sleep", "drop", false, true },
        { "attack", "jump", false, true },
        { "attack", "eat", false, true },
    };

    [Theory]
    [MemberData(nameof(Matrix))]
    public void ANewCommandInterruptsTheRunningOneOnlyWhereItsCancelMaskNamesIt(string running, string pressed, bool isStarted, bool isRunningKept)
    {
        Start(running);
        // The running command is kept here because CurCommand may be another one, or null, after
        // the press.
        PlayerCommand first = handler.CurCommand!;
        events.Clear();

        bool started = handler.ExecuteCommand(Command(pressed));

        Assert.Equal(isStarted, started);
        Assert.Equal(isRunningKept, first.IsExecuting);
        if (!isRunningKept)
        {
            // Since the log was cleared after Start, the first entry must be the end of the old
            // command, ahead of whatever the new one raises.
            Assert.Equal("end " + first.Id, events[0]);
        }
        else
        {
            // A refused press is silent: not even the before-start event is raised.
            Assert.Empty(events);
        }
    }

    [Theory]
    [InlineData("eat", true)]
    [InlineData("drink", true)]
    [InlineData("dig", true)]
    [InlineData("sleep", true)]
    [InlineData("attack", false)]
    public void DamageFromAnAttackerCancelsEveryCommandButTheAttackAndHungerCancelsNothing(string running, bool isCancelledByBlow)
    {
        Start(running);
        PlayerCommand command = handler.CurCommand!;

        // Both hits take 5, so only their cause and type differ. Hunger comes first, and the
        // command must survive it for the second check to mean anything.
        player.DamageTaker!.TakeDamage(DamageTaker.DamageCause.LoseHealth, DamageTaker.DamageTypes.None, 5f, null);
        Assert.True(command.IsExecuting);

        player.DamageTaker.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 5f, null);
        Assert.Equal(!isCancelledByBlow, command.IsExecuting);
    }

    [Theory]
    [InlineData("jump")]
    [InlineData("pick")]
    [InlineData("drop")]
    public void CommandsThatEndAtOnceRaiseOnlyTheBeforeStartEvent(string pressed)
    {
        Assert.True(handler.ExecuteCommand(Command(pressed)));
        // The step gives a late end event the chance to appear; the list must still hold just the
        // one entry.
        host.Step();

        Assert.Equal(new[] { "before " + Command(pressed).Id }, events);
        Assert.Null(handler.CurCommand);
    }

    [Fact]
    public void JumpingCancelsEatingThroughTheEatersCancelAndJumps()
    {
        Start("eat");
        events.Clear();

        // Goes through the input event and not ExecuteCommand, so the link from button to handler
        // is tested as well.
        Input.OnJump();

        // The eat command ends first, then its action is cancelled, and only then does the jump
        // begin. The jump is merely queued at this point, as no frame has run.
        Assert.Equal(new[] { "end Eat", "eat cancelled", "before Jump" }, events);
        Assert.True(player.Movement!.IsJumpInQueue);
    }

    [Theory]
    [InlineData("eat", 0f)]
    [InlineData("drink", 0f)]
    [InlineData("dig", 0f)]
    [InlineData("sleep", 0f)]
    [InlineData("attack", 1f)]
    [InlineData("none", 1f)]
    public void TheStickPassesOnlyWhileNoCommandOrAnAttackOrJumpRuns(string running, float expectedVertical)
    {
        // "none" stands for an idle wolf and must not reach Command, which throws for a name it
        // doesn't know.
        if (running != "none")
        {
            Start(running);
        }

        Input.MoveInput = new Vector2(0f, 1f);
        host.Step();

        Assert.Equal(expectedVertical, player.Movement!.VerticalInput, 3);
    }

    [Theory]
    [InlineData("injured")]
    [InlineData("stunned")]
    public void AnInjuredOrStunnedWolfStartsNoCommandAndGetsNoStick(string state)
    {
        if (state == "injured")
        {
            // A blow of 1000 is far beyond the 5 used elsewhere and is meant to injure the wolf at
            // once.
            player.DamageTaker!.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 1000f, null);
        }
        else
        {
            Assert.True(player.StunController!.ReceiveStun(player.StunController, false, 5f));
        }

        // Clears what the blow or the stun may have logged, so the empty list below speaks only of
        // the refused commands.
        events.Clear();
        Input.MoveInput = new Vector2(0f, 1f);
        host.Step();

        Assert.False(handler.ExecuteCommand(Command("eat")));
        Assert.False(handler.ExecuteCommand(Command("jump")));
        Assert.Empty(events);
        Assert.Equal(0f, player.Movement!.VerticalInput);
    }

    [Fact]
    public void ALongCommandEndsInTheFrameAfterItsActionCallsBack()
    {
        Start("drink");
        events.Clear();

        drinker.Finish();
        // The callback only marks the action as done: the command remains current until the next
        // step, when the handler ends it and raises the end event.
        Assert.Same(handler.DrinkCommand, handler.CurCommand);
        host.Step();

        Assert.Null(handler.CurCommand);
        Assert.Equal(new[] { "end Drink" }, events);
    }

    [Fact]
    public void ASleepTheControllerRefusesCompletesAtOnceAndLeavesTheWolfFree()
    {
        sleeper.IsAllowed = false;

        // A refused sleep still counts as executed, so the result is true, but it finishes inside
        // the call: only the before-start event is raised and no command stays current.
        Assert.True(handler.ExecuteCommand(handler.SleepCommand!));

        Assert.Null(handler.CurCommand);
        Assert.Equal(new[] { "before Sleep" }, events);
    }

    /// <summary>
    /// Works only for a command that keeps running, so its action must be allowed. It also writes
    /// to the event log, which is why tests that compare the log clear it afterwards.
    /// </summary>
    private void Start(string name)
    {
        Assert.True(handler.ExecuteCommand(Command(name)));
        Assert.True(handler.CurCommand!.IsExecuting, name + " should keep running");
    }

    private PlayerCommand Command(string name) => name switch
    {
        "eat" => handler.EatCommand!,
        "drink" => handler.DrinkCommand!,
        "dig" => handler.DigCommand!,
        "sleep" => handler.SleepCommand!,
        "attack" => handler.AttackCommand!,
        "jump" => handler.JumpCommand!,
        "pick" => handler.PickCommand!,
        "drop" => handler.DropCommand!,
        _ => throw new ArgumentException(name),
    };

    // An action that runs until finished or cancelled and calls back once either way.
    private sealed class LongAction
    {
        private readonly string name;
        /// <summary>
        /// Null means that nothing is running; Cancel and Finish both rely on this.
        /// </summary>
        private Action? callback;

        public LongAction(string name) => this.name = name;

        public List<string>? Log { get; set; }

        public bool IsAllowed { get; set; } = true;

        public void Begin(Action done) => callback = done;

        public void Cancel()
        {
            // Logged only while the action runs, so a cancel that comes after the end leaves no
            // trace.
            if (callback != null)
            {
                Log?.Add(name + " cancelled");
            }

            Finish();
        }

        public void Finish()
        {
            Action? done = callback;
            // The field is cleared before the call, so a callback that leads back into Finish or
            // Cancel finds nothing to run a second time, and one that begins a new action doesn't
            // have it wiped.
            callback = null;
            done?.Invoke();
        }
    }

    private sealed class TestFood : IFood
    {
        private Holder? holder;

        public ItemTypeId Id => ItemTypeId.None;

        public Vector3 Position => Vector3.Zero;

        public Vector3 Center => Vector3.Zero;

        public float Health => 10f;

        public float Experience => 30f;

        public float Satiety => 0f;

        /// <summary>
        /// There is one slot: 1 while free, 0 once held. Unhold frees it only for the present
        /// holder, so another holder's call changes nothing.
        /// </summary>
        public int HoldSlotsAvailable => holder == null ? 1 : 0;

        public void Hold(Holder newHolder) => holder = newHolder;

        public void Unhold(Holder oldHolder) => holder = ReferenceEquals(holder, oldHolder) ? null : holder;
    }

    private sealed class TestFoodFinder : PlayerFoodFinder
    {
        private readonly TestFood food = new();

        /// <summary>
        /// There is food at hand on each request, so whether eating starts depends on the eater and
        /// the command rules, not on a search.
        /// </summary>
        public override IFood? GetNearestFoodForPlayer() => food;
    }

    private sealed class TestEater : PlayerEater
    {
        public LongAction Action { get; set; } = new("eat");

        public override bool CanEat => Action.IsAllowed;

        /// <summary>
        /// The callback reports success with the same food however the action ends, so a cancelled
        /// meal looks no different to the caller from a finished one.
        /// </summary>
        public override void Eat(IFood food, Action<bool, IFood?> callback) => Action.Begin(() => callback(true, food));

        public override void CancelEat() => Action.Cancel();
    }

    private sealed class TestDrinker : PlayerDrinker
    {
        public LongAction Action { get; set; } = new("drink");

        public override bool CanDrink => Action.IsAllowed;

        public override void Drink(Action callback) => Action.Begin(callback);

        public override void CancelDrink() => Action.Cancel();
    }

    private sealed class TestDigger : PlayerDigger
    {
        public LongAction Action { get; set; } = new("dig");

        /// <summary>
        /// A refused dig calls back at once, just as the digger does for a wolf in the air, so the
        /// command isn't left waiting.
        /// </summary>
        public override void Dig(Action callback)
        {
            if (Action.IsAllowed)
            {
                Action.Begin(callback);
            }
            else
            {
                callback();
            }
        }

        public override void CancelDig() => Action.Cancel();
    }

    private sealed class TestSleepController : PlayerSleepController
    {
        public LongAction Action { get; set; } = new("sleep");

        /// <summary>
        /// The asking command is ignored; the test's IsAllowed switch alone decides.
        /// </summary>
        public override bool CanSleep(PlayerCommand? askingCommand) => Action.IsAllowed;

        public override void Sleep(Action callback) => Action.Begin(callback);
    }
}
