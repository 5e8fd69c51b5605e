/*
 * Holds at most one wolf command in CurCommand and carries it from button press to end. Initialize
 * builds one reusable object per command and then registers the handlers, most of which lead into
 * ExecuteCommand, where the wolf's state and the cancel mask decide whether the command may start.
 * Update moves the wolf first, then advances the current command and clears it once it has
 * stopped. Cancelling stops a command but leaves it in CurCommand until Update clears it or
 * another command replaces it. Gift giving and flock feeding bypass this path and go straight to
 * the player's components.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Runs the wolf's commands one at a time: starts them from the input hub's buttons, lets a new one
/// interrupt the running one only where its cancel mask says so, cancels the running one when the
/// wolf is hurt, and feeds the stick to the movement once per frame.
/// </summary>
public class PlayerInputHandler : Behaviour, IInitializable
{
    private PlayerAttackCommand? attack;
    private PlayerJumpCommand? jump;
    private PlayerPickCommand? pick;
    private PlayerDropCommand? drop;
    private PlayerEatCommand? eat;
    private PlayerDrinkCommand? drink;
    private PlayerDigCommand? dig;
    private PlayerSleepCommand? sleep;
    private Player? player;
    private DamageTaker? subscribedTaker;

    public delegate void StartCommandDelegate(PlayerCommand command);

    /// <summary>
    /// Raised for each accepted command, before CurCommand changes. A command that finishes inside
    /// its own Execute raises this one but not startCommandEvent.
    /// </summary>
    public event StartCommandDelegate? beforeStartCommandEvent;

    public event StartCommandDelegate? startCommandEvent;

    public event StartCommandDelegate? endCommandEvent;

    public PlayerCommand? CurCommand { get; private set; }

    /// <summary>
    /// Stays true for a command that has stopped but is not yet cleared by Update;
    /// IsCommandExecuting is already false then.
    /// </summary>
    public bool HasActiveCommand => CurCommand != null;

    public bool IsCommandExecuting => CurCommand is { IsExecuting: true };

    public PlayerAttackCommand? AttackCommand => attack;

    public PlayerJumpCommand? JumpCommand => jump;

    public PlayerPickCommand? PickCommand => pick;

    public PlayerDropCommand? DropCommand => drop;

    public PlayerEatCommand? EatCommand => eat;

    public PlayerDrinkCommand? DrinkCommand => drink;

    public PlayerDigCommand? DigCommand => dig;

    public PlayerSleepCommand? SleepCommand => sleep;

    public void Initialize()
    {
        // A second call must not build new commands, because CurCommand is compared by reference
        // with the existing ones. A call that failed for lack of a player never subscribed, so a
        // later call can try again.
        if (IsSubscribed(RemoveHandlers))
        {
            return;
        }

        player = PlayerSpawner.Player ?? GetComponent<Player>();
        if (player == null)
        {
            Log.Error("The input handler needs the player's root on its object.");
            return;
        }

        attack = new PlayerAttackCommand(player);
        jump = new PlayerJumpCommand(player);
        pick = new PlayerPickCommand(player);
        drop = new PlayerDropCommand(player);
        eat = new PlayerEatCommand(player);
        drink = new PlayerDrinkCommand(player);
        dig = new PlayerDigCommand(player);
        sleep = new PlayerSleepCommand(player);
        Subscribe(AddHandlers, RemoveHandlers);
    }

    private void AddHandlers()
    {
        Input.jumpPressedEvent += OnJumpPressed;
        Input.attackPressedEvent += OnAttackPressed;
        Input.eatPressedEvent += OnEatPressed;
        Input.drinkPressedEvent += OnDrinkPressed;
        Input.pickPressedEvent += OnPickPressed;
        Input.dropPressedEvent += OnDropPressed;
        Input.digPressedEvent += OnDigPressed;
        Input.sleepPressedEvent += OnSleepPressed;
        Input.giveGiftPressedEvent += OnGiveGiftPressed;
        Input.feedFlockPressedEvent += OnFeedFlockPressed;
        // Remembered so that RemoveHandlers detaches from the very object attached to here, even
        // if the player's DamageTaker has changed since.
        subscribedTaker = player!.DamageTaker;
        if (subscribedTaker != null)
        {
            subscribedTaker.changeLifeStateEvent += OnLifeStateChanged;
            subscribedTaker.DamageTaken += OnDamageTaken;
            subscribedTaker.Injured += OnInjured;
        }

        PlayerChestController.ChestLooted += OnChestLooted;
    }

    /// <summary>Tries to start the command; true when it started, even if it finished at once.</summary>
    public bool ExecuteCommand(PlayerCommand command)
    {
        // The command still held in CurCommand is refused, even if it has stopped, until Update
        // clears it.
        if (ReferenceEquals(command, CurCommand) || player == null)
        {
            return false;
        }

        DamageTaker? taker = player.DamageTaker;
        if (taker == null || taker.CurLifeState != DamageTaker.LifeState.Alive || taker.IsInjured || IsStunned)
        {
            return false;
        }

        if (CurCommand is { IsExecuting: true } running)
        {
            // The mask belongs to the new command and holds the id bits of the commands it may
            // interrupt. If the running command's bit is missing, the new one is turned down and
            // nothing changes.
            if ((command.CancelMask & running.Id) == 0)
            {
                return false;
            }

            CancelCommand();
        }

        beforeStartCommandEvent?.Invoke(command);
        CurCommand = command;
        command.Execute();
        // Execute may finish the work at once. There is then nothing for Update to advance, so the
        // slot is emptied here, without a start or end event.
        if (command.IsExecuting)
        {
            startCommandEvent?.Invoke(command);
        }
        else
        {
            CurCommand = null;
        }

        return true;
    }

    /// <summary>Cancels the current command; the next frame clears it.</summary>
    public void CancelCommand()
    {
        PlayerCommand? current = CurCommand;
        if (current == null)
        {
            return;
        }

        // The event goes out before Cancel, so listeners see the command in the state it had
        // before being stopped.
        endCommandEvent?.Invoke(current);
        current.Cancel();
    }

    public void Drop()
    {
        if (drop != null)
        {
            ExecuteCommand(drop);
        }
    }

    protected override void Update()
    {
        if (player == null)
        {
            return;
        }

        PlayerSleepController? sleepController = player.SleepController;
        // This can hold for many frames in a row; the repeats are harmless because ExecuteCommand
        // refuses the command that is already current.
        if (sleep != null && sleepController != null && sleepController.IsManualSleepTimeOver && sleepController.CanSleep(null))
        {
            ExecuteCommand(sleep);
        }

        if (attack != null && player.DamageDealer is { CanAutoAttack: true } && attack.CanBeExecuted)
        {
            ExecuteCommand(attack);
        }

        float vertical = Input.VertAxis;
        float horizontal = Input.HorAxis;
        // Checked after the two automatic starts above, so a sleep begun in this frame already
        // holds the wolf still.
        if (IsStickBlocked())
        {
            vertical = 0f;
            horizontal = 0f;
        }

        // Called even with a zeroed stick, because the same pass also applies gravity, water and
        // sliding.
        player.Movement?.ApplyMovement(vertical, horizontal);

        PlayerCommand? current = CurCommand;
        if (current == null)
        {
            return;
        }

        if (current.IsExecuting)
        {
            current.Update(Time.DeltaTime);
        }

        // The command's Update may have led to another command being started. Comparing with
        // CurCommand keeps that new one from being cleared in place of the old.
        if (!current.IsExecuting && ReferenceEquals(current, CurCommand))
        {
            endCommandEvent?.Invoke(current);
            CurCommand = null;
        }
    }

    /// <summary>
    /// No further Update will come to finish a running command, so it is cancelled here, and
    /// endCommandEvent still reaches its listeners.
    /// </summary>
    protected override void OnDestroy()
    {
        // The handlers go after this, with the ledger.
        if (IsSubscribed(RemoveHandlers) && CurCommand != null)
        {
            CancelCommand();
        }
    }

    private void RemoveHandlers()
    {
        Input.jumpPressedEvent -= OnJumpPressed;
        Input.attackPressedEvent -= OnAttackPressed;
        Input.eatPressedEvent -= OnEatPressed;
        Input.drinkPressedEvent -= OnDrinkPressed;
        Input.pickPressedEvent -= OnPickPressed;
        Input.dropPressedEvent -= OnDropPressed;
        Input.digPressedEvent -= OnDigPressed;
        Input.sleepPressedEvent -= OnSleepPressed;
        Input.giveGiftPressedEvent -= OnGiveGiftPressed;
        Input.feedFlockPressedEvent -= OnFeedFlockPressed;
        if (subscribedTaker != null)
        {
            subscribedTaker.changeLifeStateEvent -= OnLifeStateChanged;
            subscribedTaker.DamageTaken -= OnDamageTaken;
            subscribedTaker.Injured -= OnInjured;
            subscribedTaker = null;
        }

        PlayerChestController.ChestLooted -= OnChestLooted;
    }


    private bool IsStunned => player?.StunController is { IsStunned: true };

    /// <summary>
    /// Refuses the stick in the same wolf states in which ExecuteCommand refuses a start. Of the
    /// running commands, attack and jump leave the stick free; the others root the wolf to the
    /// spot.
    /// </summary>
    private bool IsStickBlocked()
    {
        DamageTaker? taker = player!.DamageTaker;
        if (taker == null || taker.CurLifeState != DamageTaker.LifeState.Alive || taker.IsInjured || IsStunned)
        {
            return true;
        }

        return CurCommand is { IsExecuting: true } running && running.Id != PlayerCommandId.Attack && running.Id != PlayerCommandId.Jump;
    }

    private void OnJumpPressed()
    {
        // Once its hit has registered, an attack gives way to a jump whatever the jump's mask
        // says: stopped here, it no longer counts as running in ExecuteCommand. Before the hit,
        // the mask decides.
        if (attack != null && ReferenceEquals(CurCommand, attack) && attack.WasHitRegistered)
        {
            attack.Cancel();
        }

        if (jump != null)
        {
            ExecuteCommand(jump);
        }
    }

    private void OnAttackPressed()
    {
        // The animation can outlast the command, so it is asked separately. Without a DamageDealer
        // the pattern does not match and the press is ignored.
        if (attack != null && player?.DamageDealer is { IsAttackAnimationPlaying: false })
        {
            ExecuteCommand(attack);
        }
    }

    private void OnEatPressed() => Run(eat);

    private void OnDrinkPressed() => Run(drink);

    private void OnPickPressed() => Run(pick);

    private void OnDropPressed() => Drop();

    private void OnDigPressed() => Run(dig);

    private void OnSleepPressed() => Run(sleep);

    /// <summary>
    /// Not a command: whatever is running goes on, and no command event is raised from here.
    /// </summary>
    private void OnGiveGiftPressed()
    {
        PlayerGiftGiver? giver = player?.GiftGiver;
        if (giver != null && giver.CanGiveGift)
        {
            giver.GiveGift();
        }
    }

    private void OnFeedFlockPressed() => player?.FlockFeeder?.FeedFlock();

    private void Run(PlayerCommand? command)
    {
        if (command != null)
        {
            ExecuteCommand(command);
        }
    }

    /// <summary>
    /// Reacts to a change into any life state, not just death.
    /// </summary>
    private void OnLifeStateChanged(DamageTaker damageTaker, DamageTaker.LifeState lifeState) => CancelCommand();

    private void OnInjured(DamageTaker damageTaker) => CancelCommand();

    private void OnChestLooted(object? sender, PlayerChestController.ChestLootedArgs args) => CancelCommand();

    private void OnDamageTaken(object? sender, DamageTaker.DamageTakenEventArgs args)
    {
        // Only a blow from another creature interrupts, and an attack goes on through it, so the
        // wolf can trade blows. Becoming injured cancels an attack too, through OnInjured.
        if (args.damageCause == DamageTaker.DamageCause.AttackedByOther && CurCommand is { IsExecuting: true } running && running.Id != PlayerCommandId.Attack)
        {
            CancelCommand();
        }
    }
}
