/*
 * Hides the models on entry, then has Update try a placement at once and again whenever the
 * cooldown runs out. TryTeleport returns with nothing changed when it finds no ground or the spot
 * is blocked, so the member stays hidden until the next try. Success sets TeleportEnded, after
 * which Update does nothing; the flag is not cleared, so one instance places its member once.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Places a member that has just appeared, or whose player has just respawned, at its follow
/// position; it stays hidden until a free spot on the ground is found, retried every second.
/// </summary>
public sealed class FamilyMemberTeleportState : FamilyMemberState
{
    /// <summary>
    /// One slot is enough, because only whether anything was hit matters, not what.
    /// </summary>
    private static readonly Collider[] overlapBuffer = new Collider[1];
    /// <summary>
    /// Starts expired so that the first Update tries without waiting a second.
    /// </summary>
    private readonly Timer attemptCooldown = new(1f, Timer.StartState.Expired);

    public bool TeleportEnded { get; private set; }

    public override Id GetId() => Id.Teleport;

    public override void OnEnter() => FamilyMember.SetModelsVisible(false);

    public override void OnExit()
    {
    }

    public override void Update(float deltaTime)
    {
        if (TeleportEnded)
        {
            return;
        }

        attemptCooldown.Tick(deltaTime);
        if (attemptCooldown.Expired)
        {
            TryTeleport();
            attemptCooldown.Restart();
        }
    }

    private void TryTeleport()
    {
        Vector3 target = PlayerFollowerPositionDistributor.FollowPositionOf(FamilyMember);
        int groundArea = Manager<NPCManager>.InstanceOrNull?.groundNavArea ?? NavMesh.AllAreas;
        if (!NavMeshUtils.SamplePositionIterative(target, out NavMeshHit hit, 5f, 100f, 4, groundArea))
        {
            return;
        }

        int blockers = Manager<PlayerManager>.InstanceOrNull?.ColliderLayerMask ?? 0;
        // Tests a tiny sphere half a unit above the ground point, which keeps it off the ground
        // itself. An empty mask skips the test.
        if (blockers != 0 && Physics.OverlapSphereNonAlloc(hit.Position + new Vector3(0f, 0.5f, 0f), 0.01f, overlapBuffer, blockers, QueryTriggerInteraction.Ignore) > 0)
        {
            return;
        }

        Controller.StopTraverseNavLink();
        FamilyMember.NavMeshAgent?.Warp(hit.Position);
        if (PlayerSpawner.Player?.GraphicGO is { } graphic)
        {
            Vector3 forward = graphic.Transform.Forward;
            // Only the player's heading is taken over, not its pitch; a nearly vertical forward
            // leaves the rotation as it is.
            forward.Y = 0f;
            if (forward.LengthSquared() > 1e-8f)
            {
                FamilyMember.Transform.Rotation = Quaternions.LookRotation(Vector3.Normalize(forward));
            }
        }

        // Shown only after the warp and the turn, so the member isn't seen at its old place.
        FamilyMember.SetModelsVisible(true);
        FamilyMember.Graphic?.UpdateTransformIntantly();
        TeleportEnded = true;
    }
}
