using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>A spot a staged skirmish may leave by; every marker in the scenes is listed while it exists.</summary>
public class SkirmishLeavePosition : Behaviour
{
    private static readonly List<SkirmishLeavePosition> instances = new();

    static SkirmishLeavePosition()
    {
        StaticStateReset.Register(instances.Clear);
    }

    public static IReadOnlyList<SkirmishLeavePosition> Instances => instances;

    protected override void Awake() => instances.Add(this);

    protected override void OnDestroy() => instances.Remove(this);
}
