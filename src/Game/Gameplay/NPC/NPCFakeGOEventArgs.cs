using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>A miniboss marker: the object that stands in for a miniboss member whether or not it is spawned.</summary>
public class NPCFakeGOEventArgs : EventArgs
{
    public readonly GameObject fakeGO;

    public NPCFakeGOEventArgs(GameObject fakeGO)
    {
        this.fakeGO = fakeGO;
    }
}
