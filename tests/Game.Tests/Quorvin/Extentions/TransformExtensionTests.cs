/*
 * Checks the vector helpers (length tests, rotation, projection onto a segment) and the walks over
 * a transform hierarchy. The vector tests are plain arithmetic driven by inline rows or the two
 * static tables. The hierarchy tests share the five-object tree under World built in the
 * constructor, which is fresh for each test, so a test may switch off or add objects without
 * disturbing the others. The expected name lists depend on the order in which that tree is
 * created.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class TransformExtensionTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly Transform root;
    private readonly Transform a;
    private readonly Transform b;
    private readonly Transform b1;

    public TransformExtensionTests()
    {

        // World → A (A1, A2), B (B1)
        root = new GameObject("World").Transform;
        a = new GameObject("A", root).Transform;
        new GameObject("A1", a);
        new GameObject("A2", a);
        b = new GameObject("B", root).Transform;
        b1 = new GameObject("B1", b).Transform;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Columns are vector, angle in degrees, axis and expected result. The last row has a zero
    /// axis: just the cosine part of the rotation remains, so 60 degrees halves the vector, (2, 3,
    /// 4) to (1, 1.5, 2).
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector3> Rotations => new()
    {
        { new Vector3(1f, 0f, 0f), 90f, new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, -1f) },
        { new Vector3(0f, 0f, 1f), 90f, new Vector3(0f, 1f, 0f), new Vector3(1f, 0f, 0f) },
        { new Vector3(0f, 1f, 0f), 90f, new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f) },
        { new Vector3(2f, 3f, 4f), 60f, Vector3.Zero, new Vector3(1f, 1.5f, 2f) },
    };

    /// <summary>
    /// Columns are source, segment start, segment end and expected point. The rows cover the
    /// middle, clamping to the start, clamping to the end, and a segment of zero length, which must
    /// give its own point instead of dividing by zero.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Projections => new()
    {
        { new Vector3(5f, 3f, 0f), Vector3.Zero, new Vector3(10f, 0f, 0f), new Vector3(5f, 0f, 0f) },
        { new Vector3(-4f, 1f, 0f), Vector3.Zero, new Vector3(10f, 0f, 0f), Vector3.Zero },
        { new Vector3(12f, 0f, 0f), Vector3.Zero, new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 0f) },
        { new Vector3(3f, 3f, 3f), new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f) },
    };

    /// <summary>
    /// (3, 4, 0) has squared length 25, so a range of 5 is neither shorter nor longer. Since the
    /// range is squared too, -2 acts like 2. The overloads taking a vector use that vector's length
    /// as the range.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 5f, false, false)]
    [InlineData(3f, 4f, 0f, 5.01f, true, false)]
    [InlineData(3f, 4f, 0f, 4.99f, false, true)]
    [InlineData(1f, 0f, 0f, -2f, true, false)]
    [InlineData(0f, 0f, 0f, 0f, false, false)]
    public void RangeTestsCompareSquaredLengths(float x, float y, float z, float range, bool isShorter, bool isLonger)
    {
        var vector = new Vector3(x, y, z);

        Assert.Equal(isShorter, vector.IsShorter(range));
        Assert.Equal(isLonger, vector.IsLonger(range));
        Assert.Equal(isShorter, vector.IsShorter(new Vector3(range, 0f, 0f)));
        Assert.Equal(isLonger, vector.IsLonger(new Vector3(0f, range, 0f)));
    }

    [Theory]
    [MemberData(nameof(Rotations))]
    public void RotateTurnsAboutTheAxis(Vector3 vector, float angle, Vector3 axis, Vector3 expected)
    {
        Vector3 rotated = vector.Rotate(angle, axis);

        // The limit is on the squared distance, so 1e-10 allows an error of 1e-5.
        Assert.True(Vector3.DistanceSquared(expected, rotated) < 1e-10f, $"got {rotated}");
    }

    [Fact]
    public void RotateAgreesWithTheEngineRotationAboutAUnitAxis()
    {
        // Normalized because the helper's result depends on the axis length, as the zero-axis row
        // shows.
        Vector3 axis = Vector3.Normalize(new Vector3(1f, 2f, -1f));
        var vector = new Vector3(0.3f, -2f, 5f);

        Vector3 expected = Vector3.Transform(vector, Quaternions.AngleAxis(73f, axis));

        Assert.True(Vector3.DistanceSquared(expected, vector.Rotate(73f, axis)) < 1e-8f);
    }

    /// <summary>
    /// Positive angles turn +X towards +Y. In the last row, cos = 0 and sin = -1 take (1, 1) to (1,
    /// -1).
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f, 0f, 1f)]
    [InlineData(0f, 1f, 90f, -1f, 0f)]
    [InlineData(1f, 1f, -90f, 1f, -1f)]
    public void Vector2RotateIsCounterClockwise(float x, float y, float angle, float expectedX, float expectedY)
    {
        Vector2 rotated = new Vector2(x, y).Rotate(angle);

        Assert.True(Vector2.DistanceSquared(new Vector2(expectedX, expectedY), rotated) < 1e-10f, $"got {rotated}");
    }

    [Theory]
    [MemberData(nameof(Projections))]
    public void ProjectionStaysOnTheSegment(Vector3 source, Vector3 p1, Vector3 p2, Vector3 expected)
    {
        Assert.Equal(expected, source.ProjectOnLineSegment(p1, p2));
    }

    [Fact]
    public void DepthFirstWalkCanSkipSwitchedOffChildren()
    {
        a.GameObject.SetActive(false);

        Assert.Equal(new[] { "A", "A1", "A2", "B", "B1" }, Names(root.IterateAllChildren(false)));
        // Skipping a switched-off child drops its whole subtree, so A1 and A2 go with A.
        Assert.Equal(new[] { "B", "B1" }, Names(root.IterateAllChildren(true)));
    }

    [Fact]
    public void BreadthFirstWalkGoesLevelByLevel()
    {
        Assert.Equal(new[] { "A", "B", "A1", "A2", "B1" }, Names(root.IterateAllChildrenHorizontally(null)));
        // The predicate stops the descent but does not filter: A itself is still returned, and
        // only its children are left out. A null predicate means no stopping.
        Assert.Equal(new[] { "A", "B", "B1" }, Names(root.IterateAllChildrenHorizontally(child => child == a)));
    }

    [Fact]
    public void VerticalWalkAsksAboutEachChildBeforeDescending()
    {
        var asked = new List<string>();

        List<string> names = Names(root.IterateAllChildrenVertically(child =>
        {
            asked.Add(child.Name);
            return child == a;
        }));

        Assert.Equal(new[] { "A", "B", "B1" }, names);
        // Each visited child is asked about once, leaves included, and A1 and A2 are never asked
        // about because the walk does not go below A.
        Assert.Equal(new[] { "A", "B", "B1" }, asked);
    }

    [Fact]
    public void WalkSeesChildrenAddedBetweenSteps()
    {
        var names = new List<string>();
        foreach (Transform child in root.IterateAllChildren(false))
        {
            names.Add(child.Name);
            if (child == b)
            {
                // B2 is added while the walk is paused at B, before B's children are read. The
                // walk must therefore stay lazy; collecting the tree up front would miss B2.
                new GameObject("B2", b);
            }
        }

        Assert.Equal(new[] { "A", "A1", "A2", "B", "B1", "B2" }, names);
    }

    [Fact]
    public void PathsAndTrees()
    {
        TreeNode<Transform> tree = root.GetAllChildrenTree();

        // GetFullPath joins with backslashes and includes the root's name, while FindByPath takes
        // forward slashes and starts below the transform it is called on. One's output is not
        // valid input for the other.
        Assert.Equal("World\\B\\B1", b1.GetFullPath());
        Assert.Equal("World", root.GetFullPath());
        Assert.Equal("A2", root.FindByPath("A/A2")?.Name);
        Assert.Null(root.FindByPath("C/A2"));
        // B1 exists, but under B, so each path step is matched among direct children only.
        Assert.Null(root.FindByPath("A/B1"));
        Assert.Equal(new[] { "World", "A", "A1", "A2", "B", "B1" }, tree.Select(node => node.Data!.Name));
    }

    /// <summary>
    /// Copying to a list runs the lazy walk to its end, which the test that records the asked names
    /// needs before it asserts.
    /// </summary>
    private static List<string> Names(IEnumerable<Transform> transforms) => transforms.Select(transform => transform.Name).ToList();
}
