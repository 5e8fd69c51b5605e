/*
 * Checks that a world written to the cache reads back equal, and that a file which is damaged,
 * stale or not a plain file is refused, generated again and replaced. Load goes through the real
 * cache code but hands it an already generated world, and counts how often that world was asked
 * for. The count and IsFromCache together tell where a result came from. The last part compares
 * two worlds field by field and their navigation by its answers.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

/// <summary>The world read back from its cache file is the world that was generated; a bad file is made again.</summary>
public sealed class WorldCacheTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Runs the generator only when first asked, and then once for all tests of this class.
    /// </summary>
    private static readonly Lazy<WorldData> Fresh = new(() => WorldGenerator.Generate(WorldGenerator.DefaultSeed));

    /// <summary>
    /// The world that the cache is given to store and that results are compared with; it must
    /// itself come from the generator, not from a cache.
    /// </summary>
    private readonly WorldData generated;

    /// <summary>
    /// The test framework makes a new instance for each test, so each gets its own empty cache
    /// folder and no test can read another's file.
    /// </summary>
    private readonly string folder;
    /// <summary>
    /// Calls of the generator callback in this test: it rises when the cache could not be used and
    /// stays when it was.
    /// </summary>
    private int generations;

    public WorldCacheTests()
    {
        MainSceneBuilder.WorldSeed = WorldGenerator.DefaultSeed;
        // A world the test host read from the cache the test processes share would prove nothing here.
        MainSceneBuilder.WorldSeed = WorldGenerator.DefaultSeed;
        // Uses the process's world if it was generated here, which spares a second generation;
        // otherwise falls back on Fresh.
        generated = MainSceneBuilder.GetWorld() is { IsFromCache: false } kept ? kept : Fresh.Value;
        folder = Path.Combine

(Path.GetTempPath(), "howlwood-world-cache-" + Guid.NewGuid().ToString("N"));
    }

    public void Dispose()
    {
        // A test that never loads a world leaves no folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
        host.Dispose();
    }

    [Fact]
    public void ACachedWorldEqualsTheGeneratedOne()
    {
        // The first load finds no file, so it generates and writes one; the second has to read it,
        // which is why the count stays at 1.
        Assert.False(Load().IsFromCache);
        WorldData cached = Load();

        Assert.True(cached.IsFromCache);
        Assert.Equal(1, generations);
        AssertSameWorld(generated, cached);
    }

    [Theory]
    [InlineData("a flipped byte in the navigation")]
    [InlineData("cut short")]
    [InlineData("made by another generator version")]
    [InlineData("made for another seed")]
    public void ADamagedOrStaleCacheIsMadeAgainAndRewritten(string damage)
    {
        // Writes the sound file that the cases below then spoil, and brings the count to 1.
        Load();
        string path = WorldCache.PathFor(folder, WorldGenerator.DefaultSeed);
        byte[] bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "a flipped byte in the navigation":
                // One flipped bit leaves the length as it was, so only a check of the content can
                // notice it.
                bytes[^100] ^= 0x40;
                File.WriteAllBytes(path, bytes);
                break;
            case "cut short":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "made by another generator version":
                // Wraps the unchanged payload again under a key that differs in one bit, so the
                // key is the only reason to refuse it.
                CacheFile.Write(path, WorldCache.KeyFor(WorldGenerator.DefaultSeed) ^ 1, writer => writer.Write(bytes.AsSpan(CacheFile.PayloadOffset)));
                break;
            default:
                // A sound file of seed 1 stored under the name of seed 2, with seed 2's key.
                string other = WorldCache.PathFor(folder, 2);
                // Here the key fits seed 2 and the payload is sound, so the world's own content
                // has to give the mismatch away. The case returns early because the checks below
                // load the default seed.
                CacheFile.Write(other, WorldCache.KeyFor(2), writer => writer.Write(bytes.AsSpan(CacheFile.PayloadOffset)));
                WorldData remade = WorldCache.LoadOrGenerate(2, folder, () => { generations++; return generated; });
                Assert.False(remade.IsFromCache);
                Assert.Equal(2, generations);
                return;
        }

        WorldData again = Load();
        Assert.False(again.IsFromCache);
        // One generation from the first load and one because the spoiled file was refused; the
        // warning tells the player's log why.
        Assert.Equal(2, generations);
        Assert.Contains(again.Notes, note => note.Type == LogType.Warning && note.Message.Contains("was not used", StringComparison.Ordinal));

        // Proves that the refused file was replaced: this load reads it without another
        // generation.
        WorldData reread = Load();
        Assert.True(reread.IsFromCache);
        Assert.Equal(2, generations);
        Assert.Equal(generated.ComputeHash(), reread.ComputeHash());
    }

    // A pipe at the name held the world's worker for ever ("Loading..." after Play); a link led the read out of the folder.
    [SpecialFileTheory]
    [InlineData("pipe")]
    [InlineData("zero")]
    [InlineData("link")]
    public void ACacheThatIsNoPlainFileIsRefusedAsDamagedAndMadeAgainInItsPlace(string kind)
    {
        string path = WorldCache.PathFor(folder, WorldGenerator.DefaultSeed);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string outside = folder + "-outside.bin";
        Load();
        // Moves the sound file out of the folder and frees its name. In the link case the target
        // is thus a valid cache, so it can be refused only for being reached through a link.
        File.Move(path, outside);
        byte[] outsideBytes = File.ReadAllBytes(outside);
        try
        {
            SpecialFiles.Make(path, kind, outside);

            WorldData? again = null;
            // Opening or reading a pipe nobody writes to can block without end, so the load runs
            // under a time limit and a hang becomes a failure.
            SpecialFiles.EndsInBoundedTime(() => again = Load(), "reading the world");

            Assert.False(again!.IsFromCache);
            Assert.Equal(2, generations);
            Assert.Contains(again.Notes, note => note.Type == LogType.Warning && note.Message.Contains(path, StringComparison.Ordinal) && note.Message.Contains("not a regular file", StringComparison.Ordinal));
            Assert.Equal(DataFileKind.Regular, DataFile.KindOf(path));
            // The new file must replace the link itself; writing through it would have changed the
            // file outside.
            Assert.Equal(outsideBytes, File.ReadAllBytes(outside));
            Assert.True(Load().IsFromCache);
        }
        finally
        {
            // This file lies beside the test's folder, so Dispose would not remove it.
            File.Delete(outside);
        }
    }

    [Fact]
    public void TheReaderRefusesCountsAndValuesThatDoNotFit()
    {
        byte[] bytes = new byte[12];
        // A million items cannot fit into twelve bytes, so the count must be refused before
        // anything is allocated for it. Below, the same four bytes carry a negative count and then
        // NaN.
        BitConverter.TryWriteBytes(bytes.AsSpan(0, 4), 1_000_000);
        Assert.Throws<InvalidDataException>(() => Reader(bytes).ReadCount(4));
        BitConverter.TryWriteBytes(bytes.AsSpan(0, 4), -1);
        Assert.Throws<InvalidDataException>(() => Reader(bytes).ReadCount(1));
        BitConverter.TryWriteBytes(bytes.AsSpan(0, 4), float.NaN);
        Assert.Throws<InvalidDataException>(() => Reader(bytes).ReadFinite());
        Assert.Throws<InvalidDataException>(() =>
        {
            // Three bytes are one short of an int; running out of data must also surface as
            // InvalidDataException.
            CacheReader reader = Reader(bytes[..3]);
            reader.ReadInt32();
        });
    }

    private static CacheReader Reader(byte[] bytes) => new(new MemoryStream(bytes), bytes.Length);

    /// <summary>
    /// Loads the default seed from this test's folder. The callback runs only if the cache gives no
    /// usable world, and returns the prepared one, so a miss costs no real generation.
    /// </summary>
    private WorldData Load() => WorldCache.LoadOrGenerate(WorldGenerator.DefaultSeed, folder, () =>
    {
        generations++;
        return generated;
    });

    /// <summary>
    /// The hashes are compared first, then the fields one by one, so the result does not rest on
    /// what the hash covers and a failure names the field.
    /// </summary>
    private static void AssertSameWorld(WorldData expected, WorldData actual)
    {
        Assert.Equal(expected.ComputeHash(), actual.ComputeHash());
        Assert.Equal(expected.Heights.Heights, actual.Heights.Heights);
        Assert.Equal(expected.Heights.MinHeight, actual.Heights.MinHeight);
        Assert.Equal(expected.Heights.MaxHeight, actual.Heights.MaxHeight);
        Assert.Equal(expected.Kinds, actual.Kinds);
        Assert.Equal(expected.PackedSampleColors.ToArray(), actual.PackedSampleColors.ToArray());
        Assert.Equal(expected.PlayerSpawn, actual.PlayerSpawn);
        Assert.Equal(expected.PlayerSpawnYawDegrees, actual.PlayerSpawnYawDegrees);
        Assert.Equal(expected.Props, actual.Props);
        Assert.Equal(expected.Markers, actual.Markers);
        Assert.Equal(expected.SafeZones, actual.SafeZones);
        Assert.Equal(expected.JumpLinks, actual.JumpLinks);
        Assert.Equal(expected.WaterBodies.Count, actual.WaterBodies.Count);
        for (int i = 0; i < expected.WaterBodies.Count; i++)
        {
            WaterBodyData a = expected.WaterBodies[i];
            WaterBodyData b = actual.WaterBodies[i];
            // Plain values are compared as tuples; arrays are compared on their own, because
            // inside a tuple they would be equal only if they were the same object.
            Assert.Equal((a.Name, a.Kind, a.SurfaceHeight, a.BedHeight, a.BoxCenter, a.BoxSize, a.BoxYawDegrees), (b.Name, b.Kind, b.SurfaceHeight, b.BedHeight, b.BoxCenter, b.BoxSize, b.BoxYawDegrees));
            Assert.Equal(a.Outline, b.Outline);
        }

        Assert.Equal(expected.Channels.Count, actual.Channels.Count);
        for (int i = 0; i < expected.Channels.Count; i++)
        {
            WaterChannelData a = expected.Channels[i];
            WaterChannelData b = actual.Channels[i];
            Assert.Equal((a.Name, a.Kind, a.Depth), (b.Name, b.Kind, b.Depth));
            Assert.Equal(a.Points, b.Points);
            Assert.Equal(a.HalfWidths, b.HalfWidths);
        }

        Assert.Equal(expected.Caves.Count, actual.Caves.Count);
        for (int i = 0; i < expected.Caves.Count; i++)
        {
            CaveData a = expected.Caves[i];
            CaveData b = actual.Caves[i];
            Assert.Equal(
                (a.Name, a.Center, a.MouthYawDegrees, a.Radius, a.Height, a.IsForBoss, a.MinPlayerLevel, a.PlayerSpawnPoint, a.EscapeStartPoint, a.EscapeEndPoint),
                (b.Name, b.Center, b.MouthYawDegrees, b.Radius, b.Height, b.IsForBoss, b.MinPlayerLevel, b.PlayerSpawnPoint, b.EscapeStartPoint, b.EscapeEndPoint));
        }

        BossZoneData boss = expected.BossZone!;
        BossZoneData readBoss = actual.BossZone!;
        Assert.Equal((boss.Center, boss.Radius, boss.BossSpawnPoint, boss.BossSpawnYawDegrees, boss.BossDeathPoint), (readBoss.Center, readBoss.Radius, readBoss.BossSpawnPoint, readBoss.BossSpawnYawDegrees, readBoss.BossDeathPoint));
        Assert.Equal(boss.ConvoyPoints, readBoss.ConvoyPoints);
        Assert.Equal(boss.Entrances, readBoss.Entrances);
        AssertSameNavigation(expected.Navigation!, actual.Navigation!, expected);
    }

    /// <summary>
    /// Compares the two by what they answer: heights and areas over the whole map, then paths. The
    /// step of 7.3 m is no multiple of the 2 m cells, so the points fall on different spots within
    /// them.
    /// </summary>
    private static void AssertSameNavigation(NavMeshData expected, NavMeshData actual, WorldData world)
    {
        Assert.Equal(expected.Bounds, actual.Bounds);
        for (float z = world.Origin.Z + 1f; z < world.Origin.Z + world.Size; z += 7.3f)
        {
            for (float x = world.Origin.X + 1f; x < world.Origin.X + world.Size; x += 7.3f)
            {
                var point = new Vector3(x, world.SampleHeight(x, z), z);
                Assert.Equal(expected.SampleHeight(x, z), actual.SampleHeight(x, z));
                Assert.Equal(expected.GetAreaAt(point), actual.GetAreaAt(point));
            }
        }

        // The same paths between a spread of places.
        var random = new Random(7);
        var places = new Vector3[40];
        for (int i = 0; i < places.Length; i++)
        {
            places[i] = Place(world, random);
        }

        // NavMesh holds one set of data at a time, so all paths are found on the first before the
        // second is put in; it is cleared at the end for the tests that follow.
        List<Vector3[]> expectedPaths = PathsOn(expected, places);
        List<Vector3[]> actualPaths = PathsOn(actual, places);
        Assert.Equal(expectedPaths.Count, actualPaths.Count);
        for (int i = 0; i < expectedPaths.Count; i++)
        {
            Assert.Equal(expectedPaths[i], actualPaths[i]);
        }

        NavMesh.Clear();
    }

    /// <summary>
    /// Takes the places in pairs, 0 to 1, 2 to 3 and so on: 40 places give 20 paths. The path
    /// object is reused, so its corners are copied, and a pair without a path adds an empty array
    /// to keep both lists in step.
    /// </summary>
    private static List<Vector3[]> PathsOn(NavMeshData data, Vector3[] places)
    {
        NavMesh.SetData(data);
        var paths = new List<Vector3[]>();
        var path = new NavMeshPath();
        for (int i = 0; i + 1 < places.Length; i += 2)
        {
            paths.Add(NavMesh.CalculatePath(places[i], places[i + 1], NavMesh.AllAreas, path) ? path.Corners.ToArray() : []);
        }

        return paths;
    }

    /// <summary>
    /// Keeps 200 m from the map's edges: in a world of 1500 m the offset runs from 200 to 1300. X
    /// is drawn before Z, and the fixed seed makes the places the same in every run.
    /// </summary>
    private static Vector3 Place(WorldData world, Random random)
    {
        float x = world.Origin.X + 200f + (random.NextSingle() * (world.Size - 400f));
        float z = world.Origin.Z + 200f + (random.NextSingle() * (world.Size - 400f));
        return new Vector3(x, world.SampleHeight(x, z), z);
    }
}
