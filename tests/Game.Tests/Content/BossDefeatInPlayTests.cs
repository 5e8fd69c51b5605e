/*
 * Plays one boss fight in the running main scene and records which windows open, and when. The
 * wolf is first placed at the arena's gap so that the boss squad appears, then beside the boss to
 * start combat, and one huge blow forces the surrender. Handlers on two static events sort what
 * follows into things that came over the defeat, which must be none, and things that came after
 * it. StepKeepingTheWolf advances the game while keeping the wolf alive.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Content;

/// <summary>The real main scene: what a boss's surrender pays the wolf waits until its defeat has been seen.</summary>
public sealed class BossDefeatInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void LevelsWindowsAndTheCubOfTheSurrenderWaitUntilTheBossHasFledThenComeOneAtATime()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        EnemyPopulation population = EnemySpawner.Instance!.Population!;
        Player wolf = PlayerSpawner.Player!;
        // The squad's record exists before its object does; SpawnedObject is filled in later, once
        // the wolf stands at the gap, so the two are awaited separately.
        Assert.True(host.StepUntil(() => population.BossSquadSpawnData != null, 5f));
        Assert.True(PlayerPlacement.TryFind(MainSceneBuilder.GetWorld(), PlayerPlacement.Boss, out Vector3 gap, out float yaw));
        wolf.Movement!.TeleportAndGround(gap, Quaternions.Euler(0f, yaw, 0f));
        Assert.True(host.StepUntil(() => population.BossSquadSpawnData!.SpawnedObject != null, 5f));
        Squad boss = population.BossSquadSpawnData!.SpawnedObject!;
        NPC leader = boss.AliveMembers[0];
        Assert.True(host.StepUntil(() => boss.CurrentStateId == SquadState.Id.BossIdle, 10f));
        // A spot 5 units from the boss towards the death point, which puts the wolf inside the
        // arena and close enough to be fought.
        Vector3 inside = leader.Transform.Position + (Vector3.Normalize(BossDeathPoint.First!.Position - leader.Transform.Position) * 5f);
        // Placed 2 units up and left to TeleportAndGround to settle. The look direction has its
        // height set to zero so the wolf faces the boss without tilting.
        wolf.Movement.TeleportAndGround(inside + (Vector3.UnitY * 2f), Quaternions.LookRotation(new Vector3(leader.Transform.Position.X - inside.X, 0f, leader.Transform.Position.Z - inside.Z)));
        Assert.True(StepKeepingTheWolf(wolf, () => boss.CurrentStateId == SquadState.Id.Combat, 5f));
        // Precondition: with automatic cub making off, no cub would be owed and the last wait
        // would run out.
        Assert.True(FamilyManager.Instance!.AutoChildMaking);

        // The defeat: from the surrender until the boss has leapt into its cave.
        bool IsDefeatShowing() => boss.CurrentStateId is SquadState.Id.BossPrepareEscape or SquadState.Id.Disappear && population.BossSquadSpawnData != null;
        // Names opened while the defeat shows go in the first list and later ones in the second.
        // The game window is left out of both, since it is the one expected on screen.
        var overTheDefeat = new List<string>();
        var opened = new List<string>();
        int makings = 0;
        Window.Opened += _ =>
        {
            if (Window.CurWindow is { } window and not GameWindow)
            {
                (IsDefeatShowing() ? overTheDefeat : opened).Add(window.GetType().Name);
            }
        };
        // The making of a cub is watched through its own event as well, and counted whenever it
        // starts, because the final wait needs at least one.
        PlayerFamilyCreator.MakingChildStarted += (_, _) =>
        {
            if (IsDefeatShowing())
            {
                overTheDefeat.Add("the making of a cub");
            }

            makings++;
        };

        // Beaten to its surrender health: the surrender pays several levels at once.
        int level = PlayerManager.Instance!.Level;
        // Twice the maximum health is more than enough to reach the surrender in one blow. The
        // level is read beforehand: from level 3, the wolf must reach at least 5.
        NPCDamageTaker taker = leader.DamageTaker!;
        wolf.DamageDealer!.DealDamage(taker, DamageTaker.DamageTypes.Physical, taker.MaxHealth * 2f, DamageTaker.DamageCause.AttackedByOther);
        Assert.True(PlayerManager.Instance.Level > level + 1, "the surrender should pay more than one level");
        Assert.True(IsDefeatShowing());
        // Back at the gap, the wolf is out of the boss's way while it flees.
        wolf.Movement.TeleportAndGround(gap, Quaternions.Euler(0f, yaw, 0f));

        // Its defeat and its flight to the cave play on the game window alone.
        Assert.True(StepKeepingTheWolf(wolf, () => population.BossSquadSpawnData == null, 60f), "the boss should flee into its cave");
        Assert.True(overTheDefeat.Count == 0, "opened over the defeat: " + string.Join(", ", overTheDefeat));

        // Then what was owed comes, one window at a time: the cub's making and the levels' offers.
        Assert.True(StepKeepingTheWolf(wolf, () => opened.Count > 0, 15f), "the windows owed should open once the boss has fled");
        // Each step answers whatever window is open with Enter and then Escape, so that the next
        // one owed can come. The cub-making window gets no key presses and has to run its course.
        // The wait ends once a making has started and the level window has been seen, in either
        // order.
        Assert.True(StepKeepingTheWolf(
            wolf,
            () =>
            {
                if (Window.CurWindow is { IsOpened: true } window and not GameWindow and not MakingChildWindow)
                {
                    host.PressKey(Key.Enter);
                    host.PressKey(Key.Escape);
                }

                return makings > 0 && opened.Contains(nameof(LevelWindow));
            },
            90f),
            "the cub and the level's offer should follow the boss's flight: " + string.Join(", ", opened));
        // Errors logged during the run also fail the test, even when the windows came in the right
        // order.
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Health is refilled before the condition is checked on each step, so damage can't build up
    /// over a long wait. Returns false if the condition hasn't held within maxSeconds.
    /// </summary>
    private bool StepKeepingTheWolf(Player wolf, Func<bool> condition, float maxSeconds)
        => host.StepUntil(
            () =>
            {
                wolf.DamageTaker!.CurHealthPart = 1f;
                return condition();
            },
            maxSeconds);
}
