/*
 * Places, turns and scales an effect relative to its target or sender, and puts the transform back
 * afterwards. SaveStartTransform records the parent, local pose and sizes that RevertLocation and
 * RevertScale rely on, so it must run before the Setup methods change anything. SetupLocation
 * chooses an owner and hands over to one placing method per joint kind, and most of these begin
 * with PutOn. SetupRotation measures directions from the current position, so it belongs after
 * placement. SetupScale multiplies the present scale, so running it twice without a revert
 * compounds.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Placing, turning and scaling an effect on its target, and undoing it when the play ends.</summary>
public partial class VFXEffect
{
    /// <summary>
    /// Also gates SetupRotation and RevertLocation: when off, neither does anything.
    /// </summary>
    public bool changeLocationByTarget;
    /// <summary>
    /// When true the effect becomes a child of the joint and moves with it; when false it only
    /// copies the joint's position.
    /// </summary>
    public bool inheritHierarchy = true;
    public bool setPositionAlways;
    public LocationJoint locationJoint = LocationJoint.ApplyRootPivot;
    public List<string> locationTags = new();
    /// <summary>
    /// Share of the way from the owner's centre to its surface: 0.9 sits slightly inside, 1 on the
    /// surface.
    /// </summary>
    public float collisionScale = 0.9f;
    public bool locationByNavigation;
    /// <summary>
    /// Added to the computed top, so a negative value sinks the effect into the owner.
    /// </summary>
    public float aboveOffset = -0.2f;
    public bool useSpecialRotation;
    public bool setRotationAlways;
    public SpecialRotation specialRotation = SpecialRotation.LocalIdentity;
    public bool changeScale;
    public ScaleType scaleType = ScaleType.Tag;
    public ScaleParametersSource scaleParametersSource = ScaleParametersSource.Target;
    public PriorityVolumeType scalePriorityVolumeType = PriorityVolumeType.BoundBox;
    public string scaleTag = string.Empty;
    /// <summary>
    /// The volume that gives a factor of 1. It also stands in for a source with neither renderer
    /// nor agent.
    /// </summary>
    public float referenceVolume = 2f;
    public Vector2 scaleMultRange = new(1f, 2f);

    /// <summary>
    /// Reused between calls to save allocations; RandomLocationTag refills both lists before
    /// reading them.
    /// </summary>
    private readonly List<string> tagNameScratch = new();
    private readonly List<VFXTag> tagScratch = new();
    private Transform? startParent;
    private Vector3 startLocalPosition;
    private Quaternion startLocalRotation = Quaternion.Identity;
    private Vector3 startLocalScale = Vector3.One;
    /// <summary>
    /// World size at the start, needed for pooled instances, whose parent may differ when the scale
    /// is reverted.
    /// </summary>
    private Vector3 startLossyScale = Vector3.One;

    /// <summary>Puts the effect on its target as <see cref="locationJoint"/> says.</summary>
    public void SetupLocation()
    {
        if (!changeLocationByTarget)
        {
            return;
        }

        // With no target set, the closest target among the parents serves as owner.
        VFXTarget? owner = target ?? NearestTargetAbove();
        if (owner == null)
        {
            return;
        }

        switch (locationJoint)
        {
            case LocationJoint.ApplyRootPivot:
                PutOn(owner.RootPivot);
                break;
            case LocationJoint.TagRandom:
                PutOn(RandomLocationTag(owner) ?? owner.RootPivot);
                break;
            case LocationJoint.BoundBoxCenter:
                PlaceAtBoundsCenter(owner);
                break;
            case LocationJoint.Collision:
                // Without a separate sender there is no side to be hit from, so the centre is
                // used.
                if (sender == null || ReferenceEquals(sender, owner))
                {
                    PlaceAtBoundsCenter(owner);
                }
                else
                {
                    PlaceAtCollision(owner, sender);
                }

                break;
            case LocationJoint.Above:
                PlaceAbove(owner);
                break;
        }
    }

    public void SetupRotation()
    {
        if (!changeLocationByTarget || !useSpecialRotation)
        {
            return;
        }

        switch (specialRotation)
        {
            case SpecialRotation.LocalIdentity:
                Transform.LocalRotation = Quaternion.Identity;
                break;
            case SpecialRotation.WorldIdentity:
                Transform.Rotation = Quaternion.Identity;
                break;
            case SpecialRotation.LookAtTarget:
                LookAt(target, false);
                break;
            case SpecialRotation.LookAtTargetHorizon:
                LookAt(target, true);
                break;
            case SpecialRotation.LookAtSender:
                LookAt(sender, false);
                break;
            case SpecialRotation.LookAtSenderHorizon:
                LookAt(sender, true);
                break;
        }
    }

    public void SetupScale()
    {
        if (!changeScale)
        {
            return;
        }

        VFXTarget? source = scaleParametersSource == ScaleParametersSource.Target ? target : sender;
        if (source == null)
        {
            return;
        }

        if (scaleType == ScaleType.Tag)
        {
            if (string.IsNullOrEmpty(scaleTag))
            {
                return;
            }

            VFXTag? tag = FirstActiveTag(source, scaleTag);
            if (tag != null)
            {
                // Multiplied axis by axis: a tag scaled (2, 1, 2) turns an effect of 0.5 into (1,
                // 0.5, 1). With no active tag of that name the scale stays.
                Transform.LocalScale *= tag.Transform.LocalScale;
            }

            return;
        }

        // With the defaults, a volume of 3 gives 3 / 2 = 1.5, a volume of 10 is capped at 2, and a
        // volume of 0.5 is raised to 1.
        float factor = Math.Clamp(VolumeOf(source) / referenceVolume, scaleMultRange.X, scaleMultRange.Y);
        Transform.LocalScale *= factor;
    }

    public void RevertScale()
    {
        Vector3 lossy = Transform.LossyScale;
        // A flattened axis can't be scaled back by a ratio, as that would divide by zero, so the
        // scale is left alone.
        if (lossy.X.NearlyEqual(0f) || lossy.Y.NearlyEqual(0f) || lossy.Z.NearlyEqual(0f))
        {
            return;
        }

        if (IsSpawned)
        {
            // A pooled instance goes back with the world size it was handed out with.
            Vector3 local = Transform.LocalScale;
            // World size is in proportion to local scale, so each axis is corrected by start over
            // current: local 2 with world size 4 and a start size of 1 becomes 0.5.
            Transform.LocalScale = new Vector3(
                local.X * startLossyScale.X / lossy.X,
                local.Y * startLossyScale.Y / lossy.Y,
                local.Z * startLossyScale.Z / lossy.Z);
        }
        else
        {
            Transform.LocalScale = startLocalScale;
        }
    }

    /// <summary>Back under the parent of the play's start, at its old local place and rotation.</summary>
    public void RevertLocation()
    {
        if (!changeLocationByTarget)
        {
            return;
        }

        if (startParent != null)
        {
            Transform.SetParent(startParent, IsSpawned);
        }

        // The saved values are relative to the start parent, so they are applied after the
        // reparenting.
        Transform.SetLocalPositionAndRotation(startLocalPosition, startLocalRotation);
    }

    private static float BoxVolume(MeshRenderer renderer)
    {
        // Extents are half sizes, hence the doubling. A missing mesh gives volume 0, and the
        // absolute value below covers mirrored scales.
        Vector3 size = (renderer.Mesh?.Bounds.Extents ?? Vector3.Zero) * 2f * renderer.Transform.LossyScale;
        return MathF.Abs(size.X * size.Y * size.Z);
    }

    private static float CylinderVolume(NavMeshAgent agent)
    {
        Vector3 scale = agent.Transform.LossyScale;
        // A cylinder stays round, so the larger horizontal scale widens it both ways.
        float radius = agent.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        return MathF.PI * radius * radius * agent.Height * MathF.Abs(scale.Y);
    }

    private static VFXTag? FirstActiveTag(VFXTarget source, string name)
    {
        IReadOnlyList<VFXTag> tags = source.Tags;
        for (int i = 0; i < tags.Count; i++)
        {
            VFXTag tag = tags[i];
            // Names must match exactly, case included, and tags on inactive objects are passed
            // over; the first match in list order wins.
            if (tag && tag.GameObject.ActiveInHierarchy && string.Equals(tag.Tag, name, StringComparison.Ordinal))
            {
                return tag;
            }
        }

        return null;
    }

    private float VolumeOf(VFXTarget source)
    {
        MeshRenderer? renderer = source.Renderer;
        NavMeshAgent? agent = source.NavAgent;
        if (scalePriorityVolumeType == PriorityVolumeType.BoundBox)
        {
            // The other measure is the fallback; with neither, returning the reference volume
            // makes the ratio 1.
            return renderer != null ? BoxVolume(renderer) : agent != null ? CylinderVolume(agent) : referenceVolume;
        }

        return agent != null ? CylinderVolume(agent) : renderer != null ? BoxVolume(renderer) : referenceVolume;
    }

    /// <summary>
    /// Calling this again after placement would overwrite the start state with the placed one, and
    /// the reverts would then restore that.
    /// </summary>
    private void SaveStartTransform()
    {
        startParent = Transform.Parent;
        startLocalPosition = Transform.LocalPosition;
        startLocalRotation = Transform.LocalRotation;
        startLocalScale = Transform.LocalScale;
        startLossyScale = Transform.LossyScale;
    }

    private VFXTarget? NearestTargetAbove()
    {
        // The search begins at the parent, so a target on the effect's own object is not
        // considered.
        for (Transform? t = Transform.Parent; t != null; t = t.Parent)
        {
            if (VFXTarget.GoToVfxTarget.TryGetValue(t.GameObject, out VFXTarget? found) && found)
            {
                return found;
            }
        }

        return null;
    }

    private void PutOn(Transform joint)
    {
        if (inheritHierarchy)
        {
            Transform.SetParent(joint, false);
            Transform.LocalPosition = Vector3.Zero;
        }
        else
        {
            Transform.Position = joint.Position;
        }
    }

    /// <summary>
    /// Draws a name first, then one of its active tags, so a name with one tag is as likely as a
    /// name with five. Listing a name twice doubles its chance.
    /// </summary>
    private Transform? RandomLocationTag(VFXTarget owner)
    {
        tagNameScratch.Clear();
        for (int i = 0; i < locationTags.Count; i++)
        {
            tagNameScratch.Add(locationTags[i]);
        }

        IReadOnlyList<VFXTag> tags = owner.Tags;
        while (tagNameScratch.Count > 0)
        {
            int index = GameRandom.Range(0, tagNameScratch.Count);
            string name = tagNameScratch[index];
            tagScratch.Clear();
            for (int i = 0; i < tags.Count; i++)
            {
                VFXTag tag = tags[i];
                if (tag && tag.GameObject.ActiveInHierarchy && string.Equals(tag.Tag, name, StringComparison.Ordinal))
                {
                    tagScratch.Add(tag);
                }
            }

            if (tagScratch.Count > 0)
            {
                Transform chosen = tagScratch[GameRandom.Range(0, tagScratch.Count)].Transform;
                tagScratch.Clear();
                return chosen;
            }

            // A name without active tags is dropped before drawing again, so the loop ends even
            // when none match; the caller then uses the root pivot.
            tagNameScratch.RemoveAt(index);
        }

        return null;
    }

    private void PlaceAtBoundsCenter(VFXTarget owner)
    {
        // Sets the parent and a fallback position; with a renderer, the world centre then replaces
        // the position.
        PutOn(owner.RootPivot);
        MeshRenderer? renderer = owner.Renderer;
        if (renderer != null)
        {
            Transform.Position = renderer.WorldBounds.Center;
        }
    }

    /// <summary>
    /// Puts the effect on the side of the owner that faces the sender, measured from the navigation
    /// shape when asked for and present, else from the mesh box.
    /// </summary>
    private void PlaceAtCollision(VFXTarget owner, VFXTarget from)
    {
        PutOn(owner.RootPivot);
        Vector3 senderPosition = from.Transform.Position;
        Vector3 ownerScale = owner.Transform.LossyScale;
        if (locationByNavigation && (owner.NavAgent != null || owner.CharacterController != null))
        {
            float height;
            float radius;
            Vector3 center;
            float wide = MathF.Max(MathF.Abs(ownerScale.X), MathF.Abs(ownerScale.Z));
            if (owner.NavAgent is { } agent)
            {
                height = agent.Height * ownerScale.Y;
                radius = agent.Radius * wide;
                // The agent's position is taken as its foot, so the centre lies half its height
                // up: 1 for an agent 2 high standing at 0.
                center = agent.Transform.Position + new Vector3(0f, height * 0.5f, 0f);
            }
            else
            {
                CharacterController controller = owner.CharacterController!;
                radius = controller.Radius * wide;
                center = controller.Transform.Position + (controller.Center * controller.Transform.LossyScale);
            }

            Vector3 direction = HorizontalDirection(senderPosition, center);
            // The direction runs from sender to owner, so subtracting it steps back toward the
            // sender: centre x 10, sender x 0, radius 0.5 and scale 0.9 give 9.55. A zero
            // direction leaves the centre.
            Transform.Position = center - (direction * collisionScale * radius);
            return;
        }

        MeshRenderer? renderer = owner.Renderer;
        if (renderer?.Mesh == null)
        {
            return;
        }

        Transform measure = renderer.Transform;
        Bounds local = renderer.Mesh.Bounds;
        Vector3 lossy = measure.LossyScale;
        // Carries the mesh's local centre into the world by scaling, then rotating, then moving.
        Vector3 c = measure.Position + Vector3.Transform(local.Center * lossy, measure.Rotation);
        Vector3 d = HorizontalDirection(senderPosition, c);
        // A sender straight above or below gives no horizontal direction to cast along.
        if (d == Vector3.Zero)
        {
            Transform.Position = c;
            return;
        }

        var box = new OrientedBoundingBox(c, local.Size * lossy, measure.Rotation);
        // The ray starts at the sender's place but at the centre's height, so it runs level
        // through the centre.
        var origin = new Vector3(senderPosition.X, c.Y, senderPosition.Z);
        if (box.IntersectRay(new Ray(origin, d), out float distance))
        {
            Vector3 hit = origin + (d * distance);
            // With the centre at 10 and the hit at 8, a scale of 0.9 gives 10 - 0.9 * 2 = 8.2.
            // Without a hit the root pivot position stands.
            Transform.Position = c - (d * collisionScale * Vector3.Distance(c, hit));
        }
    }

    private static Vector3 HorizontalDirection(Vector3 from, Vector3 to)
    {
        // Giving both points the same height removes the vertical part. Points closer than 1e-5
        // return zero, not a division by almost nothing, and callers must expect that.
        Vector3 offset = to - new Vector3(from.X, to.Y, from.Z);
        float length = offset.Length();
        return length < 1e-5f ? Vector3.Zero : offset / length;
    }

    private void PlaceAbove(VFXTarget owner)
    {
        // This position stays when none of the measures below applies.
        PutOn(owner.RootPivot);
        Vector3 scale = owner.Transform.LossyScale;
        if (locationByNavigation && owner.NavAgent is { } agent)
        {
            // Height is counted from the owner's position: an agent 2 high at scale 1 with an
            // offset of -0.2 gives 1.8.
            Transform.Position = owner.Transform.Position + new Vector3(0f, (agent.Height * scale.Y) + aboveOffset, 0f);
            return;
        }

        if (locationByNavigation && owner.CharacterController is { } controller)
        {
            Vector3 center = controller.Transform.Position + (controller.Center * controller.Transform.LossyScale);
            float wide = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            // A capsule reaches at least its radius above its centre: height 1 and radius 0.6 rise
            // 0.6, not 0.5, before the offset.
            float rise = MathF.Max(controller.Radius * wide, controller.Height * 0.5f * scale.Y) + aboveOffset;
            Transform.Position = center + new Vector3(0f, rise, 0f);
            return;
        }

        if (owner.Renderer is { } renderer)
        {
            Bounds bounds = renderer.WorldBounds;
            // Extents are half sizes, so centre plus extent is the top of the world box.
            Transform.Position = bounds.Center + new Vector3(0f, bounds.Extents.Y + aboveOffset, 0f);
        }
    }

    private void LookAt(VFXTarget? toward, bool isHorizontal)
    {
        if (toward == null)
        {
            return;
        }

        Vector3 point = toward.Transform.Position;
        if (isHorizontal)
        {
            // Looking at a point level with the effect turns it without tilting it up or down.
            point.Y = Transform.Position.Y;
        }

        // Coinciding points give no direction to face, so the present rotation is kept.
        if (Vector3.DistanceSquared(point, Transform.Position) > 1e-10f)
        {
            Transform.LookAt(point, Vector3.UnitY);
        }
    }
}
