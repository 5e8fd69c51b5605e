/*
 * Boots the main scene, lowers the ally radius limit, creates a companion and checks that its
 * navigation radius is cut down to that limit.
 */
namespace Howlwood.Game.Tests.Content;

/// <summary>The real main scene: a companion beside the wolf takes the ally tuning's limit on its size on the ground.</summary>
public sealed class CompanionInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ACompanionsWalkingRadiusStaysWithinTheAllyTuningsLimit()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        Assert.True(host.StepUntil(() => EnemySpawner.Instance!.InitialSpawnCompleted, 10f));
        AllyManager allies = AllyManager.Instance!;
        // Set before the companion is created, so the limit is in place when its radius is worked
        // out.
        allies._navRadiusMax = 0.1f;

        Squad? squad = AllySpawner.Instance!.CreateCompanion(allies.Schemes[0]);

        Assert.NotNull(squad);
        Assert.True(squad!.IsCompanion);
        NPCController controller = squad.AliveMembers[0].StateController!;
        Assert.True(host.StepUntil(() => controller.IsStartRadiusRecorded, 5f), "the companion's model should be made");
        // Without this, a kind already smaller than 0.1 would pass with no limit applied.
        Assert.True(controller.StartScaledNavAgentRadius > 0.1f, "the limit should be below the kind's own radius");
        Assert.Equal(0.1f, controller.ScaledNavAgentRadius, 4);
    }
}
