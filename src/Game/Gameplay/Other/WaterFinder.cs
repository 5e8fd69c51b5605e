using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Tells whether a creature or family member stands in water, where the surface is, how deep its
/// body is and whether it swims, and runs the actor's swim effect while it is in water.
/// </summary>
public abstract class WaterFinder : Behaviour, ISwimmer
{
    private const float RayStartHeight = 2f;
    private const float RayLength = 4f;

    // Water volumes are triggers: the ray sees triggers, but only those on water layers count.
    private readonly RaycastHit[] hits = new RaycastHit[8];
    private readonly Timer checkWaterTimer = new(0.2f, Timer.StartState.Expired);
    private Collider? waterCollider;
    private bool prevIsVisible;
    private VFXEffect? swimVfx;

    public virtual float WaterSurfaceY { get; private set; }

    public virtual float DepthPerc => NormalizedDepth * 100f;

    public virtual bool IsSwimming { get; private set; }

    Vector3 ISwimmer.Position => Position;

    /// <summary>Surface height minus body height; 0 out of water.</summary>
    public float Depth { get; private set; }

    public bool IsInWater => waterCollider;

    /// <summary>The depth at which the actor swims.</summary>
    public float SwimDepth => SwimDepthOf(SwimJoint);

    public float NormalizedDepth => NormalizedDepthOf(Depth, SwimDepth);

    /// <summary>The water under the actor at the last check, or null.</summary>
    public Collider? WaterCollider => waterCollider ? waterCollider : null;

    protected abstract bool IsVisible { get; }

    protected abstract int WaterLayerMask { get; }

    /// <summary>Solid ground that hides water below it; the player manager's collider layers by default.</summary>
    protected virtual int ColliderLayerMask => Manager<PlayerManager>.Instance?.ColliderLayerMask ?? 0;

    /// <summary>A joint of the rig whose height is the swimming depth.</summary>
    protected abstract Transform? SwimJoint { get; }

    /// <summary>The body's world position.</summary>
    public abstract Vector3 Position { get; }

    /// <summary>The swim joint's local height at its parent's scale; 0 without a joint.</summary>
    public static float SwimDepthOf(Transform? joint)
    {
        if (joint == null)
        {
            return 0f;
        }

        float scale = joint.Parent != null ? joint.Parent.LossyScale.Y : 1f;
        return joint.LocalPosition.Y * scale;
    }

    /// <summary>Depth over swimming depth, within 0 to 1; any depth counts as full without a swimming depth.</summary>
    public static float NormalizedDepthOf(float depth, float swimDepth)
    {
        if (swimDepth <= 0f)
        {
            return depth > 0f ? 1f : 0f;
        }

        return Mathf.Clamp01(depth / swimDepth);
    }

    protected override void Update()
    {
        if (!IsVisible)
        {
            return;
        }

        checkWaterTimer.Tick(Time.DeltaTime);
        if (checkWaterTimer.Expired || !prevIsVisible || IsInWater)
        {
            checkWaterTimer.Restart();
            FindSwimmingWater();
        }

        UpdateSwimmingState();
        prevIsVisible = IsVisible;
    }

    private void FindSwimmingWater()
    {
        bool wasInWater = IsInWater;
        int waterMask = WaterLayerMask;
        Vector3 origin = Transform.Position + (VectorMath.Up * RayStartHeight);
        int count = Physics.RaycastNonAlloc(origin, VectorMath.Down, hits, RayLength, waterMask | ColliderLayerMask, QueryTriggerInteraction.Collide);

        Collider? nearest = null;
        float nearestDistance = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            Collider? collider = hits[i].Collider;
            if (collider == null || hits[i].Distance >= nearestDistance)
            {
                continue;
            }

            bool isWater = (waterMask & (1 << collider.GameObject.Layer)) != 0;
            if (isWater || !collider.IsTrigger)
            {
                nearest = collider;
                nearestDistance = hits[i].Distance;
            }
        }

        Array.Clear(hits);
        waterCollider = nearest != null && (waterMask & (1 << nearest.GameObject.Layer)) != 0 ? nearest : null;

        if (IsInWater != wasInWater)
        {
            UpdateSwimVfxState();
        }

        UpdateSwimmingState();
    }

    private void UpdateSwimmingState()
    {
        if (IsInWater)
        {
            WaterSurfaceY = waterCollider!.Transform.Position.Y;
            Depth = WaterSurfaceY - Position.Y;
            IsSwimming = Depth >= SwimDepth;
        }
        else
        {
            WaterSurfaceY = Position.Y;
            Depth = 0f;
            IsSwimming = false;
        }
    }

    private void UpdateSwimVfxState()
    {
        bool isVfxRunning = swimVfx && swimVfx!.IsPlaying && !swimVfx.IsStopping;
        if (isVfxRunning == IsInWater)
        {
            return;
        }

        if (IsInWater)
        {
            if (VFXTarget.GoToVfxTarget.TryGetValue(GameObject, out VFXTarget? target) && target)
            {
                swimVfx = target.Apply(Manager<VFXManager>.Instance?.swimEffect);
            }
        }
        else
        {
            swimVfx?.Stop();
            swimVfx = null;
        }
    }
}
