namespace Howlwood.Game.Quorvin;

/// <summary>What a snapshot viewer keeps between sessions: the open file, the selection and the trees.</summary>
public sealed class DebugSnapshotData
{
    public string openedFilePath = string.Empty;
    public List<int> selectedGOHierarchyPath = new();
    public string selectedGOName = string.Empty;
    public List<TreeNode<DebugSnapshot.HierarchyNode>> rootNodes = new();
}
