/*
 * Checks that the static list of leave markers follows their lives, in order of creation, and is
 * emptied when the runtime is reset.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class SkirmishLeavePositionTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AMarkerIsListedWhileItExistsAndTheListIsEmptiedByAReset()
    {
        SkirmishLeavePosition first = new GameObject("Leave A").AddComponent<SkirmishLeavePosition>();
        SkirmishLeavePosition second = new GameObject("Leave B").AddComponent<SkirmishLeavePosition>();
        Assert.Equal(new[] { first, second }, SkirmishLeavePosition.Instances);

        GameObject.Destroy(first.GameObject);
        // The list is read after a frame, which lets the destruction take effect.
        host.Step();
        Assert.Equal(new[] { second }, SkirmishLeavePosition.Instances);

        Runtime.Reset();
        Assert.Empty(SkirmishLeavePosition.Instances);
    }
}
