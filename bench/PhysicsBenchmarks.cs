/*
 * Times ray, sphere-cast and overlap queries against a scene that is built once and then left
 * alone. Setup makes the terrain first, because colliders and query places are all set on its
 * sampled height, and takes its random numbers from one seeded generator, so each run gets the
 * same scene. The query places are worked out beforehand into arrays, which leaves only an index
 * step and the query in the measured code. The benchmarks share the cursor next and the result
 * buffers.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;

namespace Howlwood.Bench;

/// <summary>
/// Physics queries on a 1.5 km height-field terrain with 5,000 static colliders (trees as
/// capsules, boxes and mesh rocks, round bushes): 100 m rays straight down and slanted across
/// the ground, and 5 m sphere overlaps at creature height. Each call cycles through 256 places.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    /// <summary>
    /// Must be a power of two, because the benchmarks wrap the cursor with a mask of Places - 1:
    /// after 255 comes 256 &amp; 255 = 0.
    /// </summary>
    private const int Places = 256;
    /// <summary>
    /// Counts samples, not cells: 1025 samples enclose 1024 cells of 1.5 m, so MapSize is 1536 m.
    /// </summary>
    private const int Resolution = 1025;
    private const float CellSize = 1.5f;
    private const int ColliderCount = 5000;

    private readonly Vector3[] dropOrigins = new Vector3[Places];
    private readonly Vector3[] slantOrigins = new Vector3[Places];
    private readonly Vector3[] slantDirections = new Vector3[Places];
    private readonly Vector3[] overlapCenters = new Vector3[Places];
    private readonly Collider[] overlapResults = new Collider[16];
    private readonly RaycastHit[] hitResults = new RaycastHit[8];
    private TerrainCollider? terrain;
    private int next;

    private static float MapSize => (Resolution - 1) * CellSize;

    private HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        terrain = CreateTerrain();
        var random = new Random(1234);
        Mesh rock = RockMesh();
        for (int i = 0; i < ColliderCount; i++)
        {
            Vector3 ground = OnGround(random.NextSingle() * MapSize, random.NextSingle() * MapSize);
            CreateCollider(i, ground, random, rock);
        }

        for (int i = 0; i < Places; i++)
        {
            Vector3 ground = OnGround(random.NextSingle() * MapSize, random.NextSingle() * MapSize);
            // The 100 m ray starts 50 m up and so ends 50 m below the surface; over bare ground it
            // hits after about 50 m, and over a collider sooner.
            dropOrigins[i] = ground + new Vector3(0f, 50f, 0f);
            slantOrigins[i] = ground + new Vector3(0f, 20f, 0f);
            float angle = random.NextSingle() * MathF.Tau;
            // After normalising, the ray drops about 0.196 m per metre, or 19.6 m over its 100 m.
            // Starting 20 m up, it would end some 0.4 m above level ground, so hits come from
            // rising ground and colliders, and misses are part of the mix.
            slantDirections[i] = Vector3.Normalize(new Vector3(MathF.Cos(angle), -0.2f, MathF.Sin(angle)));
            overlapCenters[i] = ground + new Vector3(0f, 1f, 0f);
        }

        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Description = "Physics: 100 m ray straight down")]
    public float RaycastDown()
    {
        int i = next = (next + 1) & (Places - 1);
        // A miss returns -1, which no hit distance can equal.
        return Physics.Raycast(dropOrigins[i], VectorMath.Down, out RaycastHit hit, 100f) ? hit.Distance : -1f;
    }

    [Benchmark(Description = "Physics: 100 m ray slanted over the ground")]
    public float RaycastSlanted()
    {
        int i = next = (next + 1) & (Places - 1);
        return Physics.Raycast(slantOrigins[i], slantDirections[i], out RaycastHit hit, 100f) ? hit.Distance : -1f;
    }

    [Benchmark(Description = "Physics: 100 m ray slanted, all hits into a buffer")]
    public int RaycastNonAllocSlanted()
    {
        int i = next = (next + 1) & (Places - 1);
        return Physics.RaycastNonAlloc(new Ray(slantOrigins[i], slantDirections[i]), hitResults, 100f);
    }

    [Benchmark(Description = "Physics: 5 m sphere overlap")]
    public int OverlapSphere()
    {
        int i = next = (next + 1) & (Places - 1);
        return Physics.OverlapSphereNonAlloc(overlapCenters[i], 5f, overlapResults);
    }

    [Benchmark(Description = "Physics: 0.5 m sphere cast 10 m down")]
    public float SphereCastDown()
    {
        int i = next = (next + 1) & (Places - 1);
        // The centre starts 6 m above the ground, 1 m from the stored place and 5 m added here, so
        // on level bare ground the sphere touches after about 5.5 m of its 10 m.
        return Physics.SphereCast(overlapCenters[i] + new Vector3(0f, 5f, 0f), 0.5f, VectorMath.Down, out RaycastHit hit, 10f) ? hit.Distance : -1f;
    }

    private static TerrainCollider CreateTerrain()
    {
        var field = new HeightField(Resolution, CellSize);
        for (int z = 0; z < Resolution; z++)
        {
            for (int x = 0; x < Resolution; x++)
            {
                // The noise is sampled by grid index, so one noise unit spans 250, 33 and 5
                // samples, or about 375 m, 50 m and 7.5 m: broad hills, smaller mounds and fine
                // bumps.
                float h = (40f * Mathf.PerlinNoise(x * 0.004f, z * 0.004f)) + (8f * Mathf.PerlinNoise(x * 0.03f, z * 0.03f)) + Mathf.PerlinNoise(x * 0.2f, z * 0.2f);
                field.SetHeight(x, z, h);
            }
        }

        field.MarkChanged();
        var go = new GameObject("Terrain");
        return go.AddComponent(new TerrainCollider { Data = field });
    }

    private static void CreateCollider(int index, Vector3 ground, Random random, Mesh rock)
    {
        var go = new GameObject("Obstacle " + index);
        go.Transform.Position = ground;
        go.Transform.Rotation = Quaternions.Euler(0f, random.NextSingle() * 360f, 0f);
        // The last digit of the index picks the kind, which gives 2,000 capsules, 1,500 boxes,
        // 1,000 spheres and 500 mesh rocks. Capsules draw one random number here and the others
        // two, so changing the mix also moves the colliders and query places that follow.
        switch (index % 10)
        {
            case 0:
            case 1:
            case 2:
            case 3:
                go.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 8f, Center = new Vector3(0f, 4f, 0f) });
                break;
            case 4:
            case 5:
            case 6:
                float size = 1f + (2f * random.NextSingle());
                // The centre lies at half the box's height, 0.3 of its size, so the box rests on
                // the ground point.
                go.AddComponent(new BoxCollider { Size = new Vector3(size, size * 0.6f, size), Center = new Vector3(0f, size * 0.3f, 0f) });
                break;
            case 7:
            case 8:
                go.AddComponent(new SphereCollider { Radius = 0.5f + random.NextSingle(), Center = new Vector3(0f, 0.5f, 0f) });
                break;
            default:
                go.Transform.LocalScale = new Vector3(1f + random.NextSingle());
                go.AddComponent(new MeshCollider { SharedMesh = rock });
                break;
        }
    }

    // A lumpy octahedron subdivided twice: 128 triangles, shared by every mesh rock.
    private static Mesh RockMesh()
    {
        var vertices = new List<Vector3> { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        var triangles = new List<int> { 0, 2, 4, 4, 2, 1, 1, 2, 5, 5, 2, 0, 4, 3, 0, 1, 3, 4, 5, 3, 1, 0, 3, 5 };
        for (int pass = 0; pass < 2; pass++)
        {
            var split = new List<int>();
            for (int t = 0; t < triangles.Count; t += 3)
            {
                int a = triangles[t];
                int b = triangles[t + 1];
                int c = triangles[t + 2];
                int ab = vertices.Count;
                // Midpoints are pushed out to the unit sphere. Each triangle adds its own three,
                // so shared edges get duplicate vertices: 6 grow to 30 and then to 126.
                vertices.Add(Vector3.Normalize(vertices[a] + vertices[b]));
                int bc = vertices.Count;
                vertices.Add(Vector3.Normalize(vertices[b] + vertices[c]));
                int ca = vertices.Count;
                vertices.Add(Vector3.Normalize(vertices[c] + vertices[a]));
                // Three corner triangles and the middle one keep the parent's winding, so all
                // faces go on pointing the same way.
                split.AddRange(new[] { a, ab, ca, ab, b, bc, ca, bc, c, ab, bc, ca });
            }

            triangles = split;
        }

        for (int i = 0; i < vertices.Count; i++)
        {
            Vector3 v = vertices[i];
            // The lumps come last, since normalising in a later pass would not keep them. The
            // factor depends only on the position, so duplicate vertices move together and no
            // cracks open.
            vertices[i] = v * (0.8f + (0.4f * Mathf.PerlinNoise((v.X * 3f) + 5f, (v.Z * 3f) + v.Y)));
        }

        return new Mesh("Rock") { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
    }

    private Vector3 OnGround(float x, float z)
    {
        var p = new Vector3(x, 0f, z);
        p.Y = terrain!.SampleHeight(p);
        return p;
    }
}
