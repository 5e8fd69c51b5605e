/*
 * Answers box, ray and closest-point queries over a fixed set of triangles without testing each
 * one. The constructor copies the input, then Build recursively sorts ranges of the order array
 * and records a box per range in nodes. Query, RayCast and ClosestPoint walk that tree from node 0
 * with a small stack, skip boxes that cannot matter, and turn leaf slots into triangle numbers
 * through order. Nothing rebuilds the tree after construction, so the boxes stay right only while
 * the vertices stay unchanged.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Howlwood.Engine.Physics;

/// <summary>
/// A static triangle soup with a bounding-volume hierarchy over its triangles, in the mesh's own
/// space. Built once per mesh and shared by every collider that uses it.
/// </summary>
internal sealed class TriangleMesh
{
    private const int LeafSize = 4;
    /// <summary>
    /// Splitting by count halves the range at each level, and a walk leaves at most one sibling
    /// waiting per level, so the depth needed grows with log2 of the triangle count and stays far
    /// below 96.
    /// </summary>
    private const int StackSize = 96;

    private readonly Vector3[] vertices;
    private readonly int[] indices;
    /// <summary>
    /// Triangle numbers permuted so that each node covers one contiguous range; indices itself is
    /// never reordered.
    /// </summary>
    private readonly int[] order;
    private BvhNode[] nodes;
    private int nodeCount;

    public TriangleMesh(Vector3[] vertices, int[] indices)
    {
        this.vertices = (Vector3[])vertices.Clone();
        // Integer division drops one or two leftover indices at the end.
        int triangleCount = indices.Length / 3;
        this.indices = new int[triangleCount * 3];
        int kept = 0;
        for (int i = 0; i < triangleCount; i++)
        {
            int a = indices[i * 3];
            int b = indices[(i * 3) + 1];
            int c = indices[(i * 3) + 2];
            // The unsigned casts turn negative indices into huge values, so one comparison rejects
            // both ends of the range. Skipped triangles close the gap, so later ones get lower
            // numbers than in the input.
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
            {
                continue;
            }

            this.indices[kept * 3] = a;
            this.indices[(kept * 3) + 1] = b;
            this.indices[(kept * 3) + 2] = c;
            kept++;
        }

        TriangleCount = kept;
        order = new int[kept];
        for (int i = 0; i < kept; i++)
        {
            order[i] = i;
        }

        // A first guess that Build may outgrow: 10 triangles get 7 slots and use 7, while 20 get
        // 12 but need 15, which makes Build resize.
        nodes = new BvhNode[Math.Max(1, (2 * kept) / LeafSize + 2)];
        var centroids = new Vector3[kept];
        for (int i = 0; i < kept; i++)
        {
            GetTriangle(i, out Vector3 a, out Vector3 b, out Vector3 c);
            centroids[i] = (a + b + c) / 3f;
        }

        Min = new Vector3(float.MaxValue);
        Max = new Vector3(float.MinValue);
        // Covers all vertices, even those no kept triangle uses, so these bounds can be larger
        // than the root node's box.
        for (int i = 0; i < this.vertices.Length; i++)
        {
            Min = Vector3.Min(Min, this.vertices[i]);
            Max = Vector3.Max(Max, this.vertices[i]);
        }

        if (kept > 0)
        {
            // Slot 0 is claimed for the root before Build hands out child slots from nodeCount.
            nodeCount = 1;
            Build(0, 0, kept, centroids);
        }
        else
        {
            Min = Vector3.Zero;
            Max = Vector3.Zero;
        }
    }

    public int TriangleCount { get; }

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    /// <summary>
    /// Returns the live array, not a copy; writing to it would leave the node boxes and bounds
    /// stale.
    /// </summary>
    public Vector3[] Vertices => vertices;

    /// <summary>
    /// Takes a number below TriangleCount, as passed to visitors, not a position in order.
    /// </summary>
    public void GetTriangle(int triangle, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        int i = triangle * 3;
        a = vertices[indices[i]];
        b = vertices[indices[i + 1]];
        c = vertices[indices[i + 2]];
    }

    /// <summary>Visits every triangle whose box overlaps the given local box.</summary>
    [SkipLocalsInit]
    public void Query<T>(Vector3 min, Vector3 max, ref T visitor)
        where T : struct, ITreeVisitor
    {
        if (TriangleCount == 0)
        {
            return;
        }

        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref BvhNode node = ref nodes[stack[--top]];
            // Strict comparisons let boxes that merely touch count as overlapping.
            if (node.Min.X > max.X || node.Max.X < min.X
                || node.Min.Y > max.Y || node.Max.Y < min.Y
                || node.Min.Z > max.Z || node.Max.Z < min.Z)
            {
                continue;
            }

            if (node.Count > 0)
            {
                for (int i = 0; i < node.Count; i++)
                {
                    // Only the leaf's shared box was tested, so a visitor can receive triangles
                    // whose own box misses the query. Returning false ends the whole walk.
                    if (!visitor.Visit(order[node.Start + i]))
                    {
                        return;
                    }
                }
            }
            else if (top < StackSize - 1)
            {
                stack[top++] = node.Start;
                stack[top++] = node.Start + 1;
            }
        }
    }

    /// <summary>
    /// Visits triangles along a local ray (direction not normalised: the distance is measured in
    /// units of its length), nearer boxes first.
    /// </summary>
    [SkipLocalsInit]
    public void RayCast<T>(Vector3 origin, Vector3 direction, float maxDistance, ref T visitor)
        where T : struct, ITreeRayVisitor
    {
        if (TriangleCount == 0)
        {
            return;
        }

        Vector3 inverse = ShapeMath.InverseDirection(direction);
        if (!ShapeMath.RayAabb(origin, inverse, nodes[0].Min, nodes[0].Max, maxDistance, out float rootEnter))
        {
            return;
        }

        Span<int> stack = stackalloc int[StackSize];
        // Runs parallel to stack, holding the distance at which the ray enters each waiting box.
        Span<float> entries = stackalloc float[StackSize];
        int top = 0;
        stack[top] = 0;
        entries[top++] = rootEnter;
        while (top > 0)
        {
            top--;
            // The limit may have shrunk since this box was pushed, so it is checked again before
            // the node is opened.
            if (entries[top] > maxDistance)
            {
                continue;
            }

            ref BvhNode node = ref nodes[stack[top]];
            if (node.Count > 0)
            {
                for (int i = 0; i < node.Count; i++)
                {
                    // The visitor returns the new distance limit, or a negative value to stop.
                    // Returning the limit it was given changes nothing, and a larger one cannot
                    // widen the search.
                    float result = visitor.Visit(order[node.Start + i], maxDistance);
                    if (result < 0f)
                    {
                        return;
                    }

                    maxDistance = MathF.Min(maxDistance, result);
                }

                continue;
            }

            if (top >= StackSize - 2)
            {
                continue;
            }

            int left = node.Start;
            int right = node.Start + 1;
            bool hitsLeft = ShapeMath.RayAabb(origin, inverse, nodes[left].Min, nodes[left].Max, maxDistance, out float enterLeft);
            bool hitsRight = ShapeMath.RayAabb(origin, inverse, nodes[right].Min, nodes[right].Max, maxDistance, out float enterRight);
            // After the swap left is the nearer box; it is pushed last and so popped first,
            // letting an early hit prune the farther one.
            if (hitsLeft && hitsRight && enterRight < enterLeft)
            {
                (left, right) = (right, left);
                (enterLeft, enterRight) = (enterRight, enterLeft);
                (hitsLeft, hitsRight) = (hitsRight, hitsLeft);
            }

            if (hitsRight)
            {
                stack[top] = right;
                entries[top++] = enterRight;
            }

            if (hitsLeft)
            {
                stack[top] = left;
                entries[top++] = enterLeft;
            }
        }
    }

    /// <summary>
    /// The nearest triangle point to a local point, with distances measured after
    /// <paramref name="toWorld"/> (rotation and scale); <paramref name="minScale"/> is its smallest
    /// stretch, used to skip far boxes.
    /// </summary>
    [SkipLocalsInit]
    public bool ClosestPoint(Vector3 localPoint, in Matrix4x4 toWorld, float minScale, out Vector3 worldPoint)
    {
        worldPoint = Vector3.Zero;
        if (TriangleCount == 0)
        {
            return false;
        }

        Vector3 target = Vector3.Transform(localPoint, toWorld);
        float best = float.MaxValue;
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = 0;
        // Local distance times the smallest stretch never exceeds the world distance, so it is a
        // valid lower bound. With minScale 0.5, a box 4 units away locally gives 16 * 0.25 = 4
        // squared. Too large a minScale would skip boxes holding the answer.
        float scaleSquared = minScale * minScale;
        while (top > 0)
        {
            ref BvhNode node = ref nodes[stack[--top]];
            float boxDistance = Vector3.DistanceSquared(Vector3.Clamp(localPoint, node.Min, node.Max), localPoint) * scaleSquared;
            if (boxDistance >= best)
            {
                continue;
            }

            if (node.Count > 0)
            {
                for (int i = 0; i < node.Count; i++)
                {
                    GetTriangle(order[node.Start + i], out Vector3 a, out Vector3 b, out Vector3 c);
                    // Measured after the transform, because under uneven scale the nearest point
                    // in local space need not be the nearest in the world.
                    Vector3 p = ShapeMath.ClosestOnTriangle(
                        target,
                        Vector3.Transform(a, toWorld),
                        Vector3.Transform(b, toWorld),
                        Vector3.Transform(c, toWorld));
                    float d = Vector3.DistanceSquared(p, target);
                    if (d < best)
                    {
                        best = d;
                        worldPoint = p;
                    }
                }
            }
            else if (top < StackSize - 1)
            {
                int left = node.Start;
                int right = node.Start + 1;
                // Left unscaled, since the two are compared only with each other to put the nearer
                // child on top.
                float dl = Vector3.DistanceSquared(Vector3.Clamp(localPoint, nodes[left].Min, nodes[left].Max), localPoint);
                float dr = Vector3.DistanceSquared(Vector3.Clamp(localPoint, nodes[right].Min, nodes[right].Max), localPoint);
                if (dl < dr)
                {
                    stack[top++] = right;
                    stack[top++] = left;
                }
                else
                {
                    stack[top++] = left;
                    stack[top++] = right;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Fills node index for the range of order from start, count long, and reorders only inside
    /// that range.
    /// </summary>
    private void Build(int index, int start, int count, Vector3[] centroids)
    {
        Vector3 min = new(float.MaxValue);
        Vector3 max = new(float.MinValue);
        Vector3 centroidMin = new(float.MaxValue);
        Vector3 centroidMax = new(float.MinValue);
        for (int i = start; i < start + count; i++)
        {
            GetTriangle(order[i], out Vector3 a, out Vector3 b, out Vector3 c);
            min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
            max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
            // Boxes enclose whole triangles, but the split axis comes from centroids alone.
            centroidMin = Vector3.Min(centroidMin, centroids[order[i]]);
            centroidMax = Vector3.Max(centroidMax, centroids[order[i]]);
        }

        nodes[index].Min = min;
        nodes[index].Max = max;
        if (count <= LeafSize)
        {
            nodes[index].Start = start;
            nodes[index].Count = count;
            return;
        }

        Vector3 spread = centroidMax - centroidMin;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : (spread.Y >= spread.Z ? 1 : 2);
        Array.Sort(order, start, count, new AxisComparer(centroids, axis));
        // Splitting by count rather than position ends the recursion even when all centroids
        // coincide; 5 triangles become 2 and 3.
        int half = count / 2;

        // Children sit side by side so a node needs one link.
        int children = nodeCount;
        nodeCount += 2;
        if (nodeCount > nodes.Length)
        {
            Array.Resize(ref nodes, Math.Max(nodes.Length * 2, nodeCount));
        }

        // Written through nodes[index] because a resize here or in a deeper call replaces the
        // array, which would leave a held ref pointing at the old one.
        nodes[index].Start = children;
        nodes[index].Count = 0;
        Build(children, start, half, centroids);
        Build(children + 1, start + half, count - half, centroids);
    }

    /// <summary>
    /// Count above zero marks a leaf whose Start is a position in order; Count zero marks an inner
    /// node whose Start is its left child, with the right one next to it.
    /// </summary>
    private struct BvhNode
    {
        public Vector3 Min;
        public int Start;
        public Vector3 Max;
        public int Count;
    }

    private sealed class AxisComparer : IComparer<int>
    {
        private readonly Vector3[] centroids;
        private readonly int axis;

        public AxisComparer(Vector3[] centroids, int axis)
        {
            this.centroids = centroids;
            this.axis = axis;
        }

        /// <summary>
        /// Receives triangle numbers, the values stored in order, and compares their centroids on
        /// the chosen axis.
        /// </summary>
        public int Compare(int x, int y) => centroids[x][axis].CompareTo(centroids[y][axis]);
    }
}
