namespace Howlwood.Game.Quorvin;

/// <summary>
/// A* over any graph whose nodes know their neighbours, step costs and estimates. Graph nodes
/// are compared by identity. The search stops as soon as the goal is first reached as a
/// neighbour, so the route is the first one found, not necessarily the cheapest.
/// Not reentrant: the node callbacks must not start another search.
/// </summary>
public static class Pathfinding
{
    // Shared between searches to avoid allocating per call; always empty between searches.
    private static readonly List<Node> allNodes = new();
    private static readonly LinkedList<Node> openNodes = new();

    /// <summary>A node of the caller's graph.</summary>
    public interface IPathNode
    {
        IEnumerable<IPathNode> Neighbors { get; }

        /// <summary>Cost of the step between this node and <paramref name="otherPathNode"/>.</summary>
        float GetDistance(IPathNode otherPathNode);

        /// <summary>Estimate of the remaining cost from this node to <paramref name="otherPathNode"/>.</summary>
        float GetHeuristicDistanceEstimate(IPathNode otherPathNode);
    }

    /// <summary>Search state of one graph node reached by a search.</summary>
    public sealed class Node
    {
        public readonly IPathNode pathNode;
        public Node? nodeCameFrom;
        public float gScore;
        public float hScore;
        public float fScore;

        public Node(IPathNode pathNode, IPathNode goalPathNode, Node? nodeCameFrom)
        {
            this.pathNode = pathNode;
            hScore = pathNode.GetHeuristicDistanceEstimate(goalPathNode);
            if (nodeCameFrom != null)
            {
                this.nodeCameFrom = nodeCameFrom;
                gScore = nodeCameFrom.gScore + pathNode.GetDistance(nodeCameFrom.pathNode);
            }

            fScore = gScore + hScore;
        }
    }

    internal static int AllNodesCount => allNodes.Count;

    internal static int OpenNodesCount => openNodes.Count;

    /// <summary>The nodes from <paramref name="start"/> to <paramref name="goal"/> inclusive, or null when the goal cannot be reached.</summary>
    public static List<T?>? FindPath<T>(T start, T goal) where T : class, IPathNode
    {
        if (ReferenceEquals(start, goal))
        {
            return new List<T?> { start };
        }

        try
        {
            var startNode = new Node(start, goal, null);
            openNodes.AddLast(startNode);
            allNodes.Add(startNode);

            while (openNodes.Count > 0)
            {
                Node current = TakeLowestScore();
                foreach (IPathNode neighbor in current.pathNode.Neighbors)
                {
                    Node? existing = FindNode(neighbor);
                    if (existing != null)
                    {
                        float g = current.gScore + current.pathNode.GetDistance(neighbor);
                        if (existing.gScore > g)
                        {
                            // Re-open even an expanded node: a cheaper way in may lead on more cheaply.
                            existing.nodeCameFrom = current;
                            existing.gScore = g;
                            existing.fScore = g + existing.hScore;
                            openNodes.AddFirst(existing);
                        }

                        continue;
                    }

                    var node = new Node(neighbor, goal, current);
                    allNodes.Add(node);
                    openNodes.AddFirst(node);
                    if (ReferenceEquals(neighbor, goal))
                    {
                        return ReconstructPath<T>(node);
                    }
                }
            }

            return null;
        }
        finally
        {
            allNodes.Clear();
            openNodes.Clear();
        }
    }

    /// <summary>The route that ends at <paramref name="goalNode"/>, start first; entries that are not a <typeparamref name="T"/> are null.</summary>
    public static List<T?> ReconstructPath<T>(Node goalNode) where T : class, IPathNode
    {
        var path = new List<T?>();
        for (Node? node = goalNode; node != null; node = node.nodeCameFrom)
        {
            path.Add(node.pathNode as T);
        }

        path.Reverse();
        return path;
    }

    private static Node TakeLowestScore()
    {
        // Strictly lower wins, so the frontmost of equal scores (the most recently touched) is taken.
        LinkedListNode<Node> best = openNodes.First!;
        for (LinkedListNode<Node>? entry = best.Next; entry != null; entry = entry.Next)
        {
            if (entry.Value.fScore < best.Value.fScore)
            {
                best = entry;
            }
        }

        // A node listed twice has one score, so the frontmost listing is both the pick and the one removed.
        openNodes.Remove(best);
        return best.Value;
    }

    private static Node? FindNode(IPathNode pathNode)
    {
        for (int i = 0; i < allNodes.Count; i++)
        {
            if (ReferenceEquals(allNodes[i].pathNode, pathNode))
            {
                return allNodes[i];
            }
        }

        return null;
    }
}
