/*
 * Exercises the graph search in Pathfinding.FindPath with small hand-built graphs. GraphNode
 * supplies what the search asks for: neighbours, a distance to an adjacent node and an estimate of
 * the remaining way. Nodes are picked by cost so far plus estimate, and the search ends as soon as
 * the goal turns up among the neighbours of the node being expanded. The search works on static
 * collections, so some tests also check that these are empty afterwards.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class PathfindingTests
{
    [Fact]
    public void StartEqualToGoalGivesStartAloneWithoutSearching()
    {
        var a = new GraphNode("A");

        List<GraphNode?>? path = Pathfinding.FindPath(a, a);

        Assert.Equal(new[] { a }, path);
        // The neighbours are not even requested when start and goal are the same node.
        Assert.Equal(0, a.NeighborReads);
    }

    [Fact]
    public void LineGraphIsWalkedInOrder()
    {
        var a = new GraphNode("A");
        var b = new GraphNode("B");
        var c = new GraphNode("C");
        GraphNode.Link(a, b, 1f);
        GraphNode.Link(b, c, 1f);

        Assert.Equal(new[] { a, b, c }, Pathfinding.FindPath(a, c));
        AssertSharedStateEmpty();
    }

    [Fact]
    public void UnreachableGoalGivesNullAndLeavesNoState()
    {
        var a = new GraphNode("A");
        var b = new GraphNode("B");
        var island = new GraphNode("Island");
        GraphNode.Link(a, b, 1f);

        // No route is reported as null, not as an empty list, and the shared collections are
        // cleared on this way out too.
        Assert.Null(Pathfinding.FindPath(a, island));
        AssertSharedStateEmpty();
    }

    [Fact]
    public void GoalReachedAsFirstNeighbourEndsTheSearchOnTheExpensiveEdge()
    {
        var start = new GraphNode("S");
        var detour = new GraphNode("D");
        var goal = new GraphNode("G");
        GraphNode.Link(start, goal, 10f);
        GraphNode.Link(start, detour, 1f);
        GraphNode.Link(detour, goal, 1f);

        // The detour costs 1 + 1 = 2 against 10, but the goal is already seen while the start is
        // being expanded. A path is therefore not always the cheapest one.
        Assert.Equal(new[] { start, goal }, Pathfinding.FindPath(start, goal));
    }

    [Fact]
    public void CheaperRouteToAnExpandedNodeReparentsIt()
    {
        // X is first reached over 10, then over Y for 2; the goal hangs off X.
        var start = new GraphNode("S");
        var x = new GraphNode("X");
        var y = new GraphNode("Y");
        var goal = new GraphNode("G");
        GraphNode.Link(start, x, 10f);
        GraphNode.Link(start, y, 1f);
        // Y, at cost 1, is expanded before X at cost 10. Through Y the cost of X falls to 1 + 1 =
        // 2, so its predecessor changes from S to Y before X leads to the goal.
        GraphNode.Link(y, x, 1f);
        GraphNode.LinkOneWay(x, goal, 1f);

        Assert.Equal(new[] { start, y, x, goal }, Pathfinding.FindPath(start, goal));
    }

    [Fact]
    public void NewNodeCostIsAskedFromTheNodeTowardItsPredecessor()
    {
        // From S's side A costs 5 and B 3; from their own side A costs 1. Only the latter decides.
        var start = new GraphNode("S");
        var a = new GraphNode("A");
        var b = new GraphNode("B");
        var goal = new GraphNode("G");
        start.AddEdge(a, 5f);
        start.AddEdge(b, 3f);
        // Overwrites nothing in S's own table: each node keeps its own distances, so the two
        // directions of an edge can differ. With 1 against 3, A is expanded first and reaches the
        // goal; 5 against 3 would have favoured B.
        a.SetDistance(start, 1f);
        b.SetDistance(start, 3f);
        GraphNode.LinkOneWay(a, goal, 1f);
        GraphNode.LinkOneWay(b, goal, 1f);

        Assert.Equal(new[] { start, a, goal }, Pathfinding.FindPath(start, goal));
    }

    [Fact]
    public void HeuristicSteersTheExpansion()
    {
        // Two equal branches; the estimate makes the right one look closer, so it is expanded first.
        var start = new GraphNode("S");
        var left = new GraphNode("L");
        var right = new GraphNode("R");
        var goal = new GraphNode("G");
        GraphNode.Link(start, left, 1f);
        GraphNode.Link(start, right, 1f);
        GraphNode.LinkOneWay(left, goal, 1f);
        GraphNode.LinkOneWay(right, goal, 1f);
        // The ranking becomes 1 + 5 = 6 for the left node and 1 + 0 = 1 for the right one. With
        // equal estimates the two would tie.
        left.Estimate = 5f;
        right.Estimate = 0f;

        Assert.Equal(new[] { start, right, goal }, Pathfinding.FindPath(start, goal));
    }

    /// <summary>
    /// The collections are static, so nodes left behind by one search would still be there when the
    /// next one begins.
    /// </summary>
    private static void AssertSharedStateEmpty()
    {
        Assert.Equal(0, Pathfinding.AllNodesCount);
        Assert.Equal(0, Pathfinding.OpenNodesCount);
    }

    private sealed class GraphNode : Pathfinding.IPathNode
    {
        private readonly List<Pathfinding.IPathNode> neighbors = new();
        /// <summary>
        /// Holds the cost from this node's side, keyed by node identity. It may contain nodes that
        /// are not neighbours.
        /// </summary>
        private readonly Dictionary<Pathfinding.IPathNode, float> distances = new();
        private readonly string name;

        public GraphNode(string name)
        {
            this.name = name;
        }

        /// <summary>
        /// Counts requests for the neighbour sequence, not the items read from it.
        /// </summary>
        public int NeighborReads { get; private set; }

        public float Estimate { get; set; }

        public IEnumerable<Pathfinding.IPathNode> Neighbors
        {
            get
            {
                NeighborReads++;
                return neighbors;
            }
        }

        public static void Link(GraphNode first, GraphNode second, float cost)
        {
            first.AddEdge(second, cost);
            second.AddEdge(first, cost);
        }

        /// <summary>
        /// Walkable in one direction, but the target also gets a distance back, because the search
        /// asks a newly reached node for its distance to its predecessor. Without that entry
        /// GetDistance would throw.
        /// </summary>
        public static void LinkOneWay(GraphNode from, GraphNode to, float cost)
        {
            from.AddEdge(to, cost);
            to.SetDistance(from, cost);
        }

        public void AddEdge(GraphNode other, float cost)
        {
            neighbors.Add(other);
            distances[other] = cost;
        }

        /// <summary>
        /// Makes a distance answerable without making the other node a neighbour.
        /// </summary>
        public void SetDistance(GraphNode other, float cost) => distances[other] = cost;

        /// <summary>
        /// Throws KeyNotFoundException for a node with no recorded distance, so a forgotten edge
        /// fails the test loudly.
        /// </summary>
        public float GetDistance(Pathfinding.IPathNode otherPathNode) => distances[otherPathNode];

        /// <summary>
        /// The estimate belongs to the node and ignores the goal. It is 0 by default, which leaves
        /// the ranking to the cost alone.
        /// </summary>
        public float GetHeuristicDistanceEstimate(Pathfinding.IPathNode otherPathNode) => Estimate;

        public override string ToString() => name;
    }
}
