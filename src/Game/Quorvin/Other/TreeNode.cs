using System.Collections;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// A tree node with a value, a parent link and ordered children. Enumerating a node walks its
/// subtree depth-first, pre-order, lazily.
/// </summary>
public class TreeNode<T> : IEnumerable<TreeNode<T>>
{
    public TreeNode()
        : this(default)
    {
    }

    public TreeNode(T? data)
    {
        Data = data;
        Children = new LinkedList<TreeNode<T>>();
        ElementsIndex = new List<TreeNode<T>> { this };
    }

    public T? Data { get; set; }

    public TreeNode<T>? Parent { get; set; }

    public LinkedList<TreeNode<T>> Children { get; set; }

    /// <summary>What <see cref="FindTreeNode"/> searches: this node first, then its direct children.</summary>
    public List<TreeNode<T>> ElementsIndex { get; set; }

    public bool IsRoot => Parent == null;

    public bool IsLeaf => Children.Count == 0;

    public int Level
    {
        get
        {
            int level = 0;
            for (TreeNode<T>? node = Parent; node != null; node = node.Parent)
            {
                level++;
            }

            return level;
        }
    }

    public TreeNode<T> AddChild(T? child)
    {
        var childNode = new TreeNode<T>(child) { Parent = this };
        Children.AddLast(childNode);
        RegisterChildForSearch(childNode);
        return childNode;
    }

    public void RegisterChildForSearch(TreeNode<T> node)
    {
        ElementsIndex.Add(node);
    }

    /// <summary>The first of this node and its direct children that the predicate accepts, or null.</summary>
    public TreeNode<T>? FindTreeNode(Func<TreeNode<T>, bool> predicate)
    {
        for (int i = 0; i < ElementsIndex.Count; i++)
        {
            if (predicate(ElementsIndex[i]))
            {
                return ElementsIndex[i];
            }
        }

        return null;
    }

    public IEnumerator<TreeNode<T>> GetEnumerator()
    {
        yield return this;

        // Follow the links instead of the list enumerator so children appended mid-walk are seen.
        for (LinkedListNode<TreeNode<T>>? link = Children.First; link != null; link = link.Next)
        {
            foreach (TreeNode<T> node in link.Value)
            {
                yield return node;
            }
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString()
    {
        return Data?.ToString() ?? "[data null]";
    }
}
