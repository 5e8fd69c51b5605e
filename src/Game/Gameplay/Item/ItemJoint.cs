using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// Where one marker joint of an item's template sits relative to the template's root, so that an
/// item can be posed by the joint: on the ground by its base, in a mouth by its stalk.
/// </summary>
public sealed class ItemJoint
{
    private static ItemJoint? empty;

    private readonly Vector3 localPosition;
    private readonly Quaternion localRotation;
    private readonly Vector3 localScale;
    private readonly JointScaleOverride? scaleOverride;
    private readonly JointAngleModifiers? angleModifiers;

    public ItemJoint(Transform? jointTransform, Transform? itemTransform)
    {
        JointTransform = jointTransform;
        ItemTransform = itemTransform;
        scaleOverride = jointTransform?.GetComponent<JointScaleOverride>();
        angleModifiers = jointTransform?.GetComponent<JointAngleModifiers>();
        if (jointTransform == null || itemTransform == null)
        {
            localPosition = Vector3.Zero;
            localRotation = Quaternion.Identity;
            localScale = Vector3.One;
            return;
        }

        Vector3 jointScale = jointTransform.LocalScale;
        localRotation = itemTransform.Rotation * Quaternion.Inverse(jointTransform.Rotation);
        Vector3 offset = Vector3.Transform(itemTransform.Position - jointTransform.Position, localRotation);
        localPosition = new Vector3(SafeDivide(offset.X, jointScale.X), SafeDivide(offset.Y, jointScale.Y), SafeDivide(offset.Z, jointScale.Z));
        localScale = new Vector3(SafeDivide(1f, jointScale.X), SafeDivide(1f, jointScale.Y), SafeDivide(1f, jointScale.Z));
    }

    /// <summary>A joint without transforms: no offset, no turn, scale 1.</summary>
    public static ItemJoint Empty => empty ??= new ItemJoint(null, null);

    public Transform? JointTransform { get; }

    public Transform? ItemTransform { get; }

    public Vector3 LocalPosition => localPosition;

    public Quaternion LocalRotation => localRotation;

    public Vector3 LocalScale => localScale;

    /// <summary>The root's pose that puts this joint at (<paramref name="originPosition"/>, <paramref name="originRotation"/>).</summary>
    public (Vector3 Position, Quaternion Rotation, Vector3 Scale) Use(Vector3 originPosition, Quaternion originRotation, Vector3 startScale)
    {
        Vector3 position = originPosition + Vector3.Transform(localPosition, originRotation);
        Quaternion local = localRotation;
        if (angleModifiers != null)
        {
            Vector3 euler = Quaternions.ToEuler(localRotation);
            Vector3 spread = angleModifiers.LocalAnglesSpread;
            float a = GameRandom.Range(-spread.X, spread.X);
            float b = GameRandom.Range(-spread.Y, spread.Y);
            float c = GameRandom.Range(-spread.Z, spread.Z);
            float g = GameRandom.Range(-angleModifiers.GlobalYSpread, angleModifiers.GlobalYSpread);
            local = Quaternions.Euler(euler.X, euler.Y + g, euler.Z) * Quaternions.Euler(a, b, c);
        }

        Quaternion rotation = originRotation * local;
        Vector3 scale = startScale * localScale;
        if (scaleOverride != null)
        {
            scale = startScale * GameRandom.Range(scaleOverride.Minimum, scaleOverride.Maximum);
        }

        return (position, rotation, scale);
    }

    /// <summary>Poses <paramref name="itemTransform"/> by this joint.</summary>
    public void Use(Transform itemTransform, Vector3 sourcePosition, Quaternion sourceRotation, Vector3 sourceScale)
    {
        (Vector3 position, Quaternion rotation, Vector3 scale) = Use(sourcePosition, sourceRotation, sourceScale);
        itemTransform.SetPositionAndRotation(position, rotation);
        itemTransform.LocalScale = scale;
    }

    // A flattened joint would give an infinite offset; it counts as scale 1 instead.
    private static float SafeDivide(float value, float scale) => MathF.Abs(scale) > 1e-6f ? value / scale : value;
}
