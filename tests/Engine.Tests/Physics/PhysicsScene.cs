using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Engine.Tests.Physics;

/// <summary>Builders for the little worlds the physics tests run in.</summary>
internal static class PhysicsScene
{
    public static T Add<T>(string name, Vector3 position, Action<T>? setup = null, int layer = 0)
        where T : Collider, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var collider = new T();

        // Configure before the collider is enabled so it is filed with its final shape.
        setup?.Invoke(collider);
        go.AddComponent(collider);
        return collider;
    }

    public static BoxCollider Box(string name, Vector3 center, Vector3 size, int layer = 0, bool isTrigger = false)
        => Add<BoxCollider>(name, center, b =>
        {
            b.Size = size;
            b.IsTrigger = isTrigger;
        }, layer);

    public static SphereCollider Sphere(string name, Vector3 center, float radius, int layer = 0, bool isTrigger = false)
        => Add<SphereCollider>(name, center, s =>
        {
            s.Radius = radius;
            s.IsTrigger = isTrigger;
        }, layer);

    /// <summary>A flat or wavy height field whose corner sits at <paramref name="corner"/>.</summary>
    public static TerrainCollider Terrain(string name, Vector3 corner, int resolution, float cellSize, Func<float, float, float> height)
    {
        var field = new HeightField(resolution, cellSize);
        for (int z = 0; z < resolution; z++)
        {
            for (int x = 0; x < resolution; x++)
            {
                field.SetHeight(x, z, height(x * cellSize, z * cellSize));
            }
        }

        field.MarkChanged();
        return Add<TerrainCollider>(name, corner, t => t.Data = field);
    }

    /// <summary>A square of two triangles facing up, centred at <paramref name="center"/>.</summary>
    public static MeshCollider Quad(string name, Vector3 center, float halfSize)
    {
        var vertices = new[]
        {
            new Vector3(-halfSize, 0f, -halfSize),
            new Vector3(-halfSize, 0f, halfSize),
            new Vector3(halfSize, 0f, halfSize),
            new Vector3(halfSize, 0f, -halfSize),
        };
        var indices = new[] { 0, 1, 2, 0, 2, 3 };
        return Add<MeshCollider>(name, center, m => m.SetTriangles(vertices, indices));
    }

    /// <summary>The ground: a big box whose top is y = 0.</summary>
    public static BoxCollider Ground(float size = 200f) => Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));

    public static T With<T>(this T component, Action<T> setup)
        where T : Component
    {
        setup(component);
        return component;
    }
}
