using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>A snapshot of every loaded scene's object hierarchy with each object's component data.</summary>
public static class DebugSnapshot
{
    /// <summary>One tree per loaded scene of the build list, in list order.</summary>
    public static List<TreeNode<HierarchyNode>> MakeSnapshot()
    {
        var trees = new List<TreeNode<HierarchyNode>>();
        for (int i = 0; i < SceneManager.BuilderCount; i++)
        {
            Scene? scene = SceneManager.GetSceneByName(SceneManager.GetBuilderName(i));
            if (scene == null || !scene.IsLoaded)
            {
                continue;
            }

            var root = new TreeNode<HierarchyNode>(new HierarchyNode(0, scene.Name, string.Empty, 0));
            for (int r = 0; r < scene.RootCount; r++)
            {
                GameObject gameObject = scene.GetRoot(r);
                AddObject(root, gameObject, gameObject.Transform.GetSiblingIndex(), 1);
            }

            trees.Add(root);
        }

        return trees;
    }

    private static void AddObject(TreeNode<HierarchyNode> parent, GameObject gameObject, int siblingIndex, int depth)
    {
        TreeNode<HierarchyNode> node = parent.AddChild(new HierarchyNode(siblingIndex, gameObject.Name, DebugUtils.ToJson(gameObject), depth));
        Transform transform = gameObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            AddObject(node, transform.GetChild(i).GameObject, i, depth + 1);
        }
    }

    /// <summary>One object of a snapshot; a scene's root node has the scene's name and no data.</summary>
    public sealed class HierarchyNode
    {
        public int siblingIndex;
        public string objectName;
        public string jsonData;
        public int depth;

        /// <summary>Whether a viewer shows the node's children.</summary>
        public bool isExpanded;

        public HierarchyNode(int siblingIndex, string objectName, string jsonData, int depth)
        {
            this.siblingIndex = siblingIndex;
            this.objectName = objectName;
            this.jsonData = jsonData;
            this.depth = depth;
        }

        public override string ToString() => objectName;
    }
}
