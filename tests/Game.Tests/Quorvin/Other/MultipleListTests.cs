/*
 * Covers four collection helpers: MultipleList, which presents several lists as one indexed view;
 * MultipleIterator, which walks several sequences with a cursor list taken from a static pool; an
 * empty matrix; and the tree node. The list tests share three source lists, the middle one empty,
 * so that crossing a list without elements is exercised. The view holds no copy: writes land in
 * the source lists, and changes to those lists show through it.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class MultipleListTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly List<string> first = new() { "a", "b" };
    private readonly List<string> second = new();
    private readonly List<string> third = new() { "c", "d", "e" };
    private readonly List<string> errors = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Index 2 falls just past the two items of the first list, passes over the empty second one
    /// and lands on the start of the third.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(1, "b")]
    [InlineData(2, "c")]
    [InlineData(4, "e")]
    public void ReadsWalkTheListsInOrder(int index, string expected)
    {
        var view = new MultipleList<string>(first, second, third);

        Assert.Equal(5, view.Count);
        Assert.Equal(expected, view[index]);
    }

    /// <summary>
    /// Index 5 equals Count and is the first one past the end; the other two cover a negative and a
    /// very large index.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void ReadOutsideTheViewThrows(int index)
    {
        var view = new MultipleList<string>(first, second, third);

        Assert.Throws<ArgumentOutOfRangeException>(() => view[index]);
    }

    [Fact]
    public void EmptyViewThrowsOnAnyRead()
    {
        var view = new MultipleList<string>(second);

        Assert.Throws<ArgumentOutOfRangeException>(() => view[0]);
    }

    [Fact]
    public void WritesGoThroughAndPastTheEndAreDropped()
    {
        var view = new MultipleList<string>(first, second, third);

        // Index 3 less the two items of the first list and none of the second is position 1 of the
        // third list.
        view[3] = "x";
        // Unlike a read, a write past the end is ignored without an exception and does not grow
        // the view. A negative index still throws.
        view[5] = "lost";

        Assert.Equal(new[] { "c", "x", "e" }, third);
        Assert.Equal(5, view.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => view[-1] = "y");
    }

    [Fact]
    public void ChangesToTheListsShowThroughTheView()
    {
        var view = new MultipleList<string>(first, second, third);

        // The item goes to the end of the middle list, so it takes index 2 and shifts the third
        // list by one.
        second.Add("new");

        Assert.Equal(6, view.Count);
        Assert.Equal("new", view[2]);
        Assert.Equal(new[] { "a", "b", "new", "c", "d", "e" }, view);
    }

    [Fact]
    public void IteratorSkipsMissingSequencesAndReusesItsCursorList()
    {
        Log.MessageReceived += OnMessage;
        try
        {
            var values = new List<string>();
            // The null sequence is skipped with an error in the log, while the empty one is passed
            // over quietly.
            var iterator = new MultipleIterator<string>(first, null, second, third);
            while (iterator.MoveNext())
            {
                values.Add(iterator.Current);
            }

            iterator.Dispose();
            // Read after the first iterator has given its list back and before the next one takes
            // a list. The pool is static, so only the difference of one is checked, not an
            // absolute count.
            int pooled = MultipleIterator<string>.PooledListCount;
            var next = new MultipleIterator<string>(third);

            Assert.Equal(new[] { "a", "b", "c", "d", "e" }, values);
            // The disposed iterator is advanced while the next one is in use; it must report its
            // end and leave the next one starting at c.
            Assert.False(iterator.MoveNext());
            Assert.Equal(new[] { "Have null collection" }, errors);
            Assert.Equal(pooled - 1, MultipleIterator<string>.PooledListCount);
            Assert.True(next.MoveNext());
            Assert.Equal("c", next.Current);
            next.Dispose();
        }
        finally
        {
            Log.MessageReceived -= OnMessage;
        }
    }

    [Fact]
    public void NewMatrixIsEmptyAndItsIteratorEndsAtOnce()
    {
        var matrix = new MatrixUtils.Matrix<int>();
        using var iterator = new MatrixUtils.MatrixIterator<int>(matrix);

        Assert.Equal(0, matrix.RowsCount);
        Assert.Equal(0, matrix.ColumnsCount);
        Assert.False(iterator.MoveNext());
    }

    [Fact]
    public void TreeWalkIsDepthFirstPreOrder()
    {
        var root = new TreeNode<string>("R");
        TreeNode<string> a = root.AddChild("A");
        TreeNode<string> b = root.AddChild("B");
        TreeNode<string> a1 = a.AddChild("A1");
        a.AddChild("A2");

        Assert.Equal(new[] { "R", "A", "A1", "A2", "B" }, root.Select(node => node.ToString()));
        Assert.Equal(new[] { "A", "A1", "A2" }, a.Select(node => node.ToString()));
        Assert.Equal(2, a1.Level);
        Assert.False(a.IsLeaf);
        Assert.True(b.IsLeaf);
        // The search from the root does not reach its grandchild A1, though the search from A
        // finds it as a direct child.
        Assert.Null(root.FindTreeNode(node => node.Data == "A1"));
        Assert.Same(a1, a.FindTreeNode(node => node.Data == "A1"));
        // Both the root and its child match, and the node that is asked comes first.
        Assert.Same(root, root.FindTreeNode(node => node.Data is "R" or "A"));
    }

    /// <summary>
    /// Children are read when the walk gets to them, so adding nodes in the loop body is allowed,
    /// unlike with a List enumerator. A1 precedes late because the walk finishes A's subtree before
    /// returning to the root's children.
    /// </summary>
    [Fact]
    public void TreeWalkSeesChildrenAddedBeforeItGetsThere()
    {
        var root = new TreeNode<string>("R");
        TreeNode<string> a = root.AddChild("A");
        var names = new List<string>();

        foreach (TreeNode<string> node in root)
        {
            names.Add(node.ToString());
            if (node == a)
            {
                root.AddChild("late");
                a.AddChild("A1");
            }
        }

        Assert.Equal(new[] { "R", "A", "A1", "late" }, names);
    }

    /// <summary>
    /// Without data the node still yields itself once when enumerated and can be found by its own
    /// search; its text is a placeholder instead of an exception.
    /// </summary>
    [Fact]
    public void EmptyTreeNodeIsARootLeaf()
    {
        var node = new TreeNode<string>();

        Assert.True(node.IsRoot && node.IsLeaf);
        Assert.Equal(0, node.Level);
        Assert.Equal("[data null]", node.ToString());
        Assert.Same(node, Assert.Single(node));
        Assert.Same(node, node.FindTreeNode(_ => true));
    }

    /// <summary>
    /// Keeps errors alone, so that other kinds of message do not disturb the comparison.
    /// </summary>
    private void OnMessage(string message, string stackTrace, LogType type)
    {
        if (type == LogType.Error)
        {
            errors.Add(message);
        }
    }
}
