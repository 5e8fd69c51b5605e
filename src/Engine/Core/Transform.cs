/*
 * Keeps an object's place in the hierarchy and converts between its local and its world pose. The
 * local position, rotation and scale are the stored truth; the world matrix, rotation and scale
 * are caches. A setter writes a local value and calls MarkDirty, which flags this transform and
 * its descendants, and the next world read runs Refresh, which brings the parent up to date first.
 * World setters convert through the parent and store a local value. SetParent swaps the links
 * through Runtime.Reparent and then marks the caches dirty, since the link methods leave them
 * alone.
 */
using System.Numerics;

namespace Howlwood.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object in a hierarchy. World values are cached and
/// recomputed lazily when this transform or a parent changes.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    /// <summary>Registered colliders on this object; while any, a move is reported to the physics.</summary>
    internal int ColliderWatchCount;

    /// <summary>Waiting in the physics' list of moved transforms.</summary>
    internal bool IsMoveQueued;

    /// <summary>
    /// Both start set, so the first world read fills the caches. Until that read MarkDirty returns
    /// at once, and local writes leave Version as it is.
    /// </summary>
    private bool isWorldDirty = true;
    private bool isInverseDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;

    /// <summary>
    /// Changes whenever the world pose may have changed since it was last read; lets observers
    /// (renderers, colliders) skip objects that did not move.
    /// </summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.parent != null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalised on every write, so that rounding from repeated products, as in Rotate,
            // does not build up. The value must have a length above zero, or the result is NaN.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        // The angles are not stored but rebuilt from the quaternion, so a read may give other
        // angles for the same rotation than those last set.
        get => Quaternions.ToEuler(localRotation);
        set => LocalRotation = Quaternions.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }
        set
        {
            if (parent == null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = parent.InverseTransformPoint(value);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            if (parent == null)
            {
                LocalRotation = value;
            }
            else
            {
                // Solves parent * local = value for local; Refresh multiplies in the same order,
                // so a later read gives the value back.
                LocalRotation = Quaternion.Inverse(parent.Rotation) * value;
            }
        }
    }

    public Vector3 EulerAngles
    {
        get => Quaternions.ToEuler(Rotation);
        set => Rotation = Quaternions.Euler(value);
    }

    /// <summary>World scale, the product of the local scales up the hierarchy.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return lossyScale;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (isInverseDirty)
            {
                // A matrix with a zero scale on some axis has no inverse. Identity then stands in,
                // so InverseTransformPoint returns its input, and a world position set on a child
                // is stored unchanged as its local position.
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal))
                {
                    worldToLocal = Matrix4x4.Identity;
                }

                isInverseDirty = false;
            }

            return worldToLocal;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quaternions.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so that one MarkDirty covers both; the rotation must be
        // normalised here because the LocalRotation setter is bypassed.
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector into world space with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    public void Translate(Vector3 delta, bool inWorldSpace = false)
    {
        // An own-space delta is turned but not scaled: with a scale of 2, a delta of length 1
        // still moves the object 1 world unit.
        Position += inWorldSpace ? delta : TransformDirection(delta);
    }

    /// <summary>Rotates by Euler angles about the own axes, or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        Quaternion delta = Quaternions.Euler(eulerDegrees);
        if (inWorldSpace)
        {
            // In a quaternion product the right factor acts first. With delta on the left it turns
            // the finished world pose about the world's axes; on the right, as below, it turns
            // about the object's own.
            Rotation = delta * Rotation;
        }
        else
        {
            LocalRotation = localRotation * delta;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion delta = Quaternions.AngleAxis(degrees, axis);
        // Turns the offset from the pivot, then the orientation by the same delta. Half a turn
        // about Y around the origin takes (1, 0, 0) to (-1, 0, 0).
        Position = point + Vector3.Transform(Position - point, delta);
        Rotation = delta * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 direction = worldPosition - Position;
        // Compares a squared length, so the limit is a distance of 0.00001. Closer than that there
        // is no usable direction, and the rotation is kept.
        if (direction.LengthSquared() < 1e-10f)
        {
            return;
        }

        Rotation = Quaternions.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>A direct child by name, or a descendant by a path "a/b/c".</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        int start = 0;
        while (current != null && start <= path.Length)
        {
            // For "a/b" the first pass looks up "a" and moves start to 2; the second finds no
            // slash and returns the lookup of "b". A missing part ends the walk with null. Where
            // siblings share a name, only the first is followed.
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            ReadOnlySpan<char> part = path.AsSpan(start, end - start);
            current = current.FindChild(part);
            if (slash < 0)
            {
                return current;
            }

            start = slash + 1;
        }

        return current;
    }

    /// <summary>
    /// Counts a transform as a child of itself, which lets SetParent refuse itself as a parent with
    /// the same test.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t.parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent))
        {
            return;
        }

        if (newParent != null && newParent.IsChildOf(this))
        {
            Log.Error($"Cannot parent '{Name}' under its own descendant '{newParent.Name}'.");
            return;
        }

        // Read before the links change, as afterwards these would be computed from the new parent.
        // The read also leaves this transform clean, so that a later MarkDirty reaches its
        // descendants.
        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = LossyScale;

        Runtime.Reparent(this, newParent);

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            if (newParent != null)
            {
                Vector3 parentScale = newParent.LossyScale;
                // Undoes the product in Refresh per axis: a world scale of 6 under a parent scale
                // of 2 gives 3 locally. The field is written directly because the MarkDirty below
                // covers it.
                localScale = new Vector3(
                    SafeDivide(scale.X, parentScale.X),
                    SafeDivide(scale.Y, parentScale.Y),
                    SafeDivide(scale.Z, parentScale.Z));
            }
            else
            {
                localScale = scale;
            }
        }

        // Needed even when the local values are kept, since the same local pose means another
        // world pose under the new parent.
        MarkDirty();
    }

    public int GetSiblingIndex()
    {
        if (parent != null)
        {
            return parent.children.IndexOf(this);
        }

        Scene? scene = GameObject.RootScene;
        return scene?.RootIndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent != null)
        {
            // Put where it already is (a panel sort run every frame), nothing changes and nobody is told.
            List<Transform> siblings = parent.children;
            int current = siblings.IndexOf(this);
            // The target is the final index, valid for Insert after the removal. With A, B, C,
            // moving A to 1 leaves B, C and then gives B, A, C; int.MaxValue clamps to 2.
            int target = Math.Clamp(index, 0, siblings.Count - 1);
            if (current == target)
            {
                return;
            }

            Runtime.StructureVersion++;
            siblings.RemoveAt(current);
            siblings.Insert(target, this);
            return;
        }

        Runtime.StructureVersion++;
        // Root order is kept by the scene. The index is passed on unclamped, so SetAsLastSibling
        // hands int.MaxValue to MoveRoot.
        GameObject.RootScene?.MoveRoot(GameObject, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal void DetachFromParent()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>
    /// Appends as the last sibling without leaving an earlier parent's list, so DetachFromParent
    /// must come first if there is one.
    /// </summary>
    internal void AttachToParent(Transform newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
    }

    private static float SafeDivide(float value, float by) => MathF.Abs(by) < 1e-12f ? value : value / by;

    private Transform? FindChild(ReadOnlySpan<char> childName)
    {
        for (int i = 0; i < children.Count; i++)
        {
            if (childName.SequenceEqual(children[i].GameObject.Name))
            {
                return children[i];
            }
        }

        return null;
    }

    private void MarkDirty()
    {
        // While dirty, every descendant is dirty too: a child can only refresh through its parent.
        if (isWorldDirty)
        {
            return;
        }

        isWorldDirty = true;
        isInverseDirty = true;
        // Rises once per change from clean to dirty, so several writes between two world reads
        // count as one. An observer must read a world value again before it can see the next
        // change.
        Version++;
        if (ColliderWatchCount > 0 && !IsMoveQueued)
        {
            Physics.PhysicsWorld.OnWatchedTransformMoved(this);
        }

        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!isWorldDirty)
        {
            return;
        }

        // Vectors are rows here, so the leftmost matrix acts first: scale, rotation, then
        // translation. With scale 2 and position 5 on X, a point at 1 lands at 7.
        Matrix4x4 local = Matrix4x4.CreateScale(localScale)
            * Matrix4x4.CreateFromQuaternion(localRotation)
            * Matrix4x4.CreateTranslation(localPosition);
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            // The parent's getters refresh it in turn, up to the nearest clean ancestor. A clean
            // transform therefore has clean ancestors, which the early return in MarkDirty relies
            // on.
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            // Multiplied per axis without regard to rotation, so under a rotated child of an
            // unevenly scaled parent it can differ from the scaling in the matrix.
            lossyScale = parent.LossyScale * localScale;
        }

        isWorldDirty = false;
        isInverseDirty = true;
    }
}
