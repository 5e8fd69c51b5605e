/*
 * Checks that the heights a baked navigation mesh holds stay close to the ground they came from,
 * through sampling, path finding, a cache round trip and a partial rewrite. The tests bake the
 * same 96 m world through Bake, varying only the ground function, and Bilinear computes the
 * reference that sampled heights are measured against. The route test puts its mesh into the
 * static NavMesh, whose state outlives a test instance, so Dispose clears it after each test. The
 * recorded routes depend on the ground, the obstacles and the settings together, so changing any
 * of these invalidates the expected corners.
 */
using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Engine.Tests.Navigation;

public sealed class NavMeshHeightStorageTests : IDisposable
{
    // Hills over a slope, a 3 m step and three obstacles, 96 m square in 32-cell tiles.
    private static readonly Func<float, float, float> Hills = static (x, z) =>
        (6f * MathF.Sin(x / 9f) * MathF.Cos(z / 11f)) + (0.15f * x) + (x > 70f && x < 74f && z < 60f ? 3f : 0f);

    public void Dispose() => NavMesh.Clear();

    /// <summary>
    /// The name selects the ground function inside the test, where anything but "mountain" falls
    /// back to Hills. The number is the largest error allowed, in metres.
    /// </summary>
    public static TheoryData<string, float> Terrains => new()
    {
        { "hills", 0.001f },
        { "mountain", 0.003f },
    };

    // The routes these worlds gave when every cell kept its height as a float.
    public static TheoryData<float, float, float, float, NavMeshPathStatus, string> Routes => new()
    {
        { 5f, 40f, 60f, 40f, NavMeshPathStatus.Complete, "5.0000,-2.0332,40.0000 27.5000,4.2979,55.6000 32.5000,3.9647,55.6000 60.0000,7.0256,40.0000" },
        { 10f, 10f, 90f, 90f, NavMeshPathStatus.Complete, "10.0000,4.8019,10.0000 48.4000,11.8504,32.0000 69.0000,14.5628,60.6000 69.5000,14.8600,61.1000 90.0000,14.5504,90.0000" },
        { 90f, 10f, 10f, 85f, NavMeshPathStatus.Complete, "90.0000,11.4956,10.0000 75.0000,15.0545,60.6000 74.5000,15.2530,61.1000 31.9000,2.6837,64.0000 10.0000,2.1791,85.0000" },
        { 48f, 5f, 52f, 35f, NavMeshPathStatus.Complete, "48.0000,2.8184,5.0000 46.4000,7.5602,18.5000 46.5000,9.0377,21.6000 52.0000,10.7008,35.0000" },
        { 20f, 80f, 80f, 75f, NavMeshPathStatus.Complete, "20.0000,5.6181,80.0000 80.0000,14.6339,75.0000" },
        { 5f, 5f, 85f, 30f, NavMeshPathStatus.Complete, "5.0000,3.5913,5.0000 48.4000,11.8504,32.0000 69.0000,14.5628,60.6000 69.5000,14.8600,61.1000 74.5000,15.2530,61.1000 75.0000,15.0545,60.6000 85.0000,12.8579,30.0000" },
    };

    [Theory]
    [MemberData(nameof(Terrains))]
    public void SampledHeightsStayWithinMillimetresOfTheGroundBakedAtTheCellCentres(string terrain, float bound)
    {
        // The mountain rises 4 m a metre: 128 m within one tile.
        Func<float, float, float> ground = terrain == "mountain" ? static (x, z) => (4f * x) + MathF.Sin(z) : Hills;
        NavMeshData data = Bake(ground);
        var random = new RandomSource(5);
        float worst = 0f;
        for (int i = 0; i < 4000; i++)
        {
            // The range takes in the outer half cell along each border, where there is no cell
            // centre on the far side and the filter has to clamp.
            float x = random.Range(0f, 96f);
            float z = random.Range(0f, 96f);
            worst = MathF.Max(worst, MathF.Abs(data.SampleHeight(x, z) - Bilinear(data, ground, x, z)));
        }

        Assert.InRange(worst, 0f, bound);
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void AgentsFindTheRoutesTheyFoundWithFullPrecisionHeights(float ax, float az, float bx, float bz, NavMeshPathStatus status, string corners)
    {
        NavMeshData data = Bake(Hills);
        NavMesh.SetData(data);
        var path = new NavMeshPath();

        // Both ends take their height from the mesh itself, because a point too far above or below
        // the ground is not on the mesh and would give an invalid path.
        NavMesh.CalculatePath(new Vector3(ax, data.SampleHeight(ax, az), az), new Vector3(bx, data.SampleHeight(bx, bz), bz), NavMesh.AllAreas, path);

        Assert.Equal(status, path.Status);
        string[] expected = corners.Split(' ');
        Assert.Equal(expected.Length, path.CornerCount);
        for (int i = 0; i < expected.Length; i++)
        {
            // Each corner is written as x,y,z with a decimal point, so parsing must not follow the
            // machine's culture.
            float[] p = Array.ConvertAll(expected[i].Split(','), s => float.Parse(s, CultureInfo.InvariantCulture));
            Vector3 corner = path.GetCorner(i);
            Assert.Equal(p[0], corner.X, 3);
            Assert.Equal(p[2], corner.Z, 3);
            // Height gets its own 2 mm tolerance, while X and Z must match to three decimals:
            // stored heights may be slightly off, but the route over the ground may not move.
            Assert.InRange(corner.Y - p[1], -0.002f, 0.002f);
        }
    }

    [Fact]
    public void ACachedMeshSamplesExactlyTheHeightsItWasBakedWith()
    {
        NavMeshData data = Bake(Hills);
        using var stream = new MemoryStream();
        var writer = new CacheWriter(stream);
        data.WriteRasters(writer);
        // Flushing has to come before the rewind, or bytes still held by the writer would miss the
        // stream or land at its start.
        writer.Flush();
        stream.Position = 0;

        // Links are handed in separately from the rasters; the list is empty because Bake adds
        // none.
        NavMeshData read = NavMeshData.ReadRasters(new CacheReader(stream, stream.Length), new List<NavMeshLinkData>());

        var random = new RandomSource(8);
        for (int i = 0; i < 500; i++)
        {
            float x = random.Range(0f, 96f);
            float z = random.Range(0f, 96f);
            // Equality is exact here, unlike in the other tests: both meshes should hold the same
            // stored values, so caching must add no error of its own.
            Assert.Equal(data.SampleHeight(x, z), read.SampleHeight(x, z));
        }

        Assert.Equal(data.Bounds.Min, read.Bounds.Min);
        Assert.Equal(data.Bounds.Max, read.Bounds.Max);
    }

    [Fact]
    public void StoringPartOfATileKeepsTheHeightsOfItsOtherCells()
    {
        NavMeshData data = Bake(Hills);
        var before = new float[data.Width * data.Depth];
        for (int z = 0; z < data.Depth; z++)
        {
            for (int x = 0; x < data.Width; x++)
            {
                before[(z * data.Width) + x] = data.HeightAt(x, z);
            }
        }

        // A 10 x 10 window across four tiles, raised 40 m: the tiles' ranges grow.
        var raised = new float[100];
        for (int i = 0; i < raised.Length; i++)
        {
            raised[i] = 40f + (i * 0.01f);
        }

        // Tiles are 32 cells wide, so the window from 27 up to but not including 37 puts 5 x 5
        // cells into each of the four tiles meeting at cell (32, 32).
        data.StoreHeights(raised, 10, 27, 27, 27, 27, 37, 37);

        // 64 x 64 cells are exactly the four touched tiles, so every cell that shares a tile with
        // the window is checked.
        for (int z = 0; z < 64; z++)
        {
            for (int x = 0; x < 64; x++)
            {
                bool isInside = x >= 27 && x < 37 && z >= 27 && z < 37;
                // The window has its own rows of 10: cell (30, 28) reads index 1 * 10 + 3 = 13,
                // which is 40.13, while cells outside it must keep their baked height.
                float expected = isInside ? raised[((z - 27) * 10) + (x - 27)] : before[(z * data.Width) + x];
                Assert.InRange(data.HeightAt(x, z) - expected, -0.001f, 0.001f);
            }
        }
    }

    private static NavMeshData Bake(Func<float, float, float> ground)
    {
        // At 0.5 m a cell the 96 m square is 192 cells a side, or 6 x 6 tiles.
        var settings = new NavMeshBuildSettings { CellSize = 0.5f, AgentRadius = 0.5f, AgentHeight = 2f, MaxSlope = 45f, StepHeight = 0.4f, TileSize = 32 };
        var sources = new NavMeshBuildSources { HeightField = new NavMeshHeightField(ground) };
        // This box covers x 28-32 and z 25-55. With the 0.5 m agent radius its sides are passed at
        // x = 27.5 and 32.5, the two bends of the first recorded route.
        sources.Obstacles.Add(NavMeshBuildObstacle.Box(new Vector3(30f, 5f, 40f), new Vector3(4f, 30f, 30f)));
        sources.Obstacles.Add(NavMeshBuildObstacle.Cylinder(new Vector3(50f, 0f, 20f), 3f, 40f));
        sources.Obstacles.Add(NavMeshBuildObstacle.Box(new Vector3(55f, 5f, 70f), new Vector3(20f, 30f, 3f), 30f));
        NavMeshData? data = NavMeshBuilder.Build(settings, sources, Bounds.FromMinMax(new Vector3(0f, -50f, 0f), new Vector3(96f, 50f, 96f)));
        Assert.NotNull(data);
        return data!;
    }

    // The mesh's own filter over the exact ground at the cell centres.
    private static float Bilinear(NavMeshData data, Func<float, float, float> ground, float x, float z)
    {
        float cs = data.CellSize;
        // Heights belong to cell centres, hence the half-cell shift. With the origin at 0, x =
        // 10.1 gives 20.2 - 0.5 = 19.7: 0.7 of the way from centre 9.75 to centre 10.25. The clamp
        // keeps the value from going negative, so the cast below rounds down.
        float fx = Math.Clamp(((x - data.OriginX) / cs) - 0.5f, 0f, data.Width - 1);
        float fz = Math.Clamp(((z - data.OriginZ) / cs) - 0.5f, 0f, data.Depth - 1);
        int x0 = (int)fx;
        int z0 = (int)fz;
        // In the last column the neighbour is the cell itself, so nothing is read past the edge.
        int x1 = Math.Min(x0 + 1, data.Width - 1);
        int z1 = Math.Min(z0 + 1, data.Depth - 1);
        float At(int cx, int cz) => ground(data.OriginX + ((cx + 0.5f) * cs), data.OriginZ + ((cz + 0.5f) * cs));
        float bottom = At(x0, z0) + ((At(x1, z0) - At(x0, z0)) * (fx - x0));
        float top = At(x0, z1) + ((At(x1, z1) - At(x0, z1)) * (fx - x0));
        return bottom + ((top - bottom) * (fz - z0));
    }
}
