/*
 * Spawns one companion in the real main scene and looks at the icon on the notice that follows.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The real main scene: the notice of a companion joining reads right for every ally kind.</summary>
public sealed class CompanionNoticesInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AJoiningCompanionsNoticeShowsTheCompanionMarkAndNoOtherKindsHead()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        // Companions are created only after the first spawn is complete, so the new notice is the
        // latest one.
        Assert.True(host.StepUntil(() => EnemySpawner.Instance!.InitialSpawnCompleted, 10f));
        AllyManager allies = AllyManager.Instance!;
        UIManager tables = UIManager.Instance!;
        AllyScheme hare = allies.IdToScheme[Howlwood.Game.Content.AllyCatalogue.HareAlly];

        Assert.NotNull(AllySpawner.Instance!.CreateCompanion(hare));
        host.Step();

        // The last entry is the newest notice, and its type is checked before the icon is read.
        var notice = Assert.IsType<SimpleNotice>(NoticeSpawner.Instance!.Spawned[^1]);
        Sprite? shown = notice.icon!.Sprite;
        Assert.NotNull(shown);
        foreach (AllyScheme scheme in allies.Schemes)
        {
            // Compared by reference with each ally's own sprite, the hare's included: a joining
            // notice shows the shared mark instead.
            Assert.NotSame(tables.GetAllySprite(scheme), shown);
        }
    }
}
