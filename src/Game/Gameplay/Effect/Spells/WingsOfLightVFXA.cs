/*
 * Grows the wings and their trails while the effect plays, shrinks them while it stops, and places
 * them against the wolf's spine on each update. OnInitialize records the full scale and trail
 * time, the first OnPlay that finds a spine records the pose relative to it, and OnUpdate works
 * from these records. While the wolf flies the pose is taken exactly; otherwise position and
 * rotation ease towards it. Without a spine only the growing and shrinking runs.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Effects;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Keeps the wings on the wolf's spine: fixed to it in the air, trailing softly behind it on the
/// ground; grows and shrinks them and their trails with the spell.
/// </summary>
public class WingsOfLightVFXA : VFXSimpleAction
{
    private readonly List<TrailRenderer> trails = new();
    private Vector3 startOffsetFromSpine;
    private Quaternion startSpineRotation = Quaternion.Identity;
    private Quaternion startRotation = Quaternion.Identity;
    private Vector3 startScale = Vector3.One;
    private float startTrailTime;
    private WingsOfLightSpell? wingsOfLight;
    private bool isInitialized;

    /// <summary>
    /// Matches the time OnUpdate takes to shrink the wings from full scale to zero.
    /// </summary>
    public override float StopDuration => wingsOfLight?.WingsData.scaleTime ?? 0.2f;

    protected override bool TargetActiveState => wingsOfLight?.IsEnabled ?? false;

    protected override void OnInitialize(VFXEffect parentEffect)
    {
        startScale = Transform.LocalScale;
        startRotation = Transform.Rotation;
        GetComponentsInChildren(true, trails);
        startTrailTime = trails.Count > 0 ? trails[0].TrailTime : 0f;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnPlay(VFXTarget? sender, VFXTarget? target, VFXEffect effect)
    {
        GameObject.SetActive(true);
        wingsOfLight = PlayerSpawner.Player?.SpellController?.Get<WingsOfLightSpell>();
        // A play that finds no spine leaves the flag unset, so a later play measures instead.
        if (!isInitialized && PlayerSpawner.Player?.Spine is { } spine)
        {
            // Measured at the first play, when the wings first sit on the wolf.
            isInitialized = true;
            startOffsetFromSpine = Transform.Position - spine.Position;
            startSpineRotation = spine.Rotation;
            startRotation = Transform.Rotation;
        }
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        WingsOfLightData? data = wingsOfLight?.WingsData;
        float scaleTime = Math.Max(data?.scaleTime ?? 0.2f, 0.0001f);
        float mult = data?.ScaleMultiplier ?? 1f;
        Vector3 goal = IsStopping ? Vector3.Zero : startScale * mult;
        if (Vector3.Distance(Transform.LocalScale, goal) > 0.00001f)
        {
            // The step covers the full scale length in scaleTime: with 0.2 s and a 0.02 s frame it
            // is a tenth, so ten frames grow the wings.
            Transform.LocalScale = VectorMath.MoveTowards(Transform.LocalScale, goal, dt / scaleTime * startScale.Length() * mult);
        }

        for (int i = 0; i < trails.Count; i++)
        {
            trails[i].TrailTime = Mathf.MoveTowards(trails[i].TrailTime, IsStopping ? 0f : startTrailTime, dt / scaleTime * startTrailTime);
        }

        if (PlayerSpawner.Player is not { Spine: { } spine } player)
        {
            return;
        }

        // The turn the spine has made since it was measured; applied to the recorded offset and
        // rotation, it carries both round with the wolf.
        Quaternion turn = spine.Rotation * Quaternion.Inverse(startSpineRotation);
        Vector3 anchor = spine.Position + Vector3.Transform(startOffsetFromSpine, turn);
        Quaternion targetRotation = turn * startRotation;
        if (player.Movement is { IsFlying: true })
        {
            Transform.SetPositionAndRotation(anchor, targetRotation);
            return;
        }

        Vector3 position = Transform.Position;
        float d = Vector3.Distance(position, anchor);
        if (d > 0f)
        {
            float moved = d - MathUtils.Damp(d, 0f, 2f, dt);
            position += (anchor - position) / d * moved;
        }

        Quaternion rotation = Transform.Rotation;
        // A quaternion and its negative are the same rotation, hence the absolute value.
        float cosHalf = MathF.Abs(Quaternion.Dot(rotation, targetRotation));
        if (cosHalf > 0.999999f)
        {
            rotation = targetRotation;
        }
        else
        {
            float angle = 2f * MathF.Acos(Math.Min(cosHalf, 1f)) * Mathf.Rad2Deg;
            // Closes dt / 0.2 of the remaining angle: 30 degrees at 0.02 s gives 3, and a frame of
            // 0.2 s or longer closes it all.
            float stepDegrees = Math.Min(angle, angle * dt / 0.2f);
            rotation = Quaternion.Slerp(rotation, targetRotation, angle > 0f ? stepDegrees / angle : 1f);
        }

        Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>
    /// Empty because OnUpdate reads IsStopping itself and heads for zero.
    /// </summary>
    protected override void OnStartStopping(VFXEffect effect)
    {
    }

    protected override void OnFinishStopping() => GameObject.SetActive(false);
}
