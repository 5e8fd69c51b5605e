/*
 * Tests Transform's hierarchy and its mathematics: sibling order, world and local poses,
 * reparenting, directions, scale and lookup by path. Many cases hang a child under
 * TurnedScaledParent, so position, rotation and scale of the parent all have to enter the result.
 * Near and SameRotation compare with a tolerance, because poses pass through quaternion
 * arithmetic. Several tests change an ancestor after reading a child, which would expose a world
 * value that was not refreshed.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public class TransformTests : IDisposable
{
    /// <summary>
    /// Largest allowed distance between expected and actual points, in world units; LookAt's level
    /// check uses it too.
    /// </summary>
    private const float Tolerance = 1e-4f;

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1, 1, "a,b,c", false)]
    [InlineData(1, 9, "a,c,b", true)]
    [InlineData(2, 2, "a,b,c", false)]
    [InlineData(2, 0, "c,a,b", true)]
    public void SiblingOrderChangesOnlyWhenTheIndexDoes(int child, int index, string order, bool isChange)
    {
        var parent = new GameObject("p");
        foreach (string name in new[] { "a", "b", "c" })
        {
            _ = new GameObject(name, parent.Transform);
        }

        // Read after the children are made, so that only the reorder can change it. Setting the
        // index a child already has must leave the version alone.
        int version = Runtime.StructureVersion;
        // An index past the end means the last place: moving "b" to 9 gives a,c,b. Moving "c" to 0
        // shifts the others up and gives c,a,b.
        parent.Transform.GetChild(child).SetSiblingIndex(index);

        Assert.Equal(order, string.Join(",", Enumerable.Range(0, 3).Select(i => parent.Transform.GetChild(i).GameObject.Name)));
        Assert.Equal(isChange, Runtime.StructureVersion != version);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 10f, 0f, -2f)]
    [InlineData(0f, 0f, 1f, 12f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 10f, 2f, 0f)]
    [InlineData(1f, 1f, 1f, 12f, 2f, -2f)]
    public void ChildUnderTurnedAndScaledParentIsPlacedInWorld(float x, float y, float z, float worldX, float worldY, float worldZ)
    {
        // Scale comes first, then rotation, then position. Local (1,0,0) doubles to (2,0,0), the
        // quarter turn makes it (0,0,-2), and the parent's place gives (10,0,-2). Local +Z ends on
        // world +X, at (12,0,0).
        Transform parent = TurnedScaledParent();
        var child = new GameObject("child", parent).Transform;
        var local = new Vector3(x, y, z);
        child.LocalPosition = local;

        var expected = new Vector3(worldX, worldY, worldZ);
        Near(expected, child.Position);
        Near(expected, parent.TransformPoint(local));
        Near(local, parent.InverseTransformPoint(expected));
        Near(local, parent.InverseTransformPoint(parent.TransformPoint(local)));

        // Moving the parent moves the child with it.
        parent.Position += new Vector3(0f, 5f, 0f);
        Near(expected + new Vector3(0f, 5f, 0f), child.Position);
    }

    [Fact]
    public void WorldPoseSetOnChildIsKeptThroughItsParent()
    {
        Transform parent = TurnedScaledParent();
        var child = new GameObject("child", parent).Transform;
        var position = new Vector3(3f, -1f, 7f);
        // Turning about all three axes makes a wrong order of multiplication visible, which a yaw
        // alone under a yawed parent would hide.
        Quaternion rotation = Quaternions.Euler(10f, 20f, 30f);

        child.SetPositionAndRotation(position, rotation);

        Near(position, child.Position);
        SameRotation(rotation, child.Rotation);
        Near(parent.InverseTransformPoint(position), child.LocalPosition);
        // World rotation is the parent's times the local one, with the right factor applied first,
        // so the local part is the parent's inverse times the world rotation.
        SameRotation(Quaternion.Inverse(parent.Rotation) * rotation, child.LocalRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldPoseOrLocalPose(bool worldPositionStays)
    {
        Transform parent = TurnedScaledParent();
        var child = new GameObject("child").Transform;
        var position = new Vector3(4f, 1f, -3f);
        Quaternion rotation = Quaternions.Euler(0f, 30f, 0f);
        // The child is still a root here, so its world and local pose are the same; the one
        // position serves as the expected value in both branches below.
        child.SetPositionAndRotation(position, rotation);
        child.LocalScale = new Vector3(4f, 4f, 4f);

        child.SetParent(parent, worldPositionStays);

        Assert.Same(parent, child.Parent);
        Assert.Equal(1, parent.ChildCount);
        Assert.DoesNotContain(child.GameObject, SceneManager.GetActiveScene().GetRootGameObjects());
        if (worldPositionStays)
        {
            Near(position, child.Position);
            SameRotation(rotation, child.Rotation);
            Near(new Vector3(4f, 4f, 4f), child.LossyScale);
            // To keep a world scale of 4 under a parent scaled by 2, the local scale must become 4
            // / 2 = 2. In the other branch the local 4 stays and the world scale becomes 8.
            Near(new Vector3(2f, 2f, 2f), child.LocalScale);
        }
        else
        {
            Near(position, child.LocalPosition);
            SameRotation(rotation, child.LocalRotation);
            Near(parent.TransformPoint(position), child.Position);
            Near(new Vector3(8f, 8f, 8f), child.LossyScale);
        }

        // Back to the root: the world pose stays again.
        Vector3 before = child.Position;
        // With the second argument left out, the world pose is kept.
        child.SetParent(null);
        Assert.Null(child.Parent);
        Near(before, child.Position);
        Assert.Contains(child.GameObject, SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        var entries = new List<LogType>();
        void OnMessage(string message, string stackTrace, LogType type) => entries.Add(type);
        var top = new GameObject("top").Transform;
        var below = new GameObject("below", top).Transform;

        // Subscribed after both objects exist, so the list holds only what SetParent logs. The
        // event is static, hence the removal in the finally block.
        Log.MessageReceived += OnMessage;
        try
        {
            top.SetParent(below);
        }
        finally
        {
            Log.MessageReceived -= OnMessage;
        }

        // The refusal is a logged error and not an exception, and both links stay as they were;
        // accepting the call would close the hierarchy into a loop.
        Assert.Equal(new[] { LogType.Error }, entries);
        Assert.Null(top.Parent);
        Assert.Same(top, below.Parent);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, -1f)]
    [InlineData(0f, -90f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, -1f, 0f)]
    [InlineData(-90f, 0f, 0f, 1f, 0f)]
    public void ForwardFollowsYawAndPitch(float pitch, float yaw, float x, float y, float z)
    {
        var t = new GameObject("t").Transform;
        // With no turn, forward is +Z. A yaw of 90 turns it to +X, and a positive pitch tips it
        // down, so 90 gives -Y.
        t.EulerAngles = new Vector3(pitch, yaw, 0f);
        Near(new Vector3(x, y, z), t.Forward);
    }

    [Fact]
    public void PositiveYawTurnsRight()
    {
        var t = new GameObject("t").Transform;
        t.Rotation = Quaternions.Euler(0f, 90f, 0f);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
        Near(new Vector3(0f, 90f, 0f), t.EulerAngles);
    }

    [Theory]
    [InlineData(4f, 2f, -1f)]
    [InlineData(1f, 10f, 3f)]
    [InlineData(-5f, -3f, 8f)]
    public void LookAtPointsForwardAtTheTargetWithUpKeptUp(float x, float y, float z)
    {
        // The eye sits under a turned parent, so LookAt has to take the parent's rotation out of
        // the local rotation it sets.
        Transform parent = TurnedScaledParent();
        var eye = new GameObject("eye", parent).Transform;
        eye.Position = new Vector3(1f, 2f, 3f);
        var target = new Vector3(x, y, z);

        eye.LookAt(target);

        Vector3 direction = Vector3.Normalize(target - eye.Position);
        Near(direction, eye.Forward);
        Near(new Vector3(1f, 2f, 3f), eye.Position);

        // No roll: the right axis stays level.
        Assert.True(MathF.Abs(eye.Right.Y) < Tolerance, $"right axis {eye.Right} is not level");
        // A level right axis would also fit an eye that is upside down; this check rules that out.
        Assert.True(eye.Up.Y > 0f);
    }

    [Fact]
    public void LossyScaleMultipliesDownTheHierarchy()
    {
        var root = new GameObject("root").Transform;
        root.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("child", root).Transform;
        child.LocalScale = new Vector3(1f, 3f, 0.5f);
        var grandchild = new GameObject("grandchild", child).Transform;
        grandchild.LocalScale = new Vector3(0.5f, 1f, 4f);

        // Scales multiply axis by axis: the child has (2*1, 2*3, 2*0.5) = (2, 6, 1), and the
        // grandchild (2*0.5, 6*1, 1*4) = (1, 6, 4).
        Near(new Vector3(2f, 6f, 1f), child.LossyScale);
        Near(new Vector3(1f, 6f, 4f), grandchild.LossyScale);

        // LossyScale has already been read once, so the change must reach a grandchild two levels
        // down and not leave the earlier result standing.
        root.LocalScale = Vector3.One;
        Near(new Vector3(0.5f, 3f, 2f), grandchild.LossyScale);
    }

    [Theory]
    [InlineData("a", "a")]
    [InlineData("a/b", "b")]
    [InlineData("a/b/c", "c")]
    [InlineData("d/b", "other b")]
    [InlineData("b", null)]
    [InlineData("a/x", null)]
    [InlineData("x/b", null)]
    public void FindFollowsPathsOfChildNames(string path, string? expectedLabel)
    {
        var root = new GameObject("root").Transform;
        var a = new GameObject("a", root).Transform;
        var b = new GameObject("b", a).Transform;
        var c = new GameObject("c", b).Transform;
        var d = new GameObject("d", root).Transform;
        var otherB = new GameObject("b", d).Transform;
        // Two objects are named "b", so the result is identified by its Transform and not by its
        // name.
        var labels = new Dictionary<Transform, string> { [a] = "a", [b] = "b", [c] = "c", [otherB] = "other b" };

        // A path starts at root's direct children and takes one level per name. Plain "b"
        // therefore gives null, although "b" exists under both "a" and "d".
        Transform? found = root.Find(path);

        if (expectedLabel == null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.NotNull(found);
            Assert.Equal(expectedLabel, labels[found]);
        }
    }

    /// <summary>
    /// A parent at (10, 0, 0), yawed by 90 degrees and scaled by 2. Expected values in the tests
    /// are worked out from these numbers, so changing them breaks those rows. The equal scale on
    /// all axes keeps children free of shear.
    /// </summary>
    private static Transform TurnedScaledParent()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.Rotation = Quaternions.Euler(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        return parent;
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) <= Tolerance, $"expected {expected}, got {actual}");
    }

    private static void SameRotation(Quaternion expected, Quaternion actual)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // of 1 - 1e-6 allows a difference of about 0.16 degrees.
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(dot >= 1f - 1e-6f, $"expected {expected}, got {actual}");
    }
}
