/*
 * Checks how trees change between a near, a far and a distant mesh, and then none, as the camera
 * moves away. One test asks the band rule directly; the others register trees with the groups,
 * move the camera through LookFrom and read the mesh left on the renderer after a step. They also
 * bound how many cells a move may visit.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

public class PropLodGroupsTests : IDisposable
{
    /// <summary>
    /// Upper ends of bands 0, 1 and 2 in metres; band 3 lies beyond the last one and has no mesh.
    /// </summary>
    private static readonly float[] Limits = { 100f, 190f, 380f };

    private readonly HeadlessHost host = new();
    private readonly Mesh near = new("near");
    private readonly Mesh far = new("far");
    private readonly Mesh distant = new("distant");
    private readonly PropLodGroups groups;
    private readonly Camera camera;

    public PropLodGroupsTests()
    {
        groups = new GameObject("Forest").AddComponent<PropLodGroups>();
        var eye = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera = eye.AddComponent<Camera>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The pairs at 104, 195 and 385 m differ only in the current band: just past an edge the old
    /// band is kept, so 104 gives 0 from band 0 but 1 from band 1. At 150 m the old band no longer
    /// matters.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 0)]
    [InlineData(99f, 1, 0)]
    [InlineData(104f, 0, 0)]
    [InlineData(104f, 1, 1)]
    [InlineData(150f, 0, 1)]
    [InlineData(195f, 1, 1)]
    [InlineData(195f, 2, 2)]
    [InlineData(300f, 0, 2)]
    [InlineData(385f, 2, 2)]
    [InlineData(385f, 3, 3)]
    [InlineData(1000f, 0, 3)]
    public void PropsStepThroughTheirBandsWithDistanceAndHoldThemNearTheEdges(float distance, int current, int expected)
    {
        Assert.Equal(expected, PropLodGroups.BandFor(Limits, distance, current));
    }

    [Theory]
    [InlineData(10f, "near")]
    [InlineData(150f, "far")]
    [InlineData(300f, "distant")]
    [InlineData(600f, null)]
    public void ARendererShowsTheMeshOfItsBand(float distance, string? expected)
    {
        MeshRenderer tree = Tree(new Vector3(0f, 0f, 0f));
        // The 32 m on both axes measure the distance from (32, 32), the middle of the 64 m square
        // that starts at the tree, and not from the tree itself.
        LookFrom(new Vector3(distance + 32f, 0f, 32f));

        Assert.Equal(expected, tree.Mesh?.Name);
    }

    [Fact]
    public void WhileTheCameraStaysInItsCellNoRendererIsTouched()
    {
        MeshRenderer tree = Tree(Vector3.Zero);
        LookFrom(new Vector3(10f, 0f, 10f));
        Assert.Same(near, tree.Mesh);

        // Someone else's change stays while nothing moves; the next move into another cell restores the band.
        tree.Mesh = distant;
        host.Step(3);
        Assert.Same(distant, tree.Mesh);
        // X 10 and X 40 both lie between 0 and 64, so the foreign mesh must survive this move; 500
        // is cells away and past 380 m, so the mesh goes.
        LookFrom(new Vector3(40f, 0f, 10f));
        Assert.Same(distant, tree.Mesh);
        LookFrom(new Vector3(500f, 0f, 10f));
        Assert.Null(tree.Mesh);
        LookFrom(new Vector3(10f, 0f, 10f));
        Assert.Same(near, tree.Mesh);
    }

    [Fact]
    public void AfterTheFirstLookAMoveVisitsOnlyCellsWithinReachAndFarCellsStayHidden()
    {
        // A wide forest: one tree in each of 40 x 40 cells of 64 m.
        var trees = new List<MeshRenderer>();
        for (int z = 0; z < 40; z++)
        {
            for (int x = 0; x < 40; x++)
            {
                trees.Add(Tree(new Vector3((x * 64f) + 32f, 0f, (z * 64f) + 32f)));
            }
        }

        LookFrom(new Vector3(100f, 0f, 100f));
        // Nothing has been decided before the first look, so it has to go through all the cells.
        Assert.Equal(groups.CellCount, groups.LastVisited);

        LookFrom(new Vector3(110f, 0f, 100f));
        // With 1600 cells the 10 m move may visit 533 of them at most.
        Assert.InRange(groups.LastVisited, 1, groups.CellCount / 3);

        // A jump across the map: what was near goes, what is near now comes, the rest stays hidden.
        Vector3 eye = new(2300f, 0f, 2300f);
        LookFrom(eye);
        Assert.All(trees, tree =>
        {
            float distance = Vector2.Distance(new Vector2(tree.Transform.Position.X, tree.Transform.Position.Z), new Vector2(eye.X, eye.Z));
            // 420 m is clear of the last edge at 380 and of the stretch behind it where band 2 is
            // held; trees between 60 and 420 m are left to the band cases above.
            if (distance > 420f)
            {
                Assert.Null(tree.Mesh);
            }
            else if (distance < 60f)
            {
                Assert.Same(near, tree.Mesh);
            }
        });
    }

    /// <summary>
    /// Assigns no mesh itself: the groups choose one of the three when the host steps. The meshes
    /// have no vertices because the tests compare only their identity or name.
    /// </summary>
    private MeshRenderer Tree(Vector3 position)
    {
        var go = new GameObject("Tree");
        go.Transform.Position = position;
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        groups.Add(renderer, near, far, distant, Limits[0], Limits[1], Limits[2]);
        return renderer;
    }

    private void LookFrom(Vector3 point)
    {
        camera.Transform.Position = point + new Vector3(0f, 3f, 0f);
        host.Step();
    }
}
