/*
 * Holds items' boxes in a binary tree laid out in one node array, where leaves carry the items and
 * each inner node encloses its two children. A proxy id is the leaf's index in that array and
 * stays the same through moves and rebuilds until the proxy is destroyed or the tree cleared.
 * Adding, moving and removing go through InsertLeaf and RemoveLeaf, which use Refit to renew boxes
 * and heights and to rotate where one side grew too tall. Query and RayCast walk down from the
 * root and hand items to a visitor, which must not change the tree meanwhile, as the walk keeps
 * the array it began with.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Howlwood.Engine.Physics;

/// <summary>
/// A balanced bounding-volume tree of axis-aligned boxes that grows and shrinks as items come and
/// go. Boxes are stored grown by <see cref="Margin"/> so small moves do not touch the tree.
/// Queries walk it with a stack on the call stack and never allocate.
/// </summary>
internal sealed class AabbTree
{
    /// <summary>
    /// Marks a missing link; 0 would not do, as it is a valid node index.
    /// </summary>
    private const int Null = -1;
    /// <summary>
    /// A walk takes one node off and puts at most two on, so it needs about one slot per level of
    /// the tree.
    /// </summary>
    private const int StackSize = 96;

    private Node[] nodes = new Node[64];
    private int root = Null;
    /// <summary>
    /// First unused node. The rest follow through their `Parent` fields.
    /// </summary>
    private int freeList = Null;
    private int nodeCount;

    public AabbTree(float margin)
    {
        Margin = margin;
        BuildFreeList(0);
    }

    public float Margin { get; }

    /// <summary>
    /// Leaves only; a tree of n leaves has n - 1 inner nodes besides.
    /// </summary>
    public int Count { get; private set; }

    /// <summary>Leaves inserted since the last <see cref="Rebuild"/>.</summary>
    public int InsertsSinceRebuild { get; private set; }

    public int CreateProxy(Vector3 min, Vector3 max, int item)
    {
        int proxy = Allocate();
        Vector3 margin = new(Margin);
        // Grown on each side: with a margin of 0.1, a box from 0 to 1 is stored as -0.1 to 1.1.
        nodes[proxy].Min = min - margin;
        nodes[proxy].Max = max + margin;
        nodes[proxy].Item = item;
        nodes[proxy].Height = 0;
        InsertLeaf(proxy);
        Count++;
        InsertsSinceRebuild++;
        return proxy;
    }

    /// <summary>
    /// Needs the id of a live leaf. It is unlinked before it is freed, because Free overwrites the
    /// `Parent` that RemoveLeaf reads.
    /// </summary>
    public void DestroyProxy(int proxy)
    {
        RemoveLeaf(proxy);
        Free(proxy);
        Count--;
    }

    /// <summary>Updates a proxy's box; returns true when the tree had to be changed.</summary>
    public bool MoveProxy(int proxy, Vector3 min, Vector3 max)
    {
        ref Node node = ref nodes[proxy];
        if (node.Min.X <= min.X && node.Min.Y <= min.Y && node.Min.Z <= min.Z
            && node.Max.X >= max.X && node.Max.Y >= max.Y && node.Max.Z >= max.Z)
        {
            // Still inside the grown box, unless that box has become far too large for it.
            Vector3 slack = (node.Max - node.Min) - (max - min);
            // A fresh box has a slack of twice the margin, so an item may shrink by two more
            // margins before it is stored again. With a margin of 0.1, an item that goes from 1 to
            // 0.7 has 1.2 - 0.7 = 0.5 of slack, over the limit of 0.4.
            float limit = 4f * Margin;
            if (slack.X <= limit && slack.Y <= limit && slack.Z <= limit)
            {
                return false;
            }
        }

        // Taking the leaf out first frees its old parent, which InsertLeaf then uses for the new
        // one, so a move does not enlarge the array. The leaf itself is not freed and keeps its id
        // and item.
        RemoveLeaf(proxy);
        Vector3 margin = new(Margin);
        nodes[proxy].Min = min - margin;
        nodes[proxy].Max = max + margin;
        InsertLeaf(proxy);
        InsertsSinceRebuild++;
        return true;
    }

    /// <summary>
    /// Rebuilds the inner nodes top-down, splitting at the median along the widest axis. Leaves
    /// keep their proxy ids. Insertion one by one makes a looser tree; this tightens it after a
    /// scene's worth of colliders came in at once.
    /// </summary>
    public void Rebuild()
    {
        InsertsSinceRebuild = 0;
        // One or two leaves can be arranged in only one way.
        if (root == Null || Count < 3)
        {
            return;
        }

        var leaves = new int[Count];
        int found = 0;
        var pending = new Stack<int>();
        pending.Push(root);
        // Gathers the leaves and frees the inner nodes on the way down. Those n - 1 nodes are just
        // what BuildRange takes back, so the array does not grow during a rebuild.
        while (pending.Count > 0)
        {
            int index = pending.Pop();
            if (nodes[index].Child1 == Null)
            {
                leaves[found++] = index;
                continue;
            }

            pending.Push(nodes[index].Child1);
            pending.Push(nodes[index].Child2);
            Free(index);
        }

        // Indexed by proxy id rather than by place in `leaves`, hence the length of the whole node
        // array.
        var centers = new Vector3[nodes.Length];
        for (int i = 0; i < found; i++)
        {
            int leaf = leaves[i];
            centers[leaf] = (nodes[leaf].Min + nodes[leaf].Max) * 0.5f;
        }

        root = BuildRange(leaves, 0, found, centers);
        nodes[root].Parent = Null;
    }

    public int ItemOf(int proxy) => nodes[proxy].Item;

    /// <summary>
    /// Proxy ids handed out before this no longer stand for anything and must not be used again.
    /// </summary>
    public void Clear()
    {
        nodes = new Node[64];
        root = Null;
        nodeCount = 0;
        Count = 0;
        InsertsSinceRebuild = 0;
        BuildFreeList(0);
    }

    /// <summary>
    /// Calls the visitor for leaves whose stored box overlaps or touches the given one, until it
    /// returns false. Stored boxes are grown by the margin, so the visitor can also get items that
    /// are only near and has to test the exact shape itself if that matters. It is passed by
    /// reference so that what it gathers reaches the caller. The stack is left unzeroed, which
    /// works because a slot is written before it is read.
    /// </summary>
    [SkipLocalsInit]
    public void Query<T>(Vector3 min, Vector3 max, ref T visitor)
        where T : struct, ITreeVisitor
    {
        if (root == Null)
        {
            return;
        }

        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = root;
        Node[] all = nodes;
        while (top > 0)
        {
            int index = stack[--top];
            ref Node node = ref all[index];
            // Being apart on one axis is enough to drop the node and everything below it.
            if (node.Min.X > max.X || node.Max.X < min.X
                || node.Min.Y > max.Y || node.Max.Y < min.Y
                || node.Min.Z > max.Z || node.Max.Z < min.Z)
            {
                continue;
            }

            // A missing first child marks a leaf; inner nodes have both children.
            if (node.Child1 == Null)
            {
                if (!visitor.Visit(node.Item))
                {
                    return;
                }
            }
            else if (top < StackSize - 1)
            {
                stack[top++] = node.Child1;
                stack[top++] = node.Child2;
            }
        }
    }

    /// <summary>
    /// Walks the leaves whose boxes (grown by <paramref name="extent"/>, for swept boxes) the ray
    /// crosses, nearer boxes first. Returns the final maximum distance, negative when stopped.
    /// </summary>
    [SkipLocalsInit]
    public float RayCast<T>(Vector3 origin, Vector3 direction, float maxDistance, Vector3 extent, ref T visitor)
        where T : struct, ITreeRayVisitor
    {
        if (root == Null)
        {
            return maxDistance;
        }

        // Worked out once here, as each box test along the way uses it.
        Vector3 inverse = ShapeMath.InverseDirection(direction);
        Span<int> stack = stackalloc int[StackSize];
        Span<float> entries = stackalloc float[StackSize];
        Node[] all = nodes;
        int top = 0;
        // The root is tested on its own because the loop tests children before pushing them. A
        // miss hands back the distance unchanged.
        if (!ShapeMath.RayAabb(origin, inverse, all[root].Min - extent, all[root].Max + extent, maxDistance, out float rootEnter))
        {
            return maxDistance;
        }

        stack[top] = root;
        entries[top++] = rootEnter;
        while (top > 0)
        {
            top--;
            // The limit may have shrunk since this node was pushed: one entered at 8 is dropped
            // once a hit at 5 was found.
            if (entries[top] > maxDistance)
            {
                continue;
            }

            ref Node node = ref all[stack[top]];
            if (node.Child1 == Null)
            {
                // The visitor answers with the new maximum distance, or a negative value to end
                // the walk. A larger answer cannot lengthen the ray again, because of the Min
                // below.
                float result = visitor.Visit(node.Item, maxDistance);
                if (result < 0f)
                {
                    return result;
                }

                maxDistance = MathF.Min(maxDistance, result);
                continue;
            }

            ref Node first = ref all[node.Child1];
            ref Node second = ref all[node.Child2];
            bool hitsFirst = ShapeMath.RayAabb(origin, inverse, first.Min - extent, first.Max + extent, maxDistance, out float enterFirst);
            bool hitsSecond = ShapeMath.RayAabb(origin, inverse, second.Min - extent, second.Max + extent, maxDistance, out float enterSecond);
            if (top >= StackSize - 2)
            {
                continue;
            }

            // Push the far child first so the near one is taken next.
            if (hitsFirst && hitsSecond)
            {
                // Taking the nearer child first tends to shorten the ray early, so that more of
                // the far boxes can be skipped. On a tie `Child1` comes first.
                if (enterFirst <= enterSecond)
                {
                    stack[top] = node.Child2;
                    entries[top++] = enterSecond;
                    stack[top] = node.Child1;
                    entries[top++] = enterFirst;
                }
                else
                {
                    stack[top] = node.Child1;
                    entries[top++] = enterFirst;
                    stack[top] = node.Child2;
                    entries[top++] = enterSecond;
                }
            }
            else if (hitsFirst)
            {
                stack[top] = node.Child1;
                entries[top++] = enterFirst;
            }
            else if (hitsSecond)
            {
                stack[top] = node.Child2;
                entries[top++] = enterSecond;
            }
        }

        return maxDistance;
    }

    /// <summary>
    /// Builds a subtree over a slice of `leaves` and returns its top node. Halving by count makes
    /// it end even when all centres coincide, and keeps the sides even: 5 leaves split into 2 and
    /// 3.
    /// </summary>
    private int BuildRange(int[] leaves, int start, int count, Vector3[] centers)
    {
        // A single leaf is used as it stands, which is how proxy ids survive a rebuild.
        if (count == 1)
        {
            return leaves[start];
        }

        Vector3 low = new(float.MaxValue);
        Vector3 high = new(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            low = Vector3.Min(low, centers[leaves[i]]);
            high = Vector3.Max(high, centers[leaves[i]]);
        }

        Vector3 spread = high - low;
        // On equal spreads X goes before Y and Y before Z.
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : (spread.Y >= spread.Z ? 1 : 2);
        // Sorts only this slice, so the two halves can be passed on as ranges of the same array.
        Array.Sort(leaves, start, count, Comparer<int>.Create((a, b) => centers[a][axis].CompareTo(centers[b][axis])));
        int half = count / 2;
        int first = BuildRange(leaves, start, half, centers);
        int second = BuildRange(leaves, start + half, count - half, centers);
        // Made after both halves, whose boxes and heights it is built from.
        int parent = Allocate();
        nodes[parent].Child1 = first;
        nodes[parent].Child2 = second;
        nodes[parent].Min = Vector3.Min(nodes[first].Min, nodes[second].Min);
        nodes[parent].Max = Vector3.Max(nodes[first].Max, nodes[second].Max);
        nodes[parent].Height = 1 + Math.Max(nodes[first].Height, nodes[second].Height);
        nodes[first].Parent = parent;
        nodes[second].Parent = parent;
        return parent;
    }

    /// <summary>
    /// The surface of the box, used as the price of a node, since a larger surface is met by more
    /// rays and queries. A box of 1 by 2 by 3 gives 2 * (2 + 6 + 3) = 22.
    /// </summary>
    private static float Area(Vector3 min, Vector3 max)
    {
        Vector3 d = max - min;
        return 2f * ((d.X * d.Y) + (d.Y * d.Z) + (d.Z * d.X));
    }

    private int Allocate()
    {
        if (freeList == Null)
        {
            int old = nodes.Length;
            // Replaces the array, so a reference into the old one would write to a dead copy.
            // Callers therefore index `nodes` again after Allocate.
            Array.Resize(ref nodes, old * 2);
            BuildFreeList(old);
        }

        int index = freeList;
        // The link must be read before the next line wipes the node.
        freeList = nodes[index].Parent;
        // With no children the node counts as a leaf until a caller links some.
        nodes[index] = new Node { Parent = Null, Child1 = Null, Child2 = Null, Height = 0, Item = -1 };
        nodeCount++;
        return index;
    }

    private void Free(int index)
    {
        // While a node is free, `Parent` holds the next free node instead of a tree link.
        nodes[index].Parent = freeList;
        nodes[index].Height = -1;
        freeList = index;
        nodeCount--;
    }

    /// <summary>
    /// Chains the nodes from `from` to the end and makes them the whole free list, so it may run
    /// only when no other free node would be lost. After growth from 64 to 128 the chain runs 64,
    /// 65 and so on to 127.
    /// </summary>
    private void BuildFreeList(int from)
    {
        for (int i = from; i < nodes.Length - 1; i++)
        {
            nodes[i].Parent = i + 1;
            nodes[i].Height = -1;
        }

        nodes[^1].Parent = Null;
        nodes[^1].Height = -1;
        freeList = from;
    }

    private void InsertLeaf(int leaf)
    {
        if (root == Null)
        {
            root = leaf;
            nodes[leaf].Parent = Null;
            return;
        }

        Vector3 leafMin = nodes[leaf].Min;
        Vector3 leafMax = nodes[leaf].Max;
        // Goes down to the node that is cheapest to pair with the new leaf, judged by how much
        // surface the tree would gain.
        int index = root;
        while (nodes[index].Child1 != Null)
        {
            ref Node node = ref nodes[index];
            int child1 = node.Child1;
            int child2 = node.Child2;
            float area = Area(node.Min, node.Max);
            float combinedArea = Area(Vector3.Min(node.Min, leafMin), Vector3.Max(node.Max, leafMax));
            float cost = 2f * combinedArea;
            // What going deeper costs in any case, because this node must then grow to hold the
            // leaf. With an area of 10 and a combined area of 12, pairing here costs 24 and each
            // child starts from 4.
            float inheritance = 2f * (combinedArea - area);
            float cost1 = ChildCost(child1, leafMin, leafMax) + inheritance;
            float cost2 = ChildCost(child2, leafMin, leafMax) + inheritance;
            // Stops at an inner node only if pairing here beats both children; otherwise the walk
            // goes on, to the second child on a tie.
            if (cost < cost1 && cost < cost2)
            {
                break;
            }

            index = cost1 < cost2 ? child1 : child2;
        }

        int sibling = index;
        int oldParent = nodes[sibling].Parent;
        // The new node takes the sibling's place under the old parent and holds the sibling and
        // the leaf. The sibling may be a whole subtree.
        int newParent = Allocate();
        nodes[newParent].Parent = oldParent;
        nodes[newParent].Min = Vector3.Min(leafMin, nodes[sibling].Min);
        nodes[newParent].Max = Vector3.Max(leafMax, nodes[sibling].Max);
        nodes[newParent].Height = nodes[sibling].Height + 1;
        if (oldParent != Null)
        {
            if (nodes[oldParent].Child1 == sibling)
            {
                nodes[oldParent].Child1 = newParent;
            }
            else
            {
                nodes[oldParent].Child2 = newParent;
            }
        }
        else
        {
            root = newParent;
        }

        nodes[newParent].Child1 = sibling;
        nodes[newParent].Child2 = leaf;
        nodes[sibling].Parent = newParent;
        nodes[leaf].Parent = newParent;
        // The boxes and heights above do not know of the leaf yet, so they are renewed from the
        // new parent up to the root.
        Refit(nodes[leaf].Parent);
    }

    private float ChildCost(int child, Vector3 leafMin, Vector3 leafMax)
    {
        ref Node node = ref nodes[child];
        float combined = Area(Vector3.Min(node.Min, leafMin), Vector3.Max(node.Max, leafMax));
        // Pairing with a leaf adds a whole new node, while an inner child only grows. For an area
        // of 6 and a combined area of 8, a leaf costs 8 and an inner child 2.
        return node.Child1 == Null ? combined : combined - Area(node.Min, node.Max);
    }

    private void RemoveLeaf(int leaf)
    {
        // The only leaf has no parent to take out, so the tree just becomes empty.
        if (leaf == root)
        {
            root = Null;
            return;
        }

        int parent = nodes[leaf].Parent;
        int grandParent = nodes[parent].Parent;
        // The parent would be left with one child, so the sibling moves up into its place and the
        // parent is freed.
        int sibling = nodes[parent].Child1 == leaf ? nodes[parent].Child2 : nodes[parent].Child1;
        if (grandParent != Null)
        {
            if (nodes[grandParent].Child1 == parent)
            {
                nodes[grandParent].Child1 = sibling;
            }
            else
            {
                nodes[grandParent].Child2 = sibling;
            }

            nodes[sibling].Parent = grandParent;
            Free(parent);
            Refit(grandParent);
        }
        else
        {
            // Nothing lies above the sibling now and its own box has not changed, so no refit is
            // needed.
            root = sibling;
            nodes[sibling].Parent = Null;
            Free(parent);
        }
    }

    /// <summary>
    /// Must start at an inner node or at Null, since it reads both children. Going upwards means
    /// the children are up to date when their parent is worked out.
    /// </summary>
    private void Refit(int index)
    {
        while (index != Null)
        {
            // A rotation can put another node in this place, so the walk goes on from the returned
            // one.
            index = Balance(index);
            ref Node node = ref nodes[index];
            ref Node child1 = ref nodes[node.Child1];
            ref Node child2 = ref nodes[node.Child2];
            node.Height = 1 + Math.Max(child1.Height, child2.Height);
            node.Min = Vector3.Min(child1.Min, child2.Min);
            node.Max = Vector3.Max(child1.Max, child2.Max);
            index = node.Parent;
        }
    }

    // A tree rotation where one side is more than one level taller; returns the subtree's new root.
    private int Balance(int indexA)
    {
        ref Node a = ref nodes[indexA];
        if (a.Child1 == Null || a.Height < 2)
        {
            return indexA;
        }

        int indexB = a.Child1;
        int indexC = a.Child2;
        // A difference of one level is left alone. With heights of 3 on the second side and 1 on
        // the first, it is 2 and the second child is lifted. The lifted child then has a height of
        // at least 2, so it has children to hand over.
        int balance = nodes[indexC].Height - nodes[indexB].Height;
        if (balance > 1)
        {
            return Rotate(indexA, indexC, indexB, isUpFromSecond: true);
        }

        if (balance < -1)
        {
            return Rotate(indexA, indexB, indexC, isUpFromSecond: false);
        }

        return indexA;
    }

    // Lifts the taller child up over its parent a; the shorter grandchild moves down under a.
    private int Rotate(int indexA, int indexUp, int indexOther, bool isUpFromSecond)
    {
        ref Node a = ref nodes[indexA];
        ref Node up = ref nodes[indexUp];
        int indexF = up.Child1;
        int indexG = up.Child2;
        ref Node f = ref nodes[indexF];
        ref Node g = ref nodes[indexG];

        up.Child1 = indexA;
        // Takes over the parent of a before the next line overwrites it.
        up.Parent = a.Parent;
        a.Parent = indexUp;
        // The node above must point to the lifted child; without one, the lifted child is the new
        // root.
        if (up.Parent != Null)
        {
            if (nodes[up.Parent].Child1 == indexA)
            {
                nodes[up.Parent].Child1 = indexUp;
            }
            else
            {
                nodes[up.Parent].Child2 = indexUp;
            }
        }
        else
        {
            root = indexUp;
        }

        ref Node other = ref nodes[indexOther];
        int keep;
        int move;
        // The taller grandchild stays under the lifted node and so rises a level. The other one
        // fills the slot in a that the lifted child left.
        if (f.Height > g.Height)
        {
            keep = indexF;
            move = indexG;
        }
        else
        {
            keep = indexG;
            move = indexF;
        }

        up.Child2 = keep;
        if (isUpFromSecond)
        {
            a.Child2 = move;
        }
        else
        {
            a.Child1 = move;
        }

        nodes[move].Parent = indexA;
        // Node a is worked out first because it is now a child of the lifted node. With the other
        // child at height 1 and grandchildren at 2 and 1, a drops from 4 to 2 and the lifted node
        // ends at 3.
        a.Min = Vector3.Min(other.Min, nodes[move].Min);
        a.Max = Vector3.Max(other.Max, nodes[move].Max);
        up.Min = Vector3.Min(a.Min, nodes[keep].Min);
        up.Max = Vector3.Max(a.Max, nodes[keep].Max);
        a.Height = 1 + Math.Max(other.Height, nodes[move].Height);
        up.Height = 1 + Math.Max(a.Height, nodes[keep].Height);
        return indexUp;
    }

    private struct Node
    {
        public Vector3 Min;
        /// <summary>
        /// The tree parent of a node in use, or the next free node of an unused one.
        /// </summary>
        public int Parent;
        public Vector3 Max;
        public int Child1;
        public int Child2;
        /// <summary>
        /// 0 for a leaf, one more than the taller child for an inner node, -1 for a free one.
        /// </summary>
        public int Height;
        /// <summary>
        /// The caller's value, set on leaves; inner nodes keep -1.
        /// </summary>
        public int Item;
    }
}
