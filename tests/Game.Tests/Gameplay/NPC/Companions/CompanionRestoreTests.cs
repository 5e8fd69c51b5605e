/*
 * Restores saved companions in a whole AllyWorld and checks who comes back, where, and with how
 * much time. Load writes the saved pairs of kind and time into the manager before the first frame,
 * then steps until the spawner reports the companions as loaded. Tests read the result from
 * CompanionSquadTimers and make sure that refused entries hold no record, habitat or place among
 * the allies.
 */
using System.Numerics;
using Howlwood.Game.Content;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>After a load the saved companions come back beside the wolf with the time they had left; those that cannot leave nothing behind.</summary>
public sealed class CompanionRestoreTests : IDisposable
{
    private static readonly Vector3 Wolf = new(-3000f, 0f, -3000f);

    private AllyWorld? world;

    public void Dispose() => world?.Dispose();

    private AllyWorld Load(int habitats, float maximum, params (string Id, float TimeLeft)[] saved)
    {
        // The saved list and the limits must be in place before the first frame, because the
        // restore runs in the frames right after it.
        world = new AllyWorld(habitatCount: habitats, beforeFirstFrame: loaded =>
        {
            // Keeps hungry allies out of the world, so the records and habitats counted later can
            // only come from companions.
            loaded.Allies.hungryCountMax = 0;
            AllyManager allies = AllyWorld.Manager;
            allies.companionTime.StartValue = 120f;
            allies.companionsMaximum.StartValue = maximum;
            allies.SavedCompanions = saved.Select(pair => Tuple.Create(pair.Id, pair.TimeLeft)).ToList();
            loaded.LookFrom(Wolf);
        });
        Assert.True(world.Host.StepUntil(() => world.Allies.AreCompanionsLoaded, 2f));
        return world;
    }

    // Times to a tenth: the frame of the return already counts.
    private static List<(string Kind, float TimeLeft)> Companions(AllyWorld world)
        => world.Allies.CompanionSquadTimers.Select(pair => (pair.Key.AliveMembers[0].AllyScheme!.Id, MathF.Round(pair.Value.TimeLeft, 1))).OrderBy(c => c.Id).ToList();

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void SavedCompanionsComeBackBesideTheWolfWithTheirTimeLeftCutToTheCompanionTimeWithOrWithoutAFreeHabitat(int habitats)
    {
        AllyWorld w = Load(habitats, 2f, (AllyCatalogue.FoxAlly, 30f), (AllyCatalogue.HareAlly, 500f));

        // The fox keeps its 30 seconds, while the hare's 500 are cut to the companion time of 120.
        // The helper sorts by kind, so the order is fixed.
        Assert.Equal(new[] { (AllyCatalogue.FoxAlly, 30f), (AllyCatalogue.HareAlly, 120f) }, Companions(w));
        foreach (Squad squad in w.Allies.CompanionSquadTimers.Keys)
        {
            Vector3 offset = squad.AliveMembers[0].Transform.Position - Wolf;
            Assert.InRange(offset.Length(), 0f, 3.01f);
            Assert.Equal(0f, offset.Y, 1e-4f);
            Assert.Equal(squad.AliveMembers[0].MaxHealth, squad.AliveMembers[0].DamageTaker!.CurHealth, 1e-3f);
        }

        Assert.Empty(w.Allies.AllySquads);
        w.Host.StepSeconds(1f);
        Assert.Equal(2, w.Allies.CompanionSquadTimers.Count);
        Assert.All(w.Allies.CompanionSquadTimers.Keys, squad => Assert.Contains(squad.CurrentStateId, new[] { SquadState.Id.FollowPlayer, SquadState.Id.WalkAroundPlayer }));
    }

    [Fact]
    public void ASavedCompanionOfNoKnownKindOrThatMayNotJoinLeavesNothingBehindAndTheNextStillComes()
    {
        // There is one place for four entries: the unknown kind is skipped with a warning and
        // takes no place, the fox fills it, and the hare and the deer are refused.
        AllyWorld w = Load(3, 1f, ("wolfhound", 50f), (AllyCatalogue.FoxAlly, 40f), (AllyCatalogue.HareAlly, 60f), (AllyCatalogue.DeerAlly, 70f));

        Assert.Equal(new[] { (AllyCatalogue.FoxAlly, 40f) }, Companions(w));
        Assert.Contains(w.Host.Warnings, line => line.Contains("wolfhound", StringComparison.Ordinal));

        // The hare and the deer that could not join hold no record, no habitat and no place among the allies.
        Assert.Empty(w.Allies.AllySquads);
        Assert.Empty(w.Allies.HungryAllySquads);
        Assert.Single(w.Population.SpawnDatas);
        // Of the three habitats only the fox's is taken.
        Assert.Equal(2, w.Habitats.Count(h => h.IsFree));
        w.Host.Step(3);
        Assert.Single(w.Spawner.SpawnedSquads);
    }

    [Fact]
    public void WithoutSavedCompanionsTurnedOnNothingIsRestored()
    {
        world = new AllyWorld(habitatCount: 3, beforeFirstFrame: loaded =>
        {
            loaded.Allies.hungryCountMax = 0;
            // Turned off before the first frame, although a saved fox is present, so the switch
            // alone must prevent the restore.
            AllyWorld.Manager.saveCompanions = false;
            AllyWorld.Manager.SavedCompanions = [Tuple.Create(AllyCatalogue.FoxAlly, 40f)];
            loaded.LookFrom(Wolf);
        });

        // Steps a fixed second instead of using Load, which waits for AreCompanionsLoaded, a flag
        // that must stay false here.
        world.Host.StepSeconds(1f);

        Assert.False(world.Allies.AreCompanionsLoaded);
        Assert.Empty(world.Allies.CompanionSquadTimers);
    }
}
