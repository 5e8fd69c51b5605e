using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Where the last boss walks to receive the final blow, and where its corpse lies when the boss is gone. The first of the scene counts.</summary>
public class BossDeathPoint : Behaviour
{
    private static readonly List<BossDeathPoint> points = new();

    private bool isListed;

    static BossDeathPoint()
    {
        StaticStateReset.Register(points.Clear);
    }

    public static BossDeathPoint? First => points.Count > 0 ? points[0] : null;

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    protected override void Awake()
    {
        points.Add(this);
        isListed = true;
    }

    protected override void OnDestroy()
    {
        if (isListed)
        {
            points.Remove(this);
            isListed = false;
        }
    }
}
