using System.Text;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Walks over a transform's hierarchy. The walks are lazy and read the children at each step, so
/// changes made between steps are seen.
/// </summary>
public static class TransformExtension
{
    // Current and next level of the breadth-first walk; only one such walk may run at a time.
    private static readonly List<Transform> tempParents = new();
    private static readonly List<Transform> tempChildren = new();

    public static TreeNode<Transform> GetAllChildrenTree(this Transform root)
    {
        var tree = new TreeNode<Transform>(root);
        BuildTree(tree);
        return tree;
    }

    /// <summary>Adds the node's transform's children, depth first.</summary>
    public static void BuildTree(this TreeNode<Transform> sourceNode)
    {
        Transform? transform = sourceNode.Data;
        if (transform == null)
        {
            return;
        }

        for (int i = 0; i < transform.ChildCount; i++)
        {
            TreeNode<Transform> childNode = sourceNode.AddChild(transform.GetChild(i));
            BuildTree(childNode);
        }
    }

    /// <summary>Follows "a/b/c" one direct child at a time; null when a part is missing.</summary>
    public static Transform? FindByPath(this Transform sourceTransform, string path)
    {
        string[] parts = path.Split('/');
        Transform? current = sourceTransform;
        for (int i = 0; i < parts.Length; i++)
        {
            current = FindChild(current, parts[i]);
            if (current == null)
            {
                return null;
            }
        }

        return current;
    }

    /// <summary>Every descendant, depth-first pre-order; with skipDisabled a switched-off child hides its subtree.</summary>
    public static IEnumerable<Transform> IterateAllChildren(this Transform root, bool skipDisabled)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform child = root.GetChild(i);
            if (skipDisabled && !child.GameObject.ActiveSelf)
            {
                continue;
            }

            yield return child;
            foreach (Transform descendant in IterateAllChildren(child, skipDisabled))
            {
                yield return descendant;
            }
        }
    }

    /// <summary>
    /// Depth-first pre-order; every child is produced, and the callback, asked once the caller moves
    /// on, decides whether its subtree is skipped.
    /// </summary>
    public static IEnumerable<Transform> IterateAllChildrenVertically(this Transform root, Func<Transform, bool>? skipChildrenCallback)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform child = root.GetChild(i);
            yield return child;
            if (skipChildrenCallback != null && skipChildrenCallback(child))
            {
                continue;
            }

            foreach (Transform descendant in IterateAllChildrenVertically(child, skipChildrenCallback))
            {
                yield return descendant;
            }
        }
    }

    /// <summary>Level by level; a child the predicate accepts is produced but not expanded.</summary>
    public static IEnumerable<Transform> IterateAllChildrenHorizontally(this Transform root, Func<Transform, bool>? skipChildrenPredicate)
    {
        tempParents.Clear();
        tempChildren.Clear();
        tempParents.Add(root);
        while (tempParents.Count > 0)
        {
            for (int p = 0; p < tempParents.Count; p++)
            {
                Transform parent = tempParents[p];
                for (int i = 0; i < parent.ChildCount; i++)
                {
                    Transform child = parent.GetChild(i);
                    yield return child;
                    if (skipChildrenPredicate == null || !skipChildrenPredicate(child))
                    {
                        tempChildren.Add(child);
                    }
                }
            }

            tempParents.Clear();
            tempParents.AddRange(tempChildren);
            tempChildren.Clear();
        }
    }

    /// <summary>Names from the topmost ancestor down, joined by a backslash.</summary>
    public static string GetFullPath(this Transform transform)
    {
        var path = new StringBuilder(transform.Name);
        for (Transform? parent = transform.Parent; parent != null; parent = parent.Parent)
        {
            path.Insert(0, '\\').Insert(0, parent.Name);
        }

        return path.ToString();
    }

    private static Transform? FindChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (string.Equals(child.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return null;
    }
}
