/*
 * Checks how component searches walk the object tree and how they treat inactive objects. The
 * constructor builds one small tree, in which each object gets a Marker and "first" and "second"
 * also get a Tagged. The Marker results spell out the whole walk as a comma-separated string,
 * while the Tagged ones show which of several candidates is picked. Switching "first" off hides
 * its child as well, so the tests can compare searches with and without inactive objects.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public class HierarchyQueryTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly GameObject root;
    private readonly GameObject first;
    private readonly GameObject firstChild;
    private readonly GameObject second;
    private readonly GameObject secondChild;

    public HierarchyQueryTests()
    {

        // root
        //   first (switched off)
        //     firstChild
        //   second
        //     secondChild
        root = Make("root", null);
        first = Make("first", root);
        firstChild = Make("firstChild", first);
        second = Make("second", root);
        secondChild = Make("secondChild", second);
        first.SetActive(false);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false, "root,second,secondChild")]
    [InlineData(true, "root,first,firstChild,second,secondChild")]
    public void ComponentsInChildrenComeInHierarchyOrder(bool includeInactive, string expected)
    {
        Assert.Equal(expected, Names(root.GetComponentsInChildren<Marker>(includeInactive)));

        // The buffer starts with a stale entry. The result must equal the expected list exactly,
        // so the overload has to empty the buffer before filling it.
        var buffer = new List<Marker> { secondChild.GetComponent<Marker>()! };
        root.GetComponentsInChildren(includeInactive, buffer);
        Assert.Equal(expected, Names(buffer));

        // Interfaces and base types match too.
        Assert.Equal(expected, Names(root.GetComponentsInChildren<IMarked>(includeInactive)));
    }

    [Fact]
    public void SiblingOrderDecidesTheWalk()
    {
        second.Transform.SetAsFirstSibling();
        // Moving second to the front moves its whole subtree, because the walk is depth first: a
        // parent, then its children, then the next sibling.
        Assert.Equal("root,second,secondChild,first,firstChild", Names(root.GetComponentsInChildren<Marker>(true)));
    }

    [Theory]
    [InlineData(false, "second")]
    [InlineData(true, "first")]
    public void FirstComponentInChildrenSkipsInactiveUnlessAsked(bool includeInactive, string expected)
    {
        // Both first and second carry a Tagged. The walk meets first earlier, so it wins unless
        // inactive objects are skipped.
        Assert.Equal(expected, root.GetComponentInChildren<Tagged>(includeInactive)?.Name);
        Assert.Null(root.GetComponentInChildren<Unused>(true));
    }

    [Fact]
    public void QueriesFromAnInactiveObjectNeedIncludeInactive()
    {
        Assert.Empty(first.GetComponentsInChildren<Marker>());
        // firstChild was never switched off itself; its inactive parent is enough to hide even its
        // own component.
        Assert.Null(firstChild.GetComponentInChildren<Marker>());
        Assert.Equal("first,firstChild", Names(first.GetComponentsInChildren<Marker>(true)));
    }

    /// <summary>
    /// The search begins at the object itself, so "second" finds its own Tagged. From "firstChild"
    /// the nearest one sits on the inactive "first", which counts only when inactive objects are
    /// included; root has none, so the walk ends in null.
    /// </summary>
    [Theory]
    [InlineData("secondChild", false, "second")]
    [InlineData("second", false, "second")]
    [InlineData("root", false, null)]
    [InlineData("firstChild", false, null)]
    [InlineData("firstChild", true, "first")]
    public void ComponentInParentIsTheNearestUpTheChain(string from, bool includeInactive, string? expected)
    {
        GameObject start = new[] { root, first, firstChild, second, secondChild }.Single(g => g.Name == from);
        Assert.Equal(expected, start.GetComponentInParent<Tagged>(includeInactive)?.Name);
        Assert.Equal(expected, start.Transform.GetComponentInParent<Tagged>(includeInactive)?.Name);
    }

    [Fact]
    public void DestroyedComponentsAreNotFound()
    {
        Tagged tagged = second.GetComponent<Tagged>()!;
        // DestroyImmediate takes effect without a step, so the searches below miss the component
        // at once. The object and its Marker remain, which is why second is still listed.
        EngineObject.DestroyImmediate(tagged);
        Assert.Null(secondChild.GetComponentInParent<Tagged>());
        Assert.Null(second.GetComponent<Tagged>());
        Assert.Equal("root,second,secondChild", Names(root.GetComponentsInChildren<Marker>()));
    }

    [Fact]
    public void SceneWideSearchesWalkEveryRoot()
    {
        var other = Make("other", null);
        other.AddComponent<Tagged>();

        // Results follow the roots in creation order: what lies under root comes first, then
        // "other".
        Assert.Equal("second,other", string.Join(",", GameObject.FindObjectsOfType<Tagged>().Select(t => t.Name)));
        Assert.Equal("first,second,other", string.Join(",", GameObject.FindObjectsOfType<Tagged>(true).Select(t => t.Name)));
        Assert.Same(second, GameObject.Find("second"));
        // Find reaches below the roots, as "second" shows, but passes over inactive objects.
        Assert.Null(GameObject.Find("firstChild"));
    }

    private static GameObject Make(string name, GameObject? parent)
    {
        var go = new GameObject(name, parent?.Transform);
        go.AddComponent<Marker>();
        if (name is "first" or "second")
        {
            go.AddComponent<Tagged>();
        }

        return go;
    }

    /// <summary>
    /// T may be an interface such as IMarked, which has no Name, so each item is cast through
    /// object to Component.
    /// </summary>
    private static string Names<T>(List<T> components) where T : class
        => string.Join(",", components.Select(c => ((Component)(object)c).Name));

    private interface IMarked
    {
    }

    private sealed class Marker : Behaviour, IMarked
    {
    }

    private sealed class Tagged : Behaviour
    {
    }

    private sealed class Unused : Behaviour
    {
    }
}
