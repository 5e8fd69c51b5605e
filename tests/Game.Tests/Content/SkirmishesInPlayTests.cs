using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

/// <summary>The real main scene with the game's ally kinds: a skirmish staged out of the wolf's way, turned real beside it, and won.</summary>
public sealed class SkirmishesInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ASkirmishIsStagedUntilTheWolfComesNearThenFoughtAndTheHelpedAllyThanksItAndLeaves()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        AllySpawner allies = AllySpawner.Instance!;
        Player wolf = PlayerSpawner.Player!;
        Assert.True(host.StepUntil(() => allies.SkirmishAllySpawnDatas.Count == allies.SkirmishCountMax, 5f));

        // Level-ups from the kills would open the talent window over the fight and stop time.
        TalentManager.Instance!.lastTalentChooseLevel = PlayerManager.Instance!.endLevel;

        // Twelve metres off, outside the skirmish radius: the pair comes into the world and only pretends.
        Assert.True(PlayerPlacement.TryFind(MainSceneBuilder.GetWorld(), PlayerPlacement.Skirmish, out Vector3 watch, out float yaw));
        SquadSpawnData allyRecord = Nearest(allies, watch);
        wolf.Movement!.TeleportAndGround(watch, Quaternions.Euler(0f, yaw, 0f));
        Assert.True(host.StepUntil(() => allyRecord.SpawnedObject?.IsInSkirmish == true && allyRecord.skirmishTarget?.SpawnedObject?.IsInSkirmish == true, 5f));
        Squad ally = allyRecord.SpawnedObject!;
        Squad enemy = allyRecord.skirmishTarget!.SpawnedObject!;
        var health = new Dictionary<NPC, float>();
        int strikes = 0;
        foreach (NPC member in ally.AliveMembers.Concat(enemy.AliveMembers))
        {
            health[member] = member.DamageTaker!.CurHealth;
            Assert.True(health[member] < member.DamageTaker.MaxHealth, "a skirmish fighter starts hurt");
            member.DamageDealer!.FakeHitOccured += (_, _) => strikes++;
        }

        host.StepSeconds(6f);
        Assert.True(ally.IsInSkirmish && enemy.IsInSkirmish);
        Assert.True(strikes > 0, "the fighters should strike at each other");
        Assert.All(health, pair => Assert.Equal(pair.Value, pair.Key.DamageTaker!.CurHealth, 3));

        // Beside the ally: the fight turns real.
        Assert.True(PlayerPlacement.TryFind(MainSceneBuilder.GetWorld(), PlayerPlacement.SkirmishFight, out Vector3 beside, out yaw));
        wolf.Movement.TeleportAndGround(beside, Quaternions.Euler(0f, yaw, 0f));
        Assert.True(
            host.StepUntil(() => enemy.IsInCombat && ally.IsInCombat, 3f),
            $"ally {ally.CurrentStateId}, enemy {enemy.CurrentStateId}, enemy hears {enemy.HearsPlayer}, in radius {ally.IsInSkirmishRadius} at {MathF.Sqrt(ally.SqrDistanceToPlayer):F1} m, reachable {enemy.IsPlayerReachableForEnemy()}, time scale {Time.TimeScale}, window {Howlwood.Game.Quorvin.Window.CurWindow?.GetType().Name}");

        // The enemy beaten: the ally is helped, thanks the wolf and goes for good.
        int resolved = 0;
        Squad.SkirmishResolved += (sender, _) => resolved += ReferenceEquals(sender, ally) ? 1 : 100;
        foreach (NPC member in enemy.AliveMembers.ToList())
        {
            wolf.DamageDealer!.DealDamage(member.DamageTaker!, DamageTaker.DamageTypes.Physical, member.DamageTaker!.MaxHealth * 2f, DamageTaker.DamageCause.AttackedByOther);
        }

        Assert.Equal(1, resolved);
        Assert.Equal(SquadState.Id.ExpressGratitudeState, ally.CurrentStateId);

        // No longer staged, the hurt ally heals like any creature out of a fight while it thanks the wolf.
        NPCDamageTaker helped = ally.AliveMembers[0].DamageTaker!;
        float thanking = helped.CurHealth;
        Assert.True(thanking < helped.MaxHealth);
        host.StepSeconds(0.5f);
        Assert.True(helped.CurHealth > thanking, "the helped ally should heal once its skirmish is over");
        Assert.True(host.StepUntil(() => !allies.SkirmishAllySpawnDatas.Contains(allyRecord), 30f), "the helped ally should leave and its record go");
    }

    private static SquadSpawnData Nearest(AllySpawner allies, Vector3 point)
        => allies.SkirmishAllySpawnDatas.OrderBy(record => Vector3.DistanceSquared(record.squadMembersData[0].position, point)).First();
}
