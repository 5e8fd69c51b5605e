/*
 * Checks a spawner that files records into a grid of terrain cells and gives game objects to
 * records near the main camera. The terrain is set before each test; the test then creates a
 * spawner, makes records, places a camera and advances frames with Runtime.Step. A new record is
 * filed into its cells during a later step, and a streaming pass examines the cells around the
 * camera and those still watched. Objects and records are pooled separately: going out of range
 * returns only the object, while UseUp releases the record too.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin.Spawn;

public class SpawnerTests : IDisposable
{
    /// <summary>
    /// Long enough for a streaming pass to fall due on each step, so tests can count passes by
    /// counting steps.
    /// </summary>
    private const float Tick = 0.1f;

    private readonly HeadlessHost host = new();

    public SpawnerTests()
    {

        // 1 km square from the origin; with a range of 100 the grid is 10 × 10 cells of 100 m.
        ActiveTerrain.Set(Vector3.Zero, new Vector3(1000f, 50f, 1000f));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The window starts one cell before the camera's, but not below 0, and spans three cells as
    /// far as the last index allows. Camera cell 0 therefore gives 0 to 2, not 0 to 1, while cell 9
    /// gives only 8 to 9.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 2, 0, 2)]
    [InlineData(9, 9, 8, 9, 8, 9)]
    [InlineData(5, 5, 4, 6, 4, 6)]
    [InlineData(0, 9, 0, 2, 8, 9)]
    [InlineData(1, 8, 0, 2, 7, 9)]
    public void OnlyTheWindowAroundTheCameraCellIsSpawned(int cameraX, int cameraZ, int lowX, int highX, int lowZ, int highZ)
    {
        ProbeSpawner spawner = CreateSpawner(maxObjects: 100);
        var recordToCell = new Dictionary<ProbeRecord, (int X, int Z)>();
        for (int x = 0; x < 10; x++)
        {
            for (int z = 0; z < 10; z++)
            {
                ProbeRecord record = spawner.Make(CellCentre(x, z));
                // Forced visibility takes distance out of the question, so the window alone
                // decides which of the hundred records are spawned.
                record.ForcedVisibility = true;
                recordToCell[record] = (x, z);
            }
        }

        CreateCamera(CellCentre(cameraX, cameraZ));
        Runtime.Step(Tick);

        var expected = new HashSet<(int X, int Z)>();
        for (int x = lowX; x <= highX; x++)
        {
            for (int z = lowZ; z <= highZ; z++)
            {
                expected.Add((x, z));
            }
        }

        var spawnedCells = new HashSet<(int X, int Z)>();
        foreach (ProbeRecord record in recordToCell.Keys)
        {
            if (record.IsObjectSpawned)
            {
                spawnedCells.Add(recordToCell[record]);
            }
        }

        Assert.Equal(expected, spawnedCells);
        Assert.Equal(expected.Count, spawner.SpawnedObjects.Count);
    }

    /// <summary>
    /// The longer side divided by the range, rounded down and at least 1, gives the size: 1000 /
    /// 300 gives 3 although the other side is 400. A range of zero or less gives a single cell.
    /// </summary>
    [Theory]
    [InlineData(100f, 1000f, 1000f, 10)]
    [InlineData(300f, 1000f, 400f, 3)]
    [InlineData(0f, 1000f, 1000f, 1)]
    [InlineData(-5f, 1000f, 1000f, 1)]
    [InlineData(2000f, 1000f, 1000f, 1)]
    public void GridSizeFollowsTheRangeAndTheTerrain(float range, float sizeX, float sizeZ, int expectedSize)
    {
        ActiveTerrain.Set(Vector3.Zero, new Vector3(sizeX, 0f, sizeZ));

        ProbeSpawner spawner = CreateSpawner(range: range);

        Assert.Equal(expectedSize, spawner.MapSize);
        int last = expectedSize - 1;
        // Positions on or beyond the border are clamped: at a range of 100, x = 1000 would be
        // index 10, but the last cell is 9.
        Assert.Equal((last, last), spawner.GlobalToLocal(new Vector3(sizeX, 0f, MathF.Max(sizeX, sizeZ))));
        Assert.Equal((last, 0), spawner.GlobalToLocal(new Vector3(5000f, 0f, -10f)));
    }

    [Fact]
    public void WithoutACameraNothingRunsAndTheFirstFrameWithOneSpawnsAtOnce()
    {
        ProbeSpawner spawner = CreateSpawner();
        ProbeRecord record = spawner.Make(CellCentre(0, 0));

        // Passes are held back while there is no camera, and these frames must not delay the first
        // one that has a camera.
        for (int i = 0; i < 5; i++)
        {
            Runtime.Step(Tick);
        }

        Assert.False(record.IsObjectSpawned);
        Assert.Equal(0, spawner.UpdateCalls);

        CreateCamera(CellCentre(0, 0));
        Runtime.Step(Tick);

        Assert.True(record.IsObjectSpawned);
        Assert.Equal(1, spawner.UpdateCalls);
    }

    [Fact]
    public void ARecordStandingInThreeCellsIsFiledInAllAndSpawnedOnce()
    {
        ProbeSpawner spawner = CreateSpawner();
        ProbeRecord squad = spawner.Make(CellCentre(0, 0), CellCentre(1, 0), CellCentre(2, 1));
        squad.ForcedVisibility = true;
        CreateCamera(CellCentre(1, 1));

        // The window covers all three cells of the squad, so three passes can meet it nine times;
        // there must still be just one spawn call.
        for (int i = 0; i < 3; i++)
        {
            Runtime.Step(Tick);
        }

        Assert.Equal(new (int, int)[] { (0, 0), (1, 0), (2, 1) }, squad.OccupiedMapCells);
        Assert.Contains(squad, spawner.GetCellRecords((2, 1)));
        Assert.Equal(1, spawner.SpawnCalls);
        Assert.Single(spawner.SpawnedObjects);

        squad.ForcedVisibility = false;
        Runtime.Step(Tick);
        // The second step shows that the record's other cells don't unspawn it again.
        Runtime.Step(Tick);

        Assert.Equal(1, spawner.UnspawnCalls);
        Assert.False(squad.IsObjectSpawned);
    }

    [Fact]
    public void CameraLeavingUnspawnsIntoThePoolOfObjectsAndComingBackRespawns()
    {
        ProbeSpawner spawner = CreateSpawner();
        ProbeRecord record = spawner.Make(CellCentre(0, 0));
        Camera camera = CreateCamera(CellCentre(0, 0) + new Vector3(10f, 0f, 10f));
        Runtime.Step(Tick);
        GameObject first = record.SpawnedObject!;
        Assert.True(first.ActiveSelf);

        camera.Transform.Position = CellCentre(9, 9);
        Runtime.Step(Tick);

        Assert.False(record.IsObjectSpawned);
        Assert.Equal(new[] { true }, spawner.UnspawnedInRangeSeen);
        Assert.False(first.ActiveSelf);
        Assert.Contains(first, spawner.ObjectPool);
        Assert.Empty(spawner.SpawnedObjects);
        // The record outlives its object: it stays in SpawnDatas and out of the record pool, so
        // that it can be given an object again.
        Assert.Contains(record, spawner.SpawnDatas);
        Assert.True(spawner.IsObjectUnspawnedInRange(record));
        Assert.False(spawner.IsInPool(record));

        // The old cell is watched until a pass finds no spawned record in it.
        Assert.True(spawner.IsCellWatched((0, 0)));
        Runtime.Step(Tick);
        Assert.False(spawner.IsCellWatched((0, 0)));

        camera.Transform.Position = CellCentre(0, 0);
        Runtime.Step(Tick);

        Assert.True(record.IsObjectSpawned);
        Assert.False(spawner.IsObjectUnspawnedInRange(record));
        // Respawning takes an object from the pool instead of building one, so the number built is
        // still MaxObjects.
        Assert.Equal(spawner.MaxObjects, spawner.BuiltObjects);

        // UseUp goes further than leaving the range: it clears the record's cells and drops it
        // from the lists. It doesn't add to UnspawnCalls, which stays at 1 from the camera's trip
        // above.
        spawner.UseUp(record);

        Assert.True(spawner.IsInPool(record));
        Assert.DoesNotContain(record, spawner.SpawnDatas);
        Assert.Empty(spawner.SpawnedObjects);
        Assert.Empty(spawner.SpawnObjectToData);
        Assert.Empty(record.OccupiedMapCells);
        Assert.Equal(1, spawner.UnspawnCalls);
        Assert.Same(record, spawner.PullFromPool());
    }

    [Fact]
    public void AVisibleRecordKeepsItsObjectWhileTheCameraIsAwayAndGoesOnTheFirstInvisiblePass()
    {
        ProbeSpawner spawner = CreateSpawner();
        ProbeRecord record = spawner.Make(CellCentre(0, 0));
        record.ForcedVisibility = true;
        Camera camera = CreateCamera(CellCentre(0, 0));
        Runtime.Step(Tick);

        camera.Transform.Position = CellCentre(9, 9);
        // The camera's window is now 8 to 9, so the record is examined only because its old cell
        // stays on watch.
        for (int i = 0; i < 3; i++)
        {
            Runtime.Step(Tick);
        }

        Assert.True(record.IsObjectSpawned);
        Assert.True(spawner.IsCellWatched((0, 0)));

        record.ForcedVisibility = false;
        Runtime.Step(Tick);

        Assert.False(record.IsObjectSpawned);
        Assert.Equal(new[] { true }, spawner.UnspawnedInRangeSeen);
        Runtime.Step(Tick);
        Assert.False(spawner.IsCellWatched((0, 0)));
    }

    /// <summary>
    /// Make leaves the filing to a later step. UseUp must therefore cancel a filing that is still
    /// due, or a pooled record would turn up in cell (0, 0) and be spawned from there.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARecordReleasedBeforeItsFirstFilingIsNeverFiledNorSpawnedFromThePool(bool isShownFirst)
    {
        ProbeSpawner spawner = CreateSpawner();
        CreateCamera(CellCentre(0, 0));
        Runtime.Step(Tick);

        ProbeRecord record = spawner.Make(CellCentre(0, 0));
        record.ForcedVisibility = true;
        if (isShownFirst)
        {
            // Shown directly, without waiting for filing or a pass; this accounts for the one
            // spawn call expected below.
            Assert.True(spawner.SpawnObjectIfVisible(record));
        }

        spawner.UseUp(record);
        for (int i = 0; i < 3; i++)
        {
            Runtime.Step(Tick);
        }

        Assert.True(spawner.IsInPool(record));
        Assert.False(record.IsObjectSpawned);
        Assert.Empty(record.OccupiedMapCells);
        Assert.Empty(spawner.GetCellRecords((0, 0)));
        Assert.Equal(isShownFirst ? 1 : 0, spawner.SpawnCalls);

        // Taken again, it lives a normal life.
        Assert.Same(record, spawner.Make(CellCentre(0, 0)));
        record.ForcedVisibility = true;
        Runtime.Step(Tick);
        Assert.True(record.IsObjectSpawned);
    }

    [Fact]
    public void ARecordShownFarFromTheCameraIsExaminedOnlyOnceItsCellComesNear()
    {
        ProbeSpawner spawner = CreateSpawner();
        Camera camera = CreateCamera(CellCentre(0, 0));
        Runtime.Step(Tick);
        ProbeRecord record = spawner.Make(CellCentre(9, 9));
        record.ForcedVisibility = true;

        Assert.True(spawner.SpawnObjectIfVisible(record));
        // The second call returns false because the record already has its object.
        Assert.False(spawner.SpawnObjectIfVisible(record));

        record.ForcedVisibility = false;
        for (int i = 0; i < 3; i++)
        {
            Runtime.Step(Tick);
        }

        // The camera has never been near cell (9, 9), so that cell is neither in the window nor
        // watched, and the record keeps its object though it is now invisible.
        Assert.True(record.IsObjectSpawned);
        Assert.Equal(new[] { (9, 9) }, record.OccupiedMapCells);

        // From cell 8 the window is 7 to 9, which takes in the record's cell.
        camera.Transform.Position = CellCentre(8, 8);
        Runtime.Step(Tick);

        Assert.False(record.IsObjectSpawned);
    }

    [Fact]
    public void NoPassRunsWhileTimeIsStopped()
    {
        ProbeSpawner spawner = CreateSpawner();
        CreateCamera(CellCentre(0, 0));
        Runtime.Step(Tick);
        ProbeRecord record = spawner.Make(CellCentre(1, 1));
        record.ForcedVisibility = true;

        Time.TimeScale = 0f;
        for (int i = 0; i < 5; i++)
        {
            Runtime.Step(Tick);
        }

        // Filing goes on every frame; only the streaming pass waits for game time.
        Assert.Equal(new[] { (1, 1) }, record.OccupiedMapCells);
        Assert.False(record.IsObjectSpawned);

        // Game time runs again, and a single step is enough for the pass that was held back.
        Time.TimeScale = 1f;
        Runtime.Step(Tick);

        Assert.True(record.IsObjectSpawned);
    }

    /// <summary>
    /// All five records share one cell, at 1, 5, 20, 30 and 40 from the camera. Two spawns per
    /// frame take those at 1 and 5 first; the rest wait in a queue.
    /// </summary>
    [Fact]
    public void AnAllowancePerFrameSpawnsTheNearestFirstAndDropsWhatTurnedInvisibleMeanwhile()
    {
        ProbeSpawner spawner = CreateSpawner();
        spawner.SpawnAllowance = 2;
        ProbeRecord far = spawner.Make(new Vector3(540f, 0f, 500f));
        ProbeRecord near = spawner.Make(new Vector3(505f, 0f, 500f));
        ProbeRecord hidden = spawner.Make(new Vector3(530f, 0f, 500f));
        ProbeRecord middle = spawner.Make(new Vector3(520f, 0f, 500f));
        ProbeRecord nearest = spawner.Make(new Vector3(501f, 0f, 500f));
        CreateCamera(new Vector3(500f, 0f, 500f));

        Runtime.Step(Tick);
        Assert.True(nearest.IsObjectSpawned && near.IsObjectSpawned);
        Assert.Equal(2, spawner.SpawnedObjects.Count);

        // Visibility is tested again when a waiting record's turn comes: the one at 30 is dropped
        // without using up the allowance, so those at 20 and 40 both spawn in this frame.
        hidden.ForcedVisibility = false;
        Runtime.Step(0.01f);
        Assert.True(middle.IsObjectSpawned && far.IsObjectSpawned);
        Assert.False(hidden.IsObjectSpawned);
        Assert.Equal(0, spawner.PendingSpawnCount);
    }

    /// <summary>
    /// Assumes cells of 100 m, which fits the helper's default range: cell (9, 9) gives (950, 0,
    /// 950).
    /// </summary>
    private static Vector3 CellCentre(int x, int z) => new((x * 100f) + 50f, 0f, (z * 100f) + 50f);

    private static ProbeSpawner CreateSpawner(float range = 100f, int maxObjects = 16)
    {
        ProbeSpawner spawner = new GameObject("Spawner").AddComponent<ProbeSpawner>();
        // Both settings are assigned after AddComponent and before the first step, so the spawner
        // can't fix its grid while it is being added.
        spawner.Range = range;
        spawner.MaxObjects = maxObjects;
        Assert.Same(spawner, ProbeSpawner.Instance);
        return spawner;
    }

    private static Camera CreateCamera(Vector3 position)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Tag and position are in place before the component is added, so the first step already
        // finds a main camera in the right cell.
        go.Transform.Position = position;
        return go.AddComponent<Camera>();
    }
}
