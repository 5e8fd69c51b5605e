/*
 * Checks the ownership rules of OwnableObject through two small point classes, and how such points
 * work with GridPointDistributor. The constructor subscribes to the log and OnMessageReceived
 * collects the messages in entries, so a test can assert exactly which errors were logged, or that
 * none were. A point becomes busy with SetOwner and free again with Free, while the static
 * Instances list of its class follows creation and destruction.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin.Spawn;

public class OwnableObjectTests : IDisposable
{
    /// <summary>
    /// The tests compare whole messages, so these two texts have to match the logged ones exactly.
    /// </summary>
    private const string BusyError = "Попытка занять уже занятый объект";
    private const string NotFreedError = "Уничтожение объекта, который не освободили";

    private readonly HeadlessHost host = new();

    private readonly List<(string Message, LogType Type)> entries = new();

    public OwnableObjectTests()
    {
        Log.MessageReceived += OnMessageReceived;
    }

    public void Dispose()
    {
        // Unsubscribing comes first, so messages logged while the host is disposed are not
        // collected; a handler left on the static event would also keep this instance alive.
        Log.MessageReceived -= OnMessageReceived;
        host.Dispose();
    }

    [Fact]
    public void APointIsOwnedByOneRecordAtATime()
    {
        FoodPoint point = CreateFood(Vector3.Zero);
        var first = new Owner();
        var second = new Owner();

        Assert.True(point.IsFree);
        point.SetOwner(first);
        Assert.True(point.IsBusy);

        // A busy point refuses another owner and its present one alike: each call logs an error
        // and leaves the owner unchanged.
        point.SetOwner(second);
        point.SetOwner(first);

        Assert.Same(first, point.Owner);
        Assert.Equal(new[] { (BusyError, LogType.Error), (BusyError, LogType.Error) }, entries);

        point.Free();
        // Freeing a point that is already free is silent, so entries still holds two errors at the
        // end.
        point.Free();
        point.SetOwner(second);

        Assert.Same(second, point.Owner);
        Assert.Equal(2, entries.Count);
    }

    [Fact]
    public void EachPointClassKeepsItsOwnInstancesInCreationOrder()
    {
        FoodPoint food1 = CreateFood(Vector3.Zero);
        // Created between the two foods, so a list shared by both classes would show up as a chest
        // among them.
        var chest = new GameObject("Chest point").AddComponent<ChestPoint>();
        FoodPoint food2 = CreateFood(Vector3.One);

        Assert.Equal(new[] { food1, food2 }, FoodPoint.Instances);
        Assert.Equal(new[] { chest }, ChestPoint.Instances);
    }

    [Fact]
    public void PositionIsTheConcretePointsOwnWhileGetPositionIsItsObjects()
    {
        FoodPoint point = CreateFood(new Vector3(4f, 0f, 2f));

        Assert.Equal(new Vector3(4f, 1f, 2f), point.Position);
        Assert.Equal(new Vector3(4f, 0f, 2f), point.GetPosition());
    }

    [Fact]
    public void APointDestroyedWhileOwnedLogsOnceAndLeavesItsList()
    {
        FoodPoint owned = CreateFood(Vector3.Zero);
        FoodPoint free = CreateFood(Vector3.One);
        owned.SetOwner(new Owner());

        EngineObject.DestroyImmediate(owned.GameObject);
        EngineObject.DestroyImmediate(free.GameObject);

        Assert.Empty(FoodPoint.Instances);
        // Only the point that still had an owner logs an error, and its destruction also clears
        // that owner.
        Assert.Equal(new[] { (NotFreedError, LogType.Error) }, entries);
        Assert.True(owned.IsFree);
    }

    [Fact]
    public void APointDestroyedDuringExitStaysListedAndLogsNothing()
    {
        FoodPoint point = CreateFood(Vector3.Zero);
        point.SetOwner(new Owner());

        // Unlike DestroyImmediate, a shutdown neither removes the point from the list nor reports
        // its owner.
        Runtime.Shutdown();

        Assert.Equal(new[] { point }, FoodPoint.Instances);
        Assert.Empty(entries);
    }

    [Fact]
    public void TwoDistributorsSharingPointsNeverHandOneToTwoOwners()
    {
        var points = new List<FoodPoint>();
        for (int i = 0; i < 8; i++)
        {
            points.Add(CreateFood(new Vector3(i * 10f, 0f, i * 5f)));
        }

        var area = Bounds.FromMinMax(Vector3.Zero, new Vector3(80f, 0f, 40f));
        var perKind = new GridPointDistributor();
        perKind.Initialize(points, 8, area, new RandomSource(3));
        var common = new GridPointDistributor();
        common.Initialize(points, 8, area, new RandomSource(4));
        // Each distributor tracks its own picks and knows nothing of the other's. This test of the
        // shared owner state keeps a point taken through one from being given out by the other.
        Predicate<IDistributablePoint> isFree = p => ((FoodPoint)p).IsFree;

        var owners = new HashSet<Owner>();
        // Twenty requests meet eight points: the first eight succeed, the other twelve give null
        // and are skipped.
        for (int i = 0; i < 20; i++)
        {
            GridPointDistributor distributor = i % 2 == 0 ? perKind : common;
            if (distributor.GetPoint(isFree) is FoodPoint point)
            {
                var owner = new Owner();
                point.SetOwner(owner);
                owners.Add(owner);
            }
        }

        Assert.Equal(points.Count, owners.Count);
        Assert.All(points, p => Assert.Contains(p.Owner!, owners));
        Assert.Empty(entries);
    }

    private static FoodPoint CreateFood(Vector3 position)
    {
        var go = new GameObject("Food point");
        // Placed before the component is added, so the point has its final position from the
        // start.
        go.Transform.Position = position;
        return go.AddComponent<FoodPoint>();
    }

    private void OnMessageReceived(string message, string stackTrace, LogType type) => entries.Add((message, type));

    public sealed class Owner
    {
    }

    public sealed class FoodPoint : OwnableObject<Owner, FoodPoint>
    {
        public override Vector3 Position => Transform.Position + Vector3.UnitY;
    }

    public sealed class ChestPoint : OwnableObject<Owner, ChestPoint>
    {
        public override Vector3 Position => Transform.Position;
    }
}
