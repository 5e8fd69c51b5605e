using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// A placed point at which something is put into the world, owned by at most one owner at a time,
/// which keeps two spawn records from using the same point. <typeparamref name="PointType"/> is the
/// concrete point class itself, so each concrete class has its own list of instances.
/// </summary>
public abstract class OwnableObject<OwnerType, PointType> : Behaviour, IDistributablePoint
    where OwnerType : class
    where PointType : OwnableObject<OwnerType, PointType>
{
    private static readonly List<PointType> instances = new();

    private OwnerType? owner;

    static OwnableObject()
    {
        StaticStateReset.Register(instances.Clear);
    }

    /// <summary>Every point of the concrete class, in the order they were created.</summary>
    public static List<PointType> Instances => instances;

    public OwnerType? Owner => owner;

    public bool IsFree => owner == null;

    public bool IsBusy => owner != null;

    /// <summary>Where the point puts its thing.</summary>
    public abstract Vector3 Position { get; }

    /// <summary>Takes the point for <paramref name="newOwner"/>; an owned point keeps its owner.</summary>
    public void SetOwner(OwnerType newOwner)
    {
        if (owner != null)
        {
            Log.Error("Попытка занять уже занятый объект");
            return;
        }

        owner = newOwner;
    }

    public void Free() => owner = null;

    /// <summary>The position of the point's own object.</summary>
    public Vector3 GetPosition() => Transform.Position;

    protected override void Awake()
    {
        instances.Add((PointType)this);
    }

    protected override void OnDestroy()
    {
        if (ApplicationQuittingChecker.IsQuitting)
        {
            return;
        }

        if (owner != null)
        {
            Log.Error("Уничтожение объекта, который не освободили");
        }

        owner = null;
        instances.Remove((PointType)this);
    }
}
