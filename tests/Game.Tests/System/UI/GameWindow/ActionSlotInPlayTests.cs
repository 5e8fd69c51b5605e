using Howlwood.Engine.Core;
using Howlwood.Game.Tests.Content;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The game window's action slots in the real main scene, as a fight moves in and out of the wolf's reach.</summary>
public sealed class ActionSlotInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static XORButtonsController MainSlot
        => GameWindow.Instance!.Transform.Find("MainActionsPanel/MainSlot")!.GameObject.GetComponent<XORButtonsController>()!;

    [Fact]
    public void InAFightTheMainSlotKeepsTheAttackButtonWhileTheFoeIsOutOfReachAndTheMouthIsFree()
    {
        GameRandom.Seed(11);
        host.BootToMenu();
        host.PlayToMainScene();
        NPC? creature = null;
        Assert.True(host.StepUntil(() => (creature = InPlayFoes.FirstEnemy()) != null, 20f), "enemy creatures should appear near the wolf");
        Player wolf = PlayerSpawner.Player!;
        wolf.DamageTaker!.MaxHealth = 100000f;
        wolf.DamageTaker.Heal(wolf.DamageTaker.MaxHealth);
        Assert.True(Howlwood.Game.Content.FightShowcase.Stage(wolf, creature!));
        Assert.True(host.StepUntil(() => wolf.DamageDealer!.IsInCombat, 10f), "the creature should start the fight");
        Assert.False(wolf.Picker!.HasPickedItem);

        // Whenever the foe is out of the wolf's reach the slot still shows the attack button (dimmed), never the pick button.
        int outOfReach = 0;
        Assert.False(host.StepUntil(
            () =>
            {
                if (!wolf.DamageDealer!.IsInCombat || wolf.DamageDealer.HasAttackTarget)
                {
                    return false;
                }

                outOfReach++;
                return MainSlot.ShownButton is not AttackButton;
            },
            6f),
            $"the main slot showed {MainSlot.ShownButton?.GameObject.Name} in the fight");
        Assert.True(outOfReach > 0, "the foe should have been out of reach for a while");
        Assert.IsType<AttackButton>(MainSlot.ShownButton);
    }
}
