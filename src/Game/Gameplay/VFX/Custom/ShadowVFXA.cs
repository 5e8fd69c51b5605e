/*
 * Places and tints a ground shadow once per late update while the effect plays. UpdateShadow first
 * makes sure the owner is known, then casts a ray down from the actor, and derives position, tilt,
 * size and opacity from the hit and the camera's distance. The last ground distance and normal are
 * kept in fields, so they persist through a frame in which the ray misses.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A soft shadow under an actor, on the ground below it: it tilts toward the slope (at most
/// <see cref="maxAlignAngle"/>), shrinks and fades as the actor rises, fades out with the
/// camera's distance and hides beyond <see cref="displayRange"/>. Played as a static effect of
/// the actor; it sizes itself by the actor's body renderer.
/// </summary>
public class ShadowVFXA : VFXSimpleAction
{
    public const string TintColorProperty = "_TintColor";

    public float displayRange = 15f;
    /// <summary>
    /// Share of displayRange at which fading begins: 0.85 of 15 is 12.75.
    /// </summary>
    public float startFadeNormalizedDistance = 0.85f;
    public float maxDistanceToGround = 5f;
    /// <summary>
    /// The maximum applies on the ground and the minimum at maxDistanceToGround; alphaRange works
    /// the same way.
    /// </summary>
    public FloatRange scaleRange = new(0.3f, 1.5f);
    public FloatRange alphaRange = new(0f, 0.22f);
    public int groundLayerMask = WorldLayers.GroundMask;
    public float maxAlignAngle = 45f;

    private MeshRenderer? shadowRenderer;
    private VFXTarget? owner;
    private IShadowOwner? shadowOwner;
    private Color color = new(0f, 0f, 0f, 1f);
    private float distanceToGround;
    private Vector3 groundNormal = Vector3.UnitY;

    public override float StopDuration => 0f;

    /// <summary>The shadow's opacity after the last update.</summary>
    public float Alpha { get; private set; }

    protected override bool TargetActiveState => true;

    protected override void OnInitialize(VFXEffect parentEffect)
    {
        shadowRenderer = GetComponentInChildren<MeshRenderer>(true);
        if (shadowRenderer?.Material is { } material)
        {
            color = material.GetColor(TintColorProperty);
        }

        FindOwner();
    }

    protected override void OnPlay(VFXTarget? sender, VFXTarget? target, VFXEffect effect) => UpdateShadow();

    protected override void OnStartStopping(VFXEffect effect)
    {
    }

    protected override void OnFinishStopping()
    {
    }

    protected override void OnUpdate()
    {
    }

    protected override void LateUpdate()
    {
        // OnPlay has already placed the shadow once, so it does not wait for this.
        if (IsPlaying)
        {
            UpdateShadow();
        }
    }

    private void FindOwner()
    {
        // Once found, the owner is kept and not looked up again.
        if (owner != null || ParentEffect == null)
        {
            return;
        }

        // The actor's scan may come after the effect's start; look again until it is known.
        if (VFXTarget.StaticEffectToTarget.TryGetValue(ParentEffect, out VFXTarget? found))
        {
            owner = found;
            shadowOwner = found.GetComponent<IShadowOwner>();
        }
    }

    private void UpdateShadow()
    {
        FindOwner();
        if (shadowRenderer == null)
        {
            return;
        }

        Camera? camera = Camera.Main;
        // Without a camera the distance counts as zero, so the shadow is neither hidden nor faded.
        float cameraDistance = camera != null ? Vector3.Distance(camera.Transform.Position, Transform.Position) : 0f;
        bool isShown = Enabled && owner != null && shadowOwner != null
            && (Manager<VFXManager>.InstanceOrNull?.CharacterShadows ?? true) && cameraDistance < displayRange;
        if (!isShown)
        {
            shadowRenderer.Enabled = false;
            return;
        }

        Vector3 actor = owner!.Transform.Position;
        // Starts 0.1 above the actor's position so that ground level with it is still hit. The
        // extra 0.1 of length keeps the reach below the actor at maxDistanceToGround.
        if (Physics.Raycast(actor + new Vector3(0f, 0.1f, 0f), -Vector3.UnitY, out RaycastHit hit, maxDistanceToGround + 0.1f, groundLayerMask, QueryTriggerInteraction.Ignore))
        {
            shadowRenderer.Enabled = true;
            distanceToGround = actor.Y - hit.Point.Y;
            groundNormal = TurnToward(Vector3.UnitY, hit.Normal, maxAlignAngle);
        }
        else
        {
            shadowRenderer.Enabled = false;
        }

        Transform.SetPositionAndRotation(actor - new Vector3(0f, distanceToGround, 0f), FromUp(groundNormal));
        // Height from 0 on the ground to 1 at the limit. At 2.5 of 5, t is 0.5, giving a factor of
        // 0.9 and an alpha of 0.11.
        float t = maxDistanceToGround > 0f ? Math.Clamp(distanceToGround / maxDistanceToGround, 0f, 1f) : 0f;

        float footprint = 1f;
        if (shadowOwner!.Renderer is { Mesh: { } mesh } body)
        {
            Vector3 extents = mesh.Bounds.Extents;
            Vector3 scale = body.Transform.LossyScale;
            // Side of a square with the same area as the body's width times depth: 1 by 4 gives 2.
            footprint = MathF.Sqrt(MathF.Abs(2f * extents.X * scale.X * 2f * extents.Z * scale.Z));
        }

        float factor = scaleRange.max + (t * (scaleRange.min - scaleRange.max));
        float lossyX = Transform.LossyScale.X;
        // Cancels the parents' scale: local 1 and world 2 give 0.5, so the shadow's world size is
        // footprint times factor. A zero world scale would divide by zero, so 1 is used.
        float k = lossyX.NearlyEqual(0f) ? 1f : Transform.LocalScale.X / lossyX;
        Transform.LocalScale = new Vector3(footprint * factor * k, k, footprint * factor * k);

        float alpha = alphaRange.max + (t * (alphaRange.min - alphaRange.max));
        float fadeStart = displayRange * startFadeNormalizedDistance;
        // At 13.875 of 15 the shadow is half faded. When the fade would start at the range itself,
        // it is skipped to avoid dividing by zero.
        float fade = displayRange.NearlyEqual(fadeStart) ? 0f : Math.Clamp((cameraDistance - fadeStart) / (displayRange - fadeStart), 0f, 1f);
        Alpha = alpha * (1f - fade);
        Color tint = color;
        tint.a = Alpha;
        if (shadowRenderer.Material is { } material)
        {
            material.SetColor(TintColorProperty, tint);
            material.Color = tint;
        }
    }

    /// <summary>
    /// Turns from toward to by at most maxDegrees; from must have unit length. With a limit of 45,
    /// a slope of 30 degrees is followed fully and one of 60 only to 45.
    /// </summary>
    private static Vector3 TurnToward(Vector3 from, Vector3 to, float maxDegrees)
    {
        to = Vector3.Normalize(to);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
        float limit = Math.Clamp(maxDegrees, 0f, 180f) * (MathF.PI / 180f);
        if (angle <= limit || angle < 1e-6f)
        {
            return to;
        }

        Vector3 axis = Vector3.Cross(from, to);
        // Opposite vectors give no axis to turn about, so the start direction is kept.
        if (axis.LengthSquared() < 1e-12f)
        {
            return from;
        }

        return Vector3.Normalize(Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), limit)));
    }

    /// <summary>
    /// The shortest turn from straight up to the given unit vector.
    /// </summary>
    private static Quaternion FromUp(Vector3 up)
    {
        Vector3 axis = Vector3.Cross(Vector3.UnitY, up);
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, up), -1f, 1f);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Parallel vectors have no cross product: up needs no turn, and straight down takes a
            // half turn about X.
            return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
