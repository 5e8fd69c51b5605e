/*
 * Reports waiting while the predicate returns true, with no result cached between KeepWaiting
 * reads.
 */
namespace Howlwood.Engine.Core;

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> predicate;

    public WaitWhile(Func<bool> predicate)
    {
        this.predicate = predicate;
    }

    public override bool KeepWaiting => predicate();
}
