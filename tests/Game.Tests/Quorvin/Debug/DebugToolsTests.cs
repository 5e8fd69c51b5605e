/*
 * Exercises the debug helpers: object dumps as text and trees, scene snapshots, the sector mesh,
 * the frame-rate components and the floating labels. Every test runs on its own HeadlessHost, and
 * time moves only when host.Step() is called, so components must be added and configured before
 * the step that is meant to use them. Screen is static state shared between tests, so its values
 * are captured before the constructor sets 800 by 600 and put back in Dispose. The small private
 * types at the end are fixtures whose field order and default values appear literally in the
 * expected results.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public sealed class DebugToolsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Read by a field initializer, which runs before the constructor body, so it holds the values
    /// from before the 800 by 600 override. The frame rate is saved too because the rate tests
    /// overwrite it.
    /// </summary>
    private readonly (int Width, int Height, int Rate) savedScreen = (Screen.Width, Screen.Height, Screen.TargetFrameRate);

    /// <summary>
    /// The label tests depend on this size: a point straight ahead of the camera projects to the
    /// centre, (400, 300).
    /// </summary>
    public DebugToolsTests()
    {
        Screen.Width = 800;
        Screen.Height = 600;
    }

    public void Dispose()
    {
        (Screen.Width, Screen.Height, Screen.TargetFrameRate) = savedScreen;
        host.Dispose();
    }

    [Fact]
    public void AnObjectWithTwoFieldsDumpsAsFiveLines()
    {
        // Fields come out in declaration order, three spaces deep, with even the int in quotes. A
        // comma follows a and not b, because b is the last sibling.
        string text = DebugUtils.ToJson(new T());

        Assert.Equal("\"T\": \n{\n   \"a\": \"1\",\n   \"b\": \"x\"\n}\n", text);
    }

    [Fact]
    public void AMemberOfAnAncestorsTypeBelowTheRootIsListedWithoutChildren()
    {
        // Two Links are nested so that the inner one has the same type as its parent node.
        // Expanding by type without this stop would never end on a cyclic object graph.
        var chain = new Chain { first = new Link { next = new Link { value = 7 } } };

        TreeNode<DebugUtils.NodeData> root = DebugUtils.ToTree(chain);

        TreeNode<DebugUtils.NodeData> first = root.Children.Single(n => n.Data!.name == "first");
        Assert.Equal(new[] { "next", "value" }, first.Children.Select(n => n.Data!.name));
        TreeNode<DebugUtils.NodeData> next = first.Children.First!.Value;
        Assert.NotNull(next.Data!.obj);
        // The inner Link keeps its object reference but gets no child nodes, so its value of 7
        // does not appear in the tree. Depth counts from 0 at the root: Chain 0, first 1, next 2.
        Assert.True(next.IsLeaf);
        Assert.Equal(2, next.Data.depth);
    }

    [Fact]
    public void AnEmptyReferenceListedLastIsEmptyQuotesAndClosesTheBraces()
    {
        // label is the last field of the last field, so after the empty quotes the writer has to
        // close two levels, Tail's brace and then Holder's, with no comma after either.
        var holder = new Holder { inner = new Tail() };

        string text = DebugUtils.ToJson(holder);

        Assert.Equal(
            "\"Holder\": \n{\n   \"inner\": \n   {\n      \"count\": \"3\",\n      \"label\": \"\"\n   }\n}\n",
            text);
    }

    [Fact]
    public void EngineComponentsAndDelegatesAreListedWithoutReadingTheirProperties()
    {
        var gameObject = new GameObject("Probe");
        Marker marker = gameObject.AddComponent<Marker>();

        TreeNode<DebugUtils.NodeData> root = DebugUtils.ToTree(marker);

        TreeNode<DebugUtils.NodeData> property = root.Children.First(n => n.Data!.name == nameof(Marker.Name));
        // The property is listed by name with a null obj, which shows that its getter was not read
        // into the node; the plain field below does carry its value, 5.
        Assert.Null(property.Data!.obj);
        TreeNode<DebugUtils.NodeData> field = root.Children.Single(n => n.Data!.name == nameof(Marker.count));
        Assert.Equal(5, field.Data!.obj);
    }

    [Fact]
    public void TheNextNodeOfARootOrALastChildIsNone()
    {
        TreeNode<DebugUtils.NodeData> root = DebugUtils.ToTree(new T());
        TreeNode<DebugUtils.NodeData> a = root.Children.First!.Value;

        // The lookup moves to the following sibling: a gives b, while the root has no siblings and
        // b has none after it, so both give null. Callers must handle null at the end of a level.
        Assert.Null(DebugUtils.GetNextNodeWithSameDepth(root));
        Assert.Equal("b", DebugUtils.GetNextNodeWithSameDepth(a)!.Data!.name);
        Assert.Null(DebugUtils.GetNextNodeWithSameDepth(root.Children.Last!.Value));
    }

    [Fact]
    public void AnObjectsComponentsDumpAsTypeNameAndFieldJson()
    {
        var gameObject = new GameObject("Probe");
        gameObject.AddComponent<Marker>().label = "wolf";

        // A GameObject takes a different format from a plain object: a line with the component's
        // type name, then JSON in which numbers are unquoted and a Vector2 opens a nested object.
        string text = DebugUtils.ToJson(gameObject);

        string[] lines = text.Split('\n');
        Assert.Equal(nameof(Marker), lines[0]);
        Assert.Contains("\"count\": 5", text, StringComparison.Ordinal);
        Assert.Contains("\"label\": \"wolf\"", text, StringComparison.Ordinal);
        Assert.Contains("\"offset\": {", text, StringComparison.Ordinal);
    }

    [Fact]
    public void ASnapshotHasOneTreePerLoadedSceneOfTheBuildList()
    {
        // Both scenes are registered but only First is loaded, so Assert.Single below fails if the
        // snapshot also returns scenes that are merely registered.
        SceneManager.Register(new TwoObjectScene("First"));
        SceneManager.Register(new TwoObjectScene("Second"));
        SceneManager.LoadScene("First");

        List<TreeNode<DebugSnapshot.HierarchyNode>> trees = DebugSnapshot.MakeSnapshot();

        TreeNode<DebugSnapshot.HierarchyNode> scene = Assert.Single(trees);
        Assert.Equal(("First", 0), (scene.Data!.objectName, scene.Data.depth));
        // Enumerating a node yields the node itself first, hence Skip(1), then its descendants
        // depth first. Each string is name:sibling index:depth, with the scene at depth 0; Loner
        // is the second root object, so it reads 1:1.
        Assert.Equal(new[] { "Parent:0:1", "Child:0:2", "Other:1:2", "Loner:1:1" }, scene.Skip(1).Select(n => $"{n.Data!.objectName}:{n.Data.siblingIndex}:{n.Data.depth}"));
        Assert.StartsWith(nameof(Marker) + "\n", scene.Children.First!.Value.Data!.jsonData, StringComparison.Ordinal);
    }

    [Fact]
    public void ASectorMeshSpansTheZoneAngleAboutItsDirection()
    {
        Mesh? mesh = null;

        // A 90 degree sector about +Z puts its rim points 45 degrees to either side, at x = ±sin
        // 45° = ±0.7071 and z = cos 45° = 0.7071, with the apex at the origin.
        Mesh built = GizmosUtils.GetTriangleMesh(ref mesh, 90f, new Vector3(0f, 0f, 1f));

        Assert.Same(built, mesh);
        Assert.Equal(new[] { 2, 1, 0 }, built.Triangles);
        Assert.Equal(Vector3.Zero, built.Vertices[0]);
        AssertNear(new Vector3(0.7071f, 0f, 0.7071f), built.Vertices[1]);
        AssertNear(new Vector3(-0.7071f, 0f, 0.7071f), built.Vertices[2]);
        Assert.All(built.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // Once the ref variable holds a mesh, a call with another angle and direction returns that
        // same instance. Code that keeps the earlier result is therefore sharing one mesh.
        Assert.Same(built, GizmosUtils.GetTriangleMesh(ref mesh, 60f, Vector3.UnitX));
    }

    [Fact]
    public void TheFrameCounterShowsFiftyAfterASecondOfTwentyMillisecondFrames()
    {
        var counter = new GameObject("Fps");
        counter.AddComponent<DG_FPS>();
        // The text sits on a child object and is not handed to the counter, which has to find it
        // by itself once stepping begins.
        Text text = new GameObject("Text", counter.Transform).AddComponent<Text>();

        // Sixty steps of 0.02 s make 1.2 s, enough to pass a full second of measuring; 1 / 0.02
        // gives the expected 50.
        for (int i = 0; i < 60; i++)
        {
            host.Step();
        }

        Assert.InRange(float.Parse(text.Content, CultureInfo.InvariantCulture), 49.5f, 50.5f);
    }

    [Fact]
    public void ACounterThatStartsWithDebugOffHidesItself()
    {
        var counter = new GameObject("Fps");
        // debug must be cleared before the first step, since the counter acts on it when it
        // starts.
        counter.AddComponent<DG_FPS>().debug = false;

        host.Step();

        Assert.False(counter.ActiveSelf);
    }

    [Fact]
    public void FrameRateSettersSetTheTarget()
    {
        // A fixed seed keeps the run repeatable, so the demand below that both signs turn up
        // within 50 frames does not fail by chance.
        GameRandom.Seed(11);
        new GameObject("Unlock").AddComponent<DG_UnlockFPS>().targetFps = 75;
        host.Step();
        Assert.Equal(75, Screen.TargetFrameRate);

        var test = new GameObject("Shake");
        DG_FPSTest shaker = test.AddComponent<DG_FPSTest>();
        var seen = new HashSet<int>();
        for (int i = 0; i < 50; i++)
        {
            host.Step();
            seen.Add(Screen.TargetFrameRate);
        }

        // Rates may be negative, so the magnitude is what gets checked: it lies from targetFPS up
        // to targetFPS + spread, both ends included.
        Assert.All(seen, rate => Assert.InRange(Math.Abs(rate), shaker.targetFPS, shaker.targetFPS + shaker.spread));
        Assert.Contains(seen, rate => rate < 0);
        Assert.Contains(seen, rate => rate > 0);
    }

    /// <summary>
    /// With the camera at the origin looking along +Z, the rows are: in range, too far at 30,
    /// behind at -5, and 20 units sideways with a depth just above zero. The last is still
    /// collected, so being far off to the side does not exclude a label.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, 30f, false)]
    [InlineData(0f, 0f, -5f, false)]
    [InlineData(20f, 0f, 0.001f, true)]
    public void AFloatingLabelShowsInFrontOfTheCameraWithinItsDistance(float x, float y, float z, bool shown)
    {
        Camera camera = MainCamera();
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(x, y, z);
        DG_WorldGUIText label = target.AddComponent<DG_WorldGUIText>();
        label.text = "HP 40";

        var labels = new List<DebugLabel>();
        // CollectLabels takes no camera and relies on the tagged main camera, whereas TryGetLabel
        // is given one; both must agree on whether the label shows.
        DG_WorldGUIText.CollectLabels(labels);

        Assert.Equal(shown, labels.Count == 1);
        Assert.Equal(shown, label.TryGetLabel(camera, out _));
    }

    [Fact]
    public void ALabelSitsAboveItsPointWithTheOffsetsAndItsLook()
    {
        MainCamera();
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 10f);
        DG_WorldGUIText label = target.AddComponent<DG_WorldGUIText>();
        label.text = "HP 40";
        label.screenOffset = new Vector2(5f, -3f);
        label.fontSize = 18;

        var labels = new List<DebugLabel>();
        DG_WorldGUIText.CollectLabels(labels);

        DebugLabel shown = Assert.Single(labels);
        Assert.Equal(("HP 40", 18), (shown.Text, shown.FontSize));
        // The point projects to (400, 300) and the offset is added unchanged: 400 + 5 = 405 and
        // 300 - 3 = 297.
        Assert.Equal(405f, shown.Top.X, 2);
        Assert.Equal(297f, shown.Top.Y, 2);
        Assert.Equal(label.backgroundColor, shown.BackgroundColor);
    }

    [Fact]
    public void AnEditorOnlyOrDisabledLabelIsNeverCollected()
    {
        MainCamera();
        var target = new GameObject("Target");
        // Both labels stand 10 units ahead, a position the theory above accepts, so placement
        // cannot be what leaves the count at 0.
        target.Transform.Position = new Vector3(0f, 0f, 10f);
        DG_WorldGUIText editorOnly = target.AddComponent<DG_WorldGUIText>();
        editorOnly.onlyInEditor = true;
        DG_WorldGUIText disabled = new GameObject("Other").AddComponent<DG_WorldGUIText>();
        disabled.Transform.Position = new Vector3(0f, 0f, 10f);
        disabled.Enabled = false;

        var labels = new List<DebugLabel>();

        Assert.Equal(0, DG_WorldGUIText.CollectLabels(labels));
    }

    private static Camera MainCamera()
    {
        // The tag is what makes this the main camera. Some tests ignore the returned component and
        // need only the tagged object to exist.
        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        return cameraObject.AddComponent<Camera>();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }

    private sealed class T
    {
        public int a = 1;
        public string b = "x";
    }

    private sealed class Chain
    {
        public Link? first;
    }

    /// <summary>
    /// Refers to its own type, which is what the ancestor test needs.
    /// </summary>
    private sealed class Link
    {
        public Link? next;
        public int value;
    }

    private sealed class Holder
    {
        public Tail? inner;
    }

    private sealed class Tail
    {
        public int count = 3;

        // Left empty on purpose: the listing must show an unset reference as "".
        public string? label = null;
    }

    /// <summary>
    /// Derives from Behaviour so that it takes the engine-component route through the dump code;
    /// its inherited Name serves as the property under test.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        public int count = 5;
        public string label = string.Empty;
        public Vector2 offset = new(1f, 2f);
    }

    private sealed class TwoObjectScene : SceneBuilder
    {
        public TwoObjectScene(string name) => SceneName = name;

        public override string SceneName { get; }

        /// <summary>
        /// As an iterator, the body runs only when the scene loader enumerates it. Creation order
        /// sets the sibling indexes that the snapshot test expects, and Marker goes on Parent
        /// because that node's JSON is checked.
        /// </summary>
        public override IEnumerator Build(Scene scene)
        {
            var parent = new GameObject("Parent");
            parent.AddComponent<Marker>();
            new GameObject("Child", parent.Transform);
            new GameObject("Other", parent.Transform);
            new GameObject("Loner");
            yield break;
        }
    }
}
