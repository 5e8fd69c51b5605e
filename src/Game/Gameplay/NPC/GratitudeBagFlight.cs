/*
 * Carries one gratitude bag from an ally to the wolf as a small state machine advanced by frame
 * time. Begin stores the squad, giver and contents and enters Appear; Update passes the frame time
 * to Step, which turns the bag and runs the current stage. The stages share phaseProgress, which
 * restarts between them, and startPosition, which is refreshed while the bag follows the ally and
 * then stays fixed as the origin of the arc. Finish returns to Idle and hands the bag over, so
 * another trip needs a new Begin.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.Tweening;

namespace Howlwood.Game;

/// <summary>
/// A gratitude bag on its way: it grows above the ally, hovers there following it, then flies in an
/// arc to the wolf, shrinking over the last part, and is unpacked on arrival. It belongs to the bag,
/// not to the squad, and runs to its end whatever the squad does meanwhile.
/// </summary>
public class GratitudeBagFlight : Behaviour
{
    private Squad? squad;
    private NPC? ally;
    private Dictionary<ResourceType, int>? contents;
    private MeshRenderer? bagRenderer;
    private Vector3 startPosition;
    private Quaternion startRotation;
    private Vector3 bagScale;
    private float hoverTime;
    private float rotationProgress;
    private float phaseProgress;
    private bool isRotating;

    /// <summary>The stages of the bag's way, in order.</summary>
    public enum Phase
    {
        Idle,
        Appear,
        Hover,
        Flight,
    }

    public Phase CurPhase { get; private set; }

    /// <summary>The progress of the current stage, 0 to 1.</summary>
    public float PhaseProgress => phaseProgress;

    public bool IsFlying => CurPhase != Phase.Idle;

    /// <summary>
    /// Null without a manager; Step then uses its own fallback numbers.
    /// </summary>
    private static AllyManager? Allies => Manager<AllyManager>.InstanceOrNull;

    private static ResourceManager? Resources => Manager<ResourceManager>.InstanceOrNull;

    /// <summary>Starts the way from <paramref name="start"/> with the bag at zero size.</summary>
    public void Begin(Squad owner, NPC giver, Dictionary<ResourceType, int> gratitudeResources, Vector3 start, Quaternion rotation, Vector3 fullScale, float hover)
    {
        squad = owner;
        ally = giver;
        contents = gratitudeResources;
        startPosition = start;
        startRotation = rotation;
        bagScale = fullScale;
        hoverTime = hover;
        rotationProgress = 0f;
        phaseProgress = 0f;
        isRotating = true;
        bagRenderer ??= GetComponentInChildren<MeshRenderer>(true);
        Transform.LocalScale = Vector3.Zero;
        CurPhase = Phase.Appear;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of the bag's way.</summary>
    public void Step(float deltaTime)
    {
        // Also keeps a paused frame from finishing a stage of zero duration, since Advance would
        // add a whole 1.
        if (CurPhase == Phase.Idle || deltaTime <= 0f)
        {
            return;
        }

        AllyManager? allies = Allies;
        if (isRotating)
        {
            float turnSpeed = allies?.GratitudeRotateSpeed ?? 180f;
            // Seconds per full turn: at 180 degrees per second a loop takes 2 s, so a 0.5 s step
            // adds 0.25, a quarter turn. A speed of zero or less gives no loop and holds the start
            // rotation.
            float loop = turnSpeed > 0f ? 360f / turnSpeed : 0f;
            rotationProgress = loop > 0f ? (rotationProgress + (deltaTime / loop)) % 1f : 0f;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationProgress * MathF.Tau) * startRotation;
        }

        switch (CurPhase)
        {
            case Phase.Appear:
                Advance(deltaTime, allies?.GratitudeAppearScaleTime ?? 0.3f);
                // The scale is set before FollowAlly, which reads the bag's bounds to find its
                // height.
                Transform.LocalScale = bagScale * Easing.Evaluate(Tweens.DefaultEase, Math.Clamp(phaseProgress, 0f, 1f));
                FollowAlly();
                if (phaseProgress >= 1f)
                {
                    NextPhase(Phase.Hover);
                }

                break;
            case Phase.Hover:
                Advance(deltaTime, hoverTime);
                FollowAlly();
                if (phaseProgress >= 1f)
                {
                    NextPhase(Phase.Flight);
                }

                break;
            case Phase.Flight:
                StepFlight(deltaTime, allies);
                break;
        }
    }

    /// <summary>Ends the way at once and pays out.</summary>
    public void Finish()
    {
        if (CurPhase == Phase.Idle)
        {
            return;
        }

        // The stage becomes Idle before the handover, so a nested or repeated Finish returns early
        // and cannot pay twice. The fields are copied and cleared first too, so a Begin made
        // during the handover would keep its new values.
        CurPhase = Phase.Idle;
        isRotating = false;
        Squad? owner = squad;
        Dictionary<ResourceType, int> paid = contents ?? new Dictionary<ResourceType, int>();
        squad = null;
        ally = null;
        contents = null;
        if (owner != null)
        {
            owner.UnpackGratitudeBag(GameObject, paid);
        }
        else if (GratitudeSpawner.Exists)
        {
            GratitudeSpawner.Instance!.Unspawn(GameObject);
        }
    }

    private void StepFlight(float deltaTime, AllyManager? allies)
    {
        ResourceManager? resources = Resources;
        Player? player = PlayerSpawner.Player;
        if (player == null)
        {
            Finish();
            return;
        }

        // Stops the turning at the angle reached so far; without a manager the bag keeps turning.
        if (allies != null && !allies.GratitudeRotateOnFly)
        {
            isRotating = false;
        }

        Advance(deltaTime, resources?.TransferTime ?? 0.65f);
        float t = Easing.Evaluate(Tweens.DefaultEase, Math.Clamp(phaseProgress, 0f, 1f));
        // Read anew on each step, so the arc bends towards a moving wolf.
        Vector3 destination = player.Transform.Position;
        float height = resources?.TransferHeight ?? 2f;
        // The factor 4t(1 - t) is 0 at both ends and 1 halfway, so a height of 2 lifts the bag by
        // 2 at t = 0.5 and by 1.5 at t = 0.25.
        Transform.Position = Vector3.Lerp(startPosition, destination, t) + (Vector3.UnitY * (height * 4f * t * (1f - t)));
        float scalingStart = (resources?.TransferScalingStartDistancePerc ?? 50f) / 100f;
        // Shrinking covers the rest of the way after scalingStart: with a start of 0.5 and an end
        // scale of 0.3, t = 0.75 gives f = 0.5 and 0.65 of the full size. A start of 1 or more
        // keeps the full size and avoids dividing by zero.
        float f = scalingStart >= 1f ? 0f : Math.Clamp((t - scalingStart) / (1f - scalingStart), 0f, 1f);
        float endScale = (resources?.TransferEndScalePerc ?? 30f) / 100f;
        Transform.LocalScale = Vector3.Lerp(bagScale, bagScale * endScale, f);
        if (phaseProgress >= 1f)
        {
            isRotating = false;
            Finish();
            return;
        }

        float arrival = resources?.TransferEndDistance ?? 1f;
        // The bag may arrive before its time is up; the distance includes the height of the arc.
        if (Vector3.DistanceSquared(Transform.Position, destination) < arrival * arrival)
        {
            Finish();
        }
    }

    /// <summary>
    /// A duration of zero or less completes the stage in one step. Progress can pass 1, which is
    /// why the easing inputs are clamped; NextPhase drops the excess.
    /// </summary>
    private void Advance(float deltaTime, float duration) => phaseProgress += duration > 0f ? deltaTime / duration : 1f;

    private void NextPhase(Phase phase)
    {
        CurPhase = phase;
        phaseProgress = 0f;
    }

    // Above the ally's head, lifted by half the bag's own height; the flight starts from there.
    private void FollowAlly()
    {
        // Without an ally the last startPosition stays and the flight leaves from there.
        if (ally == null)
        {
            return;
        }

        float halfBag = bagRenderer != null ? 0.5f * bagRenderer.WorldBounds.Size.Y : 0f;
        startPosition = ally.Transform.Position + (Vector3.UnitY * (ally.NavAgentScaledHeight + halfBag));
        Transform.Position = startPosition;
    }
}
