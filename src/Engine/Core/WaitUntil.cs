/*
 * Reports waiting until the predicate returns true; each KeepWaiting read calls it again.
 */
namespace Howlwood.Engine.Core;

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> predicate;

    public WaitUntil(Func<bool> predicate)
    {
        this.predicate = predicate;
    }

    public override bool KeepWaiting => !predicate();
}
